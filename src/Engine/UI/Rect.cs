/*
 * Stores a corner and a size, and derives the edges, centre and corners from them on each read, so
 * nothing can go stale after a field is written. MinMax goes the other way, from edges to corner
 * and size, and Intersect builds its result through it. Sizes are not checked, so a negative width
 * puts XMax below XMin.
 */
using System.Numerics;

namespace Tofu.Engine;

/// <summary>An axis-aligned rectangle: position of the bottom-left corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Writing x moves both vertical edges, while writing width moves just XMax; to grow leftwards,
    /// change both.
    /// </summary>
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => x;
    public readonly float YMin => y;
    public readonly float XMax => x + width;
    public readonly float YMax => y + height;
    public readonly Vector2 Position => new(x, y);
    public readonly Vector2 Size => new(width, height);
    public readonly Vector2 Center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 Min => new(x, y);
    public readonly Vector2 Max => new(x + width, y + height);

    /// <summary>Inside, edges included on the low side and excluded on the high side.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(in Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    /// <summary>The common part; empty (zero size) when the two do not meet.</summary>
    public static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Each axis collapses on its own: spans 0..10 and 20..30 give x0 = 20, x1 = 10, so x1
        // becomes 20 and the width 0, while the height may stay positive.
        if (x1 < x0) x1 = x0;
        if (y1 < y0) y1 = y0;
        return MinMax(x0, y0, x1, y1);
    }

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Exact float comparison with no tolerance; a NaN field makes a rectangle unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}
