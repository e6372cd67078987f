using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game.UI;

/// <summary>Fully rounded bars a short text sits on (a time left, a day badge, a tag).</summary>
public static class Pills
{
    /// <summary>A pill of <paramref name="color"/> that taps pass through.</summary>
    public static Image Create(Transform parent, string name, Vector2 size, Vector2 position, Color color, Vector2? anchor = null)
    {
        var rt = GameUI.CreateRect(parent, name, size, position, anchor);
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = GameUI.Pill(size.Y);
        image.type = ImageType.Sliced;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
