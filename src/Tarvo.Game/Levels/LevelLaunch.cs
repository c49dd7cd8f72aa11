using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Levels;

/// <summary>
/// Straight into a level without the menu: writes the mode flags and level keys exactly as the
/// menu's loader for that mode does, and names the scene to load.
/// </summary>
public static class LevelLaunch
{
    public sealed record Target(string Mode, int Number, int Scene);

    /// <summary>"offroad:3", "training:2", "city:21", "tricky:5", "mission:4", "bonus"; null with a reason when it is not one.</summary>
    public static Target? Parse(string text, out string? problem)
    {
        problem = null;
        var parts = text.Trim().ToLowerInvariant().Split(':');
        var mode = parts[0];
        if (mode == "bonus")
        {
            if (parts.Length == 1) return new Target("bonus", 0, Main.BonusScene);
            problem = "bonus takes no level number";
            return null;
        }
        var (lo, hi, scene) = mode switch
        {
            "offroad" => (1, 20, Main.OffroadScene),
            "training" => (1, 8, Main.OffroadScene),
            "city" => (21, 30, Main.ParkingScene),
            "tricky" => (1, 12, Main.TrickyScene),
            "mission" => (1, 7, Main.DailyMissionScene),
            _ => (0, -1, -1),
        };
        if (scene < 0)
        {
            problem = $"'{mode}' is not a mode (offroad, training, city, tricky, mission, bonus)";
            return null;
        }
        if (parts.Length != 2 || !int.TryParse(parts[1], out var n) || n < lo || n > hi)
        {
            problem = $"{mode} needs a level {lo}–{hi}, as in {mode}:{lo}";
            return null;
        }
        return new Target(mode, n, scene);
    }

    /// <summary>The keys the menu writes before it loads the level's scene.</summary>
    public static void WriteKeys(Target t)
    {
        switch (t.Mode)
        {
            case "offroad":
                ModeFlags.Set(offroad: "1", city: "0", tricky: "0", training: null, mission: "0", bonus: "0");
                SaveStore.SetInt(SaveKeys.LevelLoaded, t.Number);
                Main.loadedLevel = t.Number;
                break;
            case "tricky":
                ModeFlags.Set(offroad: "0", city: "0", tricky: "1", training: null, mission: "0", bonus: "0");
                SaveStore.SetInt(SaveKeys.LevelLoaded, t.Number);
                break;
            case "city":
                ModeFlags.Set(offroad: "0", city: "1", tricky: "0", training: "0", mission: "0", bonus: "0");
                SaveStore.SetInt(SaveKeys.LevelLoaded, t.Number);
                Main.loadedLevel = t.Number + 8;
                break;
            case "training":
                ModeFlags.Set(offroad: "0", city: "0", tricky: "0", training: "1", mission: "0", bonus: "0");
                SaveStore.SetInt(SaveKeys.TrainLevel, t.Number);
                SaveStore.SetInt(SaveKeys.TraningValue, t.Number);
                break;
            case "mission":
                SaveStore.SetInt(SaveKeys.DayDM, t.Number);
                ModeFlags.Set(offroad: "0", city: "0", tricky: "0", training: "0", mission: "1", bonus: "0");
                break;
            case "bonus":
                ModeFlags.Set(offroad: "0", city: "0", tricky: "0", training: "0", mission: "0", bonus: "1");
                break;
        }
    }

    /// <summary>The level's completion or fail panel is up: a headless run may stop.</summary>
    public static bool LevelOver()
    {
        var gm = Level.GameManager.instance;
        if (gm is null) return false;
        return gm.BeforeLevelComplete is { activeInHierarchy: true } || gm.levelcompletepannel is { activeInHierarchy: true }
            || gm.failPanel is { activeInHierarchy: true };
    }
}
