using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>One timed effect of a <see cref="PlaySE"/> component.</summary>
public sealed class SEInfo
{
    /// <summary>Seconds of scaled time after the object is enabled.</summary>
    public float delay;
    /// <summary>Seconds to keep playing it; 0 or less plays it once.</summary>
    public float time;
    /// <summary>Seconds between plays while <see cref="time"/> runs; the first play comes one interval after the delay.</summary>
    public float interval = 1f;
    public string filename = "";
    /// <summary>Most copies sounding at once; 0 for no limit.</summary>
    public int maxCount;
}

/// <summary>Plays its list of effects, each after its delay, every time its object is enabled.</summary>
public sealed class PlaySE : Behaviour
{
    // ---- set in the scene ----
    public readonly List<SEInfo> seInfoList = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < seInfoList.Count; i++)
        {
            var info = seInfoList[i];
            this.CallWaitForSeconds(info.delay, () => Begin(info));
        }
    }

    void Begin(SEInfo info)
    {
        if (!IsAlive) return;
        if (info.time <= 0f)
        {
            SoundHook.PlaySE(info.filename, info.maxCount);
            return;
        }
        if (info.interval <= 0f || float.IsNaN(info.interval))
        {
            Debug.LogWarning($"PlaySE on '{Name}': the effect {info.filename} has no interval to repeat at; it plays once.");
            SoundHook.PlaySE(info.filename, info.maxCount);
            return;
        }
        this.CallTimer(info.time, info.interval, _ => SoundHook.PlaySE(info.filename, info.maxCount));
    }
}
