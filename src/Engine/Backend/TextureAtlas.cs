using System.Runtime.InteropServices;
using Raylib_cs;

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

/// <summary>Where atlas pages keep their pixels: textures in the window, plain arrays in tests.</summary>
internal interface IPageStore
{
    /// <summary>A new page; its pixels are undefined until written.</summary>
    int Create(int width, int height);

    /// <summary>Writes premultiplied RGBA rows into a rectangle of the page.</summary>
    void Write(int page, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    void Free(int page);
}

/// <summary>One page of the atlas and what lives on it.</summary>
internal sealed class AtlasPage
{
    public AtlasPage(int handle, int width, int height, int padding, bool solo)
    {
        Handle = handle;
        Width = width;
        Height = height;
        Solo = solo;
        Packer = new ShelfPacker(width, height, padding);
    }

    public int Handle { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>A page made for one large picture, exactly its size.</summary>
    public bool Solo { get; }
    public ShelfPacker Packer { get; }
    /// <summary>Pixels of the pictures still in use on the page, and of every picture placed there since it was last emptied.</summary>
    public long LiveArea, PlacedArea;
    /// <summary>The last frame a picture on the page was drawn.</summary>
    public int LastUsed;
    /// <summary>A picture that would fit an empty page did not fit here any more.</summary>
    public bool Full;
    public bool Freed;
    /// <summary>Counts the times the page was emptied: a slot from before holds nothing any more.</summary>
    public int Generation;
}

/// <summary>A picture's place in the atlas; no page when it has none.</summary>
internal readonly record struct AtlasSlot(AtlasPage? Page, int Generation, int X, int Y, int Width, int Height)
{
    public bool Placed => Page is { Freed: false } p && p.Generation == Generation;
}

/// <summary>
/// Every sprite picture shares a few textures, so a frame of sprites, shapes and particles is
/// drawn in a handful of batches. Pages are small and made as they are needed; a picture too large
/// for one gets a page of its own size. Each picture is written with a ring of clear pixels, so
/// filtering at its edge never reads what lay there before. Pages whose pictures have not been
/// drawn for a while, or that hold mostly pictures replaced since, are given back, and their
/// owners place their pictures again when next drawn. Page 0 starts with a white patch that
/// the shape drawing uses, so rectangles batch with sprites too.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 1024;
    /// <summary>The largest picture side the atlas takes.</summary>
    public const int MaxPictureSize = 2048;
    public const int Padding = 2;
    /// <summary>A page none of whose pictures was drawn for this many frames is given back.</summary>
    public const int StaleFrames = 600;
    /// <summary>A full page whose live pictures are less than this share of what was placed on it is emptied, to be filled again.</summary>
    const float SparseShare = 0.3f;
    const int WhitePatch = 8;

    readonly IPageStore store;
    readonly List<AtlasPage> pages = new();
    byte[] clear = Array.Empty<byte>();
    int frame;

    public TextureAtlas(IPageStore store)
    {
        this.store = store;
        White = AddPage(PageSize, PageSize, solo: false);
        PlaceWhite();
    }

    public IReadOnlyList<AtlasPage> Pages => pages;

    public int PageCount => pages.Count;

