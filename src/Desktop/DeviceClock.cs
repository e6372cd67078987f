using Tofu.Engine;

namespace Tofu.Desktop;

/// <summary>The device clock set to another time (--now): it starts at that instant and runs on with real time, in the computer's time zone.</summary>
public sealed class DeviceClock : IClock
{
    readonly TimeSpan shift;

    public DeviceClock(DateTime startUtc) => shift = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc) - DateTime.UtcNow;

    public DateTime UtcNow => DateTime.UtcNow + shift;
    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZoneInfo.Local);
}
