using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The record's time values: DateTime.ToBinary of a UTC instant (100 ns ticks since
/// 0001-01-01 with bit 62 set); 0 means never. Stamps of this form order like their instants.
/// </summary>
public static class TimeStamp
{
    public const long Never = 0;

    public static long Now() => FromUtc(Clock.UtcNow);

    public static long FromUtc(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary();

    /// <summary>The UTC instant of a stamp; <see cref="Never"/> and stamps out of range give DateTime.MinValue.</summary>
    public static DateTime ToUtc(long stamp)
    {
        if (stamp == Never) return DateTime.MinValue;
        DateTime t;
        try
        {
            t = DateTime.FromBinary(stamp);
        }
        catch (ArgumentException)
        {
            return DateTime.MinValue;
        }
        return t.Kind switch
        {
            DateTimeKind.Utc => t,
            DateTimeKind.Local => t.ToUniversalTime(),
            _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
        };
    }
}