    /// <summary>Bytes of all pages.</summary>
    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var p in pages) n += (long)p.Width * p.Height * 4;
            return n;
        }
    }

    /// <summary>Raised when a page is given back or emptied: pictures on it must be placed again.</summary>
    public event Action<AtlasPage>? Evicted;

    /// <summary>The page with the white patch (never given back).</summary>
    public AtlasPage White { get; }

    /// <summary>The opaque middle of the white patch.</summary>
    public AtlasSlot WhiteRect { get; private set; }

    public int Frame => frame;

    AtlasPage AddPage(int width, int height, bool solo)
    {
        var page = new AtlasPage(store.Create(width, height), width, height, Padding, solo) { LastUsed = frame };
        pages.Add(page);
        return page;
    }

    void PlaceWhite()
    {
        White.Packer.TryPack(WhitePatch, WhitePatch, out int x, out int y);
        var white = new byte[WhitePatch * WhitePatch * 4];
        Array.Fill(white, (byte)255);
        Write(White, x, y, WhitePatch, WhitePatch, white);
        White.LiveArea = White.PlacedArea = WhitePatch * WhitePatch;
        WhiteRect = new AtlasSlot(White, White.Generation, x + 2, y + 2, WhitePatch - 4, WhitePatch - 4);
    }

    /// <summary>
    /// Starts a frame, before anything is drawn from the pages: gives back pages that hold nothing
    /// in use, pages not drawn from for <see cref="StaleFrames"/> frames, and full pages whose
    /// pictures were mostly replaced since (their live pictures are placed again, packed anew).
    /// </summary>
    public void BeginFrame()
    {
        frame++;
        bool freed = false;
        for (int i = pages.Count - 1; i >= 0; i--)
        {
            var p = pages[i];
            long keep = p == White ? WhitePatch * WhitePatch : 0;
            bool empty = p.LiveArea <= keep;
            bool stale = frame - p.LastUsed > StaleFrames;
            bool sparse = p.Full && p.LiveArea - keep < (p.PlacedArea - keep) * SparseShare;
            if (p == White)
            {
                // The white patch is drawn every frame, so this page is only emptied, never given back.
                if (p.PlacedArea > keep && (stale || sparse || empty)) Reset(White);
                continue;
            }
            if (empty || stale || sparse)
            {
                Drop(i);
                freed = true;
            }
        }
        if (freed) NativeHeap.Trim();
    }

    /// <summary>Gives back every page (the white patch stays); every picture is placed again when next drawn.</summary>
    public void Clear()
    {
        for (int i = pages.Count - 1; i >= 0; i--)
            if (pages[i] != White) Drop(i);
        Reset(White);
        NativeHeap.Trim();
    }

    void Drop(int index)
    {
        var p = pages[index];
        pages.RemoveAt(index);
        p.Freed = true;
        Evicted?.Invoke(p);
        store.Free(p.Handle);
    }

    void Reset(AtlasPage p)
    {
        Evicted?.Invoke(p);
        p.Generation++;
        p.Packer.Clear();
        p.LiveArea = p.PlacedArea = 0;
        p.LastUsed = frame;
        p.Full = false;
        PlaceWhite();
    }

    /// <summary>The picture was drawn this frame.</summary>
    public void Touch(in AtlasSlot slot)
    {
        if (slot.Placed) slot.Page!.LastUsed = frame;
    }

    /// <summary>The picture in the slot is no longer wanted; its page is given back once nothing on it is.</summary>
    public void Release(in AtlasSlot slot)
    {
        if (!slot.Placed) return;
        slot.Page!.LiveArea -= (long)slot.Width * slot.Height;
    }

    /// <summary>Writes the pixels to a free spot; false when the image is larger than any page can be.</summary>
    public bool Place(RasterImage image, out AtlasSlot slot)
    {
        slot = default;
        int w = image.Width, h = image.Height;
        if (w > MaxPictureSize || h > MaxPictureSize || w <= 0 || h <= 0) return false;
        AtlasPage? page = null;
        int x = 0, y = 0;
        if (w + Padding * 2 > PageSize || h + Padding * 2 > PageSize)
        {
            page = AddPage(w + Padding * 2, h + Padding * 2, solo: true);
            page.Packer.TryPack(w, h, out x, out y);
        }
        else
        {
            for (int i = 0; i < pages.Count && page is null; i++)
            {
                var p = pages[i];
                if (p.Solo) continue;
                if (p.Packer.TryPack(w, h, out x, out y)) page = p;
                else p.Full = true;
            }
            if (page is null)
            {
                page = AddPage(PageSize, PageSize, solo: false);
                page.Packer.TryPack(w, h, out x, out y);
            }
        }
        Write(page, x, y, w, h, image.Pixels);
        long area = (long)w * h;
        page.LiveArea += area;
        page.PlacedArea += area;
        page.LastUsed = frame;
        slot = new AtlasSlot(page, page.Generation, x, y, w, h);
        return true;
    }

    // The pixels and a clear ring around them, so filtering at the edge reads clear, not old pictures.
    void Write(AtlasPage page, int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
    {
        store.Write(page.Handle, x, y, w, h, rgba);
        int ringW = w + Padding * 2;
        int need = Math.Max(ringW, h) * Padding * 4;
        if (clear.Length < need) clear = new byte[need];
        var strip = clear.AsSpan(0, ringW * Padding * 4);
        store.Write(page.Handle, x - Padding, y - Padding, ringW, Padding, strip);
        store.Write(page.Handle, x - Padding, y + h, ringW, Padding, strip);
        var side = clear.AsSpan(0, Padding * h * 4);
        store.Write(page.Handle, x - Padding, y, Padding, h, side);
        store.Write(page.Handle, x + w, y, Padding, h, side);
    }

    public void Dispose()
    {
        foreach (var p in pages)
        {
            p.Freed = true;
            store.Free(p.Handle);
        }
        pages.Clear();
    }
}

