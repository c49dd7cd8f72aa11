using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;

namespace Tarvo.Game.Content;

/// <summary>
/// Puts a level's environment component on its root, set from the level file's look: the start
/// sky from its colours, night and rain from its flags, the day-time extras by mode and a
/// mission day's objective.
/// </summary>
public static class LevelWeather
{
    /// <summary>Sun intensity under rain clouds and at night.</summary>
    public const float RainSun = 0.45f, NightSun = 0.15f;

    public static readonly Color EveningTop = new(0.3f, 0.22f, 0.42f), EveningHorizon = new(0.98f, 0.6f, 0.38f);
    public static readonly Color OvercastTop = new(0.36f, 0.39f, 0.44f), OvercastHorizon = new(0.6f, 0.62f, 0.65f);

    public static ChangeSkybox Attach(GameObject root, LevelFile file, GameObject? sun, GameObject? drivingCam)
    {
        var look = file.look;
        var weather = new GameObject("Weather", root.transform);
        var sky = root.AddComponent<ChangeSkybox>();
        sky.skybox1 = Sky(file.name, LevelBuilder.ColorOf(look.skyTop), LevelBuilder.ColorOf(look.skyHorizon));
        sky.materialAfterWeatherChange1 = Sky(file.name + "_Evening", EveningTop, EveningHorizon);
        sky.materialAfterWeatherChange2 = Sky(file.name + "_Rain", OvercastTop, OvercastHorizon);
        sky.directionLight = sun;
        sky.WeatherAssets = WeatherEffects.Assets(weather.transform);
        var size = file.terrain.size.Length >= 2 ? new Vector2(file.terrain.size[0], file.terrain.size[1]) : new Vector2(200f, 200f);
        sky.FakeFog = WeatherEffects.FakeFog(weather.transform, size);
        sky.Birds = WeatherEffects.Birds(weather.transform);
        sky.enableObjectsForhighDevices = new List<GameObject?>();
        sky.camerasToIncreaseFar = drivingCam?.GetComponent<Camera>() is { } cam ? [cam] : null;

        var day = !look.night && !look.rain && !look.evening;
        sky.evening = look.evening;
        sky.night = look.night;
        sky.raining = look.rain;
        sky.isFog = look.rain || look.fog;
        // A rainy night is a thunderstorm.
        sky.isStorm = sky.exposureChange = look.rain && look.night;
        sky.DirectionLightIntencity = look.night ? NightSun : RainSun;
        sky.birdSound = day && file.mode != "city";
        sky.isLeaves = day && file.mode is "offroad" or "training";
        sky.isSticks = day && file.mode == "tricky";
        sky.skyMotion = true;
        if (file.mission is { } m) Objective(sky, m, file.timeLeft);
        return sky;
    }

    /// <summary>A mission day's objective; a missing time limit is the level's own.</summary>
    private static void Objective(ChangeSkybox sky, MissionSpec m, float timeLeft)
    {
        if (Enum.TryParse<OBJECTIVES>(m.objective, ignoreCase: false, out var o) && Enum.IsDefined(o)) sky.objectiveType = (int)o;
        sky.timerToComplete = m.timerToComplete ?? (int)MathF.Round(timeLeft);
        if (m.boxes > 0) sky.nuOfBoxes = m.boxes;
    }

    private static SkyMaterial Sky(string name, Color top, Color horizon) =>
        new() { name = name, topColor = top, horizonColor = horizon };
}
