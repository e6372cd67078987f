using System.Numerics;

namespace Tofu.Engine;

/// <summary>
/// A picture the game can draw: an SVG (or PNG) file resource, with the size it takes in
/// world units and its pivot. The windowed backend rasterises it at the window's pixel scale.
/// </summary>
public sealed class Sprite
{
    public Sprite(string resourcePath, Vector2 worldSize, Vector2? pivot = null, string? name = null)
    {
        ResourcePath = resourcePath;
        WorldSize = worldSize;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? System.IO.Path.GetFileName(resourcePath);
    }

    /// <summary>Resource path without extension, e.g. "Sprites/Tofu/tofu_white".</summary>
    public string ResourcePath { get; }
    public string Name { get; }

    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 WorldSize { get; }

    /// <summary>Pivot in 0..1 of the picture, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Border (left, bottom, right, top) in 0..1 of the picture, for nine-slice drawing.</summary>
    public Vector4 Border { get; init; }

    /// <summary>
    /// Pixels drawn per pixel shown, from 0.1 to 1: a soft picture without edges to keep sharp (a
    /// glow, a sunburst of gradients) looks the same drawn smaller and stretched, and costs a
    /// fraction of the drawing time and atlas room.
    /// </summary>
    public float RasterScale
    {
        get => rasterScale;
        init => rasterScale = Math.Clamp(value, 0.1f, 1f);
    }

    readonly float rasterScale = 1f;

    /// <summary>
    /// The picture's average colour, for drawing it where it is too small to show detail; white
    /// until the window has drawn the picture once.
    /// </summary>
    public Color MeanColor => meanColor;

    internal Color meanColor = Color.White;

    /// <summary>
    /// Pictures drawn one over another, back to front, into this one picture (its resource path is
    /// then only its name in the atlas): the parts of a model flattened into an icon, rasterised
    /// once like any other picture. Null for a plain file picture.
    /// </summary>
    public IReadOnlyList<SpriteLayer>? Layers { get; init; }

    /// <summary>
    /// Drawn as one flat colour wherever the picture covers, its coverage kept: the shape of an
    /// item not yet seen. Null draws the picture's own colours.
    /// </summary>
    public Color? Silhouette { get; init; }

    public override string ToString() => Name;

    /// <summary>The same picture as one flat colour, under a name of its own in the atlas.</summary>
    public Sprite AsSilhouette(Color color) =>
        new(ResourcePath + "#silhouette", WorldSize, Pivot, Name) { Border = Border, Layers = Layers ?? new[] { SpriteLayer.Whole(this) }, Silhouette = color };
}

/// <summary>
/// One picture inside a layered sprite, placed as a sprite renderer would place it: its pivot at
/// <see cref="Position"/> (in the layered sprite's units, from its bottom-left corner, y up),
/// <see cref="Size"/> units large, turned <see cref="Rotation"/> degrees anticlockwise about the
/// pivot, and multiplied by <see cref="Tint"/>.
/// </summary>
public readonly record struct SpriteLayer(string ResourcePath, Vector2 Position, Vector2 Size, Vector2 Pivot, float Rotation, Color Tint)
{
    /// <summary>The picture of <paramref name="sprite"/> filling the whole of a sprite of its size.</summary>
    public static SpriteLayer Whole(Sprite sprite) =>
        new(sprite.ResourcePath, sprite.WorldSize * sprite.Pivot, sprite.WorldSize, sprite.Pivot, 0f, Color.White);
}
