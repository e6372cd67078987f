using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The device clock as the frames see it: it stands still within a frame and moves on by each
/// frame's length, so a recording holds it in a few bytes (what the frame lengths do not already
/// say); it follows the device again whenever the two are more than <see cref="MostDrift"/> apart.
/// </summary>
public sealed class FrameSampledClock(IClock inner) : IClock
{
    public IClock Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));
    public DateTime UtcNow { get; private set; } = inner.UtcNow;
    public TimeSpan LocalOffset { get; private set; } = inner.Now - inner.UtcNow;
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public static readonly TimeSpan MostDrift = TimeSpan.FromSeconds(1);

    /// <summary>How far a frame of this length moves the clock; a replay moves it the same way.</summary>
    public static long StepTicks(float seconds) => (long)((double)seconds * TimeSpan.TicksPerSecond);

    /// <summary>A frame of this real length begins.</summary>
    public void Advance(float seconds)
    {
        var device = Inner.UtcNow;
        var next = UtcNow + TimeSpan.FromTicks(StepTicks(seconds));
        UtcNow = (next - device).Duration() > MostDrift ? device : next;
        LocalOffset = Inner.Now - device;
    }
}
