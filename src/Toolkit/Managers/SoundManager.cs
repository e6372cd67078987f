using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Plays all the game's audio: one music track at a time, effects and voices many at once.
/// Each kind has a volume and a switch kept in the settings file; clips are asked for by file
/// name, loaded once and remembered (missing ones too). Keeps copies of a clip within a limit,
/// tells the end of a sound through its callback, fades, and holds the music while the
/// application is in the background. Sources are kept and lent again, so playing a sound in a
/// round allocates nothing.
/// </summary>
public sealed class SoundManager : SingletonBehaviour<SoundManager>
{
    // Settings tags in Settings_Data.
    public const string EnabledBGMTag = "EnabledBGM";
    public const string EnabledSETag = "EnabledSE";
    public const string EnabledVoiceTag = "EnabledVoice";
    public const string VolumeBGMTag = "VolumeBGM";
    public const string VolumeSETag = "VolumeSE";
    public const string VolumeVoiceTag = "VolumeVoice";

    public const string BGMFolder = "Sounds/BGM/";
    public const string SEFolder = "Sounds/SE/";
    public const string VoiceFolder = "Sounds/Voice/";

    /// <summary>Frames after a return from the background before effects play and the music comes back.</summary>
    public const int ResumeWaitFrames = 20;
    public const float ResumeFadeSeconds = 1f;
    const int PrewarmedSources = 12;
    const int KeptIdleSources = 32;
    // Fades that start fades from their callbacks give way after this many hand-overs.
    const int FadeHandOverLimit = 8;

    // ---- set in the scene ----
    public AudioMixerGroup? defaultBGMAudioMixer = AudioMixerGroup.Bgm;
    public AudioMixerGroup? defaultSEAudioMixer = AudioMixerGroup.Se;
    public AudioMixerGroup? defaultVoiceAudioMixer = AudioMixerGroup.Voice;

    // ---- run time ----
    public string bgmFilePath = "";
    public AudioSource? bgmSource;
    public float uniqueBGMVolume = 1f;
    public readonly List<PlayingAudio> seSourceList = new(16);
    public readonly Dictionary<string, PlayingAudio> seLoopSourceDic = new(StringComparer.Ordinal);
    public readonly List<PlayingAudio> voiceSourceList = new(8);
    public float bgmVolume = 1f;
    public float seVolume = 1f;
    public float voiceVolume = 1f;
    public float pauseTime;
    public bool enabledBGM = true;
    public bool enabledSE = true;
    public bool enabledVoice = true;
    /// <summary>Clips by completed path ("Sounds/SE/jump"), missing ones as null.</summary>
    public readonly Dictionary<string, AudioClip?> audioClipDict = new(StringComparer.Ordinal);
    public bool isPause;
    public bool isPausing;

