using Tarvo.Engine.Tests;

namespace Tarvo.Desktop.Tests;

/// <summary>The game on a data folder it cannot write: it plays what was asked, says why once, and exits cleanly.</summary>
public sealed class CliHostileDiskTests
{
    public enum Setup { ImmutableSave, FullDisk }

    [HostileDiskTheory]
    [InlineData(Setup.ImmutableSave, "the save file is read-only")]
    [InlineData(Setup.FullDisk, "the disk is full")]
    public void A_level_asked_for_is_the_level_played_and_the_run_ends_cleanly(Setup setup, string reason)
    {
        using var disk = HostileDisk.TinyDisk(1024);
        var data = Path.Combine(disk.Dir, "data");
        var first = CliProcess.Run("--headless", "--play", "offroad:1", "--quit-after", "1", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.Stderr);
        var save = Path.Combine(data, "save.db");
        if (setup == Setup.ImmutableSave) HostileDisk.Immutable(save, true);
        else HostileDisk.Fill(disk.Dir);

        var run = CliProcess.Run("--headless", "--play", "offroad:2", "--quit-after", "2", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.DoesNotContain("Unhandled", run.Stderr);
        Assert.Contains($"cannot save to {save}: {reason}", run.Stderr);
        // The level's start event: in analytics.jsonl, or on stderr when that cannot be written either.
        var analytics = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains("Start_Offroad2", analytics + run.Stderr);
        if (setup == Setup.ImmutableSave) HostileDisk.Immutable(save, false);
    }
}
