namespace Tofu.Engine;

/// <summary>
/// Stands in for a video: a card (a picture on a background colour) shown for
/// <see cref="length"/> seconds of real time, then <see cref="LoopPointReached"/> once.
/// </summary>
public sealed class VideoPlayer : Behaviour, IFrameAnimated
{
    static readonly List<VideoPlayer> playing = new(2);

    /// <summary>Players showing their card now, for the renderer.</summary>
    public static IReadOnlyList<VideoPlayer> Playing => playing;

    /// <summary>Seconds of real time.</summary>
    public float length = 2f;
    public Sprite? card;
    public Color backgroundColor = Color.White;
    /// <summary>Starts playing whenever the object is shown.</summary>
    public bool playOnAwake = true;

    float time;
    bool isPlaying;

    /// <summary>Raised once each time playback reaches the end.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPlaying => isPlaying;
    public float Time => time;

    /// <summary>Plays from the start (or carries on when already playing).</summary>
    public void Play()
    {
        if (isPlaying || !IsActiveAndEnabled) return;
        time = 0;
        isPlaying = true;
        playing.Add(this);
        Runtime.Current.RegisterAnimated(this);
    }

    /// <summary>Stops and rewinds without reporting an end.</summary>
    public void Stop()
    {
        time = 0;
        Halt();
    }

    /// <summary>Jumps to the end: the end is reported now, once.</summary>
    public void SkipToEnd()
    {
        if (!isPlaying) return;
        time = length;
        End();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void AdvanceAnimation(float scaledDelta, float unscaledDelta)
    {
        if (!isPlaying) return;
        time += unscaledDelta;
        if (time >= length) End();
    }

    void End()
    {
        time = MathF.Max(0f, length);
        Halt();
        try { LoopPointReached?.Invoke(this); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    void Halt()
    {
        if (!isPlaying) return;
        isPlaying = false;
        playing.Remove(this);
        Runtime.CurrentOrNull?.UnregisterAnimated(this);
    }
}
