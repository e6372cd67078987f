using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tofu.Engine;

/// <summary>Places rectangles on a page row by row ("shelves"). Pure bookkeeping.</summary>
internal sealed class ShelfPacker
{
    readonly int width, height, padding;
    readonly List<(int y, int height, int x)> shelves = new();
    int top;

    public ShelfPacker(int width, int height, int padding)
    {
        this.width = width;
        this.height = height;
        this.padding = padding;
    }

    public bool TryPack(int w, int h, out int x, out int y)
    {
        int pw = w + padding * 2, ph = h + padding * 2;
        x = y = 0;
        if (pw > width || ph > height) return false;
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.height >= ph && s.height <= ph * 1.4f + 4 && s.x + pw <= width && (best < 0 || s.height < shelves[best].height)) best = i;
        }
        if (best < 0)
        {
            if (top + ph > height) return false;
            shelves.Add((top, ph, 0));
            best = shelves.Count - 1;
            top += ph;
        }
        var shelf = shelves[best];
        x = shelf.x + padding;
        y = shelf.y + padding;
        shelves[best] = (shelf.y, shelf.height, shelf.x + pw);
        return true;
    }

    public void Clear()
    {
        shelves.Clear();
        top = 0;
    }
}

/// <summary>
/// Every sprite picture shares a few large textures, so a frame of sprites, shapes and
/// particles is drawn in a handful of batches. Page 0 starts with a white patch that the
/// shape drawing uses, so rectangles batch with sprites too.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;
    const int Padding = 2;
    const int MaxPages = 6;

    readonly List<(Texture2D texture, ShelfPacker packer)> pages = new();

    public int PageCount => pages.Count;

    /// <summary>Raised when every page was wiped to make room; entries must be placed again.</summary>
    public event Action? Wiped;

    public Texture2D WhiteTexture => pages[0].texture;
    public Rectangle WhiteRect { get; private set; }

    public TextureAtlas() => AddPage();

    void AddPage()
    {
        var img = Raylib.GenImageColor(PageSize, PageSize, new RColor(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var packer = new ShelfPacker(PageSize, PageSize, Padding);
        pages.Add((tex, packer));
        if (pages.Count == 1)
        {
            packer.TryPack(8, 8, out int x, out int y);
            var white = new byte[8 * 8 * 4];
            Array.Fill(white, (byte)255);
            Raylib.UpdateTextureRec(tex, new Rectangle(x, y, 8, 8), white);
            WhiteRect = new Rectangle(x + 2, y + 2, 4, 4);
            Raylib.SetShapesTexture(tex, WhiteRect);
        }
    }

    /// <summary>Uploads the pixels to a free spot; false when the image can never fit.</summary>
    public bool Place(RasterImage image, out Texture2D texture, out Rectangle source)
    {
        texture = default;
        source = default;
        if (image.Width > PageSize - Padding * 2 || image.Height > PageSize - Padding * 2) return false;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            for (int p = 0; p < pages.Count; p++)
            {
                if (!pages[p].packer.TryPack(image.Width, image.Height, out int x, out int y)) continue;
                return Upload(p, x, y, image, out texture, out source);
            }
            if (pages.Count < MaxPages)
            {
                AddPage();
                var last = pages.Count - 1;
                if (pages[last].packer.TryPack(image.Width, image.Height, out int x, out int y))
                    return Upload(last, x, y, image, out texture, out source);
                return false;
            }
            // Full of pictures rasterised at older scales: start over.
            Wipe();
        }
        return false;
    }

    bool Upload(int page, int x, int y, RasterImage image, out Texture2D texture, out Rectangle source)
    {
        texture = pages[page].texture;
        source = new Rectangle(x, y, image.Width, image.Height);
        Raylib.UpdateTextureRec(texture, source, image.Rgba);
        return true;
    }

    /// <summary>Frees every spot (the white patch stays) and tells the owners.</summary>
    public void Wipe()
    {
        for (int i = pages.Count - 1; i >= 1; i--)
        {
            Raylib.UnloadTexture(pages[i].texture);
            pages.RemoveAt(i);
        }
        pages[0].packer.Clear();
        pages[0].packer.TryPack(8, 8, out _, out _);
        Wiped?.Invoke();
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p.texture);
        pages.Clear();
    }
}

