namespace Tarvo.Engine;

/// <summary>The debug log: debug.log in the data folder and standard error.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static readonly List<string> Recent = new();

    /// <summary>Write to standard error too (off in tests, where lines are kept in memory).</summary>
    public static bool ToStandardError = true;

    /// <summary>Lines kept in memory (the last 2000), for tests and the in-game console.</summary>
    public static IReadOnlyList<string> Lines
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"debug log: cannot open {path}: {e.Message}");
            }
        }
    }

    /// <summary>Closes debug.log. Never throws: a full or vanished disk only loses the last unwritten lines.</summary>
    public static void CloseFile()
    {
        lock (Gate) DropFile();
    }

    // Detached before it is closed, so a close that fails leaves no disposed writer behind to throw again.
    private static void DropFile(bool quiet = false)
    {
        var closing = file;
        file = null;
        if (closing is null) return;
        try { closing.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            if (!quiet) Note($"debug log: closing it failed: {e.Message}");
        }
    }

    /// <summary>For tests: the log goes to this writer as it would to debug.log.</summary>
    internal static void OpenWriter(StreamWriter writer)
    {
        lock (Gate)
        {
            DropFile();
            file = writer;
        }
    }

    private static void Note(string line)
    {
        if (!ToStandardError) return;
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public static void ClearMemory()
    {
        lock (Gate) Recent.Clear();
    }

    public static void Log(object? message) => Write("", message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write("Warning: ", message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write("Error: ", message?.ToString() ?? "Null");

    public static void LogException(Exception e, string? where = null) =>
        Write("Exception: ", where is null ? e.Message : $"{where}: {e.Message}");

    private static void Write(string level, string message)
    {
        var line = level + message;
        lock (Gate)
        {
            Recent.Add(line);
            if (Recent.Count > 2000) Recent.RemoveRange(0, Recent.Count - 2000);
            try { file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk must not stop the game; say so once, then keep to standard error.
                Note($"debug log: cannot write it ({e.Message}); logging to standard error only");
                DropFile(quiet: true);
            }
            Note(line);
        }
    }
}

/// <summary>Runs one guarded stage: an exception goes to the debug log and the stage ends.</summary>
public static class Guard
{
    public static void Run(Action stage, string name)
    {
        try { stage(); }
        catch (Exception e) { Debug.LogException(e, name); }
    }

    public static T Run<T>(Func<T> stage, string name, T fallback)
    {
        try { return stage(); }
        catch (Exception e)
        {
            Debug.LogException(e, name);
            return fallback;
        }
    }
}
