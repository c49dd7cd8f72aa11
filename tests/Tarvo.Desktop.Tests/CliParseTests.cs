/*
 * Feeds argument lists to TarvoCli inside the test process and checks what comes back, with no
 * child process and no game. Most tests go through Parse, which yields a PlayRequest carrying host
 * options, a SaveRequest or a UsageError. The tests about exit codes and printed text go through
 * TarvoCli.Run, which also takes two writers and a callback that stands where the game would
 * start. One test changes an environment variable of the whole process and puts it back before it
 * ends.
 */
using Tarvo.Desktop.Cli;
using Tarvo.Platform.Consent;

namespace Tarvo.Desktop.Tests;

/// <summary>The command line parsed in-process: what each argument list asks for.</summary>
public sealed class CliParseTests
{
    /// <summary>
    /// Splitting drops empty pieces, so "" becomes an empty argument list. An argument that is
    /// itself empty or holds a space cannot be written this way; tests that need one pass an array
    /// to TarvoCli.Parse.
    /// </summary>
    private static CliRequest Parse(string line) =>
        TarvoCli.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Each row pairs a line with a fragment its error must contain. Most name the option, while
    /// the save rows name what is missing or left over: "save" alone must mention dump, and "save
    /// import a b" must quote the extra 'b'. The row with "Required" shows that consent values are
    /// case-sensitive, since "required" is accepted further down.
    /// </summary>
    [Theory]
    [InlineData("--quit-after -1", "--quit-after")]
    [InlineData("--quit-after 0", "--quit-after")]
    [InlineData("--quit-after abc", "--quit-after")]
    [InlineData("--quit-after NaN", "--quit-after")]
    [InlineData("--quit-after", "--quit-after")]
    [InlineData("--screenshot-after -0.5", "--screenshot-after")]
    [InlineData("--memory-mb 0", "--memory-mb")]
    [InlineData("--memory-mb 1.5", "--memory-mb")]
    [InlineData("--window 10x", "--window")]
    [InlineData("--window 1280", "--window")]
    [InlineData("--window 100x100", "--window")]
    [InlineData("--window 99999x720", "--window")]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    [InlineData("--ads-fill 1.5", "--ads-fill")]
    [InlineData("--ads-fill -0.1", "--ads-fill")]
    [InlineData("--ads-fill half", "--ads-fill")]
    [InlineData("--ads-fill NaN", "--ads-fill")]
    [InlineData("--consent maybe", "--consent")]
    [InlineData("--consent Required", "--consent")]
    [InlineData("--consent", "--consent")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("play", "play")]
    [InlineData("save", "dump")]
    [InlineData("save export", "FILE")]
    [InlineData("save import a b", "'b'")]
    [InlineData("--quit-after 1e308", "--quit-after")]
    [InlineData("--quit-after Infinity", "--quit-after")]
    [InlineData("--quit-after 86401", "--quit-after")]
    public void Bad_command_lines_are_one_line_errors_naming_the_culprit(string line, string named)
    {
        var error = Assert.IsType<UsageError>(Parse(line));
        Assert.Contains(named, error.Message);
        // Run prints the message on one line and a hint on the next, so a line break inside the
        // message would upset the two-line output checked below.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// The blank argument must survive as its own array element, which a split line would lose. The
    /// row with " " shows that a path of only spaces counts as empty too.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "", "--quit-after", "1")]
    [InlineData("--data-dir", " ", "--quit-after", "1")]
    [InlineData("--screenshot", "")]
    [InlineData("save", "export", "")]
    [InlineData("save", "import", "")]
    [InlineData("--data-dir", "", "save", "dump")]
    [InlineData("contact-sheet", "")]
    public void An_empty_path_is_refused_naming_the_option(params string[] args)
    {
        var error = Assert.IsType<UsageError>(TarvoCli.Parse(args));

        // Takes the argument just before the first blank one. In "save", "export", "" the blank is
        // at index 2, so this gives "export" and the error must say FILE; in "--data-dir", "",
        // "save", "dump" it gives the option itself. A new row needs a blank argument that is not
        // the first, or the index goes negative.
        var named = args[Array.FindIndex(args, a => a.Trim().Length == 0) - 1];
        var expected = named switch { "export" or "import" => "FILE", "contact-sheet" => "DIR", _ => named };
        Assert.Contains(expected, error.Message);
        Assert.Contains("empty", error.Message);
    }

    /// <summary>
    /// The limit is inclusive: 24 × 60 × 60 = 86400 seconds is accepted here, and 86401 is among
    /// the refused lines above.
    /// </summary>
    [Fact]
    public void A_run_of_a_whole_day_is_the_longest_quit_after_takes()
    {
        var o = Assert.IsType<PlayRequest>(Parse("--headless --quit-after 86400")).Options;
        Assert.Equal(86400, o.QuitAfter);
    }

    [Fact]
    public void Every_game_option_lands_in_the_host_options()
    {
        // Every value given here differs from the default checked in the test without options, so
        // an option that is accepted but never stored makes an assertion fail. --headless is left
        // out because it is refused together with --screenshot.
        var request = Parse("--data-dir /tmp/td --quit-after 12.5 --screenshot shot.png --screenshot-after 0 " +
                            "--offline --memory-mb 1024 --window 800x600 --fullscreen " +
                            "--ads-fill 0.25 --ads-test-mode --consent error");

        var o = Assert.IsType<PlayRequest>(request).Options;
        Assert.Equal("/tmp/td", o.DataDir);
        Assert.False(o.Headless);
        Assert.Equal(12.5, o.QuitAfter);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(0, o.ScreenshotAfter);
        Assert.True(o.Offline);
        Assert.Equal(1024, o.MemoryMb);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen);
        Assert.Equal(0.25, o.AdsFill);
        Assert.True(o.AdsTestMode);
        Assert.Equal(ConsentMode.Error, o.Consent);
    }

