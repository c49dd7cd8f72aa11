using System.Globalization;

namespace Tarvo.Game.Foundation;

/// <summary>
/// Every key of the saved state, in one place. Constants carry the key's own text as their name;
/// indexed families are a prefix and the index in invariant decimal, no leading zeros.
/// Int keys read 0 and string keys "" when missing, unless the reader passes its own default.
/// </summary>
public static class SaveKeys
{
    /// <summary>Currencies (int): gold and gems.</summary>
    public const string Coins = "Coins";
    public const string Daimonds = "Daimonds";

    /// <summary>
    /// Vehicles (int). The key "Player" holds the selected vehicle's index; its presence marks that a
    /// vehicle was ever confirmed. It is <see cref="SelectedPlayer"/> here because <see cref="Player(int)"/>
    /// (1 = vehicle i owned) takes the name. busa–busd count unlock videos of vehicles 1–4.
    /// </summary>
    public const string SelectedPlayer = "Player";
    public const string SelectedBeforeDemo = "SelectedBeforeDemo";
    public const string busa = "busa";
    public const string busb = "busb";
    public const string busc = "busc";
    public const string busd = "busd";
    public const string secondtime = "secondtime";

    public static string Player(int i) => "Player" + Index(i);

    /// <summary>Customization choices of vehicle i (int), and whether flags are shown at all.</summary>
    public static string PlayerSelectedRim(int i) => "Player" + Index(i) + "SelectedRim";
    public static string PlayerSelectedMirror(int i) => "Player" + Index(i) + "SelectedMirror";
    public static string PlayerSelectedFlag(int i) => "Player" + Index(i) + "SelectedFlag";
    public static string PlayerSelectedHorn(int i) => "Player" + Index(i) + "SelectedHorn";
    public const string FlagUnlocked = "FlagUnlocked";

    /// <summary>Mode flags (string "1"/"0"; only "1" counts as set, missing is ""): which kind of level is loaded.</summary>
    public const string OffroadMode = "OffroadMode";
    public const string CityMode = "CityMode";
    public const string TrickyMode = "TrickyMode";
    public const string TrainingMode = "TrainingMode";
    public const string DailyMissionMode = "DailyMissionMode";
    public const string BonusLevel = "BonusLevel";

    /// <summary>Level choice (int): the level to play, training level, career start level, back-from-level marker.</summary>
    public const string LevelLoaded = "LevelLoaded";
    public const string TrainLevel = "TrainLevel";
    public const string TraningValue = "TraningValue";
    public const string ValueLevelLoad = "ValueLevelLoad";
    public const string G = "G";

    /// <summary>Progress (int): levels completed per mode, last level-up reward offered, seconds played.</summary>
    public const string LevelPlayedMode1 = "LevelPlayedMode1";
    public const string LevelPlayedMode2 = "LevelPlayedMode2";
    public const string LevelPlayedTrickyMode = "LevelPlayedTrickyMode";
    public const string LevelPlayedMode3 = "LevelPlayedMode3";
    public const string RewardedLevelUp = "RewardedLevelUp";
    public const string TimeGamePlayed = "TimeGamePlayed";

    /// <summary>Mode and feature unlocks (int, 1 = unlocked or spent).</summary>
    public const string unlockingscene = "unlockingscene";
    public const string parkingmode = "parkingmode";
    public const string TrickyModeUnlocked = "TrickyModeUnlocked";
    public const string levelunlock = "levelunlock";
    public const string comoff = "comoff";
    public const string Mode2P = "Mode2P";
    public const string A = "A";
    public const string B = "B";
    public const string OffModeValueUnlock = "OffModeValueUnlock";
    public const string ADSUNLOCK = "ADSUNLOCK";
    public const string ULBus = "ULBus";
    public const string specialoffer = "specialoffer";

    /// <summary>Offer counters (int): videos still needed or watched towards each store offer.</summary>
    public static string RemainingVideos(int i) => "RemainingVideos" + Index(i);
    public const string vid8000 = "vid8000";
    public const string EveryTHing = "EveryTHing";
    public const string alltarvos = "alltarvos";
    public const string allAds = "allAds";
    public const string allLevels = "allLevels";
    public const string modeul = "modeul";

    /// <summary>Driving licences and profiles (int).</summary>
    public static string License(int n) => "License" + Index(n);
    public static string LicenseAds(int n) => "LicenseAds" + Index(n);
    public const string SelectedLicense = "SelectedLicense";
    public const string LicenseClaimedReward = "LicenseClaimedReward";
    public static string ClaimedLicense(int r) => "ClaimedLicense" + Index(r);
    public static string Profile(int i) => "Profile" + Index(i);
    public const string SelectedProf = "SelectedProf";

    /// <summary>
    /// Reward calendars and gifts. The four PlayDate* keys are strings holding a packed date
    /// (see <see cref="PackedDate"/>); the rest are ints.
    /// </summary>
    public const string PlayDateReward = "PlayDateReward";
    /// <summary>The calendar date (yyyymmdd) "PlayDateReward" was written on, as the player's clock read it then.</summary>
    public const string PlayDateRewardDay = "PlayDateRewardDay";
    public const string LastTaken = "LastTaken";
    public const string DayRewardTaken = "DayRewardTaken";
    public static string Day(int i) => "Day" + Index(i);
    public const string PlayDate = "PlayDate";
    public const string DayDSpin = "DayDSpin";
    public static string SpinnerReward(int d) => "SpinnerReward" + Index(d);
    public const string PlayDateDM = "PlayDateDM";
    public const string DayDM = "DayDM";
    public static string SpinnerRewardDM(int d) => "SpinnerRewardDM" + Index(d);
    public const string PlayDateBonus = "PlayDateBonus";
    public const string DayBonus = "DayBonus";
    public const string GotRewardForMins = "GotRewardForMins";
    public static string AvailedReward(int i) => "AvailedReward" + Index(i);
    public static string MenuLevelReward(int i) => "MenuLevelReward" + Index(i);

    /// <summary>Settings (int): sound off, driving controls.</summary>
    public const string mute = "mute";
    public const string CONTROLS = "CONTROLS";

    /// <summary>First-run and navigation markers (int), launch counters, and markers nothing reads.</summary>
    public const string Tutorial = "Tutorial";
    public const string StartTut = "StartTut";
    public const string Tutoriall = "Tutoriall";
    public const string TrainAck = "TrainAck";
    public const string Session = "Session";
    public const string offertime = "offertime";
    public const string opened = "opened";
    public const string Splashonetimemode = "Splashonetimemode";
    public const string Value = "Value";
    public const string watchcareerad = "watchcareerad";

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
}
