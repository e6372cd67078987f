namespace Tofu.Engine;

/// <summary>
/// Plays clips on its object. Playback state and time run on the engine's real-time clock
/// (sound does not slow with the time scale), so <see cref="IsPlaying"/> and <see cref="Time"/>
/// tell the truth with or without an audio device: a clip that does not loop stops after
/// its length, a paused one keeps its place. Muted sources keep playing silently.
/// Disabling the source, or hiding its object, stops it.
/// </summary>
public sealed class AudioSource : Behaviour, IFrameAnimated
{
    /// <summary>Clips longer than this are streamed from disk rather than held in memory.</summary>
    public const float StreamAboveSeconds = 8f;
    const int MaxOneShots = 8;

    enum State { Stopped, Playing, Paused }

    struct OneShot
    {
        public AudioClip clip;
        public IAudioVoice? voice;
        public float time;
        public float volume;
        public int startFrame;
    }

    AudioClip? clip;
    bool loop;
    float volume = 1f;
    bool mute;
    float pitch = 1f;
    State state;
    float time;
    int startFrame = -1;
    IAudioVoice? voice;
    IAudioDevice? voiceDevice;
    readonly OneShot[] oneShots = new OneShot[MaxOneShots];
    int oneShotCount;
    bool registered;

    public AudioMixerGroup? OutputGroup { get; set; }

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            StopMain();
            clip = value;
            if (voice is not null && voice.Clip != value) ReleaseVoice();
            UpdateRegistration();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            voice?.SetLoop(value);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Playback rate, 0.05..3; the clip's time runs this much faster.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 3f);
            voice?.SetPitch(pitch);
            for (int i = 0; i < oneShotCount; i++) oneShots[i].voice?.SetPitch(pitch);
        }
    }

    /// <summary>The clip is playing (not paused), or a one-shot is still sounding.</summary>
    public bool IsPlaying => state == State.Playing || oneShotCount > 0 && state != State.Paused;
    public bool IsPaused => state == State.Paused;

    /// <summary>Seconds into the clip. Setting it seeks; it is kept within the clip.</summary>
    public float Time
    {
        get => time;
        set
        {
            float len = clip?.Length ?? 0f;
            time = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len);
            if (state == State.Stopped || voice is null) return;
            if (voice.CanSeek) voice.Seek(time);
            else
            {
                // An in-memory voice only starts from the top: move to a streamed one.
                bool wasPaused = state == State.Paused;
                ReleaseVoice();
                StartVoice(streamed: true);
                if (wasPaused) voice?.Pause();
            }
        }
    }

    /// <summary>
    /// Plays the clip: from the start when it was playing or paused, from <see cref="Time"/>
    /// when it was stopped (0 unless seeked). Nothing happens without a clip.
    /// </summary>
    public void Play()
    {
        if (clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Audio source on '{Name}' cannot play while it is disabled or hidden.");
            return;
        }
        if (state != State.Stopped || time >= clip.Length) time = 0;
        state = State.Playing;
        startFrame = Runtime.Current.FrameCount;
        StartVoice(streamed: voice?.Streamed == true || loop || clip.Length > StreamAboveSeconds || time > 0);
        UpdateRegistration();
    }

    /// <summary>Stops the clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < oneShotCount; i++) ReleaseShot(i);
        oneShotCount = 0;
        UpdateRegistration();
    }

    public void Pause()
    {
        if (state != State.Playing) return;
        state = State.Paused;
        voice?.Pause();
        for (int i = 0; i < oneShotCount; i++) oneShots[i].voice?.Pause();
        UpdateRegistration();
    }

    public void UnPause()
    {
        if (state != State.Paused) return;
        state = State.Playing;
        voice?.Resume();
        for (int i = 0; i < oneShotCount; i++) oneShots[i].voice?.Resume();
        UpdateRegistration();
    }

    /// <summary>
    /// Plays a clip once on top of whatever this source plays, at this source's volume times
    /// <paramref name="volumeScale"/>. The oldest one-shot gives way when too many sound.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !IsActiveAndEnabled) return;
        if (oneShotCount == MaxOneShots)
        {
            ReleaseShot(0);
            Array.Copy(oneShots, 1, oneShots, 0, MaxOneShots - 1);
            oneShotCount--;
        }
        ref var s = ref oneShots[oneShotCount++];
        s.clip = oneShotClip;
        s.time = 0;
        s.volume = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        s.startFrame = Runtime.Current.FrameCount;
        s.voice = AudioDevice.Current.CreateVoice(oneShotClip, oneShotClip.Length > StreamAboveSeconds);
        if (s.voice is not null)
        {
            s.voice.SetPitch(pitch);
            s.voice.SetLoop(false);
            s.voice.SetVolume(mute ? 0f : volume * s.volume);
            s.voice.Play(0);
            if (state == State.Paused) s.voice.Pause();
        }
        UpdateRegistration();
    }

    public void AdvanceAnimation(float scaledDelta, float unscaledDelta)
    {
        if (state == State.Paused) return;
        int frame = Runtime.Current.FrameCount;
        float step = unscaledDelta * pitch;
        // What starts during this frame starts counting on the next, wherever it was started from.
        if (state == State.Playing && startFrame != frame && clip is not null)
        {
            time += step;
            if (time >= clip.Length)
            {
                if (loop && clip.Length > 0)
                {
                    time %= clip.Length;
                    if (voice is not null && !voice.Streamed) voice.Play(0);
                }
                else
                {
                    StopMain();
                }
            }
        }
        for (int i = oneShotCount - 1; i >= 0; i--)
        {
            ref var s = ref oneShots[i];
            if (s.startFrame == frame) continue;
            s.time += step;
            if (s.time < s.clip.Length) continue;
            ReleaseShot(i);
            Array.Copy(oneShots, i + 1, oneShots, i, oneShotCount - i - 1);
            oneShots[--oneShotCount] = default;
        }
        UpdateRegistration();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        ReleaseVoice();
    }

    void StartVoice(bool streamed)
    {
        var device = AudioDevice.Current;
        if (voice is not null && (voiceDevice != device || voice.Clip != clip || voice.Streamed != streamed)) ReleaseVoice();
        if (voice is null && clip is not null)
        {
            voice = device.CreateVoice(clip, streamed);
            voiceDevice = device;
        }
        if (voice is null) return;
        voice.SetLoop(loop);
        voice.SetPitch(pitch);
        voice.SetVolume(mute ? 0f : volume);
        voice.Play(time);
    }

    void StopMain()
    {
        if (state != State.Stopped) voice?.Stop();
        state = State.Stopped;
        time = 0;
    }

    void ReleaseVoice()
    {
        voice?.Release();
        voice = null;
        voiceDevice = null;
    }

    void ReleaseShot(int i)
    {
        oneShots[i].voice?.Release();
        oneShots[i].voice = null;
    }

    void ApplyVolume()
    {
        voice?.SetVolume(mute ? 0f : volume);
        for (int i = 0; i < oneShotCount; i++) oneShots[i].voice?.SetVolume(mute ? 0f : volume * oneShots[i].volume);
    }

    void UpdateRegistration()
    {
        bool want = state == State.Playing || oneShotCount > 0 && state != State.Paused;
        if (want == registered) return;
        registered = want;
        if (want) Runtime.Current.RegisterAnimated(this);
        else Runtime.CurrentOrNull?.UnregisterAnimated(this);
    }
}
