using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Backend;

/// <summary>Atlas pages kept as arrays, so what the window's textures would hold can be read back.</summary>
sealed class MemoryPages : IPageStore
{
    public readonly Dictionary<int, (int w, int h, byte[] px)> Pages = new();
    int next = 1;

    public int Create(int width, int height)
    {
        var px = new byte[width * height * 4];
        // Fresh texture memory holds whatever was there: make it visible.
        Array.Fill(px, (byte)0xAB);
        Pages[next] = (width, height, px);
        return next++;
    }

    public void Write(int page, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var (w, h, px) = Pages[page];
        Assert.True(x >= 0 && y >= 0 && x + width <= w && y + height <= h, $"write {width}x{height} at {x},{y} outside the {w}x{h} page");
        for (int row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(px.AsSpan(((y + row) * w + x) * 4));
    }

    public void Free(int page) => Assert.True(Pages.Remove(page), "a page was freed twice");

    public uint Pixel(in AtlasSlot s, int x, int y)
    {
        var (w, _, px) = Pages[s.Page!.Handle];
        int i = (y * w + x) * 4;
        return BitConverter.ToUInt32(px, i);
    }

    /// <summary>The pixels on the one-pixel ring just outside the slot: what filtering at its edge reads.</summary>
    public IEnumerable<uint> Ring(AtlasSlot s)
    {
        for (int x = s.X - 1; x <= s.X + s.Width; x++)
        {
            yield return Pixel(s, x, s.Y - 1);
            yield return Pixel(s, x, s.Y + s.Height);
        }
        for (int y = s.Y; y < s.Y + s.Height; y++)
        {
            yield return Pixel(s, s.X - 1, y);
            yield return Pixel(s, s.X + s.Width, y);
        }
    }
}

public class TextureAtlasTests
{
    static RasterImage Solid(int w, int h, byte value)
    {
        var px = new byte[w * h * 4];
        Array.Fill(px, value);
        return new RasterImage(w, h, px);
    }

    [Fact]
    public void APictureRasterisedAgainAfterAResizeHasClearPixelsAroundItWhereOlderPicturesLay()
    {
        var store = new MemoryPages();
        using var atlas = new TextureAtlas(store);
        // Opaque pictures fill the page's first shelves, as a window full of sprites does.
        var old = new List<AtlasSlot>();
        for (int i = 0; i < 30; i++)
        {
            Assert.True(atlas.Place(Solid(90 + i * 7, 60 + i % 5 * 9, 255), out var s));
            old.Add(s);
        }
        // The window is resized: every picture is drawn again at another scale, into the same page.
        atlas.Clear();
        var placed = new List<AtlasSlot>();
        for (int i = 0; i < 30; i++)
        {
            Assert.True(atlas.Place(Solid(70 + i * 5, 45 + i % 4 * 11, 200), out var s));
            placed.Add(s);
        }
        Assert.Contains(placed, s => old.Any(o => o.Page == s.Page && o.X < s.X + s.Width && s.X < o.X + o.Width && o.Y < s.Y + s.Height && s.Y < o.Y + o.Height));
        foreach (var s in placed)
        {
            Assert.All(store.Ring(s), p => Assert.Equal(0u, p));
            Assert.Equal(0xC8C8C8C8u, store.Pixel(s, s.X, s.Y));
            Assert.Equal(0xC8C8C8C8u, store.Pixel(s, s.X + s.Width - 1, s.Y + s.Height - 1));
        }
        // The white patch is opaque and clear around, so filled rectangles have clean edges too.
        var white = atlas.WhiteRect;
        Assert.Equal(0xFFFFFFFFu, store.Pixel(white, white.X, white.Y));
        Assert.Equal(1, atlas.PageCount);
    }

