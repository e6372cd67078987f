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
    /// The picture's average colour, for drawing it where it is too small to show detail; white
    /// until the window has drawn the picture once.
    /// </summary>
    public Color MeanColor => meanColor;

    internal Color meanColor = Color.White;

    public override string ToString() => Name;
}
