using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>The three kinds of sound, each with its own volume and switch.</summary>
public enum SoundType
{
    BGM = 0,
    SE = 1,
    Voice = 2,
}

/// <summary>One effect or voice the sound manager is keeping track of until it ends.</summary>
public sealed class PlayingAudio
{
    /// <summary>The clip's name ("combo_01").</summary>
    public string name = "";
    public AudioSource? source;
    /// <summary>Runs once the sound has finished.</summary>
    public Action callBack = ActionExtensions.EmptyAction;
    /// <summary>The sound's own volume factor.</summary>
    public float uniqueVolume = 1f;
}
