using Microsoft.Data.Sqlite;

namespace Tarvo.Engine;

/// <summary>
/// An open save database: the SQLite connection, its two prepared writes and the in-memory view
/// that serves reads. A write reaches SQLite (committed, autocommit) before the view changes,
/// so a write that failed is never visible.
/// </summary>
internal sealed class StoreFile : IDisposable
{
    private readonly SqliteConnection conn;
    private readonly SqliteCommand writeInt;
    private readonly SqliteCommand writeString;
    private readonly SqliteParameter intKey, intValue, strKey, strValue;
    private Dictionary<string, StoreValue> view;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>The file, or null for an in-memory store.</summary>
    public string? Path { get; }

    public SqliteConnection Connection => conn;

    private StoreFile(SqliteConnection conn, string? path, Dictionary<string, StoreValue> view)
    {
        this.conn = conn;
        Path = path;
        this.view = view;

        writeInt = conn.CreateCommand();
        writeInt.CommandText =
            "INSERT INTO save (key, kind, int_value, str_value) VALUES ($key, 'int', $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET kind = 'int', int_value = excluded.int_value, str_value = NULL";
        intKey = writeInt.Parameters.Add("$key", SqliteType.Text);
        intValue = writeInt.Parameters.Add("$value", SqliteType.Integer);
        writeInt.Prepare();

        writeString = conn.CreateCommand();
        writeString.CommandText =
            "INSERT INTO save (key, kind, int_value, str_value) VALUES ($key, 'string', NULL, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = 'string', int_value = NULL, str_value = excluded.str_value";
        strKey = writeString.Parameters.Add("$key", SqliteType.Text);
        strValue = writeString.Parameters.Add("$value", SqliteType.Text);
        writeString.Prepare();
    }

    public static StoreFile OpenInMemory()
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        StoreSchema.Execute(conn, StoreSchema.CreateTable);
        return new StoreFile(conn, null, new Dictionary<string, StoreValue>(StringComparer.Ordinal));
    }

    public enum OpenOutcome { Opened, Unusable, Failed }

    /// <summary>
    /// Opens (or creates) a save file. Unusable means the file is not a database, is damaged or holds
    /// something else: the caller moves it aside. Failed means it could not be reached at all
    /// (permissions, I/O): the file is left alone.
    /// </summary>
    public static OpenOutcome TryOpen(string path, out StoreFile? store, out string problem)
    {
        store = null;
        SqliteConnection? conn = null;
        try
        {
            conn = new SqliteConnection(StoreSchema.ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
            conn.Open();
            // Checked before anything is written, so a foreign file is moved aside untouched.
            var shape = StoreSchema.Check(conn, out problem);
            if (shape == StoreSchema.Shape.Invalid)
            {
                conn.Dispose();
                return OpenOutcome.Unusable;
            }
            StoreSchema.Scalar(conn, "PRAGMA journal_mode = WAL");
            // FULL: a commit survives a power cut, not only a killed process.
            StoreSchema.Execute(conn, "PRAGMA synchronous = FULL");
            if (shape == StoreSchema.Shape.Empty) StoreSchema.Execute(conn, StoreSchema.CreateTable);

            store = new StoreFile(conn, path, LoadView(conn));
            problem = "";
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            conn?.Dispose();
            problem = e.Message;
            return e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt
                ? OpenOutcome.Unusable
                : OpenOutcome.Failed;
        }
    }

    private static Dictionary<string, StoreValue> LoadView(SqliteConnection conn)
    {
        var view = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = StoreSchema.SelectAll;
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // The table's CHECKs make this unreachable short of a hand-edited file; skip, don't lose the rest.
            if (StoreSchema.TryReadRow(r, out var key, out var value, out var problem)) view[key] = value;
            else Debug.Log("SaveStore: skipping a stored row: " + problem);
        }
        return view;
    }

    public bool TryGet(string key, out StoreValue value) => view.TryGetValue(key, out value);

    public int Count => view.Count;

    public IEnumerable<KeyValuePair<string, StoreValue>> Entries => view;

    /// <summary>Commits the value; false (already logged) when SQLite refused it.</summary>
    public bool Write(string key, StoreValue value)
    {
        if (view.TryGetValue(key, out var old) && old.Equals(value)) return true;
        try
        {
            if (value.IsString)
            {
                strKey.Value = key;
                strValue.Value = value.Str;
                writeString.ExecuteNonQuery();
            }
            else
            {
                intKey.Value = key;
                intValue.Value = value.Int;
                writeInt.ExecuteNonQuery();
            }
        }
        catch (SqliteException e)
        {
            Debug.LogError($"SaveStore: could not save '{key}': {e.Message}");
            return false;
        }
        view[key] = value;
        return true;
    }

    /// <summary>Replaces every row in one transaction; the view changes only if the commit succeeds.</summary>
    public void ReplaceAll(IReadOnlyList<KeyValuePair<string, StoreValue>> rows)
    {
        using (var tx = conn.BeginTransaction())
        {
            StoreSchema.Execute(conn, "DELETE FROM save", tx);
            using var insert = conn.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO save (key, kind, int_value, str_value) VALUES ($key, $kind, $int, $str)";
            var k = insert.Parameters.Add("$key", SqliteType.Text);
            var kind = insert.Parameters.Add("$kind", SqliteType.Text);
            var i = insert.Parameters.Add("$int", SqliteType.Integer);
            var s = insert.Parameters.Add("$str", SqliteType.Text);
            foreach (var (key, value) in rows)
            {
                k.Value = key;
                kind.Value = value.KindName;
                i.Value = value.IsString ? DBNull.Value : value.Int;
                s.Value = value.IsString ? value.Str : DBNull.Value;
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        var fresh = new Dictionary<string, StoreValue>(rows.Count, StringComparer.Ordinal);
        foreach (var (key, value) in rows) fresh[key] = value;
        view = fresh;
    }

    public void Dispose()
    {
        writeInt.Dispose();
        writeString.Dispose();
        conn.Dispose();
    }
}
