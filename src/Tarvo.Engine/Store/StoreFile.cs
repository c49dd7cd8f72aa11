using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tarvo.Engine;

/// <summary>
/// An open save database: the SQLite connection, its two prepared writes and the in-memory view
/// that serves reads. The view is the truth for the session: a write changes it at once and is
/// then committed. A write SQLite refuses (full disk, read-only file, a lock held elsewhere)
/// stays pending, is retried with the next write or <see cref="Flush"/>, and <see cref="Problem"/>
/// says why until it is on disk.
/// </summary>
internal sealed class StoreFile : IDisposable
{
    /// <summary>How long a write waits for a lock held by another program before it stays pending.</summary>
    public const int LockWaitMilliseconds = 4;

    private readonly SqliteConnection conn;
    private readonly SqliteCommand writeInt;
    private readonly SqliteCommand writeString;
    private readonly SqliteParameter intKey, intValue, strKey, strValue;
    private Dictionary<string, StoreValue> view;
    private readonly Dictionary<string, StoreValue> pending = new(StringComparer.Ordinal);

    // Inside a batch: each touched key's state before the batch, to put back if it is abandoned.
    private int batchDepth;
    private readonly Dictionary<string, (bool Had, StoreValue Old, bool WasPending, StoreValue OldPending)> undo = new(StringComparer.Ordinal);

    // Set when nothing can ever reach the file this session (it could not be opened).
    private readonly string? unreachable;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>The file, or null for an in-memory store.</summary>
    public string? Path { get; }

    /// <summary>Why some writes are not on disk yet, in words for the player; null while everything is saved.</summary>
    public string? Problem { get; private set; }

    /// <summary>Writes made but not yet on disk.</summary>
    public int PendingCount => pending.Count;

    public SqliteConnection Connection => conn;

    // Why a file opened only for reading cannot be written (a full disk reads as read-only).
    private string? readOnlyBecause;

    private StoreFile(SqliteConnection conn, string? path, Dictionary<string, StoreValue> view, string? unreachable = null)
    {
        this.conn = conn;
        Path = path;
        this.view = view;
        this.unreachable = unreachable;
        Problem = unreachable;

        writeInt = conn.CreateCommand();
        writeInt.CommandText =
            "INSERT INTO save (key, kind, int_value, str_value) VALUES ($key, 'int', $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET kind = 'int', int_value = excluded.int_value, str_value = NULL";
        intKey = writeInt.Parameters.Add("$key", SqliteType.Text);
        intValue = writeInt.Parameters.Add("$value", SqliteType.Integer);

        writeString = conn.CreateCommand();
        writeString.CommandText =
            "INSERT INTO save (key, kind, int_value, str_value) VALUES ($key, 'string', NULL, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = 'string', int_value = NULL, str_value = excluded.str_value";
        strKey = writeString.Parameters.Add("$key", SqliteType.Text);
        strValue = writeString.Parameters.Add("$value", SqliteType.Text);

        // A read-only connection cannot prepare an INSERT on some files; the first write then says why.
        try
        {
            writeInt.Prepare();
            writeString.Prepare();
        }
        catch (SqliteException) { }
    }

    public static StoreFile OpenInMemory() => new(MemoryConnection(), null, new Dictionary<string, StoreValue>(StringComparer.Ordinal));

    /// <summary>A memory store standing in for a file that could not be opened: every write stays pending and the problem shows.</summary>
    public static StoreFile OpenUnreachable(string? path, string reason) =>
        new(MemoryConnection(), path, new Dictionary<string, StoreValue>(StringComparer.Ordinal), reason);

    private static SqliteConnection MemoryConnection()
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        StoreSchema.Execute(conn, StoreSchema.CreateTable);
        return conn;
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
            raw.sqlite3_busy_timeout(conn.Handle, LockWaitMilliseconds);

