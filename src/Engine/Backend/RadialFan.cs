using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tofu.Engine;

/// <summary>The few batch calls the painter makes itself, outside the library's own drawing functions.</summary>
internal interface IVertexBatch
{
    void SetTexture(uint id);
    void Begin(DrawMode mode);
    void Color(RColor c);
    void TexCoord(float u, float v);
    void Vertex(float x, float y);
    void End();
}

/// <summary>The window's batch.</summary>
internal sealed class RlglBatch : IVertexBatch
{
    public static readonly RlglBatch Instance = new();

    public void SetTexture(uint id) => Rlgl.SetTexture(id);
    public void Begin(DrawMode mode) => Rlgl.Begin(mode);
    public void Color(RColor c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    public void TexCoord(float u, float v) => Rlgl.TexCoord2f(u, v);
    public void Vertex(float x, float y) => Rlgl.Vertex2f(x, y);
    public void End() => Rlgl.End();
}

/// <summary>
/// A radial fill: a fan from the centre (or corner, or edge middle) out to the rectangle's edge,
/// with a pixel-wide fade past its moving edge.
/// <para>Every triangle goes into the batch as a quad with its last corner twice, the way the
/// library draws its own shapes. The batch then never changes primitive, and that matters: a
/// change of primitive opens a draw call on the library's plain white texture, and the texture is
/// set again only when a different one is asked for. Triangles followed by a picture from the
/// same atlas page would draw that picture as a white box.</para>
/// </summary>
internal static class RadialFan
{
    const int MaxSteps = 78;
    static readonly Vector2[] points = new Vector2[MaxSteps + 2];
    static readonly Vector2[] uvs = new Vector2[MaxSteps + 2];

    /// <summary>Fills <paramref name="amount"/> (0..1, exclusive) of <paramref name="dst"/> (window pixels) from <paramref name="src"/> on the texture.</summary>
    public static void Draw(IVertexBatch batch, Texture2D tex, Rectangle src, Rectangle dst, FillMethod method, int fillOrigin, bool clockwise,
        float amount, RColor tint)
    {
        Vector2 centre;
        float start, span;
        int o = fillOrigin;
        switch (method)
        {
            case FillMethod.Radial90:
                centre = o switch { 1 => new(0, 1), 2 => new(1, 1), 3 => new(1, 0), _ => new(0, 0) };
                start = o switch { 1 => -90f, 2 => 180f, 3 => 90f, _ => 0f };
                span = 90f;
                break;
            case FillMethod.Radial180:
                centre = o switch { 1 => new(0, 0.5f), 2 => new(0.5f, 1), 3 => new(1, 0.5f), _ => new(0.5f, 0) };
                start = o switch { 1 => -90f, 2 => 180f, 3 => 90f, _ => 0f };
                span = 180f;
                break;
            default:
                centre = new(0.5f, 0.5f);
                start = o switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
                span = 360f;
                break;
        }
        float from, to;
        if (clockwise)
        {
            // Clockwise runs from the far end of the range back towards its start angle.
            from = start + (span == 360f ? 0f : span);
            to = from - span * amount;
        }
        else
        {
            from = start;
            to = from + span * amount;
        }
        int steps = Math.Clamp((int)(MathF.Abs(to - from) / 6f) + 1, 1, MaxSteps);
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Distance from the centre to the unit square's edge along dir.
            float tx = dir.X > 1e-6f ? (1 - centre.X) / dir.X : dir.X < -1e-6f ? -centre.X / dir.X : float.MaxValue;
            float ty = dir.Y > 1e-6f ? (1 - centre.Y) / dir.Y : dir.Y < -1e-6f ? -centre.Y / dir.Y : float.MaxValue;
            var uv = centre + dir * MathF.Min(tx, ty);
            uvs[i] = uv;
            points[i] = new Vector2(dst.X + uv.X * dst.Width, dst.Y + (1 - uv.Y) * dst.Height);
        }
        var c = new Vector2(dst.X + centre.X * dst.Width, dst.Y + (1 - centre.Y) * dst.Height);
        var map = new TexMap(src, 1f / tex.Width, 1f / tex.Height);
        // The texture first, then the primitive, as the library's own textured quads do.
        batch.SetTexture(tex.Id);
        batch.Begin(DrawMode.Quads);
        for (int i = 0; i < steps; i++)
            Triangle(batch, map, (c, centre, tint), (points[i], uvs[i], tint), (points[i + 1], uvs[i + 1], tint));
        // Without multisampling the moving edge would be a staircase: a pixel-wide strip past it fades out.
        float end = to * MathF.PI / 180f, sweep = to > from ? 1f : -1f;
        var onward = new Vector2(-MathF.Sin(end) * sweep * dst.Width, MathF.Cos(end) * sweep * -dst.Height);
        float length = onward.Length();
        if (length > 1e-6f)
        {
            var step = onward / length;
            var uvStep = new Vector2(step.X / dst.Width, -step.Y / dst.Height);
            var tip = points[steps];
            var tipUv = uvs[steps];
            var clear = new RColor(0, 0, 0, 0);
            Triangle(batch, map, (c, centre, tint), (tip, tipUv, tint), (tip + step, tipUv + uvStep, clear));
            Triangle(batch, map, (c, centre, tint), (tip + step, tipUv + uvStep, clear), (c + step, centre + uvStep, clear));
        }
        batch.End();
        batch.SetTexture(0);
    }

    readonly record struct TexMap(Rectangle Src, float Iw, float Ih);

    /// <summary>One textured triangle with a colour at each corner, wound counter-clockwise as seen so it is not culled.</summary>
    static void Triangle(IVertexBatch batch, in TexMap map, (Vector2 p, Vector2 uv, RColor c) a, (Vector2 p, Vector2 uv, RColor c) b,
        (Vector2 p, Vector2 uv, RColor c) d)
    {
        var ab = b.p - a.p;
        var ad = d.p - a.p;
        // Screen y points down, so a turn that looks counter-clockwise has a negative cross product.
        if (ab.X * ad.Y - ab.Y * ad.X > 0) (b, d) = (d, b);
        Corner(batch, map, a);
        Corner(batch, map, b);
        Corner(batch, map, d);
        Corner(batch, map, d);
    }

    static void Corner(IVertexBatch batch, in TexMap map, (Vector2 p, Vector2 uv, RColor c) v)
    {
        batch.Color(v.c);
        batch.TexCoord((map.Src.X + v.uv.X * map.Src.Width) * map.Iw, (map.Src.Y + (1 - v.uv.Y) * map.Src.Height) * map.Ih);
        batch.Vertex(v.p.X, v.p.Y);
    }
}
