using Tarvo.Engine;

namespace Tarvo.Platform.Ads;

public enum CreativeVehicle { Jeep, Sedan, Monster, Bus }

/// <summary>One of the game's own promotions that the desktop network shows in place of a bought ad.</summary>
public sealed record Creative(string Id, string Headline, string Tagline, Color Background, Color Accent, Color Body, CreativeVehicle Vehicle);

/// <summary>Where a creative is drawn: the two banner sizes or the whole screen.</summary>
public enum CreativeLayout { Banner, MediumRectangle, FullScreen }

public static class CreativeCatalog
{
    public static readonly IReadOnlyList<Creative> All =
    [
        new("city-parking", "Try the CITY PARKING mode!", "Park like a pro in 10 city levels",
            new Color(0.08f, 0.32f, 0.85f), new Color(1f, 0.82f, 0.1f), new Color(0.95f, 0.95f, 0.97f), CreativeVehicle.Sedan),
        new("tricky-tracks", "TRICKY TRACKS: 12 levels", "Narrow ridges, steep drops. Dare?",
            new Color(0.88f, 0.3f, 0.08f), new Color(1f, 1f, 1f), new Color(0.2f, 0.5f, 0.2f), CreativeVehicle.Jeep),
        new("monster-truck", "Unlock the MONSTER truck", "Giant wheels. No limits.",
            new Color(0.42f, 0.1f, 0.62f), new Color(0.6f, 1f, 0.2f), new Color(0.95f, 0.25f, 0.2f), CreativeVehicle.Monster),
        new("daily-missions", "DAILY MISSIONS are live!", "A new challenge every day of the week",
            new Color(0.05f, 0.5f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(1f, 0.75f, 0.1f), CreativeVehicle.Bus),
    ];
}
