using System.Numerics;

namespace Tofu.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Draws a sprite at its object's transform, ordered by sorting layer, group and order.</summary>
public class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.White;
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>Drawn size in world units for sliced or tiled drawing; the sprite's own size when zero.</summary>
    public Vector2 size;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }

    public Vector2 DrawnSize => drawMode != SpriteDrawMode.Simple && size != Vector2.Zero ? size : sprite?.WorldSize ?? Vector2.Zero;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>Keeps the sprites of a sub-hierarchy together in drawing order.</summary>
public class SortingGroup : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
}

/// <summary>The live sprite renderers, for the backend to draw.</summary>
public static class RenderRegistry
{
    static readonly List<SpriteRenderer> sprites = new(512);
    static readonly List<Camera> cameras = new(4);

    public static IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public static IReadOnlyList<Camera> Cameras => cameras;

    internal static void Add(SpriteRenderer r) => sprites.Add(r);
    internal static void Remove(SpriteRenderer r) => sprites.Remove(r);
    internal static void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }
    internal static void Remove(Camera c) => cameras.Remove(c);
}
