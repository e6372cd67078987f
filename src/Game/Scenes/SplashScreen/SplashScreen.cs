using Tofu.Engine;

namespace Tofu.Game;

/// <summary>Plays the splash card and, when it ends, makes the full transition to the title screen.</summary>
public sealed class SplashScreen : Behaviour
{
    public VideoPlayer? videoPlayer;

    Action<VideoPlayer>? endHandler;
    bool ended;

    protected override void Start()
    {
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
