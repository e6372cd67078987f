/*
 * Turns named animation events into sounds and vibrations. The engine hands each event to
 * OnAnimationEvent, which picks a handler by the event's function name and passes on only the
 * parameters that handler uses. The handlers keep no playback state: they forward to SoundHook,
 * which drops empty names and does nothing while no sound or vibration manager exists. Only the
 * random handlers read the component's own data, the name groups set in the scene.
 */
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Sounds placed in animations: the animator's events "OnPlaySE" (name), "OnPlaySEMaxCount"
/// (name and count), "OnPlaySEVolume" (name and volume), "OnPlayRandomSE" (index of a name
/// group), the same four for voices ("OnPlayVoice", ...), and vibrations by strength
/// ("OnPlayVibrationOnce", ...), under the player's vibration switch.
/// </summary>
public sealed class AnimationEventReceiver : Behaviour, IAnimationEventReceiver
{
    /// <summary>
    /// These strings are matched exactly, case included, against the function names stored in the
    /// animations, so changing one silences every clip that still uses the old name.
    /// </summary>
    public const string PlaySEEvent = "OnPlaySE";
    public const string PlaySEMaxCountEvent = "OnPlaySEMaxCount";
    public const string PlaySEVolumeEvent = "OnPlaySEVolume";
    public const string PlayRandomSEEvent = "OnPlayRandomSE";
    public const string PlayVoiceEvent = "OnPlayVoice";
    public const string PlayVoiceMaxCountEvent = "OnPlayVoiceMaxCount";
    public const string PlayVoiceVolumeEvent = "OnPlayVoiceVolume";
    public const string PlayRandomVoiceEvent = "OnPlayRandomVoice";
    public const string PlayVibrationOnceEvent = "OnPlayVibrationOnce";
    public const string PlayVibrationOnceStrongEvent = "OnPlayVibrationOnceStrong";
    public const string PlayVibrationOnceWeakEvent = "OnPlayVibrationOnceWeak";
    public const string PlayVibrationDoubleStrongEvent = "OnPlayVibrationDoubleStrong";
    public const string PlayVibrationDoubleWeakEvent = "OnPlayVibrationDoubleWeak";
    public const string PlayVibrationTripleEvent = "OnPlayVibrationTriple";

    // ---- set in the scene ----
    /// <summary>Effect names to draw from, by the index an "OnPlayRandomSE" event gives.</summary>
    public string[][] randomSEGroups = Array.Empty<string[]>();
    /// <summary>
    /// A null or empty inner group is allowed: Pick answers null for it and no voice plays.
    /// </summary>
    public string[][] randomVoiceGroups = Array.Empty<string[]>();

    public void OnAnimationEvent(AnimationEvent e)
    {
        // A name without a case falls through silently, so events meant for other receivers do no
        // harm here.
        switch (e.FunctionName)
        {
            case PlaySEEvent: OnPlaySE(e.StringParameter); break;
            case PlaySEMaxCountEvent: OnPlaySEMaxCount(e.StringParameter, e.IntParameter); break;
            case PlaySEVolumeEvent: OnPlaySEVolume(e.StringParameter, e.FloatParameter); break;
            case PlayRandomSEEvent: OnPlayRandomSE(e.IntParameter); break;
            case PlayVoiceEvent: OnPlayVoice(e.StringParameter); break;
            case PlayVoiceMaxCountEvent: OnPlayVoiceMaxCount(e.StringParameter, e.IntParameter); break;
            case PlayVoiceVolumeEvent: OnPlayVoiceVolume(e.StringParameter, e.FloatParameter); break;
            case PlayRandomVoiceEvent: OnPlayRandomVoice(e.IntParameter); break;
            case PlayVibrationOnceEvent: SoundHook.Vibrate(VibrationType.Once); break;
            case PlayVibrationOnceStrongEvent: SoundHook.Vibrate(VibrationType.OnceStrong); break;
            case PlayVibrationOnceWeakEvent: SoundHook.Vibrate(VibrationType.OnceWeak); break;
            case PlayVibrationDoubleStrongEvent: SoundHook.Vibrate(VibrationType.DoubleStrong); break;
            case PlayVibrationDoubleWeakEvent: SoundHook.Vibrate(VibrationType.DoubleWeak); break;
            case PlayVibrationTripleEvent: SoundHook.Vibrate(VibrationType.Triple); break;
        }
    }

    public void OnPlaySE(string name) => SoundHook.PlaySE(name);
    /// <summary>
    /// With maxCount 2 and two copies already sounding, a third event restarts the oldest copy
    /// instead of adding one; 0 or less sets no limit.
    /// </summary>
    public void OnPlaySEMaxCount(string name, int maxCount) => SoundHook.PlaySE(name, maxCount);
    /// <summary>
    /// The 0 fills the maxCount position, meaning no limit on copies. The manager clamps the volume
    /// to 0 to 1, so 1.5 plays as 1.
    /// </summary>
    public void OnPlaySEVolume(string name, float volume) => SoundHook.PlaySE(name, 0, volume);

    public void OnPlayRandomSE(int index)
    {
        // The casts check both bounds at once: -1 becomes 4294967295, which is past any length, so
        // a negative or too large index plays nothing.
        if ((uint)index < (uint)randomSEGroups.Length) SoundHook.PlaySE(SoundHook.Pick(randomSEGroups[index]));
    }

    public void OnPlayVoice(string name) => SoundHook.PlayVoice(name);
    /// <summary>
    /// Voices are counted apart from effects, so sounding effects do not use up this limit.
    /// </summary>
    public void OnPlayVoiceMaxCount(string name, int maxCount) => SoundHook.PlayVoice(name, maxCount);
    public void OnPlayVoiceVolume(string name, float volume) => SoundHook.PlayVoice(name, 0, volume);

    public void OnPlayRandomVoice(int index)
    {
        if ((uint)index < (uint)randomVoiceGroups.Length) SoundHook.PlayVoice(SoundHook.Pick(randomVoiceGroups[index]));
    }
}
