/*
 * Turns a parsed contact-sheet command into pictures. Read checks the level names and yields a
 * request or a usage error; Run then starts this program again as a child process for each level,
 * asking it for one screenshot. When the last child is done, Run joins the pictures into a montage
 * through a hidden Raylib window. The two stages meet only in the files of the target folder,
 * whose names both take from Picture, so the montage has to come second.
 */
using System.CommandLine;
using System.Diagnostics;
using Raylib_cs;
using Tarvo.Game.Levels;

namespace Tarvo.Desktop.Cli;

/// <summary>
/// <c>tarvo contact-sheet DIR</c>: the start view of every level as DIR/LEVEL.png, and all of
/// them side by side in DIR/contact-sheet.png, to review the levels at a glance.
/// </summary>
internal static class ContactSheetCommand
{
    private static readonly Argument<string> Dir = new("DIR") { Description = "Folder for the pictures", CustomParser = r => OptionParsers.Path(r)! };

    private static readonly Option<string?> Only = new("--only")
    {
        Description = "A comma-separated list of levels (offroad:1,city:21,...) instead of all of them",
    };

    /// <summary>
    /// The initializer reads Dir and Only, and static fields are set in the order they are written,
    /// so both must stay above this one.
    /// </summary>
    public static readonly Command Command = new("contact-sheet", "Render the start view of every level to PNG files and a montage") { Dir, Only };

    // One game at a time: a window without the focus stands its game time still (as a phone app
    // does in the background), so two side by side would both sit on their loading panels.
    private const int Columns = 8, TileWidth = 320, TileHeight = 180, LabelHeight = 22, Parallel = 1;

    /// <summary>Every level of every mode, in the menu's order.</summary>
    public static IReadOnlyList<string> AllLevels { get; } =
    [
        .. Enumerable.Range(1, 20).Select(n => $"offroad:{n}"),
        .. Enumerable.Range(1, 8).Select(n => $"training:{n}"),
        .. Enumerable.Range(21, 10).Select(n => $"city:{n}"),
        .. Enumerable.Range(1, 12).Select(n => $"tricky:{n}"),
        .. Enumerable.Range(1, 7).Select(n => $"mission:{n}"),
        "bonus",
    ];

    public static CliRequest? Read(ParseResult r)
    {
        if (r.CommandResult.Command != Command) return null;
        var levels = AllLevels;
        if (r.GetValue(Only) is { } only)
        {
            // Blanks and empty entries drop out: "offroad:1, ,city:21" gives two levels. A
            // repeated level stays and gets a second tile.
            levels = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            foreach (var level in levels)
                if (LevelLaunch.Parse(level, out var problem) is null)
                    return new UsageError($"contact-sheet --only: '{level}': {problem}");
        }
        return new ContactSheetRequest(Path.GetFullPath(r.GetValue(Dir)!), levels);
    }

    /// <summary>
    /// Returns 0 when each level gave a picture, else 1. A failed level stops neither the others
    /// nor the montage; its reason goes to stderr.
    /// </summary>
    public static int Run(ContactSheetRequest request, TextWriter stdout, TextWriter stderr)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            stderr.WriteLine("tarvo: contact-sheet draws in a window and needs a display (on a server: xvfb-run tarvo contact-sheet DIR)");
            return 1;
        }
        Directory.CreateDirectory(request.Dir);
        var failed = new List<string>();
        // The full name is needed because the constant Parallel hides the class here. ForEach
        // returns after the last level, so the montage finds finished files; the lock on failed
        // matters as soon as Parallel is above 1.
        System.Threading.Tasks.Parallel.ForEach(request.Levels, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, level =>
        {
            if (!Shoot(level, Picture(request.Dir, level), out var why)) lock (failed) failed.Add($"{level}: {why}");
        });
        foreach (var f in failed) stderr.WriteLine($"tarvo: contact-sheet: {f}");
        var montage = Path.Combine(request.Dir, "contact-sheet.png");
        Montage(request.Dir, request.Levels, montage);
        stdout.WriteLine($"{request.Levels.Count - failed.Count} of {request.Levels.Count} levels in {montage}");
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Run and Compose must agree on this name: offroad:1 becomes offroad-1.png, as some systems
    /// refuse a colon in a file name.
    /// </summary>
    private static string Picture(string dir, string level) => Path.Combine(dir, level.Replace(':', '-') + ".png");

    // Each level in a game of its own, as a player would start it with --play.
    private static bool Shoot(string level, string picture, out string why)
    {
        // A fresh data folder per level keeps the save file of one run out of the next.
        var data = Directory.CreateTempSubdirectory("tarvo-sheet-").FullName;
        try
        {
            var self = Environment.GetCommandLineArgs()[0];
            var start = self.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
                ? new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { ArgumentList = { self } }
                : new ProcessStartInfo(self);
            foreach (var a in new[] { "--play", level, "--consent", "not-required", "--ads-fill", "0", "--data-dir", data,
                         "--screenshot", picture, "--screenshot-after", "4" })
                start.ArgumentList.Add(a);
            start.UseShellExecute = false;
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            using var p = Process.Start(start)!;
            // The redirected pipes must be drained even though the text is dropped: a child that
            // fills a pipe blocks on its next write and would run into the timeout.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                p.Kill(entireProcessTree: true);
                why = "timed out";
                return false;
            }
            why = p.ExitCode == 0 && File.Exists(picture) ? "" : $"exit {p.ExitCode}";
            return why.Length == 0;
        }
        finally
        {
            // An exception leaving this block would replace the level's result, so on an
            // IOException the folder is left behind.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // The labels need Raylib's default font, which lives on the GPU: a hidden window provides one.
    private static void Montage(string dir, IReadOnlyList<string> levels, string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "contact sheet");
        try { Compose(dir, levels, path); }
        finally { Raylib.CloseWindow(); }
    }

    private static void Compose(string dir, IReadOnlyList<string> levels, string path)
    {
        // Rounds up, so a part-filled row counts: the 58 levels of AllLevels give (58 + 7) / 8 = 8
        // rows and a sheet of 2560 by 1616 pixels. Index 10 then lands in column 2 of row 1, at x
        // 640 and y 202.
        var rows = (levels.Count + Columns - 1) / Columns;
        var sheet = Raylib.GenImageColor(Columns * TileWidth, rows * (TileHeight + LabelHeight), new Raylib_cs.Color(24, 28, 36, 255));
        for (var i = 0; i < levels.Count; i++)
        {
            var x = i % Columns * TileWidth;
            var y = i / Columns * (TileHeight + LabelHeight);
            var file = Picture(dir, levels[i]);
            if (File.Exists(file))
            {
                // LoadImage returns memory the garbage collector does not manage, and ImageResize
                // swaps the buffer behind tile, so the unload comes last and frees the resized
                // image.
                var tile = Raylib.LoadImage(file);
                Raylib.ImageResize(ref tile, TileWidth, TileHeight);
                Raylib.ImageDraw(ref sheet, tile, new Rectangle(0, 0, TileWidth, TileHeight), new Rectangle(x, y + LabelHeight, TileWidth, TileHeight), Raylib_cs.Color.White);
                Raylib.UnloadImage(tile);
            }
            Raylib.ImageDrawText(ref sheet, levels[i], x + 6, y + 3, 18, new Raylib_cs.Color(240, 240, 240, 255));
        }
        Raylib.ExportImage(sheet, path);
        Raylib.UnloadImage(sheet);
    }
}
