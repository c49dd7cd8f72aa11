/*
 * Turns the text of one command-line value into a typed value, for the options of GameOptions and
 * the DIR argument of contact-sheet. A parser takes the text from Text, checks it and returns the
 * value; a bad one goes through Fail, which records an error on the ArgumentResult and returns the
 * default of the type. Bad input is reported that way and not by an exception, so a returned null
 * or 0 says nothing until the errors are checked. Numbers parsed here use the invariant culture,
 * so 0.5 reads the same in any locale.
 */
using System.CommandLine.Parsing;
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Desktop.Cli;

/// <summary>A window size as given on the command line, e.g. 1280x720.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>
    /// Both ends are allowed. The record itself does not enforce them; OptionParsers.Window does.
    /// </summary>
    public const int MinWidth = 320, MinHeight = 240, MaxWidth = 7680, MaxHeight = 4320;
}

/// <summary>Value parsers that fail with a message naming the option and the problem.</summary>
internal static class OptionParsers
{
    /// <summary>The longest run --quit-after may ask for: a day.</summary>
    public const double MaxQuitAfterSeconds = 86_400;

    public static double? PositiveSeconds(ArgumentResult r) => Seconds(r, allowZero: false);

    /// <summary>Seconds after which a run ends: finite, above 0 and at most a day.</summary>
    public static double? QuitSeconds(ArgumentResult r)
    {
        var s = Seconds(r, allowZero: false);
        // A failed Seconds gives null, and null > 86400 is false, so it passes through with its
        // one error. 86400 itself is accepted.
        if (s > MaxQuitAfterSeconds) return Fail<double?>(r, $"must be at most {MaxQuitAfterSeconds.ToString(CultureInfo.InvariantCulture)} (a day; got {Text(r)})");
        return s;
    }

    /// <summary>A file or folder name: not empty, and one the system can make sense of.</summary>
    public static string? Path(ArgumentResult r)
    {
        var text = Text(r);
        if (string.IsNullOrWhiteSpace(text)) return Fail<string?>(r, "needs a path, not an empty string");
        // .NET path calls such as GetFullPath throw on a NUL, so it becomes a usage message here.
        if (text.Contains('\0', StringComparison.Ordinal)) return Fail<string?>(r, "the path holds a NUL character");
        return text;
    }

    public static double NonNegativeSeconds(ArgumentResult r) => Seconds(r, allowZero: true) ?? 0;

    public static int? PositiveInt(ArgumentResult r)
    {
        var text = Text(r);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            return Fail<int?>(r, $"'{text}' is not a whole number");
        if (n <= 0) return Fail<int?>(r, $"must be greater than 0 (got {text})");
        return n;
    }

    /// <summary>A share from 0 to 1.</summary>
    public static double Rate(ArgumentResult r)
    {
        var text = Text(r);
        // TryParse accepts NaN, which would slip through the range test below because both
        // comparisons are false for it.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !double.IsFinite(x))
            return Fail<double>(r, $"'{text}' is not a number");
        if (x < 0 || x > 1) return Fail<double>(r, $"must be between 0 and 1 (got {text})");
        return x;
    }

    public static ConsentMode Consent(ArgumentResult r) => Text(r) switch
    {
        "required" => ConsentMode.Required,
        "not-required" => ConsentMode.NotRequired,
        "error" => ConsentMode.Error,
        var other => Fail<ConsentMode>(r, $"'{other}' is not one of required, not-required, error"),
    };

    public static SettingArg<QualityLevel> Quality(ArgumentResult r)
    {
        var text = Text(r);
        if (text == "auto") return SettingArg<QualityLevel>.Auto;
        // The name is compared back so that just the exact spelling from GraphicsConfig.Name
        // counts, whatever else ParseQuality may take.
        return GraphicsConfig.ParseQuality(text) is { } q && text == GraphicsConfig.Name(q)
            ? SettingArg<QualityLevel>.Of(q)
            : Fail<SettingArg<QualityLevel>>(r, $"'{text}' is not one of low, medium, high, auto");
    }

    public static SettingArg<float> RenderScale(ArgumentResult r)
    {
        var text = Text(r);
        if (text == "auto") return SettingArg<float>.Auto;
        return GraphicsConfig.ParseRenderScale(text) is { } s
            ? SettingArg<float>.Of(s)
            : Fail<SettingArg<float>>(r, $"'{text}' is not a percentage from 50 to 100, or auto");
    }

    public static SettingArg<int> Fps(ArgumentResult r)
    {
        var text = Text(r);
        if (text == "auto") return SettingArg<int>.Auto;
        return GraphicsConfig.ParseFps(text) is { } n
            ? SettingArg<int>.Of(n)
            : Fail<SettingArg<int>>(r, $"'{text}' is not a whole number of frames per second from {GraphicsConfig.MinFps} to {GraphicsConfig.MaxFps}, or auto");
    }

    public static WindowSize? Window(ArgumentResult r)
    {
        var text = Text(r);
        var parts = text.Split('x', 'X');
        // The length is tested first, so parts[1] exists when it is read. NumberStyles.None takes
        // digits alone: "+1280x720", "1280x" and "1280 x 720" fail.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return Fail<WindowSize?>(r, $"'{text}' is not a size like 1280x720");
        if (w < WindowSize.MinWidth || h < WindowSize.MinHeight || w > WindowSize.MaxWidth || h > WindowSize.MaxHeight)
            return Fail<WindowSize?>(r, $"{text} is out of range ({WindowSize.MinWidth}x{WindowSize.MinHeight} to {WindowSize.MaxWidth}x{WindowSize.MaxHeight})");
        return new WindowSize(w, h);
    }

    /// <summary>A local date and time as YYYY-MM-DDTHH:MM:SS.</summary>
    public static DateTime? LocalTime(ArgumentResult r)
    {
        var text = Text(r);
        // The text must match in full and name a real day, so February 30 fails. The parsed value
        // carries no zone; SpecifyKind labels it as local without moving the hours.
        if (DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out var t))
            return DateTime.SpecifyKind(t, DateTimeKind.Local);
        return Fail<DateTime?>(r, $"'{text}' is not a date and time as YYYY-MM-DDTHH:MM:SS");
    }

    /// <summary>
    /// allowZero moves the lower bound: 0 passes for --screenshot-after and fails for --quit-after,
    /// while a negative number fails for both.
    /// </summary>
    private static double? Seconds(ArgumentResult r, bool allowZero)
    {
        var text = Text(r);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
            return Fail<double?>(r, $"'{text}' is not a number of seconds");
        if (allowZero ? s < 0 : s <= 0)
            return Fail<double?>(r, $"must be {(allowZero ? "0 or more" : "greater than 0")} (got {text})");
        return s;
    }

    // Options here all take exactly one value; the parser checks the count before calling us.
    private static string Text(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static T? Fail<T>(ArgumentResult r, string problem)
    {
        // The value of an option has an OptionResult as its parent, which gives a name such as
        // --fps; a plain argument such as DIR does not, so its own name is used.
        var name = (r.Parent as OptionResult)?.Option.Name ?? r.Argument.Name;
        r.AddError($"{name}: {problem}");
        // This is null for Fail of double? but 0 for Fail of double: on an unconstrained T, the
        // mark in T? does not make a value type nullable. A parser that must return null therefore
        // names the nullable type in its call.
        return default;
    }
}