            store = new StoreFile(conn, path, LoadView(conn));
            problem = "";
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            conn?.Dispose();
            if (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
            {
                problem = OneLine(e.Message);
                return OpenOutcome.Unusable;
            }
            problem = Diagnose(path) ?? ((e.SqliteErrorCode & 0xff) == raw.SQLITE_CANTOPEN ? "the save file cannot be opened" : Reason(e.SqliteErrorCode, e.Message));
            return OpenOutcome.Failed;
        }
    }

    /// <summary>
    /// Opens a file that cannot be written (read-only file or folder, a full disk) for reading,
    /// so the player keeps the progress it holds; its writes stay pending. Null when it cannot be read either.
    /// </summary>
    public static StoreFile? TryOpenForReading(string path, string whyNotWritable, out string problem)
    {
        problem = "";
        if (!File.Exists(path)) return null;
        // Plain read-only first (sees a -wal a killed game left); immutable when not even the -shm can be made.
        foreach (var source in new[] { path, "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" })
        {
            SqliteConnection? conn = null;
            try
            {
                conn = new SqliteConnection(StoreSchema.ConnectionString(source, SqliteOpenMode.ReadOnly));
                conn.Open();
                if (StoreSchema.Check(conn, out problem) != StoreSchema.Shape.Valid)
                {
                    conn.Dispose();
                    return null;
                }
                raw.sqlite3_busy_timeout(conn.Handle, LockWaitMilliseconds);
                return new StoreFile(conn, path, LoadView(conn)) { readOnlyBecause = whyNotWritable };
            }
            catch (SqliteException e)
            {
                conn?.Dispose();
                problem = OneLine(e.Message);
            }
        }
        return null;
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

    /// <summary>Sets the value for every later read and commits it (at the end of the batch, inside one); false when it is not on disk yet.</summary>
    public bool Write(string key, StoreValue value)
    {
        var had = view.TryGetValue(key, out var old);
        if (had && old.Equals(value)) return pending.Count == 0 || Flush();
        if (batchDepth > 0 && !undo.ContainsKey(key))
        {
            var wasPending = pending.TryGetValue(key, out var oldPending);
            undo[key] = (had, old, wasPending, oldPending);
        }
        view[key] = value;
        pending[key] = value;
        return batchDepth > 0 || Flush();
    }

    public void BeginBatch()
    {
        batchDepth++;
    }

    /// <summary>Ends a batch: its writes are committed together, or (abandoned) put back as they were.</summary>
    public void EndBatch(bool commit)
    {
        if (batchDepth == 0) return;
        if (--batchDepth > 0) return;
        if (!commit)
        {
            foreach (var (key, before) in undo)
            {
                if (before.Had) view[key] = before.Old;
                else view.Remove(key);
                if (before.WasPending) pending[key] = before.OldPending;
                else pending.Remove(key);
            }
        }
        undo.Clear();
        if (commit) Flush();
    }

    /// <summary>
    /// Commits every pending write in one transaction, waiting at most <see cref="LockWaitMilliseconds"/>
    /// for a lock held elsewhere. True when nothing is left pending.
    /// </summary>
    public bool Flush()
    {
        if (pending.Count == 0 || batchDepth > 0) return pending.Count == 0;
        if (unreachable is not null) return false;
        var db = conn.Handle!;
        var rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK) return Refused(rc, raw.sqlite3_errmsg(db).utf8_to_string());
        try
        {
            foreach (var (key, value) in pending)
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
            rc = raw.sqlite3_exec(db, "COMMIT");
            if (rc != raw.SQLITE_OK) return Refused(rc, raw.sqlite3_errmsg(db).utf8_to_string());
        }
        catch (SqliteException e)
        {
            return Refused(e.SqliteErrorCode, e.Message);
        }
        var written = pending.Count;
        pending.Clear();
        if (Problem is not null)
        {
            Debug.Log($"SaveStore: {Path} can be written again; saved {written} waiting changes");
            Problem = null;
        }
        return true;
    }

    private bool Refused(int code, string message)
    {
        var db = conn.Handle!;
        // A failed statement or commit can leave the transaction open; a full disk may have rolled it back already.
        if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
        var reason = readOnlyBecause is not null && (code & 0xff) == raw.SQLITE_READONLY ? readOnlyBecause
            : (code & 0xff) is raw.SQLITE_IOERR or raw.SQLITE_CANTOPEN ? Diagnose(Path) ?? Reason(code, message)
            : Reason(code, message);
        if (!string.Equals(reason, Problem, StringComparison.Ordinal))
        {
            Debug.LogError($"SaveStore: cannot save to {Path ?? "memory"}: {reason} ({OneLine(message)}); progress is kept in memory and saved when it can be");
            Problem = reason;
        }
        return false;
    }

    /// <summary>The player's words for a refused write.</summary>
    internal static string Reason(int code, string message) => (code & 0xff) switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_AUTH => "the save file is read-only",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "the save file is locked by another program",
        raw.SQLITE_IOERR or raw.SQLITE_CANTOPEN => "the disk cannot be written",
        _ => Unwrapped(message),
    };

    // "SQLite Error 19: 'disk is full'." says "disk is full" to a player.
    private static string Unwrapped(string message)
    {
        var m = System.Text.RegularExpressions.Regex.Match(message, @"^SQLite Error -?\d+: '(.*)'\.?$", System.Text.RegularExpressions.RegexOptions.Singleline);
        return OneLine(m.Success ? m.Groups[1].Value : message);
    }

    /// <summary>
    /// What SQLite's "disk I/O error" or "unable to open" means here: a full disk, a read-only
    /// folder or file. Null when none of these is the case.
    /// </summary>
    private static string? Diagnose(string? path)
    {
        if (path is null) return null;
        var dir = System.IO.Path.GetDirectoryName(path)!;
        try
        {
            if (new DriveInfo(dir).AvailableFreeSpace < 16 * 1024) return "the disk is full";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        var probe = System.IO.Path.Combine(dir, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the save folder is read-only";
        }
        try
        {
            if (File.Exists(path)) new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the save file is read-only";
        }
        return null;
    }

    internal static string OneLine(string text)
    {
        var line = text.ReplaceLineEndings(" ").Trim();
        return line.Length <= 200 ? line : line[..200] + "…";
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
        pending.Clear();
    }

    /// <summary>Tries a last time to save what is pending, then closes; never throws (a vanished disk is logged).</summary>
    public void Dispose()
    {
        try
        {
            batchDepth = 0;
            undo.Clear();
            if (pending.Count > 0 && !Flush())
                Debug.LogError($"SaveStore: closing with {pending.Count} changes that could not be saved: {Problem}");
        }
        catch (Exception e)
        {
            Debug.LogError("SaveStore: saving at close failed: " + OneLine(e.Message));
        }
        try
        {
            writeInt.Dispose();
            writeString.Dispose();
            conn.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogError("SaveStore: closing the save file failed: " + OneLine(e.Message));
        }
    }
}