/// <summary>Atlas pages as textures of the window.</summary>
internal sealed unsafe class RaylibPageStore : IPageStore
{
    readonly Dictionary<int, Texture2D> textures = new();
    int next = 1;

    public Texture2D this[int page] => textures[page];

    public int Create(int width, int height)
    {
        // No picture to start from: the texture is made empty, without a page-sized image in memory.
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        int handle = next++;
        textures[handle] = tex;
        return handle;
    }

    public void Write(int page, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) return;
        var tex = textures[page];
        fixed (byte* p = rgba)
            Rlgl.UpdateTexture(tex.Id, x, y, width, height, tex.Format, p);
    }

    public void Free(int page)
    {
        if (textures.Remove(page, out var tex)) Raylib.UnloadTexture(tex);
    }
}

/// <summary>
/// A software GL driver keeps textures on the C heap, which holds on to freed memory; after pages
/// are given back, the heap is asked to return what it no longer uses.
/// </summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    const int MmapThresholdOption = -3;
    /// <summary>Blocks from this size up get pages of their own, given back to the system when freed.</summary>
    const int LargeBlockBytes = 256 * 1024;

    static bool unavailable;

    /// <summary>
    /// The C library would raise its threshold for blocks of their own each time one is freed, so
    /// that a drawn picture's pixels, freed once placed, would soon come from the shared heap and
    /// leave it full of holes it never gives back. A fixed threshold keeps them apart.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThresholdOption, LargeBlockBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }
}

