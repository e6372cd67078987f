using System.Numerics;
using Raylib_cs;
using Tofu.Engine;
using Xunit;
using RColor = Raylib_cs.Color;

namespace Tofu.Engine.Tests.Backend;

/// <summary>
/// The window library's batch as it groups vertices into draw calls (rlgl of raylib 5.5): a new
/// primitive opens a draw on the plain white default texture; a texture opens a draw only when it
/// differs from the current one. What each vertex is drawn with is known once the frame ends.
/// </summary>
sealed class BatchModel : IVertexBatch
{
    public const uint DefaultTexture = 1;

    public sealed class Call
    {
        public DrawMode Mode = DrawMode.Quads;
        public uint Texture = DefaultTexture;
        public readonly List<(Vector2 p, RColor c)> Vertices = new();
    }

    public readonly List<Call> Calls = new() { new Call() };
    RColor colour = new(255, 255, 255, 255);

    Call Last => Calls[^1];

    public void SetTexture(uint id)
    {
        if (id == 0 || Last.Texture == id) return;
        if (Last.Vertices.Count > 0) Calls.Add(new Call());
        Last.Texture = id;
    }

    public void Begin(DrawMode mode)
    {
        if (Last.Mode == mode) return;
        if (Last.Vertices.Count > 0) Calls.Add(new Call());
        Last.Mode = mode;
        Last.Texture = DefaultTexture;
    }

    public void Color(RColor c) => colour = c;
    public void TexCoord(float u, float v) { }
    public void Vertex(float x, float y) => Last.Vertices.Add((new Vector2(x, y), colour));
    public void End() { }

    /// <summary>A picture as the library's own textured-quad drawing puts it in the batch.</summary>
    public void Picture(uint texture, Rectangle dst)
    {
        SetTexture(texture);
        Begin(DrawMode.Quads);
        Vertex(dst.X, dst.Y);
        Vertex(dst.X, dst.Y + dst.Height);
        Vertex(dst.X + dst.Width, dst.Y + dst.Height);
        Vertex(dst.X + dst.Width, dst.Y);
        End();
        SetTexture(0);
    }
}

public class RadialFanTests
{
    const uint Page = 7;
    static readonly Texture2D PageTexture = new() { Id = Page, Width = 1024, Height = 1024 };
    static readonly Rectangle Src = new(10, 20, 200, 200);
    static readonly Rectangle Dst = new(100, 50, 222, 222);
    static readonly RColor Tint = new(255, 255, 255, 255);

    public static TheoryData<FillMethod, int, bool, float> Fills => new()
    {
        { FillMethod.Radial360, (int)Origin360.Top, true, 0.62f },
        { FillMethod.Radial360, (int)Origin360.Bottom, false, 0.1f },
        { FillMethod.Radial180, 1, true, 0.5f },
        { FillMethod.Radial90, 2, false, 0.99f },
        { FillMethod.Radial90, 0, true, 0.01f },
    };

    // The continue offer's ring is a radial fill, and the picture inside it may share the ring's atlas page.
    [Theory]
    [MemberData(nameof(Fills))]
    public void APictureFromTheSamePageAfterARadialFillIsDrawnWithThatPageNotPlainWhite(FillMethod method, int origin, bool clockwise, float amount)
    {
        var batch = new BatchModel();
        batch.Picture(Page, Dst);
        RadialFan.Draw(batch, PageTexture, Src, Dst, method, origin, clockwise, amount, Tint);
        batch.Picture(Page, new Rectangle(150, 90, 120, 110));
        batch.Picture(Page + 1, Dst);
        batch.Picture(Page, Dst);

        var drawn = batch.Calls.Where(c => c.Vertices.Count > 0).ToList();
        Assert.All(drawn.Take(drawn.Count - 2), c => Assert.Equal(Page, c.Texture));
        Assert.Equal(Page + 1, drawn[^2].Texture);
        Assert.Equal(Page, drawn[^1].Texture);
        // Nothing the painter puts in the batch changes its primitive, so it all stays in one call per page.
        Assert.All(drawn, c => Assert.Equal(DrawMode.Quads, c.Mode));
        Assert.Equal(3, drawn.Count);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    public void AFullCircleFillCoversItsShareOfTheRectangleWithEveryTriangleFacingTheViewer(float amount)
    {
        var batch = new BatchModel();
        RadialFan.Draw(batch, PageTexture, Src, Dst, FillMethod.Radial360, (int)Origin360.Top, true, amount, Tint);
        var v = batch.Calls.Single(c => c.Vertices.Count > 0).Vertices;
        Assert.Equal(0, v.Count % 4);
        float opaque = 0f;
        for (int i = 0; i < v.Count; i += 4)
        {
            // Each quad is a triangle with its last corner twice.
            Assert.Equal(v[i + 2], v[i + 3]);
            var ab = v[i + 1].p - v[i].p;
            var ad = v[i + 2].p - v[i].p;
            float cross = ab.X * ad.Y - ab.Y * ad.X;
            // Counter-clockwise as seen (y down): a back face would be culled.
            Assert.True(cross <= 1e-3f, $"triangle {i / 4} faces away ({cross})");
            if (v[i].c.A == 255 && v[i + 1].c.A == 255 && v[i + 2].c.A == 255) opaque += -cross * 0.5f;
        }
        // Within a percent: the fan's even steps cut a little off each corner of the rectangle they pass.
        Assert.Equal(amount * Dst.Width * Dst.Height, opaque, Dst.Width * Dst.Height * 0.01f);
    }
}
