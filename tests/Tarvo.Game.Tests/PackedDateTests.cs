/*
 * Checks the packed form of saved dates: a signed 64-bit number, stored as decimal text, with the
 * Local kind in the top two bits and UTC ticks in the other 62. Tests that need a real offset call
 * InZone first, because it changes the TZ variable of the whole process. Values go through
 * PackedDate directly and through date keys in a temporary SaveStore. xUnit builds the class anew
 * for each case, so the constructor opens a fresh store, and Dispose closes it and puts the zone
 * back.
 */
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Tests;

public class PackedDateTests : IDisposable
{
    /// <summary>
    /// Read before a test body runs, so it still holds the zone from before InZone; a null here
    /// makes Dispose remove the variable again.
    /// </summary>
    private readonly string? savedTz = Environment.GetEnvironmentVariable("TZ");

    public PackedDateTests()
    {
        Debug.ToStandardError = false;
        SaveStore.OpenTemporary();
    }

    public void Dispose()
    {
        SaveStore.Close();
        Environment.SetEnvironmentVariable("TZ", savedTz);
        TimeZoneInfo.ClearCachedData();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs with the process's local zone set, so local and UTC really differ.</summary>
    private static void InZone(string tz)
    {
        Environment.SetEnvironmentVariable("TZ", tz);
        // TimeZoneInfo caches the local zone, so the new TZ value would go unseen without this.
        TimeZoneInfo.ClearCachedData();
        Assert.NotEqual(TimeSpan.Zero, TimeZoneInfo.Local.GetUtcOffset(new DateTime(2025, 1, 15)));
    }

    /// <summary>
    /// St. John's is 3:30 behind UTC in winter, so 23:59:59.9999999 on 29 February packs as
    /// 03:29:59.9999999 on 1 March. The odd ticks would expose a format that keeps only
    /// milliseconds.
    /// </summary>
    public static TheoryData<string, DateTime> LocalTimes => new()
    {
        { "Europe/Helsinki", new DateTime(2025, 1, 15, 8, 30, 0).AddTicks(1234567) },
        { "Europe/Helsinki", new DateTime(2025, 7, 1, 0, 0, 1) },
        { "America/St_Johns", new DateTime(2024, 2, 29, 23, 59, 59).AddTicks(9999999) },
        { "America/St_Johns", new DateTime(2000, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(LocalTimes))]
    public void Packed_value_is_local_kind_bits_over_utc_ticks(string tz, DateTime wall)
    {
        InZone(tz);
        var local = DateTime.SpecifyKind(wall, DateTimeKind.Local);

        var packed = PackedDate.Pack(local);

        var bits = unchecked((ulong)packed);
        Assert.Equal(0b10UL, bits >> 62);
        Assert.Equal(local.ToUniversalTime().Ticks, (long)(bits & 0x3FFF_FFFF_FFFF_FFFF));
        Assert.NotEqual(local.Ticks, (long)(bits & 0x3FFF_FFFF_FFFF_FFFF));
        // Bit 63 is the sign bit of a long, so a Local date is stored as a negative number.
        Assert.True(packed < 0);
        Assert.Equal(local.ToBinary(), packed);
        Assert.Equal(packed.ToString(CultureInfo.InvariantCulture), PackedDate.Format(local));
    }

    [Theory]
    [MemberData(nameof(LocalTimes))]
    public void Dates_written_to_each_date_key_read_back_to_the_tick_in_local_time(string tz, DateTime wall)
    {
        InZone(tz);
        var local = DateTime.SpecifyKind(wall, DateTimeKind.Local);

        foreach (var key in PackedDate.Keys)
        {
            PackedDate.Write(key, local);

            Assert.True(PackedDate.TryRead(key, out var back, out var error), error);
            Assert.Equal(local.Ticks, back.Ticks);
            Assert.Equal(DateTimeKind.Local, back.Kind);
            // Decodes the raw stored text with the framework alone, so a matching mistake in Write
            // and TryRead could not hide.
            Assert.Equal(local, DateTime.FromBinary(long.Parse(SaveStore.GetString(key), CultureInfo.InvariantCulture)));
        }
    }

    [Fact]
    public void The_four_date_keys_are_the_catalogue_ones()
    {
        Assert.Equal(["PlayDateReward", "PlayDate", "PlayDateDM", "PlayDateBonus"], PackedDate.Keys);
    }

    /// <summary>
    /// The leading space and the trailing x alone spoil the two -8585000000000000000 entries: the
    /// bare number has top bits 10 and 638372036854775808 ticks, a proper Local date. The entries 0
    /// and 638712345678901234 have top bits 00, the unspecified kind.
    /// </summary>
    public static TheoryData<string?> Unreadable => new()
    {
        null,
        "",
        " ",
        "abc",
        "12.5",
        "1e5",
        " -8585000000000000000",
        "-8585000000000000000x",
        "99999999999999999999",
        "-99999999999999999999",
        "0",
        "638712345678901234",
        // UTC kind (top bits 01).
        (0x4000_0000_0000_0000L | 638712345678901234L).ToString(CultureInfo.InvariantCulture),
        // Top bits 11.
        "-1",
        // Local kind, but the ticks are past 9999-12-31.
        unchecked((long)(0x8000_0000_0000_0000UL | (ulong)(DateTime.MaxValue.Ticks + 1))).ToString(CultureInfo.InvariantCulture),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_value_is_reported_not_thrown(string? text)
    {
        Assert.False(PackedDate.TryParse(text, out var local, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Equal(default, local);
    }

    [Fact]
    public void Reading_a_missing_or_garbled_date_key_names_the_key()
    {
        Assert.False(PackedDate.TryRead(SaveKeys.PlayDateBonus, out _, out var missing));
        Assert.Contains("PlayDateBonus", missing, StringComparison.Ordinal);

        SaveStore.SetString(SaveKeys.PlayDate, "yesterday");
        Assert.False(PackedDate.TryRead(SaveKeys.PlayDate, out _, out var garbled));
        Assert.Contains("PlayDate", garbled, StringComparison.Ordinal);
        Assert.Contains("yesterday", garbled, StringComparison.Ordinal);
    }

    /// <summary>
    /// Helsinki is ahead of UTC, so DateTime.MinValue there falls before year 1 in UTC; St. John's
    /// is behind, so DateTime.MaxValue falls past 9999. The kind is compared but not the ticks.
    /// </summary>
    [Theory]
    [InlineData("Europe/Helsinki")]
    [InlineData("America/St_Johns")]
    public void The_ends_of_the_calendar_pack_and_read_without_throwing(string tz)
    {
        InZone(tz);
        foreach (var edge in new[] { DateTime.MinValue, DateTime.MaxValue })
        {
            var text = PackedDate.Format(DateTime.SpecifyKind(edge, DateTimeKind.Local));
            Assert.True(PackedDate.TryParse(text, out var back, out var error), error);
            Assert.Equal(DateTimeKind.Local, back.Kind);
        }
    }
}
