/*
 * Defines the one-table layout of a save database and turns its rows into typed values. When
 * StoreFile opens a file, it runs Check before writing anything, creates the table only if the
 * result is Empty, then runs SelectAll and hands each row to TryReadRow, which yields a StoreValue
 * or a reason to skip the row. No state is kept between calls, and the caller owns the connection.
 * CreateTable, SelectAll, Columns and TryReadRow must agree on the same four columns in the same
 * order, so a change to one has to be made in the others.
 */
using Microsoft.Data.Sqlite;

namespace Tarvo.Engine;

/// <summary>The one table of a save file, and the checks that tell a usable file from a foreign or damaged one.</summary>
internal static class StoreSchema
{
    public const string KindInt = "int";
    public const string KindString = "string";

    // The CHECKs keep a row's kind and value in step even if someone edits the file by hand.
    public const string CreateTable =
        "CREATE TABLE save (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "kind TEXT NOT NULL CHECK (kind IN ('int', 'string')), " +
        "int_value INTEGER, " +
        "str_value TEXT, " +
        "CHECK ((kind = 'int' AND str_value IS NULL AND typeof(int_value) = 'integer') OR " +
        "(kind = 'string' AND int_value IS NULL AND typeof(str_value) = 'text'))" +
        ") WITHOUT ROWID";

    /// <summary>
    /// TryReadRow fetches these columns by position, 0 to 3, so their order matters.
    /// </summary>
    public const string SelectAll = "SELECT key, kind, int_value, str_value FROM save";

    /// <summary>
    /// Listed in table order; Check expects the first entry, and no other, to be the primary key.
    /// </summary>
    private static readonly (string Name, string Type)[] Columns =
    [
        ("key", "TEXT"), ("kind", "TEXT"), ("int_value", "INTEGER"), ("str_value", "TEXT"),
    ];

    /// <summary>
    /// Empty is a healthy database without tables, such as a newly created file, and may be given
    /// the table; Invalid must not be written to.
    /// </summary>
    public enum Shape { Valid, Empty, Invalid }

    /// <summary>Integrity check plus table shape. Throws SqliteException for a file that is not a database.</summary>
    public static Shape Check(SqliteConnection conn, out string problem)
    {
        // The 3 caps how many faults SQLite reports; a sound file gives exactly one row, "ok".
        var integrity = Rows(conn, "PRAGMA integrity_check(3)");
        if (integrity is not ["ok"])
        {
            // A damaged file can list hundreds of faults; the first few, on one line, say enough.
            problem = StoreFile.OneLine("integrity check failed: " + string.Join("; ", integrity));
            return Shape.Invalid;
        }

        var tables = new List<string>();
        using (var cmd = conn.CreateCommand())
        {
            // SQLite reserves the sqlite_ prefix for its own tables, which do not make a file
            // foreign.
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0)
        {
            problem = "no tables";
            return Shape.Empty;
        }
        if (tables.Count != 1 || tables[0] != "save")
        {
            problem = "unexpected tables: " + string.Join(", ", tables);
            return Shape.Invalid;
        }

        var found = new List<(string Name, string Type, bool Pk)>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(save)";
            // In table_info, column 1 is the name, 2 the declared type and 5 the position in the
            // primary key, 0 for a column outside it.
            using var r = cmd.ExecuteReader();
            while (r.Read()) found.Add((r.GetString(1), r.GetString(2), r.GetInt64(5) != 0));
        }
        var columnsMatch = found.Count == Columns.Length;
        // Equal counts are required before the loop starts, so found[i] stays in range.
        for (var i = 0; columnsMatch && i < Columns.Length; i++)
        {
            columnsMatch = found[i].Name == Columns[i].Name
                && string.Equals(found[i].Type, Columns[i].Type, StringComparison.OrdinalIgnoreCase)
                && found[i].Pk == (i == 0);
        }
        if (!columnsMatch)
        {
            problem = "table 'save' has the wrong columns: " + string.Join(", ", found.Select(c => $"{c.Name} {c.Type}"));
            return Shape.Invalid;
        }

        problem = "";
        return Shape.Valid;
    }

    /// <summary>Reads one row; false (with the reason) for a row whose kind and value do not fit together.</summary>
    public static bool TryReadRow(SqliteDataReader r, out string key, out StoreValue value, out string problem)
    {
        // SQLite can store a blob in a TEXT column, so the runtime type is tested rather than
        // assumed.
        key = r.IsDBNull(0) ? "" : r.GetValue(0) as string ?? "";
        value = default;
        if (r.IsDBNull(0) || r.GetValue(0) is not string)
        {
            problem = "a row has a key that is not text";
            return false;
        }
        var kind = r.IsDBNull(1) ? null : r.GetValue(1) as string;
        var intValue = r.GetValue(2);
        var strValue = r.GetValue(3);
        if (kind == KindInt && intValue is long l && strValue is DBNull)
        {
            // SQLite integers have 64 bits and the table's CHECK accepts them all. Without this
            // test 3000000000 would be cast to -1294967296; instead LoadView logs the row and
            // skips it.
            if (l < int.MinValue || l > int.MaxValue)
            {
                problem = $"key '{key}' holds {l}, outside the 32-bit range";
                return false;
            }
            value = StoreValue.Of((int)l);
        }
        else if (kind == KindString && strValue is string s && intValue is DBNull)
        {
            value = StoreValue.Of(s);
        }
        else
        {
            problem = $"key '{key}' has kind '{kind ?? "NULL"}' with values that do not match it";
            return false;
        }
        problem = "";
        return true;
    }

    private static List<string> Rows(SqliteConnection conn, string sql)
    {
        var rows = new List<string>();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "");
        return rows;
    }

    public static string Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// A command run while a SqliteTransaction is open on the connection must carry it or
    /// ExecuteNonQuery throws, hence tx for ReplaceAll's DELETE.
    /// </summary>
    public static void Execute(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Connection string for a file; no pooling, so closing really releases the file.</summary>
    public static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
    }.ToString();
}

/// <summary>One stored value: an int or a string.</summary>
internal readonly struct StoreValue : IEquatable<StoreValue>
{
    public readonly bool IsString;
    public readonly int Int;
    public readonly string? Str;

    /// <summary>
    /// The factories leave the unused slot at 0 or null, which lets Equals compare all three
    /// fields. A default value equals Of(0).
    /// </summary>
    private StoreValue(bool isString, int i, string? s)
    {
        IsString = isString;
        Int = i;
        Str = s;
    }

    public static StoreValue Of(int value) => new(false, value, null);
    public static StoreValue Of(string value) => new(true, 0, value);

    public string KindName => IsString ? StoreSchema.KindString : StoreSchema.KindInt;

    /// <summary>
    /// StoreFile.Write relies on this to skip unchanged values; Of(5) and Of("5") differ through
    /// IsString.
    /// </summary>
    public bool Equals(StoreValue other) => IsString == other.IsString && Int == other.Int && string.Equals(Str, other.Str, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is StoreValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(IsString, Int, Str);
}
