using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>The splash: the game's title card, shown for two seconds of real time like a short video.</summary>
public static class SplashScreenScene
{
    public const float CardSeconds = 2f;

    /// <summary>The folder of the game's pictures, the title screen's among them.</summary>
    public const string PictureFolder = "Sprites";

    /// <summary>The pictures the card shows, which a window host can prepare while its window opens.</summary>
    public static IReadOnlyList<string> Pictures { get; } = new[] { GameUI.TofuSprite.ResourcePath, GameUI.SparkleSprite.ResourcePath };

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = GameUI.CreateCanvas("SplashScreen", 0);
        var root = canvas.Transform;
        GameUI.Fill(root, "Background", Palette.Cream, blocksTaps: false);
        GameUI.Panel(root, "Glow", new Vector2(560f, 560f), new Vector2(0f, 120f), new Color(1f, 0.86f, 0.9f, 1f));

        // Three tofu blocks, slightly askew, as the stack the game is about.
        var stack = GameUI.CreateRect(root, "Stack", new Vector2(300f, 360f), new Vector2(0f, 120f));
        GameUI.Picture(stack.Transform, "Tofu1", GameUI.TofuSprite, new Vector2(260f, 195f), new Vector2(0f, -110f));
        var t2 = GameUI.Picture(stack.Transform, "Tofu2", GameUI.TofuSprite, new Vector2(230f, 172f), new Vector2(14f, 20f));
        t2.Transform.LocalRotationZ = -4f;
        var t3 = GameUI.Picture(stack.Transform, "Tofu3", GameUI.TofuSprite, new Vector2(200f, 150f), new Vector2(-8f, 135f));
        t3.Transform.LocalRotationZ = 5f;
        GameUI.Picture(root, "Sparkle1", GameUI.SparkleSprite, new Vector2(70f, 70f), new Vector2(-210f, 330f));
        GameUI.Picture(root, "Sparkle2", GameUI.SparkleSprite, new Vector2(46f, 46f), new Vector2(230f, 250f));
        GameUI.Picture(root, "Sparkle3", GameUI.SparkleSprite, new Vector2(36f, 36f), new Vector2(190f, -60f));

        var title = GameUI.Label(root, "Title", "Tofu Tower", 96f, Palette.Ink, new Vector2(700f, 140f), new Vector2(0f, -300f));
        title.fontStyle = FontStyle.Bold;
        GameUI.Label(root, "Tagline", "Tap. Jump. Stack!", 36f, Palette.Pink, new Vector2(700f, 60f), new Vector2(0f, -400f));

        // The card is drawn by the canvas; the player stand-in only keeps the time and reports the end.
        var video = canvas.GameObject.AddComponent<VideoPlayer>();
        video.length = CardSeconds;
        video.card = null;
        video.backgroundColor = new Color(1f, 1f, 1f, 0f);
        var splash = canvas.GameObject.AddComponent<SplashScreen>();
        splash.videoPlayer = video;
        // The resolution a slow device settled on is taken up as the splash goes.
        canvas.GameObject.AddComponent<ResolutionAdjustment>().isLoadOnly = true;
    }
}
