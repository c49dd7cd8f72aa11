/*
 * Resets the static SaveStore, Device and Debug around each store test. xUnit makes a new instance
 * for every test case, so the constructor runs before it and Dispose after it, each test with its
 * own folder.
 */
using Microsoft.Data.Sqlite;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

/// <summary>A fresh temporary folder, quiet in-memory debug log, and a closed store afterwards.</summary>
public abstract class StoreTestBase : IDisposable
{
    protected readonly string Dir;

    protected StoreTestBase()
    {
        Dir = Path.Combine(Path.GetTempPath(), "tarvo-store-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Debug.ToStandardError = false;
        Debug.ClearMemory();
        Device.Reset();
        SaveStore.Close();
    }

    protected string SaveFile => Path.Combine(Dir, "save.db");

    protected static bool Logged(string fragment) => Debug.Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>A SQLite file built by hand: for wrong-shaped and hand-edited fixtures.</summary>
    protected string SqliteFile(string name, params string[] statements)
    {
        var path = Path.Combine(Dir, name);
        // Pooling is off so that the file is released on return and can be opened, moved or
        // deleted.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        foreach (var sql in statements)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return path;
    }

    protected static string DumpText()
    {
        var w = new StringWriter();
        Assert.True(SaveTool.Dump(w).Success);
        return w.ToString();
    }

    public void Dispose()
    {
        // The store must let go of its files before the folder is deleted. A folder that still
        // cannot be removed does not fail the test.
        SaveStore.Close();
        Device.Reset();
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
