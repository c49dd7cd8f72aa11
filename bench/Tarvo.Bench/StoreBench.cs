/*
 * Times writes through SaveStore when it is free, when two are batched and when another process
 * holds the write lock, then the ticks of a whole level under that lock. Run gives each
 * measurement its own database in one temporary directory; a bare SQLite upsert is the floor for
 * plain writes, which are in turn the floor for batched and locked ones. SaveStore is static, so
 * each measurement opens it and must close it before the next opens another file. HoldLock starts
 * this same assembly as a child, whose side of the work is RunLockHolder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tarvo.Engine;
using Tarvo.Game;
using Tarvo.Game.Content;
using Tarvo.Game.Levels;

namespace Tarvo.Bench;

/// <summary>Latency of one committed store write, beside a bare SQLite upsert with the same settings.</summary>
internal static class StoreBench
{
    /// <summary>
    /// Enough for a p99 that is not the maximum: the rank is 1980, so 20 slower or equal writes lie
    /// above it.
    /// </summary>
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

            // The floor is one SetInt, so a ratio near 2 means that the pair costs as much as two
            // separate commits, and a ratio near 1 that the second write is almost free.
            var batched = MeasureBatch(Path.Combine(dir, "batch.db"));
            table.Row("Batch of 2 (spend + grant), median", Table.Us(Stats.Median(batched)), Table.Us(Stats.Median(store)), Table.Ratio(Stats.Median(batched) / Stats.Median(store)));
            table.Row("Batch of 2 (spend + grant), p99", Table.Us(Stats.P99(batched)), Table.Us(Stats.P99(store)), Table.Ratio(Stats.P99(batched) / Stats.P99(store)));
            table.Note("floor: one single SetInt above");

            var locked = MeasureLocked(Path.Combine(dir, "locked.db"));
            table.Row("SetInt, store locked by another process, median", Table.Us(Stats.Median(locked)), Table.Us(Stats.Median(store)));
            table.Row("SetInt, store locked by another process, p99", Table.Us(Stats.P99(locked)), Table.Us(Stats.P99(store)));
            table.Row("SetInt, store locked by another process, max", Table.Us(locked.Max()));
            table.Note($"each write waits at most {SaveStore.LockWaitMilliseconds} ms for the lock, then stays in memory; floor: unlocked SetInt");

            LevelUnderLock(table, Path.Combine(dir, "level"));
        }
        finally
        {
            // Runs after every measurement has closed its connection and ended its child, so no
            // handle of theirs is left on the files.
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

    /// <summary>
    /// Both keys get the new i on each pass, so neither write in the batch is skipped as unchanged.
    /// </summary>
    private static double[] MeasureBatch(string path)
    {
        SaveStore.Open(path);
        try
        {
            return Sample(i => SaveStore.Batch(() =>
            {
                SaveStore.SetInt("Coins", i);
                SaveStore.SetInt("Player1", i);
            }));
        }
        finally
        {
            SaveStore.Close();
        }
    }

    /// <summary>
    /// Far fewer than Writes because each one may wait up to LockWaitMilliseconds. The samples show
    /// the locked case only while the loop fits in the 10 s for which the child holds the lock.
    /// </summary>
    private const int LockedWrites = 300;

    private static double[] MeasureLocked(string path)
    {
        SaveStore.Open(path);
        try
        {
            // Written while the store is still free. The timed values start at 1, so the first of
            // them already differs from this 0.
            SaveStore.SetInt("Coins", 0);
            // Returns only once the child has the lock. As it is declared inside the try, it is
            // disposed before the finally closes the store, so Close no longer meets the lock.
            using var holder = HoldLock(path, seconds: 10);
            var times = new double[LockedWrites];
            for (var i = 0; i < LockedWrites; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                SaveStore.SetInt("Coins", i + 1);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            }
            return times;
        }
        finally
        {
            SaveStore.Close();
        }
    }

    /// <summary>Ticks of an autopilot level, headless, with the store free and then held by another process for 10 s.</summary>
    private static void LevelUnderLock(Table table, string dir)
    {
        // The free run comes first and is the floor. Both runs use the same level and autopilot
        // and differ only in the lock, each in its own directory.
        var free = LevelTicks(Path.Combine(dir, "free"), lockFor: 0);
        var held = LevelTicks(Path.Combine(dir, "held"), lockFor: 10);
        table.Row("offroad:1 headless tick, store locked 10 s, median", Table.Ms(Stats.Median(held)), Table.Ms(Stats.Median(free)), Table.Ratio(Stats.Median(held) / Stats.Median(free)));
        table.Row("offroad:1 headless tick, store locked 10 s, p99", Table.Ms(Stats.P99(held)), Table.Ms(Stats.P99(free)), Table.Ratio(Stats.P99(held) / Stats.P99(free)));
        table.Row("offroad:1 headless tick, store locked 10 s, max", Table.Ms(held.Max()), Table.Ms(free.Max()));
        table.Note("the level is started and driven to its goal by the autopilot inside the lock; floor: the same run with the store free");
    }

    private static double[] LevelTicks(string dir, int lockFor)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "save.db");
        SaveStore.Open(file);
        // The database is created and written before the child locks it; everything from WriteKeys
        // on then happens under the lock.
        SaveStore.SetInt("Coins", 0);
        using var holder = lockFor > 0 ? HoldLock(file, lockFor) : null;
        try
        {
            var host = new HeadlessHost();
            GameBoot.RegisterScenes();
            DrivingOptions.autopilot = true;
            var target = LevelLaunch.Parse("offroad:1", out _)!;
            LevelLaunch.WriteKeys(target);
            SceneManager.LoadImmediately(target.Scene);
            // The first step after the load is left out of the samples, which cover driving only.
            host.Step();
            var ticks = new List<double>();
            var start = Time.timeAsDouble;
            // Ends at the level's end or after 200 game seconds, so an autopilot that gets stuck
            // cannot keep the bench running. The limit counts game time, not wall time: slow ticks
            // do not cut the run short.
            while (!LevelLaunch.LevelOver() && Time.timeAsDouble - start < 200)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                ticks.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            }
            return [.. ticks];
        }
        finally
        {
            // The option is static and would otherwise stay on for whatever runs next in this
            // process.
            DrivingOptions.autopilot = false;
            SaveStore.Close();
        }
    }

    public const string LockHolderChild = "--hold-store-lock";

    /// <summary>Another process that takes the store's write lock and keeps it; killed on dispose.</summary>
    private sealed class LockHolder(Process process) : IDisposable
    {
        public void Dispose()
        {
            // The child may already have slept its time out and exited. Waiting after Kill
            // matters: SQLite's file lock is gone only once the process is, and the caller goes on
            // to use or delete the file.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }

    private static LockHolder HoldLock(string file, int seconds)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll"));
        start.ArgumentList.Add(LockHolderChild);
        start.ArgumentList.Add(file);
        // The child's arguments are, in order, the switch, the database file and the seconds to
        // hold.
        start.ArgumentList.Add(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var p = Process.Start(start)!;
        // Blocks until the child reports that it owns the lock, so no sample is taken too early. A
        // child that dies first closes its output, ReadLine gives null, and this throws.
        if (p.StandardOutput.ReadLine() != "held") throw new InvalidOperationException("the lock holder did not start");
        return new LockHolder(p);
    }

    /// <summary>The child: BEGIN EXCLUSIVE on the file, then wait.</summary>
    public static int RunLockHolder(string file, int seconds)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        conn.Open();
        // The transaction is never committed: it keeps other writers out until the connection
        // closes after the sleep or the parent kills the process.
        Execute(conn, "BEGIN EXCLUSIVE");
        Console.WriteLine("held");
        // The parent waits for this line, so it must leave the buffer before the sleep starts.
        Console.Out.Flush();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return 0;
    }

    /// <summary>
    /// The floor: the same kind of write with nothing of the store around it. The connection is not
    /// pooled, so disposing it really closes the file before the directory is deleted.
    /// </summary>
    private static double[] MeasureBare(string path)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        Execute(conn, "PRAGMA journal_mode = WAL");
        // With WAL, FULL syncs the log at each commit; a weaker level would skip that sync and
        // make the floor look far cheaper.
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
        // There is no explicit transaction, so each ExecuteNonQuery commits by itself. The first
        // warm-up call inserts the row and all later ones take the ON CONFLICT path, so the timed
        // writes are updates of one row.
        return Sample(i =>
        {
            key.Value = "Coins";
            value.Value = i;
            insert.ExecuteNonQuery();
        });
    }

    private static double[] Sample(Action<int> write)
    {
        // A hundred untimed writes warm up the JIT, the statement and the file. They use -1 to
        // -100 and the timed ones 0 to 1999, so no value repeats, not even where the two loops
        // meet. Times are in seconds.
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
