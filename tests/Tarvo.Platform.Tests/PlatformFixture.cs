using Tarvo.Engine;
using Tarvo.Platform.Ads;

namespace Tarvo.Platform.Tests;

/// <summary>A fresh headless world, a temporary data folder and a fixed wall clock for one test.</summary>
internal sealed class PlatformFixture : IDisposable
{
    public static readonly DateTime WallStart = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    public PlatformFixture(int width = 1280, int height = 720, string? dataDir = null)
    {
        StaticState.ResetAll();
        AppFocus.Reset();
        Debug.ToStandardError = false;
        Debug.ClearMemory();
        Host = new HeadlessHost(Backends.Headless(width, height));
        Device.Reset();
        Device.UseWallClock(new FakeWallClock(WallStart, Host.Clock));
        ownsDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("tarvo-platform-").FullName;
    }

    private readonly bool ownsDir;

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public void Advance(double seconds) => Host.Advance(seconds);

    /// <summary>A real click on an object, through the pointer and the event system.</summary>
    public void Click(GameObject target) => Assert.True(UiPointer.Click(Host, target), $"the click did not reach {target.name}");

    public GameObject? Overlay(string path) => DesktopOverlay.Root.Find(path)?.gameObject;

    public void Dispose()
    {
        Device.Reset();
        if (!ownsDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Writes focus and pause changes into a shared list, to check their order against ad events.</summary>
internal sealed class FocusRecorder : Behaviour
{
    public List<string>? Log;

    public override void OnApplicationFocus(bool hasFocus) => Log?.Add(hasFocus ? "focus" : "blur");

    public override void OnApplicationPause(bool pauseStatus) => Log?.Add(pauseStatus ? "pause" : "resume");
}
