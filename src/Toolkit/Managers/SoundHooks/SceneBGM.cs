using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>A screen's music: when the screen starts, its track takes over from the one playing, with a cross-fade.</summary>
public sealed class SceneBGM : Behaviour
{
    // ---- set in the scene ----
    /// <summary>A name under "Sounds/BGM/" ("main").</summary>
    public string filePath = "";
    public float volume = 1f;
    /// <summary>Seconds of the cross-fade from the track before.</summary>
    public float interval = 1f;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(filePath)) return;
        SoundHook.Manager?.ChangeFadeBGM(filePath, interval, volume, true);
    }
}