    /// <summary>
    /// Both ends of the range are allowed, and the digit before the point may be left out. 0, 0.5
    /// and 1 have exact binary forms, so comparing without a tolerance is sound.
    /// </summary>
    [Theory]
    [InlineData("--ads-fill 0", 0.0)]
    [InlineData("--ads-fill 1", 1.0)]
    [InlineData("--ads-fill .5", 0.5)]
    public void The_fill_rate_takes_its_whole_range(string line, double rate) =>
        Assert.Equal(rate, Assert.IsType<PlayRequest>(Parse(line)).Options.AdsFill);

    [Theory]
    [InlineData("required", ConsentMode.Required)]
    [InlineData("not-required", ConsentMode.NotRequired)]
    [InlineData("error", ConsentMode.Error)]
    public void Each_consent_mode_is_read(string value, ConsentMode mode) =>
        Assert.Equal(mode, Assert.IsType<PlayRequest>(Parse("--consent " + value)).Options.Consent);

    [Fact]
    public void Without_options_the_game_starts_in_a_1280x720_window_with_nothing_forced()
    {
        // An empty argument list is a valid request to play, not a usage error.
        var o = Assert.IsType<PlayRequest>(Parse("")).Options;

        Assert.False(o.Headless);
        Assert.Null(o.QuitAfter);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal(2.0, o.ScreenshotAfter);
        Assert.False(o.Offline);
        Assert.Null(o.MemoryMb);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Fullscreen);
        Assert.Equal(0, o.FirstScene);
        Assert.Equal(1.0, o.AdsFill);
        Assert.False(o.AdsTestMode);
        Assert.Equal(ConsentMode.Auto, o.Consent);
    }

    /// <summary>
    /// A relative XDG_DATA_HOME is ignored and gives the same folder as an unset one; only an
    /// absolute value is used, with "tarvo" appended.
    /// </summary>
    [Theory]
    [InlineData("/srv/xdg", "/srv/xdg/tarvo")]
    [InlineData("", "~/.local/share/tarvo")]
    [InlineData("relative/xdg", "~/.local/share/tarvo")]
    public void The_data_folder_defaults_to_the_xdg_data_home(string xdg, string expected)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Environment variables belong to the whole process, so the value found here has to be
        // restored for the tests that run later.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Null removes the variable, so the row with "" tests an unset one. The parse and the
            // read of DataDir both stay inside the try, while the changed value is in force.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg == "" ? null : xdg);
            var o = Assert.IsType<PlayRequest>(Parse("--headless")).Options;
            Assert.Equal(expected.Replace("~", home), o.DataDir);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Theory]
    [InlineData("--data-dir /tmp/td save dump", "Dump", null, false)]
    [InlineData("save dump --data-dir /tmp/td", "Dump", null, false)]
    [InlineData("--data-dir /tmp/td save export /tmp/b.tsv", "Export", "/tmp/b.tsv", false)]
    [InlineData("--data-dir /tmp/td save export /tmp/b.tsv --force", "Export", "/tmp/b.tsv", true)]
    [InlineData("--data-dir /tmp/td save import /tmp/b.tsv", "Import", "/tmp/b.tsv", false)]
    public void Save_commands_take_the_data_folder_before_or_after_them(string line, string verb, string? file, bool force)
    {
        var save = Assert.IsType<SaveRequest>(Parse(line));
        // Comparing whole requests checks folder, verb, file and force together, so a dump must
        // also come back with a null file and no force.
        Assert.Equal(new SaveRequest("/tmp/td", Enum.Parse<SaveVerb>(verb), file, force), save);
    }

    /// <summary>
    /// Asking for help wins over a mistake on the same line: "--bogus --help" exits 0 with nothing
    /// on stderr. After "save" the help shown must cover that command.
    /// </summary>
    [Theory]
    [InlineData("--help", "--quit-after")]
    [InlineData("--bogus --help", "--quit-after")]
    [InlineData("save --help", "export")]
    [InlineData("--version", ".")]
    public void Help_and_version_print_to_stdout_and_exit_0_without_starting_the_game(string line, string shown)
    {
        var (code, stdout, stderr, played) = Run(line);

        Assert.Equal(0, code);
        Assert.Contains(shown, stdout);
        Assert.Equal("", stderr);
        Assert.False(played);
    }

    [Fact]
    public void A_usage_error_exits_2_with_a_short_hint_not_the_whole_help()
    {
        var (code, stdout, stderr, played) = Run("--memory-mb -4");

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // TrimEnd removes the final line break, which would otherwise add an empty third element
        // to the count.
        var lines = stderr.TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("tarvo: --memory-mb:", lines[0]);
        Assert.Contains("--help", lines[1]);
        Assert.False(played);
    }

    [Fact]
    public void A_good_command_line_plays_and_exits_with_the_hosts_code()
    {
        // Stays null unless the callback runs, so the assertions below also prove that the game
        // was started.
        HostOptions? seen = null;
        var code = TarvoCli.Run(["--headless", "--quit-after", "3"], TextWriter.Null, TextWriter.Null, o =>
        {
            seen = o;
            // 7 differs from the 0 of a normal end and the 2 of a usage error, so it can only
            // reach the caller by being passed through from the host.
            return 7;
        });

        Assert.Equal(7, code);
        Assert.True(seen!.Headless);
        Assert.Equal(3, seen.QuitAfter);
    }

    /// <summary>
    /// The callback returns 0, the same code that help gives, so the played flag is what tells a
    /// printed answer from a started game.
    /// </summary>
    private static (int code, string stdout, string stderr, bool played) Run(string line)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var played = false;
        var code = TarvoCli.Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), stdout, stderr, _ =>
        {
            played = true;
            return 0;
        });
        return (code, stdout.ToString(), stderr.ToString(), played);
    }
}
