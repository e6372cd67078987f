namespace Tofu.Engine;

/// <summary>Frame and physics timing of the running engine.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.time;

    /// <summary>Scaled frame time; inside a physics step, the physics step length.</summary>
    public static float DeltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float UnscaledDeltaTime => S.inFixedStep ? FixedUnscaledDeltaTime : S.unscaledDeltaTime;
    public static float SmoothDeltaTime => S.smoothDeltaTime;

    /// <summary>Length of one physics step in scaled seconds (default 0.02).</summary>
    public static float FixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = MathF.Max(0.0001f, value);
    }

    public static float FixedUnscaledDeltaTime => S.timeScale > 0 ? S.fixedDeltaTime / S.timeScale : S.fixedDeltaTime;

    /// <summary>
    /// The game's own speed (raised with the score, 0 while an advertisement shows). A pause does not
    /// change it: the clock stands still while anything holds a pause and runs at this speed again after.
    /// </summary>
    public static float TimeScale
    {
        get => S.timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            S.timeScale = value;
        }
    }

    /// <summary>Whether something holds the game clock still (the application in the background, a question to the player).</summary>
    public static bool IsPaused => S.pauseHolders.Count > 0;

    /// <summary>
    /// Stops the game clock for <paramref name="holder"/> until it calls <see cref="Resume"/>. Each holder
    /// counts once; the clock runs again when the last one lets go.
    /// </summary>
    public static void Pause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!S.pauseHolders.Contains(holder)) S.pauseHolders.Add(holder);
    }

    /// <summary>Lets go of a pause taken with <see cref="Pause"/>; a holder that holds none changes nothing.</summary>
    public static void Resume(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        S.pauseHolders.Remove(holder);
    }

    /// <summary>Longest frame the game clock will accept; longer frames are cut to it.</summary>
    public static float MaximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)S.scaledTime;
    public static float UnscaledTime => (float)S.unscaledTime;

    /// <summary>Real seconds since start, read from the host's clock (never cut or scaled).</summary>
    public static float RealtimeSinceStartup => (float)S.realTime;
    public static double RealtimeSinceStartupAsDouble => S.realTime;

    public static int FrameCount => S.frameCount;
    public static bool InFixedTimeStep => S.inFixedStep;

    /// <summary>Milliseconds of real time since start, as a monotonic tick count.</summary>
    public static long TickCountMilliseconds => (long)(S.realTime * 1000.0);
}

internal sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float smoothDeltaTime = 1f / 60f;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public float maximumDeltaTime = 1f / 3f;
    public double scaledTime;
    public double unscaledTime;
    public double realTime;
    public double fixedAccumulator;
    public int frameCount;
    public bool inFixedStep;
    /// <summary>Whoever holds the clock still; a handful at most.</summary>
    public readonly List<object> pauseHolders = new(4);
    /// <summary>The next frame follows a return from the background: the time away is not game time.</summary>
    public bool afterResume;

    public float EffectiveScale => pauseHolders.Count > 0 ? 0f : timeScale;
}

/// <summary>Wall-clock "now", injectable so tests and the headless host control the date.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands still until moved; local time is UTC plus a fixed offset.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }
    public TimeSpan LocalOffset { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public void Advance(TimeSpan span) => UtcNow += span;
}

/// <summary>The clock the game reads "now" from.</summary>
public static class Clock
{
    public static IClock Current { get; set; } = SystemClock.Instance;
    public static DateTime UtcNow => Current.UtcNow;
    public static DateTime Now => Current.Now;
}
