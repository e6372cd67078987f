using System.Globalization;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The game clock: the engine's time scale. Remembers the normal speed and physics step when it
/// starts, stops the game while an offer holds the round, and restores or changes the speed.
/// </summary>
public sealed class TimeManager : SingletonBehaviour<TimeManager>
{
    public float defaultTimeScale = 1f;
    public float defaultFixedDeltaTime = 0.02f;
    bool defaultsTaken;
    string? resetMessage;
    float resetMessageStep;

    protected override void Awake()
    {
        base.Awake();
        TakeDefaults();
    }

    protected override void Start()
    {
        base.Start();
        TakeDefaults();
    }

    // Taken once; a clock changed before the first read would otherwise become the "normal" one.
    void TakeDefaults()
    {
        if (defaultsTaken) return;
        defaultsTaken = true;
        defaultTimeScale = Time.TimeScale;
        defaultFixedDeltaTime = Time.FixedDeltaTime;
    }

    /// <summary>Runs the game at speed <paramref name="s"/>; the physics step grows with it, so steps per real second stay the same.</summary>
    public void ChangeTimeScale(float s)
    {
        if (float.IsNaN(s) || s < 0f) s = 0f;
        Time.TimeScale = s;
        if (s > 0f) Time.FixedDeltaTime = defaultFixedDeltaTime * s;
    }

    /// <summary>Stops the game clock; the physics step is left as it is.</summary>
    public void Stop()
    {
        Debug.Log("Time:stop");
        Time.TimeScale = 0f;
    }

    /// <summary>Back to the speed and physics step in force when the clock started.</summary>
    public void Reset()
    {
        // Made again only when the step changes: a rocket resets the clock in the middle of a round.
        if (resetMessage is null || resetMessageStep != defaultFixedDeltaTime)
        {
            resetMessageStep = defaultFixedDeltaTime;
            resetMessage = "Time:Reset to " + defaultFixedDeltaTime.ToString(CultureInfo.InvariantCulture);
        }
        Debug.Log(resetMessage);
        Time.FixedDeltaTime = defaultFixedDeltaTime;
        Time.TimeScale = defaultTimeScale;
    }
}
