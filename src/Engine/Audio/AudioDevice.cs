namespace Tofu.Engine;

/// <summary>
/// Makes the sound. Sources keep their own playback state and time on the engine clock;
/// a device only turns that into audio, so the game behaves the same with or without one.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Makes a loaded clip ready to play; false, after a warning naming the file, when it cannot be.</summary>
    bool Prepare(AudioClip clip);

    /// <summary>A voice playing the clip; streamed voices can seek and loop seamlessly. Null when it cannot sound.</summary>
    IAudioVoice? CreateVoice(AudioClip clip, bool streamed);

    /// <summary>Once per frame: feeds streamed voices.</summary>
    void Update();
}

/// <summary>One sounding copy of a clip on a device.</summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }
    bool Streamed { get; }
    /// <summary>False when the voice can only start from the beginning.</summary>
    bool CanSeek { get; }
    void Play(float fromSeconds);
    void Stop();
    void Pause();
    void Resume();
    void Seek(float seconds);
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);
    /// <summary>Frees the voice; it is not used again.</summary>
    void Release();
}

/// <summary>The device sources play on; silent until the host installs a real one.</summary>
public static class AudioDevice
{
    static IAudioDevice current = SilentAudioDevice.Instance;

    public static IAudioDevice Current
    {
        get => current;
        set => current = value ?? SilentAudioDevice.Instance;
    }
}

/// <summary>No sound at all: for the headless host, tests and machines without an audio device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    SilentAudioDevice() { }

    public string Name => "silent";
    public bool Prepare(AudioClip clip) => true;
    public IAudioVoice? CreateVoice(AudioClip clip, bool streamed) => null;
    public void Update() { }
    public void Dispose() { }
}
