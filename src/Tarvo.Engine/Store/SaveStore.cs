using System.Globalization;

namespace Tarvo.Engine;

/// <summary>
/// The player's saved state: a flat map from keys to an int or a string, on SQLite.
/// A missing key reads as 0 / "" (or the caller's default). Every write is visible to the next
/// read at once and is committed before the call returns; one the disk refuses waits in memory
/// (see <see cref="Problem"/>) and is saved with a later write. Keys are never deleted.
/// </summary>
public static class SaveStore
{
    private static readonly object Gate = new();
    private static StoreFile? store;
    private static string? temporaryDir;

    /// <summary>How long a write waits for a lock another program holds on the file before it stays in memory.</summary>
    public const int LockWaitMilliseconds = StoreFile.LockWaitMilliseconds;

    /// <summary>True while a store is open (a file, or memory).</summary>
    public static bool IsOpen
    {
        get { lock (Gate) return store is not null; }
    }

    /// <summary>The open file; null when closed or held in memory.</summary>
    public static string? Path
    {
        get { lock (Gate) return store?.Path; }
    }

    /// <summary>
    /// Opens the save file, creating it if needed. A file that is not a usable store is moved aside
    /// to <c>NAME.corrupt-YYYYMMDD-HHMMSS</c> and a fresh one is started. A file that can be read
    /// but not written is read, and its writes wait in memory; one that cannot be reached at all
    /// leaves the game on memory. Either way the debug log says so and <see cref="Problem"/> tells why.
    /// </summary>
    public static void Open(string path)
    {
        lock (Gate)
        {
            CloseLocked();
            var full = System.IO.Path.GetFullPath(path);
            try { Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FallBackToMemory(full, "the save folder cannot be made", e.Message);
                return;
            }

            var outcome = StoreFile.TryOpen(full, out store, out var problem);
            if (outcome == StoreFile.OpenOutcome.Unusable)
            {
                string movedTo;
                try { movedTo = MoveAside(full); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    FallBackToMemory(full, "the save file is damaged and cannot be moved aside", $"{problem}; {e.Message}");
                    return;
                }
                Debug.Log($"SaveStore: {full} could not be used ({problem}); moved it to {movedTo} and started a fresh store");
                outcome = StoreFile.TryOpen(full, out store, out problem);
            }
            if (outcome == StoreFile.OpenOutcome.Opened) return;

            // Readable but not writable (read-only file or folder, full disk): keep what it holds.
            store = StoreFile.TryOpenForReading(full, problem, out _);
            if (store is not null)
                Debug.LogError($"SaveStore: {full} cannot be opened for writing ({problem}); reading it, and keeping changes in memory until it can be written");
            else
                FallBackToMemory(full, problem, problem);
        }
    }

    /// <summary>Opens an empty store that lives only in memory (tests, tools).</summary>
    public static void OpenInMemory()
    {
        lock (Gate)
        {
            CloseLocked();
            store = StoreFile.OpenInMemory();
        }
    }

    /// <summary>Opens a fresh store file in a new temporary folder, removed again by <see cref="Close"/>.</summary>
    public static string OpenTemporary()
    {
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarvo-store-" + Guid.NewGuid().ToString("N"));
        var file = System.IO.Path.Combine(dir, "save.db");
        lock (Gate)
        {
            Open(file);
            temporaryDir = dir;
        }
        return file;
    }

    public static void Close()
    {
        lock (Gate) CloseLocked();
    }

    /// <summary>Why progress is not reaching the disk right now, in the player's words; null while it is.</summary>
    public static string? Problem
    {
        get { lock (Gate) return store?.Problem; }
    }

    /// <summary>Changes that are in memory but not yet on disk.</summary>
    public static int PendingCount
    {
        get { lock (Gate) return store?.PendingCount ?? 0; }
    }

