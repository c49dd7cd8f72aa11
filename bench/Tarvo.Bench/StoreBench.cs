using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tarvo.Engine;

namespace Tarvo.Bench;

/// <summary>Latency of one committed store write, beside a bare SQLite upsert with the same settings.</summary>
internal static class StoreBench
{
    private const int Writes = 2000;

    public static void Run(Table table)
    {
        table.Section("store writes (each committed before it returns)");
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-store-").FullName;
        try
        {
            var store = MeasureStore(Path.Combine(dir, "save.db"));
            var bare = MeasureBare(Path.Combine(dir, "bare.db"));
            table.Row("SetInt, median", Table.Us(Stats.Median(store)), Table.Us(Stats.Median(bare)), Table.Ratio(Stats.Median(store) / Stats.Median(bare)));
            table.Row("SetInt, p99", Table.Us(Stats.P99(store)), Table.Us(Stats.P99(bare)), Table.Ratio(Stats.P99(store) / Stats.P99(bare)));
            table.Note($"floor: prepared SQLite upsert, WAL, synchronous=FULL, same table; {Writes} writes each");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double[] MeasureStore(string path)
    {
        SaveStore.Open(path);
        try
        {
            // The store skips a write of an unchanged value, so every value differs.
            return Sample(i => SaveStore.SetInt("Coins", i));
        }
        finally
        {
            SaveStore.Close();
        }
    }

    private static double[] MeasureBare(string path)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        Execute(conn, "PRAGMA journal_mode = WAL");
        Execute(conn, "PRAGMA synchronous = FULL");
        Execute(conn,
            "CREATE TABLE save (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int', 'string')), " +
            "int_value INTEGER, str_value TEXT, " +
            "CHECK ((kind = 'int' AND str_value IS NULL AND typeof(int_value) = 'integer') OR " +
            "(kind = 'string' AND int_value IS NULL AND typeof(str_value) = 'text'))) WITHOUT ROWID");
        using var insert = conn.CreateCommand();
        insert.CommandText =
            "INSERT INTO save (key, kind, int_value, str_value) VALUES ($key, 'int', $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET kind = 'int', int_value = excluded.int_value, str_value = NULL";
        var key = insert.Parameters.Add("$key", SqliteType.Text);
        var value = insert.Parameters.Add("$value", SqliteType.Integer);
        insert.Prepare();
        return Sample(i =>
        {
            key.Value = "Coins";
            value.Value = i;
            insert.ExecuteNonQuery();
        });
    }

    private static double[] Sample(Action<int> write)
    {
        for (var i = 0; i < 100; i++) write(-1 - i);
        var times = new double[Writes];
        for (var i = 0; i < Writes; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            write(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        return times;
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
