using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// One frame sprite of the stack area that grows with the pile: its top rises by the offset while
/// its foot stays (the sprite hangs from its top edge).
/// </summary>
public sealed class StackAreaSpriteRendererResizer : Behaviour
{
    // ---- set in the scene ----
    public SpriteRenderer? spriteRenderer;

    // ---- run time ----
    public Vector2 defaultSize;
    public Vector3 defaultLocalPosition;
    bool recorded;

    protected override void Start() => Record();

    /// <summary>Keeps the drawn size and place the scene gave it, which every resize starts from.</summary>
    public void Record()
    {
        if (recorded || spriteRenderer is null) return;
        recorded = true;
        defaultSize = spriteRenderer.DrawnSize;
        defaultLocalPosition = Transform.LocalPosition;
    }

    /// <summary>The default size with <paramref name="offsetHeight"/> more height, its top raised as much; calls do not add up.</summary>
    public void OffsetResize(float offsetHeight)
    {
        Record();
        if (spriteRenderer is null) return;
        spriteRenderer.size = new Vector2(defaultSize.X, MathF.Max(0.01f, defaultSize.Y + offsetHeight));
        Transform.LocalPosition = defaultLocalPosition + new Vector3(0f, offsetHeight, 0f);
    }

    /// <summary>The middle of the drawn sprite: its place lowered by half its height.</summary>
    public Vector3 CenterPosition
    {
        get
        {
            float h = spriteRenderer?.DrawnSize.Y ?? 0f;
            return Transform.Position - new Vector3(0f, h * 0.5f, 0f);
        }
    }
}
