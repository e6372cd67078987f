using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The splash. The phone plays a short video here; the desktop plays the game's own title
/// sequence of the same length, drawn on a canvas, which a tap, a click or a key skips.
/// </summary>
public static class SplashScreenScene
{
    public const float CardSeconds = SplashTitleSequence.Length;

    /// <summary>The folder of the game's pictures, the title screen's among them.</summary>
    public const string PictureFolder = "Sprites";

    const string Folder = "Sprites/SplashScreen/";
    // Gradients only: drawn at half the pixels, the screen's largest picture takes a quarter of the time.
    static readonly Sprite RaysSprite = new(Folder + "rays", new Vector2(5.12f, 5.12f)) { RasterScale = 0.5f };
    static readonly Sprite CushionSprite = new(Folder + "cushion", new Vector2(3.2f, 1.1f));
    static readonly Sprite GlowSprite = new("Sprites/Effects/glow", new Vector2(1.28f, 1.28f));
    static readonly Sprite PuffSprite = new("Sprites/Effects/puff", new Vector2(0.64f, 0.64f));

    /// <summary>
    /// The picture the sequence shows first, which a window host can prepare while its window opens
    /// (the first frame is the bare card; the others come a few frames later, one at a time).
    /// </summary>
    public static IReadOnlyList<string> Pictures { get; } = new[] { RaysSprite.ResourcePath };

    // Where the stack stands on the reference canvas (750 × 1334, centred).
    static readonly Vector2 StackCentre = new(0f, 100f);
    static readonly (Vector2 size, Vector2 at, float tilt)[] Blocks =
    {
        (new Vector2(270f, 202f), new Vector2(0f, -86f), 0f),
        (new Vector2(236f, 177f), new Vector2(12f, 58f), -4f),
        (new Vector2(204f, 153f), new Vector2(-6f, 180f), 5f),
    };
    static readonly (Vector2 size, Vector2 at)[] Sparkles =
    {
        (new Vector2(74f, 74f), new Vector2(-220f, 310f)),
        (new Vector2(50f, 50f), new Vector2(232f, 250f)),
        (new Vector2(40f, 40f), new Vector2(196f, -70f)),
        (new Vector2(34f, 34f), new Vector2(-204f, -10f)),
    };

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = GameUI.CreateCanvas("SplashScreen", 0);
        var root = canvas.Transform;
        GameUI.Fill(root, "Background", Palette.Cream, blocksTaps: false);
        var sequence = canvas.GameObject.AddComponent<SplashTitleSequence>();

        sequence.rays = GameUI.Picture(root, "Rays", RaysSprite, new Vector2(1240f, 1240f), StackCentre);
        sequence.rays.color = new Color(1f, 1f, 1f, 0.8f);
        sequence.glow = GameUI.Picture(root, "Glow", GlowSprite, new Vector2(640f, 640f), StackCentre);
        var stack = GameUI.CreateRect(root, "Stack", new Vector2(340f, 480f), StackCentre);
        sequence.cushion = GameUI.Picture(stack.Transform, "Cushion", CushionSprite, new Vector2(360f, 124f), new Vector2(0f, -196f));

        sequence.blocks = new Image?[Blocks.Length];
        sequence.puffs = new Image?[Blocks.Length * 2];
        for (int i = 0; i < Blocks.Length; i++)
        {
            var (size, at, tilt) = Blocks[i];
            var block = GameUI.Picture(stack.Transform, "Tofu" + (i + 1), GameUI.TofuSprite, size, at);
            block.Transform.LocalRotationZ = tilt;
            sequence.blocks[i] = block;
            // A puff at each lower corner, where the block meets what it lands on.
            for (int side = 0; side < 2; side++)
            {
                var corner = at + new Vector2((side == 0 ? -0.5f : 0.5f) * size.X, -0.42f * size.Y);
                var puff = GameUI.Picture(stack.Transform, $"Puff{i + 1}{(side == 0 ? "L" : "R")}", PuffSprite, new Vector2(44f, 44f), corner);
                sequence.puffs[i * 2 + side] = puff;
            }
        }

        sequence.sparkles = new Image?[Sparkles.Length];
        for (int i = 0; i < Sparkles.Length; i++)
            sequence.sparkles[i] = GameUI.Picture(root, "Sparkle" + (i + 1), GameUI.SparkleSprite, Sparkles[i].size, Sparkles[i].at);

        // The game's name as the title screen's logo spells it for the player's language.
        var name = MainSceneBuilder.TitleNames[GameManager.TitleLogoIndex(LanguageManager.GetDeviceLanguageDataType())];
        sequence.gameNameShadow = GameUI.Label(root, "TitleShadow", name, 92f, Palette.Pink, new Vector2(720f, 140f), new Vector2(0f, -312f));
        sequence.gameName = GameUI.Label(root, "Title", name, 92f, Palette.Ink, new Vector2(720f, 140f), new Vector2(0f, -304f));
        sequence.tagline = GameUI.Label(root, "Tagline", UiWords.GetWordUI(UiWords.SplashTagline), 36f, Palette.SoftInk,
            new Vector2(700f, 64f), new Vector2(0f, -402f));

        // The stand-in player keeps the video's time and reports its end; the canvas draws the pictures.
        var video = canvas.GameObject.AddComponent<VideoPlayer>();
        video.length = CardSeconds;
        video.card = null;
        video.backgroundColor = new Color(1f, 1f, 1f, 0f);
        var splash = canvas.GameObject.AddComponent<SplashScreen>();
        // The whole card is the skip control; a dialog opened over it (the exit question) takes its own taps.
        splash.videoPlayer = video;
        splash.sequence = sequence;
        splash.skipButton = GameUI.CoverButton(root, "Skip", splash.Skip);
        // The resolution a slow device settled on is taken up as the splash goes.
        canvas.GameObject.AddComponent<ResolutionAdjustment>().isLoadOnly = true;
    }
}
