using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>Recolours the image on its object, every channel and alpha, always linearly.</summary>
public sealed class ImageColorTo : SomethingTo
{
    public Color fromColor = Color.White;
    public Color targetColor = Color.White;
    /// <summary>The image on the same object, found when this component is created.</summary>
    public Image? image;

    Action<float>? apply;

    protected override void Awake() => image = GetComponent<Image>();

    /// <summary>Sets the colour at once; a running colour tween ends without its callback.</summary>
    public void ChangeColor(Color targetColor)
    {
        Stop();
        this.targetColor = targetColor;
        if (image is not null) image.color = targetColor;
    }

    public void ChangeColor(Color targetColor, float interval) => ChangeColor(targetColor, interval, ActionExtensions.EmptyAction);

    public void ChangeColor(Color targetColor, float interval, Action callback)
    {
        fromColor = image?.color ?? Color.White;
        this.targetColor = targetColor;
        Begin(apply ??= Apply, interval, callback, EasingType.Linear);
    }

    public void ChangeColor(Color fromColor, Color targetColor, float interval) => ChangeColor(fromColor, targetColor, interval, ActionExtensions.EmptyAction);

    public void ChangeColor(Color fromColor, Color targetColor, float interval, Action callback)
    {
        if (image is not null) image.color = fromColor;
        ChangeColor(targetColor, interval, callback);
    }

    void Apply(float p)
    {
        if (image is null) return;
        p = Mathf.Clamp01(p);
        image.color = new Color(
            fromColor.r + (targetColor.r - fromColor.r) * p,
            fromColor.g + (targetColor.g - fromColor.g) * p,
            fromColor.b + (targetColor.b - fromColor.b) * p,
            fromColor.a + (targetColor.a - fromColor.a) * p);
    }
}
