namespace Tarvo.Desktop.Tests;

/// <summary>Where a level's driving HUD shows in a 1280x720 window.</summary>
internal static class DrivingHud
{
    /// <summary>START ENGINE: a green pill at the bottom right.</summary>
    public static double EngineButton(WindowShot s) => s.Share(h => h.IsGreenButton, 940, 560, 1210, 650);

    /// <summary>The pedals and the handbrake: dark rubber faces at the bottom right.</summary>
    public static double Pedals(WindowShot s) => s.Share(h => h.IsDark, 1000, 520, 1280, 720);
}
