using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Tarvo.Engine;

/// <summary>What a save-tool command did: on failure, Message says why and nothing was changed.</summary>
public sealed record SaveToolResult(bool Success, string Message)
{
    public static SaveToolResult Ok(string message) => new(true, message);
    public static SaveToolResult Fail(string message) => new(false, message);
}

/// <summary>Inspect and back up the open store (the <c>save</c> command).</summary>
public static class SaveTool
{
    /// <summary>
    /// Writes every stored key, one per line, as <c>KEY\tint|string\tVALUE</c>, sorted by key (ordinal).
    /// Keys and string values are escaped so each entry stays on one line: backslash as <c>\\</c>,
    /// tab as <c>\t</c>, newline as <c>\n</c>, carriage return as <c>\r</c>.
    /// On success Message is empty: the dump itself is the output.
    /// </summary>
    public static SaveToolResult Dump(TextWriter output)
    {
        var rows = SaveStore.With(s => s.Entries.ToArray());
        Array.Sort(rows, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var line = new StringBuilder();
        foreach (var (key, value) in rows)
        {
            line.Clear();
            Escape(line, key);
            line.Append('\t').Append(value.KindName).Append('\t');
            if (value.IsString) Escape(line, value.Str!);
            else line.Append(value.Int.ToString(CultureInfo.InvariantCulture));
            output.Write(line.Append('\n'));
        }
        output.Flush();
        return SaveToolResult.Ok("");
    }

    /// <summary>Copies the whole store to <paramref name="file"/> as a store file of its own (SQLite backup, so the copy is consistent).</summary>
    public static SaveToolResult Export(string file)
    {
        string target;
        try { target = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return SaveToolResult.Fail($"cannot export to '{file}': {StoreFile.OneLine(e.Message)}");
        }
        if (SaveStore.Path is { } live && new[] { "", "-wal", "-shm", "-journal" }.Any(s => string.Equals(live + s, target, StringComparison.Ordinal)))
            return SaveToolResult.Fail($"cannot export to '{file}': it is the live save file or one of its companions");
        var dir = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(dir))
            return SaveToolResult.Fail($"cannot export to '{file}': folder {dir} does not exist");

        // Written beside the target and moved over it, so a failed export never leaves half a file.
        var temp = Path.Combine(dir, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var count = SaveStore.With(s =>
            {
                using var dest = new SqliteConnection(StoreSchema.ConnectionString(temp, SqliteOpenMode.ReadWriteCreate));
                dest.Open();
                s.Connection.BackupDatabase(dest);
                // One self-contained file, no -wal beside it.
                StoreSchema.Scalar(dest, "PRAGMA journal_mode = DELETE");
                return s.Count;
            });
            File.Move(temp, target, overwrite: true);
            return SaveToolResult.Ok($"exported {count} keys to {target}");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return SaveToolResult.Fail($"cannot export to '{file}': {StoreFile.OneLine(e.Message)}");
        }
    }

    /// <summary>
    /// Replaces the whole store with the content of an export. The file is checked in full first
    /// (a readable SQLite file, integrity, table shape, every row); if anything is wrong the live
    /// store is left exactly as it was.
    /// </summary>
    public static SaveToolResult Import(string file)
    {
        if (!File.Exists(file)) return SaveToolResult.Fail($"cannot import '{file}': no such file");

        List<KeyValuePair<string, StoreValue>> rows;
        try
        {
            if (!TryReadExport(file, out rows, out var problem))
                return SaveToolResult.Fail($"cannot import '{file}': not a valid save export ({StoreFile.OneLine(problem)})");
        }
        catch (SqliteException e)
        {
            return SaveToolResult.Fail($"cannot import '{file}': not a valid save export ({StoreFile.OneLine(e.Message)})");
        }

        try
        {
            SaveStore.With(s =>
            {
                s.ReplaceAll(rows);
                return 0;
            });
        }
        catch (SqliteException e)
        {
            return SaveToolResult.Fail($"cannot import '{file}': the save store refused it ({StoreFile.OneLine(e.Message)}); nothing was changed");
        }
        return SaveToolResult.Ok($"imported {rows.Count} keys from {file}");
    }

    private static bool TryReadExport(string file, out List<KeyValuePair<string, StoreValue>> rows, out string problem)
    {
        rows = new List<KeyValuePair<string, StoreValue>>();
        using var conn = new SqliteConnection(StoreSchema.ConnectionString(file, SqliteOpenMode.ReadOnly));
        conn.Open();
        if (StoreSchema.Check(conn, out problem) != StoreSchema.Shape.Valid) return false;

        var seen = new HashSet<string>(StringComparer.Ordinal);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = StoreSchema.SelectAll;
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (!StoreSchema.TryReadRow(r, out var key, out var value, out problem)) return false;
            if (!seen.Add(key))
            {
                problem = $"key '{key}' appears twice";
                return false;
            }
            rows.Add(new(key, value));
        }
        return true;
    }

    private static void Escape(StringBuilder sb, string text)
    {
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                default: sb.Append(c); break;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
