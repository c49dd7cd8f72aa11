/*
 * Checks SaveStore against files it can read but not write. The main test seeds a file, applies
 * one obstacle, makes changes that stay pending in memory, then removes the obstacle and reopens
 * to see that the file kept its old values. The lock tests use a second SQLite connection instead
 * and show the three ways in which waiting changes get saved: Flush, the next write, and Close.
 */
using Microsoft.Data.Sqlite;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

/// <summary>
/// A save file the disk will not let the game write: the player still sees every change at once,
/// is told why it is not saved, and the file keeps the progress it had.
/// </summary>
public class StoreHostileTests : StoreTestBase
{
    public enum Setup { ImmutableFile, ReadOnlyFolder, FullDisk, LockedByAnotherProgram }

    /// <summary>
    /// Each text is compared for equality with SaveStore.Problem, so a change of wording in the
    /// store has to be repeated here.
    /// </summary>
    public static TheoryData<Setup, string> Setups => new()
    {
        { Setup.ImmutableFile, "the save file is read-only" },
        { Setup.ReadOnlyFolder, "the save folder is read-only" },
        { Setup.FullDisk, "the disk is full" },
        { Setup.LockedByAnotherProgram, "the save file is locked by another program" },
    };

    [HostileDiskTheory]
    [MemberData(nameof(Setups))]
    public void A_refused_write_is_seen_by_every_read_told_once_and_leaves_the_file_as_it_was(Setup setup, string reason)
    {
        using var disk = HostileDisk.TinyDisk(2048);
        var file = Path.Combine(disk.Dir, "save.db");
        SaveStore.Open(file);
        SaveStore.SetInt("Coins", 100);
        SaveStore.SetInt("LevelLoaded", 1);
        SaveStore.Close();

        // The obstacle comes only after the file has been seeded and closed, since the seeding
        // itself needs a writable file. The holder is null except in the lock case.
        using var lockHolder = Apply(setup, disk.Dir, file);
        Debug.ClearMemory();
        SaveStore.Open(file);

        // The file is read, not replaced by a fresh store.
        Assert.Equal(100, SaveStore.GetInt("Coins"));
        SaveStore.SetInt("LevelLoaded", 2);
        SaveStore.SetInt("Coins", 600);
        SaveStore.SetString("OffroadMode", "1");
        Assert.Equal(2, SaveStore.GetInt("LevelLoaded"));
        Assert.Equal(600, SaveStore.GetInt("Coins"));
        Assert.Equal("1", SaveStore.GetString("OffroadMode"));
        Assert.True(SaveStore.HasKey("OffroadMode"));
        Assert.Equal(reason, SaveStore.Problem);
        // Three keys were written and refused, so three wait, while the line below allows one
        // error message for all of them.
        Assert.Equal(3, SaveStore.PendingCount);
        Assert.Single(Debug.Lines, l => l.Contains("cannot save to", StringComparison.Ordinal));

        // Close runs while the obstacle still stands. With the obstacle gone first, closing would
        // save the waiting changes and the old values expected below would be lost.
        SaveStore.Close();
        lockHolder?.Dispose();
        Undo(setup, disk.Dir, file);

        // A file that refuses writes is not a damaged one, so it must not have been moved aside.
        Assert.Empty(Directory.GetFiles(disk.Dir, "*.corrupt-*"));
        SaveStore.Open(file);
        Assert.Equal(100, SaveStore.GetInt("Coins"));
        Assert.Equal(1, SaveStore.GetInt("LevelLoaded"));
        Assert.Null(SaveStore.Problem);
    }

    [Fact]
    public void Changes_held_back_by_a_lock_are_saved_once_it_clears()
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Coins", 100);
        var holder = LockExclusively(SaveFile);

        SaveStore.SetInt("Coins", 600);
        SaveStore.SetInt("LevelPlayedMode1", 3);
        Assert.Equal(600, SaveStore.GetInt("Coins"));
        Assert.False(SaveStore.Flush());
        Assert.Equal("the save file is locked by another program", SaveStore.Problem);

        holder.Dispose();
        Assert.True(SaveStore.Flush());
        Assert.Null(SaveStore.Problem);
        // The two waiting changes are Coins and LevelPlayedMode1; the 100 written before the lock
        // was already saved.
        Assert.True(Logged("can be written again; saved 2 waiting changes"));

        SaveStore.Close();
        SaveStore.Open(SaveFile);
        Assert.Equal(600, SaveStore.GetInt("Coins"));
        Assert.Equal(3, SaveStore.GetInt("LevelPlayedMode1"));
    }

    [Fact]
    public void Changes_held_back_by_a_lock_are_saved_by_the_next_write_or_at_close()
    {
        SaveStore.Open(SaveFile);
        var holder = LockExclusively(SaveFile);
        SaveStore.SetInt("Coins", 600);
        holder.Dispose();

        // This write succeeds and takes the waiting Coins change along, which is why nothing is
        // pending afterwards.
        SaveStore.SetInt("Daimonds", 7);
        Assert.Equal(0, SaveStore.PendingCount);

        holder = LockExclusively(SaveFile);
        SaveStore.SetInt("Session", 4);
        // The lock goes, but no further write or Flush follows, so only Close can save Session.
        holder.Dispose();
        SaveStore.Close();

        SaveStore.Open(SaveFile);
        Assert.Equal(600, SaveStore.GetInt("Coins"));
        Assert.Equal(7, SaveStore.GetInt("Daimonds"));
        Assert.Equal(4, SaveStore.GetInt("Session"));
    }

    [HostileDiskFact]
    public void A_full_disk_with_a_fresh_folder_keeps_the_session_in_memory_and_says_why()
    {
        using var disk = HostileDisk.TinyDisk(256);
        HostileDisk.Fill(disk.Dir);
        // The data folder does not exist yet, so the store has nothing to read and nowhere to
        // write. The test asks only for some reason, not a certain text.
        var file = Path.Combine(disk.Dir, "data", "save.db");

        SaveStore.Open(file);
        SaveStore.SetInt("LevelLoaded", 2);

        Assert.Equal(2, SaveStore.GetInt("LevelLoaded"));
        Assert.NotNull(SaveStore.Problem);
        SaveStore.Close();
    }

    private static IDisposable? Apply(Setup setup, string dir, string file)
    {
        switch (setup)
        {
            case Setup.ImmutableFile:
                HostileDisk.Immutable(file, true);
                return null;
            case Setup.ReadOnlyFolder:
                HostileDisk.ReadOnly(dir);
                return null;
            case Setup.FullDisk:
                HostileDisk.Fill(dir);
                return null;
            // The lock case. The returned connection is the lock, so the caller has to keep it
            // until the obstacle should end.
            default:
                return LockExclusively(file);
        }
    }

    /// <summary>
    /// Only two setups need work here: the lock ends with its connection, and in the read-only
    /// folder the test goes on to read only.
    /// </summary>
    private static void Undo(Setup setup, string dir, string file)
    {
        if (setup == Setup.ImmutableFile) HostileDisk.Immutable(file, false);
        // File.Delete accepts a missing file silently, so this name has to match the one that Fill
        // writes.
        if (setup == Setup.FullDisk) File.Delete(Path.Combine(dir, "filler"));
    }

    /// <summary>Another connection holding the write lock, as a second program with the file open would.</summary>
    private static SqliteConnection LockExclusively(string file)
    {
        var other = new SqliteConnection($"Data Source={file};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE";
        cmd.ExecuteNonQuery();
        return other;
    }
}
