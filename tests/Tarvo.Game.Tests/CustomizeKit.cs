using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Menu;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The garage's customization panel, reached as a player reaches it, and what a vehicle model shows.</summary>
internal static class CustomizeKit
{
    public const string Garage = "Canvas/carPanel";
    public const string CustomizeButton = Garage + "/Actions/customizeBtn";
    public const string Panel = "Canvas/customizePanel";
    public const string Back = Panel + "/Back";
    public const string UnlockFlags = Panel + "/Options/unlockFlagsBtn";

    public static string Tab(int tab) => Panel + "/Options/Tab" + Main.CustomizeTabLabels[tab];

    public static string Tile(int tab, int option) => Panel + "/Options/Page" + Main.CustomizeTabLabels[tab] + "/Option" + option;

    public static string VehicleButton(int vehicle) => Garage + "/Vehicle" + (vehicle + 1);

    /// <summary>The real menu, past its first run, with the garage open.</summary>
    public static Main OpenGarage(this GameHarness h)
    {
        StoreKit.PastFirstRun();
        var m = h.LaunchStoreMenu();
        h.Click("Canvas/mainPanel/Play");
        h.Step();
        return m;
    }

    /// <summary>CUSTOMIZE, then a tab.</summary>
    public static void OpenTab(this GameHarness h, int tab)
    {
        if (!h.IsShown(Panel)) h.Click(CustomizeButton);
        h.Click(Tab(tab));
    }

    /// <summary>The choices a model shows, read off the model itself: rim mesh, mirror colour, flag picture, horn clip.</summary>
    public static (int rim, int mirror, int? flag, int horn) Shows(GameObject car)
    {
        var spics = car.GetComponent<BusSpicsController>()!;
        var rims = spics.allrims.Select(r => Array.IndexOf(VehicleCustomParts.RimMeshes(), r!.mesh)).Distinct().ToArray();
        Assert.Single(rims);
        var mirror = Array.IndexOf(VehicleCustomParts.MirrorColors, spics.mirrorMate!.color);
        // Every mirror piece but the glass wears the model's own mirror material.
        var housings = car.transform.Find(VehicleCustomParts.MirrorsName)!.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.gameObject.name != "Glass").ToArray();
        Assert.Equal(4, housings.Length);
        Assert.All(housings, r => Assert.Same(spics.mirrorMate, r.material));
        int? flag = spics.flagSprite!.gameObject.activeSelf
            ? Array.IndexOf(FlagArt.All(), spics.flagSprite.material.mainTexture)
            : null;
        var horn = Array.IndexOf(Synth.Horns(), spics.selectedHornAudio);
        return (rims[0], mirror, flag, horn);
    }

    /// <summary>Straight into off-road level 1 on the current save, with the saved vehicle.</summary>
    public static GuiManager LaunchLevel(this GameHarness h)
    {
        var target = LevelLaunch.Parse("offroad:1", out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
        return GuiManager.instance ?? throw new InvalidOperationException("the level did not start");
    }

    public static int Int(string key) => SaveStore.GetInt(key, int.MinValue);
}
