using System.CommandLine.Parsing;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;

namespace Tarvo.Desktop.Cli;

/// <summary>
/// Where <c>--play</c> can go straight into: a named place, or a level as MODE:LEVEL
/// (offroad:1, training:3, city:21, tricky:2, mission:1, bonus). Anything else is refused with the choices.
/// </summary>
internal static class PlayTargets
{
    /// <summary>A place to play: its name on the command line and the scene it opens.</summary>
    public sealed record Target(string Name, int SceneIndex, string Description);

    private static readonly List<Target> all =
    [
        new("testtrack", TestTrackScene.BuildIndex, "the vehicle test track"),
        new("demo", 9, "the engine demo scene"),
        new("menu", 1, "the main menu, without the splash"),
    ];

    public static IReadOnlyList<Target> All => all;

    public static Target? Find(string name) =>
        all.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The scene a checked --play value opens.</summary>
    public static int SceneOf(string place) =>
        Find(place)?.SceneIndex ?? LevelLaunch.Parse(place, out _)?.Scene ?? 0;

    /// <summary>The level a checked --play value names, or null for a named place.</summary>
    public static LevelLaunch.Target? LevelOf(string? place) =>
        place is null || Find(place) is not null ? null : LevelLaunch.Parse(place, out _);

    /// <summary>The --play value, checked against the places and the level forms.</summary>
    public static string? Parse(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (Find(text) is { } target) return target.Name;
        if (text.Contains(':') || text.Equals("bonus", StringComparison.OrdinalIgnoreCase))
        {
            if (LevelLaunch.Parse(text, out var problem) is not null) return text.Trim().ToLowerInvariant();
            r.AddError($"--play: '{text}': {problem}");
            return null;
        }
        r.AddError($"--play: '{text}' is not a place to play (choose from {string.Join(", ", all.Select(t => t.Name))}, or a level as offroad:N, training:N, city:N, tricky:N, mission:D, bonus)");
        return null;
    }
}