    /// <summary>Tries again to save the changes a refused write left in memory; true when none are left.</summary>
    public static bool Flush()
    {
        lock (Gate) return store?.Flush() ?? true;
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one change: its writes are visible at once to reads inside
    /// and after it, and reach the disk together in one commit or not at all. If it throws, every
    /// write it made is taken back and the exception goes on. Batches inside a batch join it.
    /// </summary>
    public static void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (Gate)
        {
            var s = Current();
            s.BeginBatch();
            var done = false;
            try
            {
                writes();
                done = true;
            }
            finally
            {
                s.EndBatch(commit: done);
            }
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return Current().TryGet(key, out _);
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        lock (Gate)
        {
            if (!Current().TryGet(key, out var v)) return defaultValue;
            if (!v.IsString) return v.Int;
            Debug.Log($"SaveStore: '{key}' holds a string, read as an int; giving the default {defaultValue.ToString(CultureInfo.InvariantCulture)}");
            return defaultValue;
        }
    }

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        lock (Gate)
        {
            if (!Current().TryGet(key, out var v)) return defaultValue;
            if (v.IsString) return v.Str!;
            Debug.Log($"SaveStore: '{key}' holds an int, read as a string; giving the default \"{defaultValue}\"");
            return defaultValue;
        }
    }

    /// <summary>Stores an int. A key that held a string now holds the int (last write wins) and the log notes the kind change.</summary>
    public static void SetInt(string key, int value) => Set(key, StoreValue.Of(value));

    /// <summary>Stores a string. A key that held an int now holds the string (last write wins) and the log notes the kind change.</summary>
    public static void SetString(string key, string value) => Set(key, StoreValue.Of(value ?? ""));

    /// <summary>
    /// Adds <paramref name="amount"/> to an int key and returns the new value. It saturates: a
    /// balance or counter stops at the int maximum (and minimum) instead of wrapping round.
    /// </summary>
    public static int AddInt(string key, int amount)
    {
        lock (Gate)
        {
            var sum = Saturating.Add(GetInt(key), amount);
            SetInt(key, sum);
            return sum;
        }
    }

    /// <summary>
    /// Takes <paramref name="price"/> from a balance when it holds that much: true and the balance
    /// lowered, or false and nothing changed. A balance never goes below 0 this way.
    /// </summary>
    public static bool TrySpend(string key, int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        lock (Gate)
        {
            var have = GetInt(key);
            if (have < price) return false;
            SetInt(key, have - price);
            return true;
        }
    }

    private static void Set(string key, StoreValue value)
    {
        lock (Gate)
        {
            var s = Current();
            var changesKind = s.TryGet(key, out var old) && old.IsString != value.IsString;
            s.Write(key, value);
            if (changesKind)
                Debug.Log($"SaveStore: '{key}' held {(old.IsString ? "a string" : "an int")} and now holds {(value.IsString ? "a string" : "an int")}");
        }
    }

    /// <summary>The open store for the save tool; opens a memory store (and logs the bug) if none is.</summary>
    internal static T With<T>(Func<StoreFile, T> use)
    {
        lock (Gate) return use(Current());
    }

    private static StoreFile Current()
    {
        if (store is null)
        {
            // Using the store before Open is a bug; keep the game going on memory rather than crash.
            Debug.LogError("SaveStore: used before Open; keeping values in memory only");
            store = StoreFile.OpenInMemory();
        }
        return store;
    }

    private static void FallBackToMemory(string file, string reason, string detail)
    {
        Debug.LogError($"SaveStore: cannot open {file}: {StoreFile.OneLine(detail)}; progress is kept in memory only this session");
        store = StoreFile.OpenUnreachable(null, reason);
    }

    private static void CloseLocked()
    {
        store?.Dispose();
        store = null;
        if (temporaryDir is not null)
        {
            try { Directory.Delete(temporaryDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            temporaryDir = null;
        }
    }

    /// <summary>Moves the file and its -wal/-shm companions to a timestamped name; returns the new path.</summary>
    private static string MoveAside(string file)
    {
        var stamp = Device.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{file}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{file}.corrupt-{stamp}-{n}";
        File.Move(file, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix, overwrite: true);
        }
        return target;
    }
}
