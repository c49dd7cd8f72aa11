using System.Globalization;

namespace Tarvo.Engine;

/// <summary>
/// One game per data folder: an exclusive OS lock on <c>game.lock</c> in the folder, held while the
/// process uses it. The kernel drops the lock when the process dies, so a killed game never
/// leaves a stale one. Who holds it is written beside it, in <c>game.lock.owner</c>.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";
    public const string OwnerFileName = "game.lock.owner";

    // What .NET reports when another process holds the lock: EWOULDBLOCK from flock on Unix,
    // ERROR_SHARING_VIOLATION on Windows.
    private const int WouldBlock = 11, SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream? held;
    private readonly string ownerFile;

    private DataFolderLock(FileStream? held, string ownerFile)
    {
        this.held = held;
        this.ownerFile = ownerFile;
    }

    /// <summary>
    /// Takes the folder for <paramref name="use"/> (a few words: "the game", "save import").
    /// Null when another process holds it; <paramref name="holder"/> then names it.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, string use, out string holder)
    {
        var lockFile = Path.Combine(dataDir, FileName);
        var ownerFile = Path.Combine(dataDir, OwnerFileName);
        FileStream? stream = null;
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
                stream = new FileStream(lockFile, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
                break;
            }
            catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
            {
                holder = Owner(ownerFile);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only folder: try the existing lock file for reading; with none, nobody can lock it.
            }
        }
        if (stream is null) Debug.LogWarning($"{lockFile} cannot be made; this data folder is not guarded against a second game");
        holder = "";
        if (stream is not null) try
        {
            File.WriteAllText(ownerFile, string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessId} {use}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only folder still gets its lock; only the name of the holder is missing.
        }
        return new DataFolderLock(stream, ownerFile);
    }

    private static string Owner(string ownerFile)
    {
        try
        {
            var text = File.ReadAllText(ownerFile).Trim();
            var space = text.IndexOf(' ', StringComparison.Ordinal);
            if (space > 0 && int.TryParse(text.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
                return $"{text[(space + 1)..]} (process {pid.ToString(CultureInfo.InvariantCulture)})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "another process";
    }

    public void Dispose()
    {
        try { File.Delete(ownerFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        held?.Dispose();
    }
}
