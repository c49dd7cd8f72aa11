/*
 * Declares the options of a game run and turns a parse result into HostOptions. As the class is
 * initialized, each option passes through Add into the list behind All, from which a command can
 * take them. Parsing runs an option's CustomParser, Validate checks options against one another,
 * and Read collects the values. A failed parser records an error and still yields a default value,
 * so what Read returns is meaningful only for a result without errors. An absent option with no
 * default factory reads as the default of its type, such as null or false.
 */
using System.CommandLine;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Desktop.Cli;

/// <summary>
/// The options of a game run. Adding one is two lines: declare it below (Add registers it with
/// the command) and read it into <see cref="HostOptions"/> in <see cref="Read"/>.
/// </summary>
internal static class GameOptions
{
    // Declared first: the field initializers below run in order and fill it.
    private static readonly List<Option> all = [];

    public static IReadOnlyList<Option> All => all;

    /// <summary>
    /// Recursive lets the option also be given after a subcommand. The default is not declared
    /// here: the value stays null and ReadDataDir works out the folder.
    /// </summary>
    public static readonly Option<string?> DataDir = Add(new Option<string?>("--data-dir")
    {
        Description = "Folder for the save file and the debug log [default: $XDG_DATA_HOME/tarvo, else ~/.local/share/tarvo]",
        HelpName = "DIR",
        Recursive = true,
        CustomParser = OptionParsers.Path,
    });

    public static readonly Option<bool> Headless = Add(new Option<bool>("--headless")
    {
        Description = "Run the game with no window on a virtual clock, as fast as the CPU allows (paced to real time without --quit-after)",
    });

    public static readonly Option<double?> QuitAfter = Add(new Option<double?>("--quit-after")
    {
        Description = "Quit after SECONDS (at most a day): of game time when headless (and at the latest after SECONDS+30 of virtual time, so a game that holds its clock still cannot hang the run), of real time in a window",
        HelpName = "SECONDS",
        CustomParser = OptionParsers.QuitSeconds,
    });

    public static readonly Option<string?> Screenshot = Add(new Option<string?>("--screenshot")
    {
        Description = "Save a PNG of the window to PATH (needs a window)",
        HelpName = "PATH",
        CustomParser = OptionParsers.Path,
    });

    /// <summary>
    /// Holds 2.0 even when no screenshot is asked for, so test Screenshot, not this value, to learn
    /// whether one is wanted.
    /// </summary>
    public static readonly Option<double> ScreenshotAfter = Add(new Option<double>("--screenshot-after")
    {
        Description = "Seconds of real time before the screenshot is taken",
        HelpName = "SECONDS",
        CustomParser = OptionParsers.NonNegativeSeconds,
        DefaultValueFactory = _ => 2.0,
    });

    public static readonly Option<bool> Offline = Add(new Option<bool>("--offline")
    {
        Description = "Report the network as unreachable",
    });

    public static readonly Option<int?> MemoryMb = Add(new Option<int?>("--memory-mb")
    {
        Description = "Report this much system memory in MB",
        HelpName = "N",
        CustomParser = OptionParsers.PositiveInt,
    });

    /// <summary>
    /// The default in the description is text alone; the value comes from the fallback in Read, so
    /// change the two together.
    /// </summary>
    public static readonly Option<WindowSize?> Window = Add(new Option<WindowSize?>("--window")
    {
        Description = "Window size WIDTHxHEIGHT [default: 1280x720]",
        HelpName = "WxH",
        CustomParser = OptionParsers.Window,
    });

    public static readonly Option<bool> Fullscreen = Add(new Option<bool>("--fullscreen")
    {
        Description = "Start in full screen (F11 toggles)",
    });

    /// <summary>
    /// The factory matters: without it an absent option would read as 0, the share at which no ad
    /// load is filled.
    /// </summary>
    public static readonly Option<double> AdsFill = Add(new Option<double>("--ads-fill")
    {
        Description = "Share of ad loads the local ads network fills, 0 to 1",
        HelpName = "RATE",
        CustomParser = OptionParsers.Rate,
        DefaultValueFactory = _ => 1.0,
    });

    public static readonly Option<bool> AdsTestMode = Add(new Option<bool>("--ads-test-mode")
    {
        Description = "Ads test mode: the game asks for the network's sample units, labelled \"Test Ad\"",
    });

    /// <summary>
    /// Auto cannot be typed, as the parser knows just the three listed words; it comes from the
    /// default factory when the option is absent.
    /// </summary>
    public static readonly Option<ConsentMode> Consent = Add(new Option<ConsentMode>("--consent")
    {
        Description = "Force the consent step: required (ask every launch), not-required, or error (the consent update fails); without it the form is asked for until answered once",
        HelpName = "required|not-required|error",
        CustomParser = OptionParsers.Consent,
        DefaultValueFactory = _ => ConsentMode.Auto,
    });

    // For window tests: the ad manager's own ShowInterstitial, as a level would call it.
    public static readonly Option<double?> ShowInterstitialAfter = Add(new Option<double?>("--debug-show-interstitial")
    {
        Description = "Ask the ad manager for interstitial 1 after SECONDS of game time",
        HelpName = "SECONDS",
        CustomParser = OptionParsers.PositiveSeconds,
        Hidden = true,
    });

