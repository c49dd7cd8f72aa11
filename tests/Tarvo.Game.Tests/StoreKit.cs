using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The real menu with the ad manager loaded, and a player's ways through its store, licences and profiles.</summary>
internal static class StoreKit
{
    public const string StorePanel = "Canvas/storePanel";
    public const string TopBarStore = "Canvas/storepanell";
    public const string Plus = "Canvas/coinsPanel/Gold/plusbtnTopbar";
    public const string StoreButton = "Canvas/mainPanel/Store";
    public const string Watch = "Canvas/Notices/VideoConfirmationPanel/Card/Watch";
    public const string Licences = "Canvas/licensePanel";
    public const string Profiles = "Canvas/profilePanel";
    public const string Card = "Canvas/mainPanel/ProfileCard";

    /// <summary>Keys written before the launch, as an earlier session would have left them.</summary>
    public static void Seed(params (string key, int value)[] keys)
    {
        foreach (var (key, value) in keys) SaveStore.SetInt(key, value);
    }

    /// <summary>The first run is over: the top bar (with its plus) is no longer shaded for the tutorial.</summary>
    public static void PastFirstRun() => Seed((SaveKeys.Tutorial, 1));

    /// <summary>Launches the menu with the ad manager up, closes the app-open ad, past the 0.7-s stage.</summary>
    public static Main LaunchStoreMenu(this GameHarness h)
    {
        if (Ads_Manager_Instance() is null) h.StartManagerLoaded();
        // The store's flows count gold and gems: today's calendar day was claimed before.
        RewardMenuKit.TodaysCalendarClaimed();
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        if (h.Ads.Showing is not null)
        {
            h.Ads.CloseEarly();
            h.Advance(0.5);
        }
        return Main.instance ?? throw new InvalidOperationException("the menu did not start");
    }

    /// <summary>A second launch of the game on the same save: statics cleared, the menu built again.</summary>
    public static Main Relaunch(this GameHarness h)
    {
        var online = h.Online;
        StaticState.ResetAll();
        Device.UseWallClock(h.Wall);
        h.Online = online;
        // Read back from the file, as a new process would.
        SaveStore.Close();
        SaveStore.Open(Path.Combine(h.DataDir, "save.db"));
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        return Main.instance ?? throw new InvalidOperationException("the menu did not start again");
    }

    private static Ads.Ads_Manager? Ads_Manager_Instance() => Ads.Ads_Manager.Instance is { } a && a ? a : null;

    /// <summary>Where a store card's button is, under the open store panel.</summary>
    public static string Item(string panel, string card) => panel + "/StoreSections/Sections/Viewport/Content/" + card + "/Button";

    public static string Tab(string panel, int tab) => panel + "/StoreSections/Tab" + tab;

    public static string Text(this GameHarness h, string path) => h.Get(path).GetComponent<Text>()!.text;

    /// <summary>Opens the STORE panel from the main panel at a tab.</summary>
    public static void OpenStore(this GameHarness h, int tab = 0)
    {
        h.Click(StoreButton);
        h.Click(Tab(StorePanel, tab));
    }

    /// <summary>Presses a video control and watches the video to the end; waits out the button's cool-down.</summary>
    public static void WatchVia(this GameHarness h, string path, bool confirmed = false)
    {
        h.Click(path);
        if (confirmed) h.Click(Watch);
        if (h.Ads.Showing is null) throw new InvalidOperationException($"'{path}' started no video");
        h.Ads.FinishShowing();
        h.Advance(0.5);
        // The acknowledgement closes itself, and the pressed button is back after its 3 s.
        h.Advance(3.2);
    }

    public static int Coins => SaveStore.GetInt(SaveKeys.Coins);
    public static int Gems => SaveStore.GetInt(SaveKeys.Daimonds);
}