/// <summary>
/// Sprite pictures in the atlas at about the size they appear on screen. A picture is
/// rasterised once at the window's scale, again when it is shown larger than that (never
/// smaller, so pop-in tweens do not churn), and all of them again when the window is resized.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    sealed class Entry
    {
        public SkiaSharp.SKPicture? picture;
        public RasterImage? bitmap;
        public bool failed;
        public bool placed;
        public Texture2D texture;
        public Rectangle source;
        public int rasterHeight;
    }

    readonly TextureAtlas atlas;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly Dictionary<int, (Texture2D tex, Rectangle src)> shapes = new();
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public SpriteTextures(TextureAtlas atlas)
    {
        this.atlas = atlas;
        atlas.Wiped += () =>
        {
            foreach (var e in entries.Values)
            {
                e.placed = false;
                e.rasterHeight = 0;
            }
            shapes.Clear();
        };
    }

    public int RasterCount { get; private set; }

    /// <summary>The window changed scale: pictures are drawn again at the new size when next shown.</summary>
    public void Rescale() => atlas.Wipe();

    /// <summary>
    /// The texture and source rectangle for a sprite shown <paramref name="pixelHeight"/> pixels
    /// tall; false (after one warning naming the file) when the picture cannot be had.
    /// </summary>
    public bool TryGet(Sprite sprite, float pixelHeight, out Texture2D texture, out Rectangle source)
    {
        texture = default;
        source = default;
        var path = sprite.ResourcePath;
        if (!entries.TryGetValue(path, out var e))
        {
            e = Load(sprite);
            entries[path] = e;
        }
        if (e.failed) return false;
        int wanted = Math.Clamp((int)MathF.Ceiling(pixelHeight), 4, TextureAtlas.PageSize - 8);
        if (e.placed && (e.bitmap is not null || wanted <= e.rasterHeight * 1.15f))
        {
            texture = e.texture;
            source = e.source;
            return true;
        }
        RasterImage? img;
        if (e.bitmap is not null) img = e.bitmap;
        else
        {
            var cull = e.picture!.CullRect;
            // A little headroom, so that a sprite growing slowly is not drawn again every step.
            int h = Math.Min(TextureAtlas.PageSize - 8, Math.Max(wanted, (int)(e.rasterHeight * 1.25f)));
            int w = Math.Clamp((int)MathF.Ceiling(h * cull.Width / cull.Height), 1, TextureAtlas.PageSize - 8);
            img = SkiaRaster.Render(e.picture, w, h);
            e.rasterHeight = h;
            RasterCount++;
        }
        if (!atlas.Place(img, out e.texture, out e.source))
        {
            Warn(path, "the picture is too large for the texture atlas");
            e.failed = true;
            return false;
        }
        e.placed = true;
        texture = e.texture;
        source = e.source;
        return true;
    }

    /// <summary>A white particle shape from the atlas.</summary>
    public bool TryGetShape(ParticleShape shape, out Texture2D texture, out Rectangle source)
    {
        if (!shapes.TryGetValue((int)shape, out var s))
        {
            var img = SkiaRaster.Shape(shape, 64);
            if (!atlas.Place(img, out s.tex, out s.src))
            {
                texture = default;
                source = default;
                return false;
            }
            shapes[(int)shape] = s;
        }
        texture = s.tex;
        source = s.src;
        return true;
    }

    Entry Load(Sprite sprite)
    {
        var e = new Entry();
        var file = Resources.ResolveFile(sprite.ResourcePath);
        if (file is null)
        {
            Warn(sprite.ResourcePath, "no such picture file");
            e.failed = true;
            return e;
        }
        string? error;
        if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            e.picture = SkiaRaster.LoadSvg(file, out error);
        }
        else
        {
            e.bitmap = SkiaRaster.DecodeImage(file, out error);
        }
        if (e.picture is null && e.bitmap is null)
        {
            Warn(file, error ?? "unreadable");
            e.failed = true;
        }
        return e;
    }

    void Warn(string file, string why)
    {
        if (warned.Add(file)) Debug.LogWarning($"Sprite '{file}' cannot be drawn ({why}); showing a placeholder box.");
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) e.picture?.Dispose();
        entries.Clear();
    }
}
