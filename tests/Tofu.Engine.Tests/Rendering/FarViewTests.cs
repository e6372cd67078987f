/*
 * Checks how resting sprites are drawn at different zoom levels, from single pictures close up to
 * merged coloured boxes far away. Block, Picture and Tower build scenes of grouped sprites,
 * Collect returns the draw items and runs of one camera, and WorldPainter turns the same view into
 * screen quads. Sprites are placed first and set to rest afterwards. The later tests cover the
 * cut-off for tiny sprites, live sorting of resting ones, and agreement between quads and the
 * camera's own projection.
 */
using System.Numerics;
using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Rendering;

/// <summary>What a camera draws of many resting sprites, near and from far away.</summary>
public class FarViewTests
{
    /// <summary>
    /// The pivot is at the middle of the bottom edge, so a body placed at y covers y to y + 2.
    /// </summary>
    static readonly Sprite Body = new("Sprites/body", new Vector2(2.4f, 2f), new Vector2(0.5f, 0f));
    static readonly Sprite Face = new("Sprites/face", new Vector2(1.2f, 0.64f));
    static readonly Color Cream = new(1f, 0.9f, 0.7f, 1f);

    static Camera MakeCamera(float size, float y)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.Transform.Position = new Vector3(0, y, 0);
        return cam;
    }

    /// <summary>A block like the game's: a group with a body and a face, resting once it has landed.</summary>
    static SpriteRenderer Block(Transform parent, float x, float y, int spawn, Color tint)
    {
        var root = new GameObject("block" + spawn);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = new Vector3(x, y, 0);
        // The spawn number is the group's order, so a later block is drawn over an earlier one as
        // a whole.
        root.AddComponent<SortingGroup>().sortingOrder = spawn;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        var body = Picture(visual.Transform, "Body", Body, Vector3.Zero, 0, tint);
        Picture(visual.Transform, "Face", Face, new Vector3(0, 0.8f, 0), 6, Color.White);
        // A glow that is switched off takes no part.
        Picture(visual.Transform, "Glow", Body, Vector3.Zero, 9, Color.Clear);
        return body;
    }

    static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, Vector3 at, int order, Color tint)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = tint;
        return r;
    }

    /// <summary>
    /// Blocks are 2 units apart, the height of a body, so they stack without gaps. Their x shifts
    /// by -0.3, 0 and 0.3 in turn. They rest only after the whole tower stands, since resting
    /// sprites are filed by the area they cover.
    /// </summary>
    static GameObject Tower(int blocks, float x = 0f, float from = 0f, Color? tint = null)
    {
        var group = new GameObject("tower");
        for (int i = 0; i < blocks; i++) Block(group.Transform, x + (i % 3 - 1) * 0.3f, from + i * 2f, i, tint ?? Cream);
        var all = new List<SpriteRenderer>();
        group.GetComponentsInChildren(all, true);
        foreach (var r in all) r.Resting = true;
        return group;
    }

    /// <summary>
    /// Compares each channel with a tolerance of 1e-4, because averaged colours need not match to
    /// the last bit.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-4f && MathF.Abs(expected.g - actual.g) < 1e-4f &&
                    MathF.Abs(expected.b - actual.b) < 1e-4f && MathF.Abs(expected.a - actual.a) < 1e-4f, $"{expected} != {actual}");
    }

    static (List<DrawItem> items, List<RunBox> runs) Collect(Camera cam)
    {
        var list = new DrawList();
        DrawOrder.Collect(cam, list);
        return (list.Items, list.Runs);
    }

    [Fact]
    public void AFarTowerIsOneRunOfItsColourAndNearByItsOwnPictures()
    {
        using var host = new HeadlessHost(750, 1334);
        Tower(300);
        // The whole tower on screen: a block is under three pixels wide.
        var cam = MakeCamera(600f, 300f);
        var (items, runs) = Collect(cam);
        var run = Assert.Single(items);
        Assert.Equal(DrawItemKind.Run, run.kind);
        var box = Assert.Single(runs);
        Assert.Equal(0f, box.bounds.Y, 3);
        Assert.Equal(600f, box.bounds.W, 3);
        // In bounds, X and Y are the lower corner, Z and W the upper one. The bodies reach 1.2 +
        // 0.3 to either side, about 3 units in total.
        Assert.InRange(box.bounds.Z - box.bounds.X, 2.4f, 3.1f);
        // The body stands for each block (its face is a detail, its glow is off); no picture was drawn, so its mean is white.
        Near(Cream, box.Color);

        // On screen: a column from the foot to the top, at least a few pixels wide, with darker sides.
        var quads = new List<WorldQuad>();
        new WorldPainter().Build(cam, quads);
        Assert.Equal(3, quads.Count);
        Assert.All(quads, q => Assert.Equal(WorldQuadKind.Box, q.kind));
        // Quads are painted in list order, so the middle comes last and lies over the two sides.
        var middle = quads[2];
        float ppu = 1334f / 1200f;
        Assert.Equal(600f * ppu, middle.size.Y, 1);
        // Quad positions count downwards from the top. The camera looks at y = 300, so the foot at
        // 0 lies 300 units below the screen centre: 667 + 333.5 = 1000.5.
        Assert.Equal(1334f / 2 + 300f * ppu, middle.position.Y + middle.size.Y, 1);
        Near(Cream, middle.color);
        // From the left edge of the left side to the right edge of the right side, which is taken
        // to be one pixel wide.
        float width = quads[1].position.X + 1f - quads[0].position.X;
        Assert.True(width >= DrawOrder.MinRunPixels, $"{width} px wide");
        Assert.True(quads[0].color.r < Cream.r && quads[0].color.a == Cream.a);

        // Close up, the blocks in view come one picture at a time, in their order, without runs.
        cam.orthographicSize = 5f;
        cam.Transform.Position = new Vector3(0, 100f, 0);
        (items, runs) = Collect(cam);
        Assert.Empty(runs);
        Assert.All(items, i => Assert.Equal(DrawItemKind.Sprite, i.kind));
        // The view covers y from 95 to 105, which blocks 47 (94 to 96) to 52 (104 to 106) touch.
        // That makes six blocks with a body and a face each; the clear glows are left out.
        Assert.Equal(6 * 2, items.Count);
        Assert.Equal(new[] { "Body", "Face" }, items.Take(2).Select(i => i.source.GameObject.Name));
        Assert.True(items.Select(i => i.order).SequenceEqual(items.Select(i => i.order).Order()));
    }

    [Fact]
    public void RunsBreakWhereTheSpritesAreApartAndFollowTheirColour()
    {
        using var host = new HeadlessHost(750, 1334);
        var first = Tower(100);
        // Stands beside the first tower at the same heights, so a run has to break across x as
        // well as along y.
        Tower(100, x: 40f);
        // The same column again after a gap of many bands.
        Tower(50, from: 260f, tint: new Color(0.4f, 0.8f, 0.4f, 1f));
        var cam = MakeCamera(600f, 200f);
        var (items, runs) = Collect(cam);
        Assert.Equal(3, runs.Count);
        Assert.Equal(3, items.Count(i => i.kind == DrawItemKind.Run));
        var green = Assert.Single(runs, r => r.bounds.Y > 250f);
        Near(new Color(0.4f, 0.8f, 0.4f, 1f), green.Color);
        // Fifty blocks of 2 units from 260 end at 360.
        Assert.Equal(360f, green.bounds.W, 3);
        Assert.Single(runs, r => r.bounds.X > 30f);

        // Colour stays live, as on a tint of every block: the sprites that stand for the boxes are read every frame.
        var bodies = new List<SpriteRenderer>();
        first.GetComponentsInChildren(bodies, true);
        foreach (var b in bodies)
            if (b.GameObject.Name == "Body") b.color = new Color(1f, 0f, 0f, 1f);
        (_, runs) = Collect(cam);
        // Three runs are in view, and the filter picks the first tower: the second starts at x =
        // 38.5 and the green one at y = 260.
        Near(new Color(1f, 0f, 0f, 1f), Assert.Single(runs, r => r.bounds.X < 30f && r.bounds.Y < 1f).Color);
    }

    [Fact]
    public void SpritesUnderHalfAPixelAreNotDrawnMovingOrResting()
    {
        using var host = new HeadlessHost(750, 1334);
        var cam = MakeCamera(5f, 0f); // 10 units over 1334 pixels
        float pixel = 10f / 1334f;
        var tiny = Picture(new GameObject("a").Transform, "tiny", Face, Vector3.Zero, 0, Color.White);
        // Only the width is below half a pixel, at 0.4; the height stays at 0.64 units, about 85
        // pixels. Being too thin in one direction is enough to be dropped.
        tiny.Transform.LocalScale = new Vector3(0.4f * pixel / 1.2f, 1f, 1f);
        var restingTiny = Picture(new GameObject("b").Transform, "restingTiny", Face, Vector3.Zero, 0, Color.White);
        // The same limit for height, on a resting sprite.
        restingTiny.Transform.LocalScale = new Vector3(1f, 0.4f * pixel / 0.64f, 1f);
        restingTiny.Resting = true;
        var small = Picture(new GameObject("c").Transform, "small", Face, Vector3.Zero, 0, Color.White);
        // At 1.5 pixels both ways it stays, which shows that resting alone does not remove a small
        // sprite.
        small.Transform.LocalScale = new Vector3(1.5f * pixel / 1.2f, 1.5f * pixel / 0.64f, 1f);
        small.Resting = true;
        var (items, _) = Collect(cam);
        Assert.Equal(new[] { "small" }, items.Select(i => i.source.GameObject.Name));
    }

    [Fact]
    public void RestingSpritesKeepTheGroupFoundWhenTheyCameToRestAndTheirOrderLive()
    {
        using var host = new HeadlessHost(750, 1334);
        var cam = MakeCamera(5f, 0f);
        var low = Block(new GameObject("pile").Transform, 0, 0, spawn: 1, Cream);
        var high = Block(new GameObject("pile2").Transform, 0, 0, spawn: 2, Cream);
        foreach (var r in new[] { low, high }) r.Resting = true;
        // Names the block above each drawn body, from back to front. Both blocks stand at the same
        // place, so only the sort keys can change the result.
        string Order() => string.Join(" ", Collect(cam).items.Where(i => i.source.GameObject.Name == "Body").Select(i => i.source.Transform.Parent!.Parent!.Name));

        Assert.Equal("block1 block2", Order());
        // The orders and layers of a resting sprite's group, and of the sprite itself, still count.
        var lowGroup = low.Transform.Parent!.Parent!.GameObject.GetComponent<SortingGroup>()!;
        var highGroup = high.Transform.Parent!.Parent!.GameObject.GetComponent<SortingGroup>()!;
        lowGroup.sortingOrder = 5;
        Assert.Equal("block2 block1", Order());
        // The layer outranks the order: Foreground with order 2 is drawn after Default with order
        // 5.
        highGroup.sortingLayerName = "Foreground";
        Assert.Equal("block1 block2", Order());
        highGroup.sortingLayerName = "Default";
        // Its group switched off, it sorts by its own order, as a moving sprite would.
        lowGroup.Enabled = false;
        Assert.Equal("block1 block2", Order());
        low.sortingOrder = 3;
        Assert.Equal("block2 block1", Order());
    }

    [Fact]
    public void QuadsLandWhereTheCameraProjectsTheSpriteMovingOrResting()
    {
        using var host = new HeadlessHost(750, 1334);
        var cam = MakeCamera(5f, 3f);
        // Moved off both axes, so that a camera offset ignored in x or y would show up.
        cam.Transform.Position = new Vector3(1f, 3f, 0f);
        var parent = new GameObject("parent");
        // Scale and rotation come from the parent, so the quads must use world values and not the
        // sprites' local ones.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        parent.Transform.LocalRotationZ = 30f;
        var moving = Picture(parent.Transform, "moving", Body, new Vector3(0.5f, 1f, 0), 0, Color.White);
        moving.flipX = true;
        var resting = Picture(parent.Transform, "resting", Body, new Vector3(-0.5f, 1f, 0), 1, Color.White);
        // Mirrored by a negative scale, where the moving sprite uses flipX. Both must arrive as a
        // flipX quad with a positive size.
        resting.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        resting.Resting = true;
        var quads = new List<WorldQuad>();
        new WorldPainter().Build(cam, quads);
        Assert.Equal(2, quads.Count);
        float ppu = 1334f / 10f;
        foreach (var q in quads)
        {
            var r = (SpriteRenderer)q.source;
            var s = cam.WorldToScreenPoint(r.Transform.Position);
            Assert.Equal(s.X, q.position.X, 2);
            // Screen points count y from the bottom and quads from the top, hence the subtraction
            // from the screen height.
            Assert.Equal(1334f - s.Y, q.position.Y, 2);
            Assert.Equal(2.4f * 2f * ppu, q.size.X, 2);
            Assert.Equal(2f * 2f * ppu, q.size.Y, 2);
            Assert.Equal(0.5f * q.size.X, q.origin.X, 2);
            // The pivot at the bottom edge becomes the full height, as y runs downwards inside the
            // quad too.
            Assert.Equal(q.size.Y, q.origin.Y, 2);
            // With y pointing down, a turn of 30° changes its sign.
            Assert.Equal(-30f, q.rotation, 3);
            Assert.True(q.flipX);
            Assert.False(q.flipY);
            Assert.Equal(2f * ppu * 2f, q.rasterHeight, 2);
        }
    }
}
