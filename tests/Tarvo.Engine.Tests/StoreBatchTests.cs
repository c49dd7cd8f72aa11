/*
 * Checks that SaveStore.Batch makes its writes reach the disk together or not at all, and that the
 * integer operations stay in range. Reads through SaveStore show what the game sees, while OnDisk
 * opens a second connection and shows only what is committed. The difference between the two is
 * what proves that a batch is still open, rolled back or waiting.
 */
using Microsoft.Data.Sqlite;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class StoreBatchTests : StoreTestBase
{
    [Fact]
    public void A_batch_is_read_back_inside_and_after_it_and_reaches_the_disk_whole()
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Coins", 900);

        SaveStore.Batch(() =>
        {
            Assert.True(SaveStore.TrySpend("Coins", 800));
            Assert.Equal(100, SaveStore.GetInt("Coins"));
            SaveStore.SetInt("Player2", 1);
            // Nothing of the batch is on disk before it ends.
            Assert.Equal(0, OnDisk("Player2"));
        });

        Assert.Equal(100, OnDisk("Coins"));
        Assert.Equal(1, OnDisk("Player2"));
    }

    [Fact]
    public void A_batch_that_throws_takes_back_every_write_it_made_and_the_exception_goes_on()
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Coins", 900);

        var e = Assert.Throws<InvalidOperationException>(() => SaveStore.Batch(() =>
        {
            SaveStore.SetInt("Coins", 100);
            SaveStore.SetString("Fresh", "x");
            // The inner batch ends normally, yet its write must vanish with the outer one: a
            // nested batch commits nothing by itself.
            SaveStore.Batch(() => SaveStore.SetInt("Player2", 1));
            throw new InvalidOperationException("grant failed");
        }));

        Assert.Equal("grant failed", e.Message);
        Assert.Equal(900, SaveStore.GetInt("Coins"));
        Assert.False(SaveStore.HasKey("Fresh"));
        Assert.False(SaveStore.HasKey("Player2"));
        Assert.Equal(0, SaveStore.PendingCount);
        // Reopening drops the values held in memory, so the checks after it read what the file
        // really holds.
        SaveStore.Close();
        SaveStore.Open(SaveFile);
        Assert.Equal(900, SaveStore.GetInt("Coins"));
        Assert.False(SaveStore.HasKey("Player2"));
    }

    [Fact]
    public void A_batch_the_disk_refuses_stays_whole_in_memory_and_lands_whole_later()
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Coins", 900);
        // Without pooling, Dispose closes the connection for real and so releases the exclusive
        // lock taken below.
        var other = new SqliteConnection($"Data Source={SaveFile};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
        }

        SaveStore.Batch(() =>
        {
            SaveStore.TrySpend("Coins", 800);
            SaveStore.SetInt("Player2", 1);
        });
        // Two keys changed, so two changes wait. The spend counts too, as it took effect in memory
        // while the file was locked.
        Assert.Equal(2, SaveStore.PendingCount);
        other.Dispose();

        Assert.True(SaveStore.Flush());
        Assert.Equal(100, OnDisk("Coins"));
        Assert.Equal(1, OnDisk("Player2"));
    }

    /// <summary>
    /// The sum stops at the nearest limit instead of wrapping. The last case, 2147483147 + 500,
    /// lands exactly on int.MaxValue without being cut.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(int.MaxValue - 10, 500, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-5, 3, -2)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(2147483147, 500, int.MaxValue)]
    public void Adding_stops_at_the_ends_of_the_range(int start, int amount, int expected)
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Coins", start);

        Assert.Equal(expected, SaveStore.AddInt("Coins", amount));

        Assert.Equal(expected, SaveStore.GetInt("Coins"));
        Assert.Equal(expected, Saturating.Add(start, amount));
    }

    /// <summary>
    /// A spend needs a balance of at least the price, even when the price is 0: with -3 it is
    /// refused, with 0 it is paid.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(499, 500, false, 499)]
    [InlineData(int.MaxValue, 1, true, int.MaxValue - 1)]
    [InlineData(0, 0, true, 0)]
    [InlineData(-3, 0, false, -3)]
    [InlineData(-3, 5, false, -3)]
    public void A_spend_never_takes_a_balance_below_zero(int balance, int price, bool paid, int after)
    {
        SaveStore.Open(SaveFile);
        SaveStore.SetInt("Daimonds", balance);

        Assert.Equal(paid, SaveStore.TrySpend("Daimonds", price));

        Assert.Equal(after, SaveStore.GetInt("Daimonds"));
    }

    /// <summary>What another reader of the file sees: the committed state only.</summary>
    private int OnDisk(string key)
    {
        using var conn = new SqliteConnection($"Data Source={SaveFile};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM save WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. A missing row gives null and a NULL column gives DBNull;
        // both fail the pattern and count as 0.
        return cmd.ExecuteScalar() is long v ? (int)v : 0;
    }
}
