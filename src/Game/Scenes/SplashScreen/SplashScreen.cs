using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>Plays the splash card and, when it ends, makes the full transition to the title screen.</summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>Frames after the card appears before the tables start decoding in the background.</summary>
    public const int PreloadDelayFrames = 3;

    // ---- set in the scene ----
    public VideoPlayer? videoPlayer;

    // ---- run time ----
    static readonly Action preload = static () => SpreadsheetDataManager.PreloadInBackground();
    Action<VideoPlayer>? endHandler;
    bool ended;

    protected override void Start()
    {
        // The card covers the decoding of the tables the title screen reads; started once the
        // card's first frames are drawn, as reading the key setting takes a moment of its own.
        this.CallWaitForFrame(PreloadDelayFrames, preload);
        if (videoPlayer is null)
        {
            EndReached(null);
            return;
        }
        endHandler = EndReached;
        videoPlayer.LoopPointReached += endHandler;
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
