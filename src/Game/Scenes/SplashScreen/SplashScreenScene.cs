using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The splash: the game's title card shown for two seconds of real time.</summary>
public static class SplashScreenScene
{
    public const float CardSeconds = 2f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var go = new GameObject("SplashScreen");
        var video = go.AddComponent<VideoPlayer>();
        video.length = CardSeconds;
        var splash = go.AddComponent<SplashScreen>();
        splash.videoPlayer = video;
    }
}
