/*
 * Checks how vehicle customization is chosen, saved, shown and granted, through the real menu and
 * real levels. The first class opens the garage, clicks or keys its way through the tabs, and
 * compares two things: the keys in the save and what CustomizeKit's Shows reads off the vehicle
 * model. The second finishes levels that carry a cosmetic offer and takes it by watching the
 * video. Seeding has to precede OpenGarage or the level launch, because the models are dressed
 * from the save. A flag reads as null while its sprite is switched off, which is how the tests
 * recognise locked flags.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Menu;
using Tarvo.Testing;
using static Tarvo.Game.Tests.CustomizeKit;

namespace Tarvo.Game.Tests;

public sealed class CustomizationTests
{
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, 0)]
    public void A_vehicle_without_saved_choices_shows_option_0_and_a_flag_only_once_flags_are_unlocked(int flagUnlocked, int? flag)
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.FlagUnlocked, flagUnlocked);
        var m = h.OpenGarage();
        for (var vehicle = 0; vehicle < Main.VehicleCount; vehicle++)
        {
            h.Click(VehicleButton(vehicle));
            // The tuple is rim, mirror, flag and horn; only the flag depends on the row, null
            // while locked and option 0 once unlocked.
            Assert.Equal((0, 0, flag, 0), Shows(m.cars[vehicle]!));
        }
    }

    [Fact]
    public void Tiles_save_each_choice_for_the_vehicle_on_show_which_keeps_it_after_a_relaunch_and_in_a_level_and_no_other_vehicle_takes_it()
    {
        using var h = new GameHarness();
        StoreKit.Seed((SaveKeys.Player(1), 1));
        var m = h.OpenGarage();
        h.OpenTab(Main.RimsTab);
        h.Click(Tile(Main.RimsTab, 2));
        h.Click(Tab(Main.MirrorsTab));
        h.Click(Tile(Main.MirrorsTab, 3));
        h.Click(Tab(Main.HornTab));
        h.Click(Tile(Main.HornTab, 1));
        Assert.Equal((2, 3, null, 1), Shows(m.cars[0]!));
        Assert.Equal(Main.TileSelectedColor, m.hornTiles[1]!.color);
        Assert.All(new[] { 0, 2, 3 }, i => Assert.Equal(Main.TileBaseColor, m.hornTiles[i]!.color));
        h.Click(Back);
        Assert.True(h.IsShown(Garage));

        // Int falls back to int.MinValue, so a key that was never written cannot pass for a saved
        // option.
        Assert.Equal([2, 3, 1], new[] { SaveKeys.PlayerSelectedRim(0), SaveKeys.PlayerSelectedMirror(0), SaveKeys.PlayerSelectedHorn(0) }.Select(Int));
        Assert.All(new[] { SaveKeys.PlayerSelectedRim(1), SaveKeys.PlayerSelectedMirror(1), SaveKeys.PlayerSelectedHorn(1) },
            k => Assert.False(SaveStore.HasKey(k), k));

        // A relaunch builds a new menu, so m is taken again and the choices below can only have
        // come from the save.
        m = h.Relaunch();
        h.Click("Canvas/mainPanel/Play");
        Assert.Equal((2, 3, null, 1), Shows(m.cars[0]!));
        h.Click(VehicleButton(1));
        Assert.Equal((0, 0, null, 0), Shows(m.cars[1]!));
        // The mirror colour is set on the material, so one shared by two vehicles would repaint
        // both.
        Assert.NotSame(m.cars[0]!.GetComponent<BusSpicsController>()!.mirrorMate, m.cars[1]!.GetComponent<BusSpicsController>()!.mirrorMate);

        foreach (var (driven, expected) in new[] { (0, (2, 3, (int?)null, 1)), (1, (0, 0, (int?)null, 0)) })
        {
            SaveStore.SetInt(SaveKeys.SelectedPlayer, driven);
            var gui = h.LaunchLevel();
            var car = gui.playerCars[driven]!;
            Assert.True(car.activeInHierarchy);
            Assert.Equal(expected, Shows(car));
        }
    }

    /// <summary>
    /// Five rows with one index out of range each, so the logged fallback is expected in all of
    /// them. In the first, rim 9 falls back to 0 and mirror 2 stays, while the valid flag 0 reads
    /// null because flags are locked. In the third, mirror 77 becomes 0 and rim 1, flag 5 and horn
    /// 3 are kept.
    /// </summary>
    public static TheoryData<int, int, int, int, int, (int, int, int?, int)> BadSavedChoices => new()
    {
        // rim, mirror, flag, horn as saved, flags unlocked, then what shows.
        { 9, 2, 0, 0, 0, (0, 2, null, 0) },
        { -1, 4, 3, 2, 1, (0, 4, 3, 2) },
        { 1, 77, 5, 3, 1, (1, 0, 5, 3) },
        { 3, 1, 99, 1, 1, (3, 1, 0, 1) },
        { 2, 3, 1, 4, 0, (2, 3, null, 0) },
    };

    [Theory]
    [MemberData(nameof(BadSavedChoices))]
    public void A_saved_index_outside_its_options_shows_option_0_for_that_part_and_the_other_parts_still_show(
        int rim, int mirror, int flag, int horn, int unlocked, (int, int, int?, int) shown)
    {
        using var h = new GameHarness();
        StoreKit.Seed((SaveKeys.PlayerSelectedRim(0), rim), (SaveKeys.PlayerSelectedMirror(0), mirror), (SaveKeys.PlayerSelectedFlag(0), flag),
            (SaveKeys.PlayerSelectedHorn(0), horn), (SaveKeys.FlagUnlocked, unlocked));
        var m = h.OpenGarage();

        Assert.Equal(shown, Shows(m.cars[0]!));
        Assert.Contains(Debug.Lines, l => l.Contains("vehicle 0: saved") && l.Contains("showing option 0"));
    }

    [Fact]
    public void A_locked_flag_is_only_tried_on_and_the_unlock_video_saves_it_and_opens_flags_for_every_vehicle()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        // Player(1) makes vehicle 1 owned, which its later OpenTab needs: the customize button is
        // hidden for a vehicle that is not owned.
        StoreKit.Seed((SaveKeys.Player(1), 1));
        var m = h.OpenGarage();
        // Vehicle 1 has been on show before the unlock: it shows its flag after it all the same.
        h.Click(VehicleButton(1));
        h.Click(VehicleButton(0));
        h.OpenTab(Main.FlagTab);
        Assert.True(h.IsShown(UnlockFlags));
        Assert.Null(Shows(m.cars[0]!).flag);
        Assert.All(m.flagTiles, t => Assert.Equal(Main.TileBaseColor, t!.color));
        // While flags are locked a tile marks itself and dresses the model, but writes no key.
        h.Click(Tile(Main.FlagTab, 4));
        Assert.Equal(Main.TileSelectedColor, m.flagTiles[4]!.color);
        Assert.Equal(4, Shows(m.cars[0]!).flag);
        Assert.False(SaveStore.HasKey(SaveKeys.PlayerSelectedFlag(0)));

        // Leaving without unlocking takes the flag off again.
        h.Click(Back);
        Assert.Null(Shows(m.cars[0]!).flag);

        h.OpenTab(Main.FlagTab);
        // Leaving dropped the flag that was tried on, so it is picked again: the grant saves
        // whichever flag is on show, here 4.
        h.Click(Tile(Main.FlagTab, 4));
        h.WatchVia(UnlockFlags, confirmed: true);
        Assert.Equal([REWARDVIDEOWATHCFOR.busCustomization], granted.Granted);
        Assert.Equal(1, Int(SaveKeys.FlagUnlocked));
        Assert.Equal(4, Int(SaveKeys.PlayerSelectedFlag(0)));
        Assert.False(h.IsShown(UnlockFlags));
        h.Click(Back);
        Assert.Equal(4, Shows(m.cars[0]!).flag);

        // Unlocked, a flag tile saves at once; another vehicle shows its own (first) flag.
        h.Click(VehicleButton(1));
        Assert.Equal(0, Shows(m.cars[1]!).flag);
        h.OpenTab(Main.FlagTab);
        h.Click(Tile(Main.FlagTab, 2));
        Assert.Equal(2, Int(SaveKeys.PlayerSelectedFlag(1)));
        Assert.Equal(4, Int(SaveKeys.PlayerSelectedFlag(0)));
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("closed early")]
    public void Without_a_watched_video_the_flags_stay_locked(string how)
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.OpenGarage();
        h.OpenTab(Main.FlagTab);
        h.Click(Tile(Main.FlagTab, 1));
        // Taken before either path so the offline one can show that no advert was started.
        var shows = h.Ads.ShowCount;
        if (how == "offline")
        {
            h.Online = false;
            h.Click(UnlockFlags);
            Assert.True(h.IsShown("Canvas/AdsNotAvailablee"));
            Assert.Equal(shows, h.Ads.ShowCount);
        }
        else
        {
            h.Click(UnlockFlags);
            h.Click(StoreKit.Watch);
            h.Ads.CloseEarly();
            h.Advance(1);
            h.Click("Canvas/Notices/VideoConfirmationPanel/Card/Close");
        }
        Assert.Empty(granted.Granted);
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.FlagUnlocked));
        h.Advance(3.5);
        h.Click(Back);
        Assert.Null(Shows(m.cars[0]!).flag);
    }

    [Theory]
    [InlineData(Main.RimsTab)]
    [InlineData(Main.MirrorsTab)]
    [InlineData(Main.FlagTab)]
    [InlineData(Main.HornTab)]
    public void A_tab_stops_the_turntable_with_its_part_toward_the_camera_which_comes_in_and_goes_back_on_close(int tab)
    {
        using var h = new GameHarness();
        var m = h.OpenGarage();
        var car = m.cars[0]!;
        var cam = m.maincamera!.transform;
        var home = cam.position;
        var turntable = car.transform.parent!.GetComponent<Scenes.MenuScene.Turntable>()!;
        // A point one unit above the model's origin stands for the vehicle's middle in the
        // distance checks.
        var centre = car.transform.position + new Vector3(0f, 1f, 0f);
        var before = Vector3.Distance(home, centre);

        h.OpenTab(tab);
        h.Advance(3);
        Assert.False(turntable.enabled);
        // The tab index is cast straight to the part, so the two numberings must keep the same
        // order.
        var part = CustomizeView.PartPoint(car, (CustomizeView.Part)tab);
        var yaw = car.transform.parent!.rotation;
        Assert.True(Vector3.Distance(cam.position, centre) < before - 2f, "the camera did not come in");
        // Turned toward the camera: the part is nearer to it than the vehicle's middle.
        Assert.True(Vector3.Distance(cam.position, part) < Vector3.Distance(cam.position, centre), "the part faces away from the camera");
        h.Advance(2);
        // For unit quaternions the dot product is the cosine of half the angle between them, and
        // its sign is ignored because q and -q are the same rotation. Above 0.99999 the turn over
        // these two seconds is less than about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(yaw, car.transform.parent!.rotation)) > 0.99999f, "the turntable kept turning");

        h.Click(Back);
        h.Advance(3);
        Assert.True(turntable.enabled);
        Assert.True(Vector3.Distance(cam.position, home) < 0.02f);
    }

    [Fact]
    public void Customize_is_offered_for_an_owned_vehicle_only()
    {
        using var h = new GameHarness();
        h.OpenGarage();
        Assert.True(h.IsShown(CustomizeButton));
        h.Click(VehicleButton(3));
        Assert.False(h.IsShown(CustomizeButton));
        h.Click(VehicleButton(0));
        h.Click(CustomizeButton);
        Assert.True(h.IsShown(Panel));
        Assert.False(h.IsShown(Garage));
    }

    [Fact]
    public void The_panel_is_played_with_the_keys_alone()
    {
        using var h = new GameHarness();
        var m = h.OpenGarage();
        h.Click(CustomizeButton);
        // Tab lands on RIMS, Right moves to MIRRORS and Return opens it; Down then enters the
        // tiles and Right steps off option 0 before Return picks one.
        Key(h, KeyCode.Tab);
        Assert.Equal("TabRIMS", EventSystem.current.currentSelectedGameObject?.name);
        Key(h, KeyCode.RightArrow);
        Key(h, KeyCode.Return);
        Assert.True(h.IsShown(Tile(Main.MirrorsTab, 0)));
        Key(h, KeyCode.DownArrow);
        Key(h, KeyCode.RightArrow);
        Key(h, KeyCode.Return);
        Assert.Equal(Main.MirrorsTab, m.customizeTab);
        // Only a move away from option 0 is required, and the save must name the same mirror as
        // the model.
        Assert.NotEqual(0, Shows(m.cars[0]!).mirror);
        Assert.Equal(Shows(m.cars[0]!).mirror, Int(SaveKeys.PlayerSelectedMirror(0)));
        Key(h, KeyCode.Escape);
        Assert.False(h.IsShown(Panel));
        Assert.True(h.IsShown(Garage));
    }

    private static void Key(GameHarness h, KeyCode key)
    {
        // Runs two frames after the tap so that the game has handled it before a test looks at the
        // result.
        h.Input.TapKey(key);
        h.Step();
        h.Step();
    }
}

/// <summary>
/// Ends a level at once through CompleteLevel and takes the cosmetic offer on its final panel, then
/// checks the save, the notice and the model being driven. The offer must vanish once taken, and a
/// level that defines none must not have the object.
/// </summary>
public sealed class CosmeticOfferTests
{
    /// <summary>
    /// The keys are spelled out as saved, so the rows also hold the key format in place. The flag
    /// row starts with flags still locked and so passes only if the grant makes the flag visible
    /// too.
    /// </summary>
    public static TheoryData<string, string, int, string> PlacedOffers => new()
    {
        // the level, the key the grant writes for vehicle 0, the option, the grant's text
        { "offroad:3", "Player0SelectedRim", 1, GamePlayRewards.RimGrantText },
        { "offroad:11", "Player0SelectedMirror", 3, GamePlayRewards.MirrorGrantText },
        { "offroad:7", "Player0SelectedHorn", 3, GamePlayRewards.HornGrantText },
        { "offroad:9", "Player0SelectedFlag", 2, GamePlayRewards.FlagGrantText },
    };

    [Theory]
    [MemberData(nameof(PlacedOffers))]
    public void A_levels_cosmetic_offer_gives_the_driven_vehicle_its_option_after_the_video(string level, string key, int option, string text)
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        h.StartManagerLoaded();
        var target = Levels.LevelLaunch.Parse(level, out var problem) ?? throw new ArgumentException(problem);
        Levels.LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
        GameManager.instance!.CompleteLevel();
        h.Advance(3.2);
        if (h.Ads.Showing is not null) h.Ads.CloseEarly();
        h.Advance(0.5);
        h.Click("Canvas/BeforeLevelComplete/Card/Continue");
        h.Advance(0.6);
        var offer = "Canvas/LevelCompletePanel/Normal/" + Scenes.LevelUi.CosmeticOfferName;
        Assert.True(h.IsShown(offer));

        h.Click(offer);
        h.Ads.FinishShowing();
        h.Advance(0.5);

        Assert.Single(granted.Granted);
        Assert.Equal(option, SaveStore.GetInt(key, -1));
        Assert.Contains(text, h.Get("Canvas/Notices/greetingPanleGemsAndGold").GetComponentsInChildren<Text>().Select(t => t.text));
        Assert.False(h.IsShown(offer));
        // Read in the same level, so the vehicle has to change at once and not at the next launch.
        var shows = Shows(GuiManager.instance!.playerCars[0]!);
        var part = key switch
        {
            "Player0SelectedRim" => shows.rim,
            "Player0SelectedMirror" => shows.mirror,
            "Player0SelectedHorn" => shows.horn,
            _ => shows.flag,
        };
        Assert.Equal(option, part);
    }

    [Fact]
    public void A_level_without_an_offer_in_its_file_shows_none()
    {
        using var h = new GameHarness();
        h.StartManagerLoaded();
        h.LaunchLevel();
        // Find returning null means the offer was never built, which is stricter than being
        // hidden.
        Assert.Null(h.Find("Canvas/LevelCompletePanel/Normal/" + Scenes.LevelUi.CosmeticOfferName));
    }
}
