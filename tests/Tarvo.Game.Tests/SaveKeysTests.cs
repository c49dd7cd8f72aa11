/*
 * Guards the texts under which progress is saved, since a changed key would no longer find the
 * values stored under the old one. Reflection collects the constant keys of SaveKeys, a hand-kept
 * array holds its indexed families, and EveryKey joins the two for the checks on duplicates and on
 * a fresh store. The constructor opens a temporary store and Dispose closes it, so a test starts
 * without saved values.
 */
using System.Globalization;
using System.Reflection;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Tests;

public class SaveKeysTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this and Dispose bracket every one of them.
    /// </summary>
    public SaveKeysTests()
    {
        Debug.ToStandardError = false;
        SaveStore.OpenTemporary();
    }

    public void Dispose()
    {
        SaveStore.Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// IsLiteral keeps const fields and leaves out static readonly ones, whose value
    /// GetRawConstantValue could not read.
    /// </summary>
    private static IEnumerable<FieldInfo> Constants =>
        typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string));

    /// <summary>
    /// Kept by hand, unlike the constants: a new family has to be added here or the checks built on
    /// EveryKey will not cover it.
    /// </summary>
    private static readonly Func<int, string>[] Families =
    [
        SaveKeys.Player, SaveKeys.PlayerSelectedRim, SaveKeys.PlayerSelectedMirror, SaveKeys.PlayerSelectedFlag,
        SaveKeys.PlayerSelectedHorn, SaveKeys.RemainingVideos, SaveKeys.License, SaveKeys.LicenseAds,
        SaveKeys.ClaimedLicense, SaveKeys.Profile, SaveKeys.Day, SaveKeys.SpinnerReward, SaveKeys.SpinnerRewardDM,
        SaveKeys.AvailedReward, SaveKeys.MenuLevelReward,
    ];

    /// <summary>
    /// Each family is sampled at indices 0 to 12, so that two-digit numbers are included.
    /// </summary>
    private static IEnumerable<string> EveryKey =>
        Constants.Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Families.SelectMany(family => Enumerable.Range(0, 13).Select(family)));

    [Fact]
    public void Each_constant_is_named_after_its_key()
    {
        foreach (var field in Constants)
        {
            var key = (string)field.GetRawConstantValue()!;
            // "Player" is the one key whose name is taken by its own indexed family.
            var expected = field.Name == nameof(SaveKeys.SelectedPlayer) ? "Player" : field.Name;
            Assert.Equal(expected, key);
        }
    }

    /// <summary>
    /// Two names with the same text would overwrite each other's value in the store. The comparison
    /// is ordinal, so keys that differ in case count as different.
    /// </summary>
    [Fact]
    public void No_two_keys_of_the_catalogue_are_the_same_text()
    {
        var all = EveryKey.ToList();
        Assert.Equal(all.Count, all.Distinct(StringComparer.Ordinal).Count());
    }

    public static TheoryData<Func<int, string>, int, string> FamilyCases => new()
    {
        { SaveKeys.Player, 12, "Player12" },
        { SaveKeys.Player, 0, "Player0" },
        { SaveKeys.PlayerSelectedRim, 1, "Player1SelectedRim" },
        { SaveKeys.PlayerSelectedMirror, 10, "Player10SelectedMirror" },
        { SaveKeys.PlayerSelectedFlag, 3, "Player3SelectedFlag" },
        { SaveKeys.PlayerSelectedHorn, 7, "Player7SelectedHorn" },
        { SaveKeys.RemainingVideos, 6, "RemainingVideos6" },
        { SaveKeys.License, 1, "License1" },
        { SaveKeys.LicenseAds, 20, "LicenseAds20" },
        { SaveKeys.ClaimedLicense, 0, "ClaimedLicense0" },
        { SaveKeys.Profile, 4, "Profile4" },
        { SaveKeys.Day, 6, "Day6" },
        { SaveKeys.SpinnerReward, 7, "SpinnerReward7" },
        { SaveKeys.SpinnerRewardDM, 1, "SpinnerRewardDM1" },
        { SaveKeys.AvailedReward, 105, "AvailedReward105" },
        { SaveKeys.MenuLevelReward, 0, "MenuLevelReward0" },
    };

    [Theory]
    [MemberData(nameof(FamilyCases))]
    public void Families_put_the_index_in_plain_decimal(Func<int, string> family, int index, string expected)
    {
        Assert.Equal(expected, family(index));
    }

    /// <summary>
    /// Negative indices are used because the minus sign is what a culture can change in a plain
    /// integer: formatting by the current culture would give "Player~1". The finally block restores
    /// the culture even when an assertion fails.
    /// </summary>
    [Fact]
    public void Index_text_does_not_follow_the_current_culture()
    {
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "~";
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = odd;
            Assert.Equal("Player-1", SaveKeys.Player(-1));
            Assert.Equal("Player-2SelectedRim", SaveKeys.PlayerSelectedRim(-2));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_fresh_store_reads_zero_and_empty_for_every_key()
    {
        foreach (var key in EveryKey)
        {
            Assert.False(SaveStore.HasKey(key), key);
            Assert.Equal(0, SaveStore.GetInt(key));
            Assert.Equal("", SaveStore.GetString(key));
        }
        Assert.NotEqual("1", SaveStore.GetString(SaveKeys.OffroadMode));
    }
}
