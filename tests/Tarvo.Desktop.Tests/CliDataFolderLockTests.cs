/*
 * Runs the command-line program as separate processes to check that a data folder admits one user
 * at a time. StartGame launches a headless game and waits for its owner file and save.db; a test
 * then runs a second command on the same folder, or kills the game and starts another. MakeBackup
 * exports a store with a known coin count, and Dump reads the folder back to show whether that
 * count got in. RunningGame owns the child process and ends it on disposal.
 */
using System.Diagnostics;
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>One game per data folder: a second game and the save tool's import and export refuse while one runs.</summary>
public sealed class CliDataFolderLockTests
{
    /// <summary>
    /// BACKUP, OUT and PID are placeholders: the paths and the process id exist only once the test
    /// runs, which swaps them in.
    /// </summary>
    public static TheoryData<string[], string> SecondUses => new()
    {
        { ["--headless", "--quit-after", "5"], "is already using the data folder" },
        { ["save", "import", "BACKUP"], "cannot import while a game (process PID) is using the data folder" },
        { ["save", "export", "OUT"], "cannot export while a game (process PID) is using the data folder" },
    };

    [Theory]
    [MemberData(nameof(SecondUses))]
    public void While_a_game_runs_a_second_use_of_its_folder_exits_1_naming_it_and_changes_nothing(string[] second, string message)
    {
        // Declared before the game because usings unwind in reverse order: the process is gone
        // before its folder is disposed.
        using var data = new TempDir();
        using var elsewhere = new TempDir();
        var backup = elsewhere.File("backup.tarvo");
        MakeBackup(elsewhere, backup);

        using var game = StartGame(data.Path);
        var args = new List<string> { "--data-dir", data.Path };
        args.AddRange(second.Select(a => a == "BACKUP" ? backup : a == "OUT" ? elsewhere.File("out.tarvo") : a));

        var run = CliProcess.Run([.. args]);

        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message.Replace("PID", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), run.Stderr);
        Assert.False(File.Exists(elsewhere.File("out.tarvo")));
        // The running game keeps writing its own keys; what must not be there is the backup's.
        Assert.DoesNotContain("Coins\tint\t123456", Dump(data.Path));
    }

    [Fact]
    public void A_killed_game_leaves_no_lock_behind()
    {
        using var data = new TempDir();
        // Kill waits for the exit, so the next run starts with the process gone; Dispose then sees
        // HasExited and only releases the handle.
        using (var game = StartGame(data.Path))
            game.Kill();

        var run = CliProcess.Run("--headless", "--quit-after", "1", "--data-dir", data.Path);

        Assert.True(run.ExitCode == 0, run.Stderr);
    }

    /// <summary>A headless game paced to the wall clock, up once it holds the folder and has saved its launch.</summary>
    private static RunningGame StartGame(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { CliProcess.Dll, "--headless", "--data-dir", dataDir, "--consent", "not-required" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // Empty handlers keep both redirected streams drained; left unread, a full pipe would
        // block the child.
        p.ErrorDataReceived += static (_, _) => { };
        p.OutputDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var owner = Path.Combine(dataDir, DataFolderLock.OwnerFileName);
        var waited = Stopwatch.StartNew();
        // Also ends on an early exit or after 60 s, so the asserts below can report a failed start
        // instead of the test hanging.
        while (!(File.Exists(owner) && File.Exists(Path.Combine(dataDir, "save.db"))) && !p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(50);
        Assert.False(p.HasExited, "the game ended before it took its folder");
        Assert.True(File.Exists(owner), "the game never took its folder");
        return new RunningGame(p);
    }

    private static void MakeBackup(TempDir dir, string backup)
    {
        var store = Path.Combine(dir.Path, "store");
        SaveStore.Open(Path.Combine(store, "save.db"));
        SaveStore.SetInt("Coins", 123456);
        // Closed before the export, which opens the same store from another process.
        SaveStore.Close();
        Assert.Equal(0, CliProcess.Run("--data-dir", store, "save", "export", backup).ExitCode);
    }

    private static string Dump(string dataDir) => CliProcess.Run("--data-dir", dataDir, "save", "dump").Stdout;

    private sealed class RunningGame(Process process) : IDisposable
    {
        public int Id => process.Id;

        public void Kill()
        {
            process.Kill();
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }
}
