using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Plays the splash and, when it ends, makes the full transition to the title screen. While it
/// plays, what the title screen's first frame would otherwise pay for is made ready: the master
/// tables, the round's sounds, and the compiled code of the game. A skip (a tap, a click or a key)
/// plays the rest of the sequence quickly and ends the splash once that work is done, or at the
/// video's own end, whichever comes first.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>Frames after the card appears before the tables start decoding in the background.</summary>
    public const int PreloadDelayFrames = 3;
    /// <summary>Frames after the card appears before the round's sounds are read, one a frame.</summary>
    public const int SoundDelayFrames = 10;

    /// <summary>The keys that skip, besides a tap: not the back key, the full-screen keys or the function keys.</summary>
    static readonly KeyCode[] skipKeys = BuildSkipKeys();

    // ---- set in the scene ----
    public VideoPlayer? videoPlayer;
    public SplashTitleSequence? sequence;
    public Button? skipButton;

    // ---- run time ----
    static readonly Action preload = static () => SpreadsheetDataManager.PreloadInBackground();
    static string[]? sounds;
    Action<VideoPlayer>? endHandler;
    bool ended;
    bool skipRequested;
    int frames;
    int soundIndex;

    /// <summary>The sounds the title screen loads before its first round.</summary>
    internal static IReadOnlyList<string> Sounds => sounds ??= GameSounds.RoundEffects.Concat(GameManager.ComboSoundNames).ToArray();

    public bool SkipRequested => skipRequested;

    protected override void Start()
    {
        // The card covers the decoding of the tables the title screen reads; started once the
        // card's first frames are drawn, as reading the key setting takes a moment of its own.
        this.CallWaitForFrame(PreloadDelayFrames, preload);
        this.CallWaitForFrame(PreloadDelayFrames, static () => CodeWarmUp.Start(
            typeof(SplashScreen).Assembly, typeof(SingletonBehaviour<>).Assembly,
            typeof(global::Tofu.Publisher.TalvekSDK).Assembly, typeof(global::Tofu.Platform.AndroidPlayer).Assembly));
        if (videoPlayer is null)
        {
            EndReached(null);
            return;
        }
        endHandler = EndReached;
        videoPlayer.LoopPointReached += endHandler;
    }

    protected override void Update()
    {
        if (ended) return;
        if (++frames >= SoundDelayFrames && soundIndex < Sounds.Count) GameSounds.Load(Sounds[soundIndex++]);
        if (!skipRequested && SkipKeyDown()) Skip();
        if (skipRequested && Ready) videoPlayer?.SkipToEnd();
    }

    /// <summary>The player asked to skip: the sequence hurries, and the splash ends as soon as the game is ready.</summary>
    public void Skip()
    {
        if (ended || skipRequested) return;
        skipRequested = true;
        sequence?.FastForward();
    }

    /// <summary>What the splash prepares is done (a compile that never started counts as done).</summary>
    bool Ready => soundIndex >= Sounds.Count && CodeWarmUp.Finished && (sequence is null || sequence.Time >= SplashTitleSequence.Length);

    static bool SkipKeyDown()
    {
        // A dialog over the splash (the exit question) has the keys to itself.
        if (BackButtonManager.ExistsInstance && BackButtonManager.Instance!.Count > 0) return false;
        foreach (var key in skipKeys)
            if (Input.GetKeyDown(key)) return true;
        return false;
    }

    static KeyCode[] BuildSkipKeys()
    {
        var keys = new List<KeyCode> { KeyCode.Space, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.GamepadA,
            KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow };
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) keys.Add(k);
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) keys.Add(k);
        return keys.ToArray();
    }

    protected override void OnDestroy()
    {
        if (videoPlayer is not null && endHandler is not null) videoPlayer.LoopPointReached -= endHandler;
    }

    void EndReached(VideoPlayer? source)
    {
        // The card reports its end once, but a skip and the end may meet in one frame.
        if (ended) return;
        ended = true;
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
    }
}
