using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tofu.Engine;

/// <summary>
/// Sound through Raylib: short clips are loaded once as a sound and each voice is an alias of
/// it, so effects overlap; long or looping clips are music streams with time and seek.
/// The window host creates it with <see cref="TryCreate"/> (or <see cref="Install"/>), calls
/// <see cref="Update"/> once per frame and disposes it at shutdown.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    readonly Dictionary<AudioClip, Sound> sounds = new();
    readonly HashSet<string> failedFiles = new(StringComparer.Ordinal);
    readonly List<StreamVoice> streams = new(8);
    readonly List<EffectVoice> effects = new(32);
    // Released aliases by clip (still listed in effects), played again by the next copy: a round's effects load nothing new.
    readonly Dictionary<AudioClip, Stack<EffectVoice>> idleEffects = new();
    const int IdleEffectsPerClip = 8;
    bool disposed;

    RaylibAudioDevice() { }

    public string Name => "raylib";

    /// <summary>Opens the default output; null, with one warning, when there is none.</summary>
    public static RaylibAudioDevice? TryCreate()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                // The sound libraries' own complaints (dozens of lines without a sound card) say no
                // more than the one warning below.
                RaylibLog.Install();
                using (RaylibLog.Quiet())
                using (AlsaMessages.Mute())
                    Raylib.InitAudioDevice();
            }
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Debug.LogWarning("No audio output could be opened; the game runs without sound.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"The audio library could not be loaded ({ex.GetType().Name}); the game runs without sound.");
        }
        return null;
    }

    /// <summary>Makes this device (or the silent one when there is no output) the current one.</summary>
    public static IAudioDevice Install()
    {
        IAudioDevice device = (IAudioDevice?)TryCreate() ?? SilentAudioDevice.Instance;
        AudioDevice.Current = device;
        return device;
    }

    public bool Prepare(AudioClip clip)
    {
        if (disposed || clip.FilePath is null) return !disposed;
        if (failedFiles.Contains(clip.FilePath)) return false;
        if (clip.Length <= AudioSource.StreamAboveSeconds) return TryGetSound(clip, out _);
        var m = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(m)) return Fail(clip.FilePath);
        Raylib.UnloadMusicStream(m);
        return true;
    }

    public IAudioVoice? CreateVoice(AudioClip clip, bool streamed)
    {
        if (disposed || clip.FilePath is null || failedFiles.Contains(clip.FilePath)) return null;
        if (streamed)
        {
            var m = Raylib.LoadMusicStream(clip.FilePath);
            if (!Raylib.IsMusicValid(m))
            {
                Fail(clip.FilePath);
                return null;
            }
            var v = new StreamVoice(this, clip, m);
            streams.Add(v);
            return v;
        }
        if (idleEffects.TryGetValue(clip, out var idle) && idle.TryPop(out var reused))
        {
            reused.Wake();
            return reused;
        }
        if (!TryGetSound(clip, out var sound)) return null;
        var e = new EffectVoice(this, clip, Raylib.LoadSoundAlias(sound));
        effects.Add(e);
        return e;
    }

    /// <summary>Feeds the music streams; call once per frame.</summary>
    public void Update()
    {
        if (disposed) return;
        for (int i = 0; i < streams.Count; i++) streams[i].Feed();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = streams.Count - 1; i >= 0; i--) streams[i].Unload();
        for (int i = effects.Count - 1; i >= 0; i--) effects[i].Unload();
        streams.Clear();
        effects.Clear();
        idleEffects.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        if (AudioDevice.Current == this) AudioDevice.Current = SilentAudioDevice.Instance;
    }

    bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip, out sound)) return true;
        sound = Raylib.LoadSound(clip.FilePath!);
        if (!Raylib.IsSoundValid(sound)) return Fail(clip.FilePath!);
        sounds[clip] = sound;
        return true;
    }

    bool Fail(string file)
    {
        if (failedFiles.Add(file)) Debug.LogWarning($"Sound '{file}' could not be loaded by the audio device.");
        return false;
    }

    static float Pitch(float p) => MathF.Max(0.05f, p);

    // A released alias waits, stopped, for the next copy of its clip; past a few per clip it is freed.
    void Retire(EffectVoice v)
    {
        if (!idleEffects.TryGetValue(v.Clip, out var idle)) idleEffects[v.Clip] = idle = new Stack<EffectVoice>(IdleEffectsPerClip);
        if (idle.Count < IdleEffectsPerClip)
        {
            idle.Push(v);
            return;
        }
        v.Unload();
        effects.Remove(v);
    }

    sealed class EffectVoice : IAudioVoice
    {
        readonly RaylibAudioDevice owner;
        Sound alias;
        bool live = true;
        bool idle;

        public EffectVoice(RaylibAudioDevice owner, AudioClip clip, Sound alias)
        {
            this.owner = owner;
            Clip = clip;
            this.alias = alias;
        }

        public AudioClip Clip { get; }
        public bool Streamed => false;
        public bool CanSeek => false;

        bool Usable => live && !idle;

        public void Play(float fromSeconds)
        {
            if (Usable) Raylib.PlaySound(alias);
        }

        public void Stop() { if (Usable) Raylib.StopSound(alias); }
        public void Pause() { if (Usable) Raylib.PauseSound(alias); }
        public void Resume() { if (Usable) Raylib.ResumeSound(alias); }
        public void Seek(float seconds) { }
        public void SetVolume(float volume) { if (Usable) Raylib.SetSoundVolume(alias, volume); }
        public void SetPitch(float pitch) { if (Usable) Raylib.SetSoundPitch(alias, Pitch(pitch)); }
        // Loops of in-memory clips are restarted by their source at each wrap.
        public void SetLoop(bool loop) { }

        /// <summary>Stops the alias and hands it back to the device for the next copy of the clip.</summary>
        public void Release()
        {
            if (!Usable) return;
            Raylib.StopSound(alias);
            idle = true;
            owner.Retire(this);
        }

        public void Wake() => idle = false;

        public void Unload()
        {
            if (!live) return;
            live = false;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    sealed class StreamVoice : IAudioVoice
    {
        readonly RaylibAudioDevice owner;
        Music music;
        bool live = true;
        bool playing;

        public StreamVoice(RaylibAudioDevice owner, AudioClip clip, Music music)
        {
            this.owner = owner;
            Clip = clip;
            this.music = music;
        }

        public AudioClip Clip { get; }
        public bool Streamed => true;
        public bool CanSeek => true;

        public void Play(float fromSeconds)
        {
            if (!live) return;
            Raylib.StopMusicStream(music);
            Raylib.PlayMusicStream(music);
            if (fromSeconds > 0) Raylib.SeekMusicStream(music, fromSeconds);
            playing = true;
        }

        public void Stop()
        {
            if (!live) return;
            Raylib.StopMusicStream(music);
            playing = false;
        }

        public void Pause()
        {
            if (!live) return;
            Raylib.PauseMusicStream(music);
            playing = false;
        }

        public void Resume()
        {
            if (!live) return;
            Raylib.ResumeMusicStream(music);
            playing = true;
        }

        public void Seek(float seconds) { if (live) Raylib.SeekMusicStream(music, seconds); }
        public void SetVolume(float volume) { if (live) Raylib.SetMusicVolume(music, volume); }
        public void SetPitch(float pitch) { if (live) Raylib.SetMusicPitch(music, Pitch(pitch)); }
        public void SetLoop(bool loop) => music.Looping = loop;

        public void Feed()
        {
            if (live && playing) Raylib.UpdateMusicStream(music);
        }

        public void Release()
        {
            if (!live) return;
            Unload();
            owner.streams.Remove(this);
        }

        public void Unload()
        {
            if (!live) return;
            live = false;
            playing = false;
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
    }
}

/// <summary>ALSA prints its errors straight to the terminal unless it is given a handler of its own.</summary>
internal static unsafe partial class AlsaMessages
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);

    /// <summary>Drops ALSA's messages until disposed (then its own printing is back); nothing where there is no ALSA.</summary>
    public static IDisposable Mute()
    {
        if (!OperatingSystem.IsLinux() || !Set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore))
            return NoScope.Instance;
        return new Restore();
    }

    static bool Set(IntPtr handler)
    {
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // ALSA passes a format and its arguments; the fixed ones are all a handler that prints nothing needs.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    sealed class Restore : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            Set(IntPtr.Zero);
        }
    }

    sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();
        public void Dispose() { }
    }
}
