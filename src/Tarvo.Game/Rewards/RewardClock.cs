using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Rewards;

/// <summary>
/// The one clock of the timed rewards (calendar, wheel, missions, bonus level). "Now" and every
/// stored date are instants from the device's wall clock; elapsed time is the difference of two
/// instants, so a daylight-saving change or a zone change never adds or loses an hour. A new day
/// is a later local calendar date in the current zone. Nothing here moves a stored date back.
/// </summary>
public static class RewardClock
{
    public static readonly TimeSpan Day = TimeSpan.FromDays(1);

    public static DateTime UtcNow => Device.UtcNow;

    /// <summary>Today's date on the player's clock, in the zone it is in now.</summary>
    public static DateOnly Today => LocalDate(UtcNow);

    public static DateOnly LocalDate(DateTime utc) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Device.TimeZone));

    /// <summary>Whether a date key holds a value at all (readable or not).</summary>
    public static bool Has(string key) => SaveStore.HasKey(key);

    /// <summary>The instant a date key holds; an unreadable value is logged (with <paramref name="who"/>) and read as none.</summary>
    public static bool TryRead(string key, out DateTime utc, string who)
    {
        if (PackedDate.TryReadUtc(key, out utc, out var error)) return true;
        if (SaveStore.HasKey(key)) Debug.Log($"{who}: {error}");
        return false;
    }

    /// <summary>Writes now into a date key, unless it already holds a later instant (a clock set back).</summary>
    public static DateTime Stamp(string key)
    {
        var now = UtcNow;
        if (PackedDate.TryReadUtc(key, out var stored, out _) && stored > now) return stored;
        PackedDate.Write(key, now);
        return now;
    }

    /// <summary>Time since an instant; negative when the clock was set back past it.</summary>
    public static TimeSpan Since(DateTime utc) => UtcNow - utc;

    /// <summary>
    /// What is left of a wait of <paramref name="period"/> that began at <paramref name="startUtc"/>:
    /// zero once over; while the clock stands before the start, just under the full period.
    /// </summary>
    public static TimeSpan Remaining(DateTime startUtc, TimeSpan period)
    {
        var left = period - Since(startUtc);
        if (left <= TimeSpan.Zero) return TimeSpan.Zero;
        var most = period - TimeSpan.FromSeconds(1);
        return left > most ? most : left;
    }

    /// <summary>Whole hours, minutes within the hour and seconds of a wait, rounded down.</summary>
    public static (int hours, int minutes, int seconds) Split(TimeSpan left)
    {
        var s = left <= TimeSpan.Zero ? 0L : (long)left.TotalSeconds;
        return ((int)(s / 3600), (int)(s / 60 % 60), (int)(s % 60));
    }

    /// <summary>"hh:mm:ss" of whole seconds, rounded down; hours may pass 23 for long waits.</summary>
    public static string Countdown(TimeSpan left)
    {
        var (h, m, s) = Split(left);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s);
    }

    // ---- calendar dates kept beside an instant ----

    /// <summary>
    /// The calendar date a date key was written on, as the player's clock read it then: kept in a
    /// companion key, since the instant alone gives the date only in today's zone.
    /// </summary>
    public static bool TryReadDate(string key, string dayKey, out DateOnly date, string who)
    {
        var day = SaveStore.GetInt(dayKey, 0);
        if (day > 0 && DateOnly.TryParseExact(day.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture,
                DateTimeStyles.None, out date)) return true;
        if (TryRead(key, out var utc, who))
        {
            date = LocalDate(utc);
            return true;
        }
        date = default;
        return false;
    }

    /// <summary>Writes now and today's date, unless the key already holds a later instant or date.</summary>
    public static void StampDate(string key, string dayKey)
    {
        Stamp(key);
        var today = Today;
        var stored = SaveStore.GetInt(dayKey, 0);
        var value = int.Parse(today.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (value > stored) SaveStore.SetInt(dayKey, value);
    }
}
