using Stopwatch = System.Diagnostics.Stopwatch;
using System.Runtime.InteropServices;
using Tarvo.Engine;
using Tarvo.Desktop.Cli;
using Tarvo.Game;
using Tarvo.Game.Levels;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Platform.Analytics;
using Tarvo.Platform.Consent;
using Tarvo.Platform.Pages;

namespace Tarvo.Desktop;

/// <summary>Start and end of a game run, shared by the window and the headless host.</summary>
public static class GameSession
{
    /// <summary>Virtual seconds a headless run may go past --quit-after while the game holds its clock still.</summary>
    public const double HeadlessQuitMargin = 30;

    /// <summary>
    /// Makes the data folder and takes it for this game, before any window opens. Null (after one
    /// line on <paramref name="stderr"/>) when another process is using it.
    /// </summary>
    public static DataFolderLock? TakeDataFolder(string dataDir, TextWriter stderr)
    {
        MakeDataFolder(dataDir);
        var folder = DataFolderLock.TryTake(dataDir, "a game", out var holder);
        if (folder is null) stderr.WriteLine($"tarvo: {holder} is already using the data folder {dataDir}; one game at a time can use it");
        return folder;
    }

    private static void MakeDataFolder(string dataDir)
    {
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot use {dataDir} as the data folder: {e.Message}", e);
        }
    }

    private static Task? opening;

    /// <summary>
    /// Starts opening the debug log and the store on a pool thread, so the window opens
    /// meanwhile; <see cref="Boot"/> (or <see cref="Shutdown"/>) waits for it to finish.
    /// </summary>
    public static void OpenLogAndStoreMeanwhile(HostOptions options) => opening = Task.Run(() => OpenLogAndStore(options));

    private static void OpenLogAndStore(HostOptions options)
    {
        MakeDataFolder(options.DataDir);
        Debug.OpenFile(Path.Combine(options.DataDir, "debug.log"));
        SaveStore.Open(Path.Combine(options.DataDir, "save.db"));
    }

    /// <summary>Called by both hosts once the runtime exists: data folder, log, store, device switches, first scene.</summary>
    public static void Boot(HostOptions options, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // A failure on the pool thread is thrown here as it would have been thrown inline.
        if (Interlocked.Exchange(ref opening, null) is { } started) started.GetAwaiter().GetResult();
        else OpenLogAndStore(options);
        BootTrace.Mark("log and store");
        Device.ForceReachability(options.Offline ? NetworkReachability.NotReachable : null);
        Device.ForceMemoryMb(options.MemoryMb);
        if (options.ClockStart is { } clockStart) Device.UseWallClock(new FakeWallClock(clockStart, new RealClock()));
        // --play skips the splash, which is where the device is classified and the launch counted.
        if (options.FirstScene != 0) Tarvo.Game.Foundation.Splash.LaunchWithoutSplash();
        // Headless nobody is at the controls: a full-screen ad closes itself once watched.
        PlatformServices.Ads = new DesktopAdsNetwork(options.AdsFill) { AutoClose = options.Headless };
        PlatformServices.Consent = new DesktopConsent(options.DataDir, options.Consent);
        PlatformServices.Analytics = new JsonlAnalytics(options.DataDir);
        // Links open the local store's pages in the window; no browser is started.
        PlatformServices.Pages = new DesktopLinkPages();
        LinkPages.Install();
        AdsSettings.TestMode = options.AdsTestMode;
        if (options.ShowInterstitialAfter is double showAt) ShowInterstitialAt(runtime, showAt);
        GameBoot.RegisterScenes();
        Tarvo.Game.Foundation.SaveProblemNotice.Install();
        Tarvo.Game.Content.DrivingOptions.autopilot = options.Autopilot;
        // A level asked for by --play gets the keys the menu's loader would have written.
        if (PlayTargets.LevelOf(options.Play) is { } level) LevelLaunch.WriteKeys(level);
        BootTrace.Mark("services");
        SceneManager.LoadImmediately(options.FirstScene);
        BootTrace.Mark("scene");
        // Past the splash the ads come on as its consent step would switch them on: a level's
        // video offers and banners are there in a run straight into it.
        if (options.FirstScene != 0) Tarvo.Game.Foundation.AdsManagerLink.BuildInactive().SetActive(true);
    }

    private static void ShowInterstitialAt(Runtime runtime, double seconds)
    {
        var asked = false;
        runtime.AddTickHook(() =>
        {
            // Game time, as the manager's own staged loads count it: a slow frame delays both alike.
            if (asked || Time.timeAsDouble < seconds) return;
            asked = true;
            Tarvo.Game.Ads.Ads_Manager.Instance?.ShowInterstitial();
        });
    }

    public static void Shutdown()
    {
        // A window that never booted: the store may still be opening.
        if (Interlocked.Exchange(ref opening, null) is { } started)
            try { started.Wait(); }
            catch (AggregateException) { } // it failed: nothing was opened
        SaveStore.Close();
        Debug.CloseFile();
    }

    /// <summary>
    /// The headless run. With --quit-after it runs as fast as the CPU allows until that much game
    /// time has passed, or that much virtual time plus <see cref="HeadlessQuitMargin"/> when the
    /// game stands time still. Without it, it keeps pace with real time until SIGINT or SIGTERM.
    /// </summary>
    public static int RunHeadless(HostOptions options)
    {
        var host = new HeadlessHost();
        using var stop = new StopSignal();
        try
        {
            Boot(options, host.Runtime);
            // A level run ends by itself once its completion or fail panel is up.
            var levelRun = PlayTargets.LevelOf(options.Play) is not null;
            if (options.QuitAfter is double quitAfter) RunFor(host, quitAfter, () => stop.Requested || (levelRun && LevelLaunch.LevelOver()));
            else RunPaced(host, stop);
            BootTrace.Mark("run");
            if (levelRun) Debug.Log(LevelRunOutcome());
            if (BootTrace.Tell((DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds) is { } steps) Debug.Log("headless steps: " + steps);
        }
        catch (Exception e)
        {
            // Logged here while the debug log is still open.
            Debug.LogException(e, "tarvo");
            return 1;
        }
        finally
        {
            Shutdown();
        }
        return 0;
    }

    /// <summary>How a headless level run ended, for the log: a script can tell a win from a loss.</summary>
    internal static string LevelRunOutcome()
    {
        var gm = Tarvo.Game.Level.GameManager.instance;
        var outcome = gm?.failPanel is { activeInHierarchy: true } ? "failed"
            : gm?.BeforeLevelComplete is { activeInHierarchy: true } || gm?.levelcompletepannel is { activeInHierarchy: true } ? "completed"
            : "not over";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level run: {outcome} after {Time.timeAsDouble:0.0} s of game time");
    }

    /// <summary>Steps until <paramref name="quitAfter"/> s of game time, or that plus the margin of virtual time.</summary>
    internal static void RunFor(HeadlessHost host, double quitAfter, Func<bool> stopRequested)
    {
        var deadline = host.Clock.Seconds + quitAfter + HeadlessQuitMargin;
        var end = Time.timeAsDouble + quitAfter - 1e-9;
        while (!stopRequested() && !host.Runtime.QuitRequested && Time.timeAsDouble < end && host.Clock.Seconds < deadline - 1e-9)
            host.Step();
    }

    // A headless game left running (a soak, a demo feed) should not spin a core; game time follows the wall.
    private static void RunPaced(HeadlessHost host, StopSignal stop)
    {
        var wall = Stopwatch.StartNew();
        while (!stop.Requested && !host.Runtime.QuitRequested)
        {
            host.Step();
            var ahead = host.Clock.Seconds - wall.Elapsed.TotalSeconds;
            if (ahead > 0) stop.Wait(TimeSpan.FromSeconds(ahead));
        }
    }

    /// <summary>SIGINT and SIGTERM ask the loop to end so the store is closed cleanly.</summary>
    private sealed class StopSignal : IDisposable
    {
        private readonly ManualResetEventSlim signalled = new();
        private readonly PosixSignalRegistration[] registrations;

        public StopSignal()
        {
            registrations =
            [
                PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            ];
        }

        public bool Requested => signalled.IsSet;

        public void Wait(TimeSpan span) => signalled.Wait(span);

        private void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            signalled.Set();
        }

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
            signalled.Dispose();
        }
    }
}
