using System.CommandLine.Parsing;
using Tarvo.Game.Scenes;

namespace Tarvo.Desktop.Cli;

/// <summary>
/// Where <c>--play</c> can go straight into, by name. A mode's levels join the list as
/// MODE:LEVEL entries once the mode exists; anything not listed is refused with the list.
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

    /// <summary>The --play value, checked against the list.</summary>
    public static string? Parse(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (Find(text) is { } target) return target.Name;
        r.AddError($"--play: '{text}' is not a place to play (choose from {string.Join(", ", all.Select(t => t.Name))})");
        return null;
    }
}
