/*
 * Checks exit codes, output and files left behind, using two ways to run a command. CliProcess.Run
 * starts the built executable, while RunInProcess calls TarvoCli.Run directly and refuses to start
 * a game. The save tests share a pattern: WriteStore fills a store and closes it, Dump records its
 * contents, the command runs, and a second Dump shows whether anything changed. Each test works in
 * its own temporary folders.
 */
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>The real executable, run as a child process: exit codes, the headless run, the save command.</summary>
public sealed class CliProcessTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    public void A_bad_command_line_exits_2_with_a_message(string line, string message)
    {
        var run = CliProcess.Run(line.Split(' '));

        // 2 is kept for command lines that cannot be understood; the tests below expect 1 when a
        // well-formed command fails.
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("tarvo: ", run.Stderr);
        Assert.Contains(message, run.Stderr);
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void Headless_quit_after_30_runs_the_game_and_exits_0_leaving_store_and_log()
    {
        using var data = new TempDir();

        var run = CliProcess.Run("--headless", "--quit-after", "30", "--data-dir", data.Path);

        // Written as a condition, not an equality, so that a failure shows the child's stderr as
        // its message.
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(File.Exists(data.File("save.db")));
        Assert.True(File.Exists(data.File("debug.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_exits_1_with_one_line_and_no_stack_trace()
    {
        using var temp = new TempDir();
        var notAFolder = temp.File("taken");
        // An ordinary file already at that path makes creating the folder fail whatever rights the
        // user has, so the test also works when run as root.
        File.WriteAllText(notAFolder, "a file where the data folder should be");

        var run = CliProcess.Run("--headless", "--quit-after", "1", "--data-dir", notAFolder);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("taken", run.Stderr);
        Assert.Single(Lines(run.Stderr));
        // .NET starts each stack trace line with these spaces and "at".
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_1()
    {
        using var data = new TempDir();
        // A null value makes CliProcess.Run remove the variable, so the child finds neither an X11
        // nor a Wayland display even when the tests run on a desktop.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var run = CliProcess.Run(noDisplay, "--quit-after", "1", "--data-dir", data.Path);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    [Fact]
    public void Save_dump_prints_every_key_sorted_with_its_kind()
    {
        using var data = new TempDir();
        // The keys are written out of order to show the sorting. "1" and 500 show that the kind
        // comes from how a value was stored, not from how it looks. The name holds a real tab,
        // which the dump must print as a backslash and a t, or the row would gain a column.
        WriteStore(data, ("OffroadMode", "1"), ("Coins", 500), ("LevelLoaded", 7), ("Daimonds", 10), ("Name", "big\ttruck"));

        var run = CliProcess.Run("--data-dir", data.Path, "save", "dump");

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(
            ["Coins\tint\t500", "Daimonds\tint\t10", "LevelLoaded\tint\t7", "Name\tstring\tbig\\ttruck", "OffroadMode\tstring\t1"],
            Lines(run.Stdout));
    }

    [Fact]
    public void Export_then_import_carries_the_whole_store_to_another_folder()
    {
        using var from = new TempDir();
        using var to = new TempDir();
        using var backups = new TempDir();
        WriteStore(from, ("Coins", 1500), ("SelectedBus", 3), ("OffroadMode", "1"));
        // This store disagrees with the other on Coins and has a key of its own. The dumps can
        // match only if import replaces the whole store; a merge would leave OnlyHere behind.
        WriteStore(to, ("Coins", 9), ("OnlyHere", "gone after import"));
        // The backup gets a third folder because exporting into the data folder is refused.
        var backup = backups.File("backup.tarvo");

        var export = CliProcess.Run("--data-dir", from.Path, "save", "export", backup);
        var import = CliProcess.Run("--data-dir", to.Path, "save", "import", backup);

        Assert.True(export.ExitCode == 0, export.Stderr);
        Assert.True(import.ExitCode == 0, import.Stderr);
        Assert.Equal(Dump(from), Dump(to));
    }

    [Fact]
    public void Importing_a_file_that_is_not_an_export_fails_and_changes_nothing()
    {
        using var data = new TempDir();
        WriteStore(data, ("Coins", 1500), ("OffroadMode", "1"));
        var before = Dump(data);
        var garbage = data.File("garbage.tarvo");
        // The first line has the shape of a dump row, so an import that took lines one by one
        // would set Coins to 999999 before it met the bad one. The equal dumps below show that
        // nothing was applied.
        File.WriteAllText(garbage, "Coins\tint\t999999\nthis is not a backup\n");

        var run = CliProcess.Run("--data-dir", data.Path, "save", "import", garbage);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("tarvo: ", run.Stderr);
        Assert.Equal(before, Dump(data));
    }

    [Fact]
    public void Export_refuses_to_overwrite_a_file_unless_forced()
    {
        using var data = new TempDir();
        using var backups = new TempDir();
        WriteStore(data, ("Coins", 1));
        var backup = backups.File("backup.tarvo");
        File.WriteAllText(backup, "an older backup");

        // The refused export has to come first, while the old text is still there to prove that
        // the file was left alone.
        var refused = RunInProcess("--data-dir", data.Path, "save", "export", backup);
        Assert.Equal(1, refused.code);
        Assert.Contains("--force", refused.stderr);
        Assert.Equal("an older backup", File.ReadAllText(backup));

        var forced = RunInProcess("--data-dir", data.Path, "save", "export", backup, "--force");
        Assert.Equal(0, forced.code);
        Assert.NotEqual("an older backup", File.ReadAllText(backup));
    }

    [Theory]
    [InlineData("backup.tarvo")]
    [InlineData("save.db-wal")]
    [InlineData("sub/backup.tarvo")]
    public void Export_refuses_a_target_inside_the_data_folder_and_the_store_stays_whole(string name)
    {
        using var data = new TempDir();
        WriteStore(data, ("Coins", 77));
        // The subfolder exists and --force is given, so neither a missing folder nor an existing
        // file can be the reason for the refusal.
        Directory.CreateDirectory(data.File("sub"));
        var before = Dump(data);

        var run = RunInProcess("--data-dir", data.Path, "save", "export", data.File(name), "--force");

        Assert.Equal(1, run.code);
        Assert.Contains("cannot export into the data folder", run.stderr);
        Assert.Single(Lines(run.stderr));
        // Fails when the refused export left a file behind. save.db-wal is exempt because a file
        // of that name can belong to the store itself; for that row, the equal dumps are the
        // proof.
        Assert.False(File.Exists(data.File(name)) && name != "save.db-wal");
        Assert.Equal(before, Dump(data));
    }

    [Fact]
    public void A_damaged_export_is_refused_in_one_line()
    {
        using var data = new TempDir();
        using var backups = new TempDir();
        // 600 values of 40 characters make the export large enough to damage: the loop below
        // changes nothing in a file of 12288 bytes or less.
        WriteStore(data, [.. Enumerable.Range(0, 600).Select(i => ("key" + i, (object)new string('v', 40)))]);
        var backup = backups.File("backup.tarvo");
        Assert.Equal(0, RunInProcess("--data-dir", data.Path, "save", "export", backup).code);
        var before = Dump(data);
        // Scrambled cells in the middle pages: the file opens, and its check lists fault after fault.
        var bytes = File.ReadAllBytes(backup);
        // Leaves the first two blocks of 4096 bytes and the end of the file untouched. In a file
        // of 24576 bytes, blocks 2, 3 and 4 are hit, each at offsets 200, 207 and so on up to
        // 2993. XOR with a nonzero value changes every byte it touches.
        for (var page = 2; page * 4096 < bytes.Length - 4096; page++)
            for (var i = 200; i < 3000; i += 7) bytes[page * 4096 + i] ^= 0x5A;
        File.WriteAllBytes(backup, bytes);

        var run = RunInProcess("--data-dir", data.Path, "save", "import", backup);

        Assert.Equal(1, run.code);
        Assert.Single(Lines(run.stderr));
        // One line could still carry a long list of faults, so the length is limited as well.
        Assert.True(run.stderr.Length < 400, run.stderr);
        Assert.Equal(before, Dump(data));
    }

    [Fact]
    public void Dumping_a_folder_with_no_saved_progress_fails_without_creating_a_store()
    {
        using var data = new TempDir();

        var run = RunInProcess("--data-dir", data.Path, "save", "dump");

        Assert.Equal(1, run.code);
        Assert.Contains("no saved progress", run.stderr);
        // A command that only reads must not leave an empty store behind, which would later look
        // like saved progress.
        Assert.False(File.Exists(data.File("save.db")));
    }

    private static void WriteStore(TempDir data, params (string key, object value)[] entries)
    {
        SaveStore.Open(data.File("save.db"));
        try
        {
            // An int is stored as an int and anything else is cast to string, so an entry of
            // another type throws here instead of being converted.
            foreach (var (key, value) in entries)
                if (value is int i) SaveStore.SetInt(key, i);
                else SaveStore.SetString(key, (string)value);
        }
        finally
        {
            // The store is opened and closed through static calls, so it is closed even when a
            // write throws; otherwise it would still be open when a command in this process needs
            // its own.
            SaveStore.Close();
        }
    }

    // Read in-process: the store tool's own dump, as the command prints it.
    private static string[] Dump(TempDir data)
    {
        // A dump that fails stops the test here, so two failed dumps can never compare as equal.
        var run = RunInProcess("--data-dir", data.Path, "save", "dump");
        Assert.True(run.code == 0, run.stderr);
        return Lines(run.stdout);
    }

    private static (int code, string stdout, string stderr) RunInProcess(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The callback throws instead of returning a code, so a save command mistaken for a game
        // run does not pass for a normal exit.
        var code = Cli.TarvoCli.Run(args, stdout, stderr, _ => throw new InvalidOperationException("not a game run"));
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Empty pieces are dropped, so the final line break does not count as a line when a test asks
    /// for exactly one.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