    // Clips by the path as asked for, per kind, so a request builds no path string.
    readonly Dictionary<string, AudioClip?>[] askedClips =
    {
        new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal),
    };
    readonly Stack<AudioSource> idleSources = new(KeptIdleSources);
    readonly Stack<PlayingAudio> idleEntries = new(KeptIdleSources);
    AudioMixerGroup? bgmMixer;
    TimedCall? resumeCall;
    Action? resumeAction;
    Action? stopAllAction;

    // The one running fade; a new fade takes over from it.
    bool fading;
    bool fadeIn;
    float fadeDuration;
    float fadeElapsed;
    int fadeStartFrame;
    Action? fadeCallback;

    // A cross-fade's next track, switched to when its fade-out ends or gives way.
    string? pendingBGMPath;
    float pendingBGMVolume;
    float pendingFadeSeconds;
    Action? crossFadeSwitch;

    protected override void Awake()
    {
        base.Awake();
        if (!IsAlive || Instance != this) return;
        resumeAction = ResumeAfterBackground;
        stopAllAction = StopAll;
        crossFadeSwitch = SwitchToPendingBGM;
        bgmMixer = defaultBGMAudioMixer;
        enabledBGM = LoadSetting(EnabledBGMTag, true);
        enabledSE = LoadSetting(EnabledSETag, true);
        enabledVoice = LoadSetting(EnabledVoiceTag, true);
        bgmVolume = LoadVolume(VolumeBGMTag, bgmVolume);
        seVolume = LoadVolume(VolumeSETag, seVolume);
        voiceVolume = LoadVolume(VolumeVoiceTag, voiceVolume);
        for (int i = 0; i < PrewarmedSources; i++)
        {
            idleSources.Push(NewSource());
            idleEntries.Push(new PlayingAudio());
        }
    }

    // ------------------------------------------------------------------ settings

    public float GetVolume(SoundType soundType) => soundType switch
    {
        SoundType.BGM => bgmVolume,
        SoundType.SE => seVolume,
        _ => voiceVolume,
    };

    public bool IsEnabled(SoundType soundType) => soundType switch
    {
        SoundType.BGM => enabledBGM,
        SoundType.SE => enabledSE,
        _ => enabledVoice,
    };

    /// <summary>Sets a switch only: nothing is saved and sounding sources keep their mute.</summary>
    public void EnabledSound(SoundType soundType, bool enabled)
    {
        switch (soundType)
        {
            case SoundType.BGM: enabledBGM = enabled; break;
            case SoundType.SE: enabledSE = enabled; break;
            default: enabledVoice = enabled; break;
        }
    }

    public void ChangeVolume(SoundType soundType, float volume)
    {
        switch (soundType)
        {
            case SoundType.BGM: ChangeVolumeBGM(volume); break;
            case SoundType.SE: ChangeVolumeSE(volume); break;
            default: ChangeVolumeVoice(volume); break;
        }
    }

    /// <summary>Sets the music volume; a resulting volume of 0 mutes the music, any other unmutes it, whatever the switch.</summary>
    public void ChangeVolumeBGM(float volume)
    {
        bgmVolume = CleanVolume(volume);
        if (bgmSource is null) return;
        float v = uniqueBGMVolume * bgmVolume;
        bgmSource.Volume = v;
        bgmSource.Mute = v <= 0f;
    }

    public void ChangeVolumeSE(float volume)
    {
        seVolume = CleanVolume(volume);
        for (int i = 0; i < seSourceList.Count; i++) SetVolume(seSourceList[i], seVolume);
        foreach (var loop in seLoopSourceDic.Values) SetVolume(loop, seVolume);
    }

    public void ChangeVolumeVoice(float volume)
    {
        voiceVolume = CleanVolume(volume);
        for (int i = 0; i < voiceSourceList.Count; i++) SetVolume(voiceSourceList[i], voiceVolume);
    }

    public void SaveVolumeBGM() => SaveSetting(VolumeBGMTag, bgmVolume);
    public void SaveVolumeSE() => SaveSetting(VolumeSETag, seVolume);
    public void SaveVolumeVoice() => SaveSetting(VolumeVoiceTag, voiceVolume);

    public void SaveVolumeBGM(float volume)
    {
        SaveSetting(VolumeBGMTag, CleanVolume(volume));
        ChangeVolumeBGM(volume);
    }

    public void SaveVolumeSE(float volume)
    {
        SaveSetting(VolumeSETag, CleanVolume(volume));
        ChangeVolumeSE(volume);
    }

    public void SaveVolumeVoice(float volume)
    {
        SaveSetting(VolumeVoiceTag, CleanVolume(volume));
        ChangeVolumeVoice(volume);
    }

    public void SaveEnabledBGM(bool enabled)
    {
        SaveSetting(EnabledBGMTag, enabled);
        enabledBGM = enabled;
        if (bgmSource is not null) bgmSource.Mute = !enabled;
    }

    /// <summary>Saves and sets the effect switch and mutes or unmutes the sounding one-shot effects; running loops keep their mute.</summary>
    public void SaveEnabledSE(bool enabled)
    {
        SaveSetting(EnabledSETag, enabled);
        enabledSE = enabled;
        for (int i = 0; i < seSourceList.Count; i++)
            if (seSourceList[i].source is { } s) s.Mute = !enabled;
    }

    public void ChangeVolumeUniqueBGM(float volume)
    {
        uniqueBGMVolume = CleanVolume(volume);
        if (bgmSource is not null) bgmSource.Volume = bgmVolume * uniqueBGMVolume;
    }

    // ------------------------------------------------------------------ music

    /// <summary>
    /// Plays a track from "Sounds/BGM/". Nothing happens when the current track's path contains
    /// <paramref name="filePath"/>, so asking again for the track that plays keeps it going.
    /// </summary>
    public void PlayBGM(string filePath, float volume = 1f, bool loop = true)
    {
        filePath ??= "";
        if (bgmFilePath.Contains(filePath, StringComparison.Ordinal)) return;
        bgmFilePath = filePath;
        PlayBGM(LoadAudioClip(filePath, SoundType.BGM), volume, loop);
    }

    public void PlayBGM(AudioClip? clip, float volume = 1f, bool loop = true)
    {
        var source = bgmSource ??= NewSource();
        if (clip is not null && source.Clip == clip) return;
        uniqueBGMVolume = CleanVolume(volume);
        pauseTime = 0f;
        source.Stop();
        // A missing track leaves the music silent rather than playing the old one on.
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = bgmVolume * uniqueBGMVolume;
        source.Mute = !enabledBGM;
        source.Play();
        source.OutputGroup = bgmMixer;
    }

    /// <summary>
    /// Changes the track with a fade: out over half the interval, then the new track (always
    /// looping) in over the other half. Without music yet it starts at once.
    /// </summary>
    public void ChangeFadeBGM(string filePath, float interval = 1f, float volume = 1f, bool loop = true)
    {
        filePath ??= "";
        if (pendingBGMPath is not null)
        {
            // Asked again while the old track fades out: back to it if it is the one asked for, else the latest wins.
            if (bgmFilePath.Contains(filePath, StringComparison.Ordinal))
            {
                pendingBGMPath = null;
                FadeIn(pendingFadeSeconds, ActionExtensions.EmptyAction);
                return;
            }
            pendingBGMPath = filePath;
            pendingBGMVolume = volume;
            return;
        }
        if (bgmFilePath.Contains(filePath, StringComparison.Ordinal)) return;
        if (bgmFilePath.Length == 0)
        {
            PlayBGM(filePath, volume, loop);
            return;
        }
        pendingBGMPath = filePath;
        pendingBGMVolume = volume;
        pendingFadeSeconds = float.IsNaN(interval) ? 0f : MathF.Max(0f, interval) * 0.5f;
        FadeOut(pendingFadeSeconds, crossFadeSwitch!);
    }

    void SwitchToPendingBGM()
    {
        var path = pendingBGMPath;
        if (path is null) return;
        pendingBGMPath = null;
        PlayBGM(path, pendingBGMVolume, true);
        FadeIn(pendingFadeSeconds, ActionExtensions.EmptyAction);
    }

    public void PauseBGM() => bgmSource?.Pause();
    public void UnPauseBGM() => bgmSource?.UnPause();

    /// <summary>Pauses the music and remembers where, for <see cref="UnPauseTimeBGM"/>.</summary>
    public void PauseTimeBGM()
    {
        if (bgmSource is null) return;
        pauseTime = bgmSource.Time;
        bgmSource.Pause();
    }

    public void UnPauseTimeBGM()
    {
        if (bgmSource is null) return;
        bgmSource.UnPause();
        bgmSource.Time = pauseTime;
    }

    /// <summary>Plays the track again from its start.</summary>
    public void ReplayBGM()
    {
        if (bgmSource is null) return;
        bgmSource.Stop();
        bgmSource.Play();
    }

    public void StopBGM()
    {
        if (bgmSource is null) return;
        bgmFilePath = "";
        pendingBGMPath = null;
        bgmSource.Stop();
        bgmSource.Clip = null;
    }

    public void ChangeBGMAudioMixerGroup(AudioMixerGroup? group)
    {
        bgmMixer = group;
        if (bgmSource is not null) bgmSource.OutputGroup = group;
    }

    public void ResetBGMAudioMixerGroup() => ChangeBGMAudioMixerGroup(defaultBGMAudioMixer);

    // ------------------------------------------------------------------ effects and voices

    public void PlaySE(string filePath, int maxCount = 0, float volume = 1f, float pitch = 1f) =>
        PlaySE(LoadAudioClip(filePath, SoundType.SE), ActionExtensions.EmptyAction, maxCount, volume, pitch);

    public void PlaySE(AudioClip? clip, int maxCount = 0, float volume = 1f, float pitch = 1f) =>
        PlaySE(clip, ActionExtensions.EmptyAction, maxCount, volume, pitch);

    public void PlaySE(string filePath, Action callBack, int maxCount = 0, float volume = 1f) =>
        PlaySE(LoadAudioClip(filePath, SoundType.SE), callBack, maxCount, volume, 1f);

    /// <summary>
    /// Plays an effect once. A missing clip, or effects held after a return from the background,
    /// play nothing and the callback does not run. With <paramref name="maxCount"/> copies of the
    /// clip already sounding, the oldest starts again instead (its callback stays, the new one is dropped);
    /// 0 or less means no limit.
    /// </summary>
    public void PlaySE(AudioClip? clip, Action callBack, int maxCount = 0, float volume = 1f, float pitch = 1f)
    {
        if (clip is null || isPausing) return;
        Play(seSourceList, clip, callBack, maxCount, volume, pitch, seVolume, enabledSE);
    }

    public void PlayVoice(string filePath, int maxCount = 0, float volume = 1f, float pitch = 1f) =>
        PlayVoice(LoadAudioClip(filePath, SoundType.Voice), ActionExtensions.EmptyAction, maxCount, volume, pitch);

    public void PlayVoice(AudioClip? clip, int maxCount = 0, float volume = 1f, float pitch = 1f) =>
        PlayVoice(clip, ActionExtensions.EmptyAction, maxCount, volume, pitch);

    public void PlayVoice(string filePath, Action callBack, int maxCount = 0, float volume = 1f) =>
        PlayVoice(LoadAudioClip(filePath, SoundType.Voice), callBack, maxCount, volume, 1f);

    /// <summary>As <see cref="PlaySE(AudioClip?, Action, int, float, float)"/>, except that a voice that cannot play runs its callback at once.</summary>
    public void PlayVoice(AudioClip? clip, Action callBack, int maxCount = 0, float volume = 1f, float pitch = 1f)
    {
        if (clip is null || isPausing)
        {
            RunCallback(callBack);
            return;
        }
        Play(voiceSourceList, clip, callBack, maxCount, volume, pitch, voiceVolume, enabledVoice);
    }

    void Play(List<PlayingAudio> list, AudioClip clip, Action? callBack, int maxCount, float volume, float pitch, float categoryVolume, bool enabled)
    {
        if (maxCount > 0)
        {
            int count = 0;
            PlayingAudio? oldest = null;
            for (int i = 0; i < list.Count; i++)
            {
                if (!string.Equals(list[i].name, clip.Name, StringComparison.Ordinal)) continue;
                oldest ??= list[i];
                count++;
            }
            if (count >= maxCount)
            {
                oldest!.source?.Play();
                return;
            }
        }
        volume = CleanVolume(volume);
        var source = StartSource(clip, false, categoryVolume * volume, pitch, enabled);
        list.Add(RentEntry(clip.Name, source, volume, callBack ?? ActionExtensions.EmptyAction));
    }

    // Effects, loops and voices all sound through the voice group.
    AudioSource StartSource(AudioClip clip, bool loop, float volume, float pitch, bool enabled)
    {
        var source = RentSource();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Mute = !enabled;
        source.Play();
        source.OutputGroup = defaultVoiceAudioMixer;
        return source;
    }

    /// <summary>Starts a looping effect, or answers the one already looping under this path; null when the clip is missing.</summary>
    public AudioSource? PlaySELoop(string filePath, float volume = 1f, float pitch = 1f)
    {
        filePath ??= "";
        if (seLoopSourceDic.TryGetValue(filePath, out var running)) return running.source;
        var clip = LoadAudioClip(filePath, SoundType.SE);
        if (clip is null) return null;
        volume = CleanVolume(volume);
        var source = StartSource(clip, true, seVolume * volume, pitch, enabledSE);
        seLoopSourceDic[filePath] = RentEntry(clip.Name, source, volume, ActionExtensions.EmptyAction);
        return source;
    }

    /// <summary>Stops every one-shot effect; their callbacks do not run.</summary>
    public void StopSE() => StopList(seSourceList);

    public void StopVoice() => StopList(voiceSourceList);

    public void StopSELoop()
    {
        foreach (var loop in seLoopSourceDic.Values) Release(loop);
        seLoopSourceDic.Clear();
    }

    public void StopSELoop(string filePath)
    {
        if (filePath is null || !seLoopSourceDic.Remove(filePath, out var loop)) return;
        Release(loop);
    }

    public void StopAll()
    {
        StopBGM();
        StopSE();
        StopSELoop();
        StopVoice();
    }

    /// <summary>Fades everything out over <paramref name="interval"/> seconds, then stops it all.</summary>
    public void StopAllFade(float interval) => FadeOut(interval, stopAllAction!);

    /// <summary>
    /// The clip of a sound: a path without "/" is looked for in the kind's folder ("Sounds/SE/"
    /// and so on). Loaded once per path; a missing one is told once and then stays silent.
    /// </summary>
    public AudioClip? LoadAudioClip(string filePath, SoundType soundType)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        var asked = askedClips[(int)soundType];
        if (asked.TryGetValue(filePath, out var known)) return known;
        string path = filePath.Contains('/') ? filePath : Folder(soundType) + filePath;
        if (!audioClipDict.TryGetValue(path, out var clip))
        {
            clip = AudioClip.Load(path, warnIfMissing: true);
            audioClipDict[path] = clip;
        }
        asked[filePath] = clip;
        return clip;
    }

    static string Folder(SoundType soundType) => soundType switch
    {
        SoundType.BGM => BGMFolder,
        SoundType.SE => SEFolder,
        _ => VoiceFolder,
    };

    // ------------------------------------------------------------------ fades

    /// <summary>Brings every sound up from silence to its volume over <paramref name="duration"/> seconds (eased in), then the callback.</summary>
    public void FadeIn(float duration, Action callback) => StartFade(true, duration, callback);

    /// <summary>Takes every sound down to silence over <paramref name="duration"/> seconds, then the callback. Stored volumes stay as they are.</summary>
    public void FadeOut(float duration, Action callback) => StartFade(false, duration, callback);

    public bool IsFading => fading;

    void StartFade(bool toFull, float duration, Action? callback)
    {
        // The fade that gives way still does what it was for (a cross-fade still changes the track).
        for (int i = 0; i < FadeHandOverLimit && fading; i++)
        {
            var previous = fadeCallback;
            fading = false;
            fadeCallback = null;
            RunCallback(previous);
        }
        fading = true;
        fadeIn = toFull;
        fadeDuration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        fadeElapsed = 0f;
        fadeStartFrame = Time.FrameCount;
        fadeCallback = callback ?? ActionExtensions.EmptyAction;
        ApplyFade(0f);
    }

    // On real frame time: a fade finishes while the game clock stands still (an advertisement, a continue offer).
    void AdvanceFade()
    {
        if (!fading || Time.FrameCount == fadeStartFrame) return;
        fadeElapsed += Time.UnscaledDeltaTime;
        float p = fadeDuration > 0f ? fadeElapsed / fadeDuration : 1f;
        if (p < 1f)
        {
            ApplyFade(p);
            return;
        }
        ApplyFade(1f);
        var done = fadeCallback;
        fading = false;
        fadeCallback = null;
        RunCallback(done);
    }

    void ApplyFade(float progress)
    {
        float eased = MathF.Min(progress * progress, 1f);
        float f = fadeIn ? eased : 1f - eased;
        if (bgmSource is not null) bgmSource.Volume = bgmVolume * f * uniqueBGMVolume;
        for (int i = 0; i < seSourceList.Count; i++) SetVolume(seSourceList[i], f * seVolume);
        foreach (var loop in seLoopSourceDic.Values) SetVolume(loop, f * seVolume);
        for (int i = 0; i < voiceSourceList.Count; i++) SetVolume(voiceSourceList[i], f * voiceVolume);
    }

    // ------------------------------------------------------------------ frame and pause

    protected override void Update() => AdvanceFade();

    /// <summary>After the frame's sounds have moved on: finished effects and voices run their callbacks and give back their sources.</summary>
    protected override void LateUpdate()
    {
        Sweep(seSourceList);
        Sweep(voiceSourceList);
    }

    void Sweep(List<PlayingAudio> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // A callback may have stopped or started sounds.
            if (i >= list.Count) continue;
            var entry = list[i];
            if (entry.source is { IsPlaying: true }) continue;
            list.RemoveAt(i);
            var callBack = entry.callBack;
            Release(entry);
            RunCallback(callBack);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (bgmSource is null) return;
        if (paused)
        {
            isPause = true;
            this.SafeStopCoroutine(resumeCall);
            resumeCall = null;
            bgmSource.Volume = 0f;
            bgmSource.Pause();
            isPausing = true;
            return;
        }
        if (!isPause) return;
        isPause = false;
        resumeCall = this.CallWaitForFrame(ResumeWaitFrames, resumeAction!);
    }

    void ResumeAfterBackground()
    {
        resumeCall = null;
        isPausing = false;
        if (bgmSource is null) return;
        bgmSource.UnPause();
        FadeIn(ResumeFadeSeconds, ActionExtensions.EmptyAction);
    }

    protected override void OnDestroy()
    {
        StopSE();
        StopVoice();
        StopSELoop();
        base.OnDestroy();
    }

    // ------------------------------------------------------------------ sources

    AudioSource NewSource() => GameObject.AddComponent<AudioSource>();

    AudioSource RentSource() => idleSources.TryPop(out var s) && s.IsAlive ? s : NewSource();

    PlayingAudio RentEntry(string name, AudioSource source, float uniqueVolume, Action callBack)
    {
        var e = idleEntries.TryPop(out var kept) ? kept : new PlayingAudio();
        e.name = name;
        e.source = source;
        e.uniqueVolume = uniqueVolume;
        e.callBack = callBack;
        return e;
    }

    void Release(PlayingAudio entry)
    {
        var source = entry.source;
        entry.source = null;
        entry.callBack = ActionExtensions.EmptyAction;
        entry.name = "";
        if (idleEntries.Count < KeptIdleSources) idleEntries.Push(entry);
        if (source is null || !source.IsAlive) return;
        source.Stop();
        source.Clip = null;
        source.Loop = false;
        source.Pitch = 1f;
        source.Mute = false;
        if (idleSources.Count < KeptIdleSources) idleSources.Push(source);
        else EngineObject.Destroy(source);
    }

    void StopList(List<PlayingAudio> list)
    {
        for (int i = list.Count - 1; i >= 0; i--) Release(list[i]);
        list.Clear();
    }

    static void SetVolume(PlayingAudio entry, float scaled)
    {
        if (entry.source is { } s) s.Volume = scaled * entry.uniqueVolume;
    }

    static float CleanVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    static void RunCallback(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    // ------------------------------------------------------------------ stored settings

    static bool LoadSetting(string tag, bool fallback)
    {
        try
        {
            return KorvuStorageManager.LoadOrDefault(KorvuStorageFilename.Settings_Data, tag, fallback);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidDataException or NotSupportedException)
        {
            Debug.LogWarning($"The setting {tag} could not be read ({ex.GetType().Name}); it is {fallback}.");
            return fallback;
        }
    }

    static float LoadVolume(string tag, float fallback)
    {
        float v;
        try
        {
            v = KorvuStorageManager.LoadOrDefault(KorvuStorageFilename.Settings_Data, tag, fallback);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidDataException or NotSupportedException)
        {
            Debug.LogWarning($"The setting {tag} could not be read ({ex.GetType().Name}); it is {fallback}.");
            return fallback;
        }
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        Debug.LogWarning($"The setting {tag} holds {v}, outside 0 to 1; it is {Math.Clamp(float.IsNaN(v) ? fallback : v, 0f, 1f)}.");
        return Math.Clamp(float.IsNaN(v) ? fallback : v, 0f, 1f);
    }

    // A setting that cannot be written holds for this run; the next save tries again.
    static void SaveSetting<T>(string tag, T value)
    {
        try
        {
            KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, tag, value);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DataSaveWarning: the setting {tag} could not be saved ({ex.GetType().Name}: {ex.Message}); it holds for this run.");
        }
    }
}