    [Fact]
    public void PagesAreSizedToThePicturesAndGivenBackWhenNothingOnThemIsDrawn()
    {
        var store = new MemoryPages();
        using var atlas = new TextureAtlas(store);
        var evicted = new List<AtlasPage>();
        atlas.Evicted += evicted.Add;

        // A picture larger than a shared page gets a page of exactly its size (and its clear ring).
        Assert.True(atlas.Place(Solid(1500, 700, 255), out var big));
        Assert.True(big.Page!.Solo);
        Assert.Equal((1500 + 2 * TextureAtlas.Padding, 700 + 2 * TextureAtlas.Padding), (big.Page.Width, big.Page.Height));
        Assert.False(atlas.Place(Solid(TextureAtlas.MaxPictureSize + 1, 10, 255), out _));

        // Replaced by a sharper copy, the old one's page goes at the start of the next frame.
        Assert.True(atlas.Place(Solid(1800, 840, 255), out var sharper));
        atlas.Release(big);
        atlas.BeginFrame();
        Assert.True(big.Page.Freed);
        Assert.False(big.Placed);
        Assert.Contains(big.Page, evicted);
        Assert.Equal(2, store.Pages.Count);

        // A page drawn from every frame stays; one whose pictures are no longer drawn is given back.
        Assert.True(atlas.Place(Solid(100, 100, 255), out var small));
        for (int f = 0; f <= TextureAtlas.StaleFrames; f++)
        {
            atlas.BeginFrame();
            atlas.Touch(small);
        }
        Assert.True(small.Placed);
        Assert.False(sharper.Placed);
        Assert.Single(store.Pages);

        // The page with the white patch is emptied, never given back.
        for (int f = 0; f <= TextureAtlas.StaleFrames + 1; f++) atlas.BeginFrame();
        Assert.False(small.Placed);
        Assert.Single(store.Pages);
        Assert.True(atlas.WhiteRect.Placed);
        Assert.Equal(0xFFFFFFFFu, store.Pixel(atlas.WhiteRect, atlas.WhiteRect.X, atlas.WhiteRect.Y));
    }

