using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game.UI;

/// <summary>
/// Keeps a tall dialog whole on short screens: its canvas is scaled by width like every canvas,
/// and only where the screen is too short for <see cref="neededSize"/> is it scaled down further
/// until that fits. The dimmer still covers the whole screen.
/// </summary>
public sealed class DialogFit : Behaviour
{
    // ---- set in the scene ----
    public Canvas? canvas;
    /// <summary>Canvas units the dialog needs on screen: its window and a margin around it.</summary>
    public Vector2 neededSize = new(750f, 1334f);

    /// <summary>Keeps the dialog's window and <paramref name="screenMargin"/> above and below it on screen.</summary>
    public static DialogFit Keep(DialogFrame frame, float screenMargin)
    {
        var fit = frame.Canvas.GameObject.AddComponent<DialogFit>();
        fit.canvas = frame.Canvas;
        fit.neededSize = new Vector2(frame.Canvas.referenceResolution.X, frame.Size.Y + screenMargin * 2f);
        return fit;
    }

    protected override void Awake() => Fit();

    // Every frame: the window can change shape while the dialog is open.
    protected override void Update() => Fit();

    void Fit()
    {
        if (canvas is null) return;
        float byWidth = Screen.Width / MathF.Max(1f, canvas.referenceResolution.X);
        float fits = MathF.Min(Screen.Width / MathF.Max(1f, neededSize.X), Screen.Height / MathF.Max(1f, neededSize.Y));
        if (fits >= byWidth)
        {
            canvas.scaleWithScreenSize = true;
            return;
        }
        canvas.scaleWithScreenSize = false;
        canvas.constantScaleFactor = fits;
    }
}