    /// <summary>
    /// Read uses the accepted text twice: as it is for Play, and through PlayTargets.SceneOf for
    /// FirstScene. Without the option these are null and 0.
    /// </summary>
    public static readonly Option<string?> Play = Add(new Option<string?>("--play")
    {
        Description = "Go straight into a place to play, skipping the splash and menu: testtrack, demo, menu, or a level as offroad:N, training:N, city:N, tricky:N, mission:D, bonus",
        HelpName = "PLACE",
        CustomParser = PlayTargets.Parse,
    });

    public static readonly Option<bool> Autopilot = Add(new Option<bool>("--autopilot")
    {
        Description = "The autopilot drives the vehicle along the route to the goal",
    });

    /// <summary>
    /// An absent option reads as the default of SettingArg, while a typed word arrives through
    /// SettingArg.Auto or SettingArg.Of. The same holds for the render scale and the frame rate
    /// below.
    /// </summary>
    public static readonly Option<SettingArg<QualityLevel>> Quality = Add(new Option<SettingArg<QualityLevel>>("--quality")
    {
        Description = "Graphics preset, kept for later runs: low, medium, high, or auto (chosen from the graphics renderer)",
        HelpName = "low|medium|high|auto",
        CustomParser = OptionParsers.Quality,
    });

    public static readonly Option<SettingArg<float>> RenderScale = Add(new Option<SettingArg<float>>("--render-scale")
    {
        Description = "Size of the 3D scene in percent of the window, 50 to 100 (the interface stays sharp), kept for later runs; auto chooses from the renderer",
        HelpName = "PERCENT|auto",
        CustomParser = OptionParsers.RenderScale,
    });

    public static readonly Option<SettingArg<int>> Fps = Add(new Option<SettingArg<int>>("--fps")
    {
        Description = "Frame-rate cap, kept for later runs; auto runs at the display's refresh rate (60 where it cannot tell)",
        HelpName = "N|auto",
        CustomParser = OptionParsers.Fps,
    });

    /// <summary>
    /// The parser marks the value as local time without shifting it, so a typed 08:30 stays 08:30
    /// in the machine's zone.
    /// </summary>
    public static readonly Option<DateTime?> Clock = Add(new Option<DateTime?>("--clock")
    {
        Description = "Start the wall clock at this local time (TZ sets the zone) and let it run on: try dates by hand",
        HelpName = "YYYY-MM-DDTHH:MM:SS",
        CustomParser = OptionParsers.LocalTime,
    });

    /// <summary>
    /// Looks each value up by its option object. An option that is declared above but not read here
    /// is still accepted on the command line, yet its value never reaches HostOptions.
    /// </summary>
    public static HostOptions Read(ParseResult r)
    {
        var window = r.GetValue(Window) ?? new WindowSize(1280, 720);
        return new HostOptions
        {
            DataDir = ReadDataDir(r),
            Headless = r.GetValue(Headless),
            QuitAfter = r.GetValue(QuitAfter),
            ScreenshotPath = r.GetValue(Screenshot),
            ScreenshotAfter = r.GetValue(ScreenshotAfter),
            Offline = r.GetValue(Offline),
            MemoryMb = r.GetValue(MemoryMb),
            WindowWidth = window.Width,
            WindowHeight = window.Height,
            Fullscreen = r.GetValue(Fullscreen),
            AdsFill = r.GetValue(AdsFill),
            AdsTestMode = r.GetValue(AdsTestMode),
            Consent = r.GetValue(Consent),
            ShowInterstitialAfter = r.GetValue(ShowInterstitialAfter),
            Play = r.GetValue(Play),
            Autopilot = r.GetValue(Autopilot),
            ClockStart = r.GetValue(Clock),
            FirstScene = r.GetValue(Play) is { } place ? PlayTargets.SceneOf(place) : 0,
            Quality = r.GetValue(Quality),
            RenderScale = r.GetValue(RenderScale),
            Fps = r.GetValue(Fps),
        };
    }

    /// <summary>
    /// The result is an absolute path: "saves" given in /srv becomes /srv/saves. The length test
    /// sends an empty value to the default folder, just like an absent one.
    /// </summary>
    public static string ReadDataDir(ParseResult r) =>
        Path.GetFullPath(r.GetValue(DataDir) is { Length: > 0 } dir ? dir : DefaultDataDir());

    /// <summary>
    /// XDG_DATA_HOME=/data gives /data/tarvo; when it is unset, empty or relative, the folder is
    /// .local/share/tarvo under the user's home.
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarvo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tarvo");
    }

    /// <summary>Checks between options, run after each option's own parser.</summary>
    public static void Validate(System.CommandLine.Parsing.CommandResult r)
    {
        // An option's own parser sees just its own value, so a rule on two options belongs here.
        // AddError records the clash and nothing is thrown. With --headless, --screenshot-after on
        // its own passes.
        if (r.GetValue(Headless) && r.GetValue(Screenshot) is not null)
            r.AddError("--screenshot: needs a window and cannot be combined with --headless");
    }

    /// <summary>
    /// Returns the same object so that a field can be declared and registered in one expression; T
    /// keeps the exact option type, from which GetValue knows the type of the value. It writes to
    /// the list all, so an option declared above that field would fail on a null reference during
    /// class initialization.
    /// </summary>
    private static T Add<T>(T option) where T : Option
    {
        all.Add(option);
        return option;
    }
}
