using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Keeps the collection screen's sheet and the scene above it in one frame at every window shape:
/// the sheet keeps its size while the screen leaves her room above it and shrinks where it does
/// not, and the title's camera is moved so that she stands on the sheet's top edge, her ground
/// block's top showing behind the name plate.
/// </summary>
public sealed class AvatarDialogFit : Behaviour
{
    /// <summary>Canvas units between the sheet's top and her feet: the top of her ground block, its face
    /// clear of the name plate on tall screens, behind it on the widest.</summary>
    public const float FeetAboveSheet = 176f;
    public const float MinFeetAboveSheet = 110f;
    /// <summary>Canvas units kept free over her head: up to the top bar's middle on tall screens, less on the widest.</summary>
    public const float HeadRoom = 73f;
    public const float MinHeadRoom = 24f;
    /// <summary>Seconds the camera takes to frame her when the screen opens; later refits are at once.</summary>
    public const float OpeningSeconds = AvatarDialogScene.ShowSeconds;

    // ---- set in the scene ----
    public Canvas? canvas;
    public RectTransform? sheet;

    // ---- run time ----
    int fittedWidth, fittedHeight;
    bool framed;

    /// <summary>The sheet's scale now.</summary>
    public float SheetScale { get; private set; } = 1f;

    /// <summary>Where her feet stand, as a share of the screen's height from its bottom.</summary>
    public float FeetShare { get; private set; }

    protected override void Awake() => Fit();

    protected override void Update()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight) Fit();
    }

    /// <summary>
    /// The sheet's scale and her feet's height over the sheet on a canvas <paramref name="canvasHeight"/>
    /// units tall: from the reference shape down to 3:4 the room kept above the sheet shrinks toward
    /// its least, and the sheet gives way for the rest.
    /// </summary>
    public static (float scale, float feetAboveSheet) ScaleFor(float canvasHeight)
    {
        float t = Math.Clamp((1334f - canvasHeight) / (1334f - 1000f), 0f, 1f);
        float feet = FeetAboveSheet + (MinFeetAboveSheet - FeetAboveSheet) * t;
        float room = feet + MainLayout.CharacterHeight * 100f + HeadRoom + (MinHeadRoom - HeadRoom) * t;
        return (Math.Clamp((canvasHeight - room) / AvatarDialogScene.SheetHeight, 0.45f, 1f), feet);
    }

    void Fit()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        if (canvas is null || sheet is null) return;
        float h = canvas.Size.Y;
        (SheetScale, float feet) = ScaleFor(h);
        sheet.Transform.LocalScale = new Vector3(SheetScale, SheetScale, 1f);
        FeetShare = h > 0f ? (AvatarDialogScene.SheetHeight * SheetScale + feet) / h : 0.5f;
        if (SceneManager.FindFirstObjectByType<GameManager>() is { openAvatarFlg: true } game)
            game.FrameAvatarDialog(FeetShare, framed ? 0f : OpeningSeconds);
        framed = true;
    }
}
