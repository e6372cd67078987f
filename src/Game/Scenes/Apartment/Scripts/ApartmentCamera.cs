using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Sizes the apartment's camera: a tall, narrow screen sees more height, so the building keeps its
/// width on it. Looked at again after every frame, so a resized window fits at once.
/// </summary>
public sealed class ApartmentCamera : Behaviour
{
    /// <summary>Screens whose long side over short side is above this are narrow.</summary>
    public const float NarrowAspect = 1.7888889f;
    public const float ReferenceAspect = 1.7786666f;

    // ---- set in the scene ----
    public float size = 9.6f;
    public Camera? mainCamera;
    public float narrowSizeMagnification = 1f;
    public float sizeMagnification = 1f;

    // ---- run time ----
    int measuredWidth, measuredHeight;

    public float Size => size;
    public float NarrowSizeMagnification => narrowSizeMagnification;
    public float SizeMagnification => sizeMagnification;

    /// <summary>The factor for a screen of that size: above 1 only on a narrow screen.</summary>
    public static float NarrowFactor(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float ratio = MathF.Max(w, h) / MathF.Min(w, h);
        return ratio > NarrowAspect ? h / w / ReferenceAspect : 1f;
    }

    protected override void Awake() => Apply();

    public void ChangeSize(float newSize) => size = newSize;

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (Screen.Width != measuredWidth || Screen.Height != measuredHeight)
        {
            measuredWidth = Screen.Width;
            measuredHeight = Screen.Height;
            narrowSizeMagnification = NarrowFactor(measuredWidth, measuredHeight);
        }
        if (mainCamera is not null) mainCamera.orthographicSize = sizeMagnification * (narrowSizeMagnification * size);
    }
}