    [Fact]
    public void AFullPageOfMostlyReplacedPicturesIsRepackedRatherThanAddingPages()
    {
        var store = new MemoryPages();
        using var atlas = new TextureAtlas(store);
        // A picture that grows a little every frame, as a pop-in does: each copy replaces the last.
        AtlasSlot current = default;
        int pagesSeen = 0;
        for (int size = 40; size < 1000; size += 12)
        {
            atlas.BeginFrame();
            atlas.Release(current);
            Assert.True(atlas.Place(Solid(size, size, 255), out current));
            atlas.Touch(current);
            pagesSeen = Math.Max(pagesSeen, store.Pages.Count);
        }
        atlas.BeginFrame();
        Assert.True(pagesSeen <= 3, $"{pagesSeen} pages for one picture");
        Assert.True(store.Pages.Count <= 2);
    }
}

public class SpriteTexturesTests
{
    [Fact]
    public void LayeredSpritesAreFlattenedInPlaceTintedAndAsSilhouettes()
    {
        var root = Path.Combine(Path.GetTempPath(), "tofu-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        File.WriteAllText(Path.Combine(root, "Sprites", "white.svg"),
            "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10' viewBox='0 0 10 10'><rect width='10' height='10' fill='#FFFFFF'/></svg>");
        File.WriteAllText(Path.Combine(root, "Sprites", "blue.svg"),
            "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10' viewBox='0 0 10 10'><rect width='10' height='10' fill='#0000FF'/></svg>");
        var oldRoot = Resources.Root;
        try
        {
            Resources.Root = root;
            var store = new MemoryPages();
            using var atlas = new TextureAtlas(store);
            using var textures = new SpriteTextures(atlas);
            var v = (float x, float y) => new System.Numerics.Vector2(x, y);
            // 4 × 2 units: the left half white tinted orange; a blue square standing on its base,
            // its pivot at the bottom middle, in the right half; one layer whose file is missing.
            var icon = new Sprite("Icons/test", v(4, 2))
            {
                Layers = new[]
                {
                    new SpriteLayer("Sprites/white", v(0, 0), v(2, 2), v(0, 0), 0, Color.FromBytes(255, 128, 0)),
                    new SpriteLayer("Sprites/blue", v(3, 0), v(1, 1), v(0.5f, 0), 0, Color.White),
                    new SpriteLayer("Sprites/missing", v(1, 1), v(1, 1), v(0.5f, 0.5f), 0, Color.White),
                },
            };
            atlas.BeginFrame();
            Assert.True(textures.TryGet(icon, 20, out var slot));
            Assert.Equal((40, 20), (slot.Width, slot.Height));
            uint Px(AtlasSlot s, int x, int y) => store.Pixel(s, s.X + x, s.Y + y);
            // Rows run top to bottom: the blue square covers the lower half of the right half only.
            Assert.Equal(0xFF0080FFu, Px(slot, 5, 5));
            Assert.Equal(0xFFFF0000u, Px(slot, 30, 15));
            Assert.Equal(0u, Px(slot, 30, 5));
            Assert.Equal(0u, Px(slot, 38, 15));

            var shadow = icon.AsSilhouette(Color.FromBytes(40, 30, 50));
            Assert.True(textures.TryGet(shadow, 20, out var dark));
            Assert.NotEqual(slot, dark);
            Assert.Equal(0xFF321E28u, Px(dark, 5, 5));
            Assert.Equal(0xFF321E28u, Px(dark, 30, 15));
            Assert.Equal(0u, Px(dark, 30, 5));
        }
        finally
        {
            Resources.Root = oldRoot;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void AfterAResizeEveryPictureIsRasterisedAgainAtTheNewScaleInACleanSpot()
    {
        var root = Path.Combine(Path.GetTempPath(), "tofu-sprites-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        // An orange block that fills its picture to the edges, the case where stale pixels beside it would show.
        File.WriteAllText(Path.Combine(root, "Sprites", "block.svg"),
            "<svg xmlns='http://www.w3.org/2000/svg' width='24' height='20' viewBox='0 0 24 20'><rect width='24' height='20' fill='#FF8000'/></svg>");
        File.WriteAllText(Path.Combine(root, "Sprites", "dot.svg"),
            "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10' viewBox='0 0 10 10'><circle cx='5' cy='5' r='5' fill='#0000FF'/></svg>");
        var oldRoot = Resources.Root;
        try
        {
            Resources.Root = root;
            var store = new MemoryPages();
            using var atlas = new TextureAtlas(store);
            using var textures = new SpriteTextures(atlas);
            var block = new Sprite("Sprites/block", new System.Numerics.Vector2(2.4f, 2f));
            var dot = new Sprite("Sprites/dot", new System.Numerics.Vector2(1f, 1f));

            atlas.BeginFrame();
            Assert.True(textures.TryGet(block, 200, out var before));
            Assert.True(textures.TryGet(dot, 90, out _));
            Assert.Equal((240, 200), (before.Width, before.Height));
            // Seen from far away the block is orange.
            Assert.True(block.MeanColor.r > 0.97f && MathF.Abs(block.MeanColor.g - 0.5f) < 0.03f && block.MeanColor.b < 0.02f);

            // Shown a little larger: the same picture serves; much larger: drawn again, the old copy let go.
            Assert.True(textures.TryGet(block, 210, out var same));
            Assert.Equal(before, same);
            Assert.True(textures.TryGet(block, 400, out var larger));
            Assert.Equal(400, larger.Height);

            // The window shrinks: both are drawn again, smaller, where the old pictures lay.
            textures.Rescale();
            atlas.BeginFrame();
            Assert.True(textures.TryGet(dot, 40, out var dotAfter));
            Assert.True(textures.TryGet(block, 120, out var after));
            Assert.Equal((144, 120), (after.Width, after.Height));
            foreach (var s in new[] { after, dotAfter })
                Assert.All(store.Ring(s), p => Assert.Equal(0u, p));
            // Opaque orange, premultiplied, to the picture's edge.
            Assert.Equal(0xFF0080FFu, store.Pixel(after, after.X, after.Y));
            Assert.Equal(0xFF0080FFu, store.Pixel(after, after.X + after.Width - 1, after.Y + after.Height - 1));
            Assert.Equal(5, textures.RasterCount);
        }
        finally
        {
            Resources.Root = oldRoot;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void PicturesAskedForTogetherAreDrawnOnWorkersAlikeAndServeTheFrame()
    {
        var root = Path.Combine(Path.GetTempPath(), "tofu-sprites-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, "Sprites");
        Directory.CreateDirectory(dir);
        var sprites = new List<Sprite>();
        for (int i = 0; i < 12; i++)
        {
            // Gradients, strokes, paths and transparency: the parts of the drawings that differ.
            File.WriteAllText(Path.Combine(dir, $"p{i}.svg"),
                $"<svg xmlns='http://www.w3.org/2000/svg' width='{20 + i * 3}' height='20' viewBox='0 0 {20 + i * 3} 20'>" +
                $"<defs><linearGradient id='g' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#{i * 20:X2}80FF'/><stop offset='1' stop-color='#FFFFFF' stop-opacity='0.3'/></linearGradient></defs>" +
                $"<rect x='1' y='1' width='{18 + i * 3}' height='18' rx='4' fill='url(#g)' stroke='#402030' stroke-width='1.5'/>" +
                $"<path d='M3 15 Q {10 + i} 2 {17 + i * 2} 15' fill='none' stroke='#E05080' stroke-width='2'/></svg>");
            sprites.Add(new Sprite($"Sprites/p{i}", new System.Numerics.Vector2(1f, 1f)));
        }
        File.WriteAllText(Path.Combine(dir, "broken.svg"), "<svg xmlns='http://www.w3.org/2000/svg'><g><rect width=");
        var broken = new Sprite("Sprites/broken", new System.Numerics.Vector2(1f, 1f));
        var missing = new Sprite("Sprites/missing", new System.Numerics.Vector2(1f, 1f));
        var oldRoot = Resources.Root;
        try
        {
            Resources.Root = root;
            Debug.Clear();
            var oneByOne = new MemoryPages();
            using var atlasA = new TextureAtlas(oneByOne);
            using var first = new SpriteTextures(atlasA);
            var together = new MemoryPages();
            using var atlasB = new TextureAtlas(together);
            using var second = new SpriteTextures(atlasB);
            atlasA.BeginFrame();
            atlasB.BeginFrame();

            for (int i = 0; i < sprites.Count; i++) second.Want(sprites[i], 30 + i * 7);
            second.Want(sprites[3], 90);
            second.Want(broken, 40);
            second.Want(missing, 40);
            second.Realize();
            Assert.Equal(sprites.Count, second.RasterCount);

            for (int i = 0; i < sprites.Count; i++)
            {
                int height = i == 3 ? 90 : 30 + i * 7;
                Assert.True(first.TryGet(sprites[i], height, out var a));
                Assert.True(second.TryGet(sprites[i], height, out var b));
                Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
                for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                    Assert.Equal(oneByOne.Pixel(a, a.X + x, a.Y + y), together.Pixel(b, b.X + x, b.Y + y));
            }
            // What was made together serves the frame: nothing is drawn again.
            Assert.Equal(sprites.Count, second.RasterCount);
            Assert.False(second.TryGet(broken, 40, out _));
            Assert.False(second.TryGet(missing, 40, out _));
            // Each bad picture is reported once, on the main thread, naming it.
            var warnings = Debug.Messages(LogLevel.Warning);
            Assert.Single(warnings, w => w.Contains("broken"));
            Assert.Single(warnings, w => w.Contains("Sprites/missing"));
            Assert.Equal(0, Debug.ErrorCount);
        }
        finally
        {
            Resources.Root = oldRoot;
            Directory.Delete(root, true);
        }
    }
}
