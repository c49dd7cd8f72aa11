using System.Globalization;
using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The saved form of the four date keys: a signed 64-bit value, top two bits 1 and 0 (a local-time
/// value), low 62 bits the instant in UTC ticks since 0001-01-01, stored as decimal text (so a
/// negative number). This is the layout of <see cref="DateTime.ToBinary"/> for a local time.
/// Reading never throws: a value that cannot be read back is reported with a reason.
/// </summary>
public static class PackedDate
{
    /// <summary>The keys that hold packed dates.</summary>
    public static readonly IReadOnlyList<string> Keys =
        [SaveKeys.PlayDateReward, SaveKeys.PlayDate, SaveKeys.PlayDateDM, SaveKeys.PlayDateBonus];

    private const ulong KindMask = 0xC000_0000_0000_0000;
    private const ulong LocalKind = 0x8000_0000_0000_0000;
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    /// <summary>The packed value of a local time (an unspecified kind counts as local; a UTC one is taken as is).</summary>
    public static long Pack(DateTime local)
    {
        var utcTicks = (local.Kind == DateTimeKind.Utc ? local : local.ToUniversalTime()).Ticks;
        return unchecked((long)(LocalKind | (ulong)utcTicks));
    }

    /// <summary>The packed value as the decimal text the key holds.</summary>
    public static string Format(DateTime local) => Pack(local).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes a local time into a date key.</summary>
    public static void Write(string key, DateTime local) => SaveStore.SetString(key, Format(local));

    /// <summary>Reads a date key back as local time; false with a reason when it is missing or unreadable.</summary>
    public static bool TryRead(string key, out DateTime local, out string error)
    {
        if (!SaveStore.HasKey(key))
        {
            local = default;
            error = $"'{key}' is not set";
            return false;
        }
        if (TryParse(SaveStore.GetString(key), out local, out error)) return true;
        error = $"'{key}': {error}";
        return false;
    }

    /// <summary>Reads a date key back as the instant it holds (UTC); false with a reason when it is missing or unreadable.</summary>
    public static bool TryReadUtc(string key, out DateTime utc, out string error)
    {
        if (!SaveStore.HasKey(key))
        {
            utc = default;
            error = $"'{key}' is not set";
            return false;
        }
        if (TryParseUtc(SaveStore.GetString(key), out utc, out error)) return true;
        error = $"'{key}': {error}";
        return false;
    }

    /// <summary>Parses the decimal text of a packed date into local time; false with a reason for anything else.</summary>
    public static bool TryParse(string? text, out DateTime local, out string error)
    {
        var ok = TryParseUtc(text, out var utc, out error);
        // Converting near the ends of the calendar clamps instead of throwing.
        local = ok ? utc.ToLocalTime() : default;
        return ok;
    }

    /// <summary>Parses the decimal text of a packed date into the instant it holds (UTC); false with a reason for anything else.</summary>
    public static bool TryParseUtc(string? text, out DateTime utc, out string error)
    {
        utc = default;
        if (string.IsNullOrEmpty(text))
        {
            error = "empty date";
            return false;
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
        {
            error = $"'{text}' is not a 64-bit integer";
            return false;
        }
        var bits = unchecked((ulong)packed);
        if ((bits & KindMask) != LocalKind)
        {
            error = $"'{text}' is not a local-time date (kind bits {(bits >> 62).ToString(CultureInfo.InvariantCulture)})";
            return false;
        }
        var ticks = (long)(bits & TicksMask);
        if (ticks > DateTime.MaxValue.Ticks)
        {
            error = $"'{text}' is past the last representable date";
            return false;
        }
        utc = new DateTime(ticks, DateTimeKind.Utc);
        error = "";
        return true;
    }
}
