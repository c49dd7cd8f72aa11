using Microsoft.Data.Sqlite;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The player learns once that progress is not reaching the disk, in the menu and in levels, and the game goes on.</summary>
public sealed class SaveProblemNoticeTests : IDisposable
{
    private readonly GameHarness game = new();
    private SqliteConnection? holder;

    private const string Strip = "SaveProblemNotice/SaveProblemCanvas/Strip";

    [Fact]
    public void A_locked_save_file_shows_the_notice_once_and_the_changes_land_when_it_clears()
    {
        SaveProblemNotice.Install();
        game.Launch(1);
        game.Advance(2);
        Assert.False(game.IsShown(Strip));

        LockSaveFile();
        SaveStore.SetInt(SaveKeys.Coins, 4321);
        game.Advance(0.5);

        Assert.True(game.IsShown(Strip));
        Assert.Equal("PROGRESS CANNOT BE SAVED: the save file is locked by another program", game.Get(Strip + "/Text").GetComponent<Text>()!.text);
        Assert.Equal(4321, SaveStore.GetInt(SaveKeys.Coins));

        // More refused writes of the same cause do not bring it back; the strip goes by itself.
        SaveStore.SetInt(SaveKeys.LevelLoaded, 3);
        game.Advance(SaveProblemNotice.ShowSeconds + 1);
        Assert.False(game.IsShown(Strip));
        SaveStore.SetInt(SaveKeys.Daimonds, 9);
        game.Advance(2);
        Assert.False(game.IsShown(Strip));

        holder!.Dispose();
        holder = null;
        // The loop retries once a second of real time, with no further write needed.
        game.Advance(1.5);
        Assert.Null(SaveStore.Problem);
        Assert.Equal(0, SaveStore.PendingCount);
        SaveStore.Close();
        SaveStore.Open(Path.Combine(game.DataDir, "save.db"));
        Assert.Equal(4321, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(9, SaveStore.GetInt(SaveKeys.Daimonds));
    }

    private void LockSaveFile()
    {
        holder = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False");
        holder.Open();
        using var cmd = holder.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE";
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        holder?.Dispose();
        game.Dispose();
    }
}