/// <summary>
/// Sprite pictures in the atlas at about the size they appear on screen. A picture is
/// rasterised once at the window's scale, again when it is shown larger than that (never
/// smaller, so pop-in tweens do not churn), and all of them again when the window is resized.
/// Pictures a frame will need can be asked for first (<see cref="Want"/>): those missing are then
/// read and drawn side by side on worker threads (<see cref="Realize"/>), so a new scene's first
/// frame waits for the slowest picture rather than for all of them one after another.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    sealed class Entry
    {
        public SkiaSharp.SKPicture? picture;
        /// <summary>A layered sprite's pictures, one per layer (null where a layer's file cannot be had).</summary>
        public SkiaSharp.SKPicture?[]? layers;
        public RasterImage? bitmap;
        public bool loaded;
        public bool failed;
        public AtlasSlot slot;
        public int rasterHeight;
        public Color mean = Color.White;
        public bool meanKnown;
        /// <summary>Index of its job in this frame's list, or -1.</summary>
        public int job = -1;
    }

    /// <summary>One picture to read and draw off the main thread; the results are placed on it.</summary>
    struct Job
    {
        public Entry entry;
        public Sprite sprite;
        public string path;
        public int wanted;
        public RasterImage? image;
        public int rasterHeight;
        public string? file;
        public string? error;
    }

    readonly TextureAtlas atlas;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly Dictionary<int, AtlasSlot> shapes = new();
    readonly List<int> shapeScratch = new(4);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    Job[] jobs = new Job[16];
    int jobCount;

    public SpriteTextures(TextureAtlas atlas)
    {
        this.atlas = atlas;
        atlas.Evicted += page =>
        {
            foreach (var e in entries.Values)
            {
                if (e.slot.Page != page) continue;
                e.slot = default;
                e.rasterHeight = 0;
            }
            shapeScratch.Clear();
            foreach (var (k, s) in shapes)
                if (s.Page == page) shapeScratch.Add(k);
            foreach (var k in shapeScratch) shapes.Remove(k);
        };
    }

    public int RasterCount { get; private set; }

    /// <summary>The window changed scale: pictures are drawn again at the new size when next shown.</summary>
    public void Rescale() => atlas.Clear();

    static int Wanted(float pixelHeight) => Math.Clamp((int)MathF.Ceiling(pixelHeight), 4, TextureAtlas.MaxPictureSize);

    // The picture in the atlas serves when it is at least nearly as sharp as asked for.
    static bool Serves(Entry e, int wanted) => e.slot.Placed && (e.bitmap is not null || wanted <= e.rasterHeight * 1.15f);

    Entry EntryOf(string path)
    {
        if (!entries.TryGetValue(path, out var e))
        {
            e = new Entry();
            entries[path] = e;
        }
        return e;
    }

    /// <summary>Notes that this frame will draw the sprite <paramref name="pixelHeight"/> pixels tall.</summary>
    public void Want(Sprite sprite, float pixelHeight)
    {
        var path = sprite.ResourcePath;
        var e = EntryOf(path);
        int wanted = Wanted(pixelHeight * sprite.RasterScale);
        if (e.failed || e.loaded && Serves(e, wanted)) return;
        if (e.job >= 0)
        {
            ref var job = ref jobs[e.job];
            job.wanted = Math.Max(job.wanted, wanted);
            return;
        }
        if (jobCount == jobs.Length) Array.Resize(ref jobs, jobCount * 2);
        e.job = jobCount;
        jobs[jobCount++] = new Job { entry = e, sprite = sprite, path = path, wanted = wanted, rasterHeight = e.rasterHeight };
    }

    /// <summary>Reads and draws every picture asked for and not yet at hand, on worker threads, then places them.</summary>
    public void Realize()
    {
        if (jobCount == 0) return;
        // The first picture alone: it pays what the vector library still does once on first use,
        // which would otherwise hold up every worker at once.
        Work(ref jobs[0]);
        if (jobCount > 1) Parallel.For(1, jobCount, i => Work(ref jobs[i]));
        for (int i = 0; i < jobCount; i++)
        {
            ref var job = ref jobs[i];
            var e = job.entry;
            e.job = -1;
            if (job.error is not null) Warn(job.file ?? job.path, job.error);
            var image = job.image;
            if (image is null) continue;
            bool drawn = !ReferenceEquals(image, e.bitmap);
            if (!e.failed)
            {
                if (drawn)
                {
                    e.rasterHeight = job.rasterHeight;
                    RasterCount++;
                }
                Place(e, job.path, image);
            }
            if (drawn) image.Dispose();
        }
        Array.Clear(jobs, 0, jobCount);
        jobCount = 0;
    }

    // Worker side: touches only its own job and entry (the picture is drawn on a canvas of its own).
    void Work(ref Job job)
    {
        var e = job.entry;
        try
        {
            if (!e.loaded) Read(e, job.sprite, out job.file, out job.error);
            if (e.failed) return;
            job.image = e.bitmap ?? Draw(e, job.sprite, job.wanted, ref job.rasterHeight);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            e.failed = true;
            job.error = ex.GetType().Name + ": " + ex.Message;
        }
    }

    /// <summary>
    /// Where a sprite shown <paramref name="pixelHeight"/> pixels tall is in the atlas; false (after
    /// one warning naming the file) when the picture cannot be had.
    /// </summary>
    public bool TryGet(Sprite sprite, float pixelHeight, out AtlasSlot slot)
    {
        slot = default;
        var path = sprite.ResourcePath;
        var e = EntryOf(path);
        if (!e.loaded)
        {
            Read(e, sprite, out var file, out var error);
            if (error is not null) Warn(file ?? path, error);
        }
        if (e.failed) return false;
        int wanted = Wanted(pixelHeight * sprite.RasterScale);
        if (!Serves(e, wanted))
        {
            if (e.bitmap is not null)
            {
                if (!Place(e, path, e.bitmap)) return false;
            }
            else
            {
                int h = e.rasterHeight;
                using var img = Draw(e, sprite, wanted, ref h);
                e.rasterHeight = h;
                RasterCount++;
                if (!Place(e, path, img)) return false;
            }
        }
        atlas.Touch(e.slot);
        sprite.meanColor = e.mean;
        slot = e.slot;
        return true;
    }

    /// <summary>Draws the picture at least <paramref name="wanted"/> pixels tall; <paramref name="rasterHeight"/> goes from the old height to the new.</summary>
    static RasterImage Draw(Entry e, Sprite sprite, int wanted, ref int rasterHeight)
    {
        // A layered sprite has the shape of its world size; a file picture that of its drawing.
        float aw = e.layers is null ? e.picture!.CullRect.Width : sprite.WorldSize.X;
        float ah = e.layers is null ? e.picture!.CullRect.Height : sprite.WorldSize.Y;
        if (aw <= 0 || ah <= 0) aw = ah = 1;
        // A little headroom, so that a sprite growing slowly is not drawn again every step.
        int h = Math.Min(TextureAtlas.MaxPictureSize, Math.Max(wanted, (int)(rasterHeight * 1.25f)));
        int w = (int)MathF.Ceiling(h * aw / ah);
        if (w > TextureAtlas.MaxPictureSize)
        {
            w = TextureAtlas.MaxPictureSize;
            h = Math.Max(1, (int)(w * ah / aw));
        }
        rasterHeight = h;
        if (e.layers is not null) return SkiaRaster.RenderLayers(sprite.Layers!, e.layers, sprite.WorldSize, Math.Max(1, w), h, sprite.Silhouette);
        return SkiaRaster.Render(e.picture!, Math.Max(1, w), h);
    }

    bool Place(Entry e, string path, RasterImage img)
    {
        atlas.Release(e.slot);
        if (!atlas.Place(img, out e.slot))
        {
            Warn(path, "the picture is too large for the texture atlas");
            e.failed = true;
            return false;
        }
        if (!e.meanKnown)
        {
            e.mean = img.MeanColor();
            e.meanKnown = true;
        }
        return true;
    }

    /// <summary>A white particle shape from the atlas.</summary>
    public bool TryGetShape(ParticleShape shape, out AtlasSlot slot)
    {
        if (shapes.TryGetValue((int)shape, out slot) && slot.Placed)
        {
            atlas.Touch(slot);
            return true;
        }
        var img = SkiaRaster.Shape(shape, 64);
        if (!atlas.Place(img, out slot)) return false;
        shapes[(int)shape] = slot;
        return true;
    }

    // Reads the file behind the path; the reason it cannot be had comes back for the main thread to report.
    static void Read(Entry e, Sprite sprite, out string? file, out string? error)
    {
        e.loaded = true;
        error = null;
        if (sprite.Layers is { } layers)
        {
            ReadLayers(e, layers, out file, out error);
            return;
        }
        var path = sprite.ResourcePath;
        file = Resources.ResolveFile(path);
        if (file is null)
        {
            error = "no such picture file";
            e.failed = true;
            return;
        }
        if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) e.picture = SkiaRaster.LoadSvg(file, out error);
        else e.bitmap = SkiaRaster.DecodeImage(file, out error);
        if (e.picture is null && e.bitmap is null)
        {
            error ??= "unreadable";
            e.failed = true;
        }
    }

    // A layer that cannot be had is named once and left out; the picture fails only when no layer can be had.
    static void ReadLayers(Entry e, IReadOnlyList<SpriteLayer> layers, out string? file, out string? error)
    {
        file = null;
        error = null;
        var pictures = new SkiaSharp.SKPicture?[layers.Count];
        bool any = false;
        for (int i = 0; i < layers.Count; i++)
        {
            var layerFile = Resources.ResolveFile(layers[i].ResourcePath);
            string? why = null;
            if (layerFile is null) why = "no such picture file";
            else if (layerFile.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) pictures[i] = SkiaRaster.LoadSvg(layerFile, out why);
            else why = "a layer must be an SVG picture";
            if (pictures[i] is not null) any = true;
            else if (error is null)
            {
                file = layerFile ?? layers[i].ResourcePath;
                error = why ?? "unreadable";
            }
        }
        e.layers = pictures;
        if (!any)
        {
            error ??= "the layered picture has no layers";
            e.failed = true;
        }
    }

    void Warn(string file, string why)
    {
        if (warned.Add(file)) Debug.LogWarning($"Sprite '{file}' cannot be drawn ({why}); showing a placeholder box.");
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            e.picture?.Dispose();
            if (e.layers is not null) foreach (var p in e.layers) p?.Dispose();
        }
        entries.Clear();
    }
}
