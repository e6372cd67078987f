using System.Globalization;

namespace Tofu.Toolkit;

/// <summary>Timer texts from a number of seconds.</summary>
public static class TimerStringExtensions
{
    /// <summary>
    /// The countdown form: "h:mm:ss", "m:ss" or "s", whole days counted as hours, the seconds shown
    /// one up (59.5 s shows 60, 3725 s shows 1:02:06) so a countdown reaches 1 and then ends.
    /// Negative or non-numeric times show as 0 seconds.
    /// </summary>
    public static string ToCountdownString(this double seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        long whole = (long)Math.Floor(Math.Min(seconds, long.MaxValue / 2d));
        long h = whole / 3600, m = whole / 60 % 60, s = whole % 60;
        var inv = CultureInfo.InvariantCulture;
        if (h > 0) return string.Format(inv, "{0}:{1:00}:{2:00}", h, m, s + 1);
        if (m > 0) return string.Format(inv, "{0}:{1:00}", m, s + 1);
        return (s + 1).ToString(inv);
    }

    /// <summary>The short form: "ss", "mm:ss" or "hh:mm:ss" with the hours of the day (0 to 23).</summary>
    public static string ToTimerString(this double seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        long whole = (long)Math.Floor(Math.Min(seconds, long.MaxValue / 2d));
        long h = whole / 3600 % 24, m = whole / 60 % 60, s = whole % 60;
        var inv = CultureInfo.InvariantCulture;
        if (h > 0) return string.Format(inv, "{0:00}:{1:00}:{2:00}", h, m, s);
        if (m > 0) return string.Format(inv, "{0:00}:{1:00}", m, s);
        return s.ToString("00", inv);
    }
}
