namespace Tofu.Engine;

/// <summary>
/// The vector library's first pictures cost far more than later ones (its element tables are
/// built and each kind of shape, gradient and effect has its code compiled on first use).
/// Parsing and drawing pictures once on a worker while the window opens leaves the first frames
/// only the pictures' own work. The results are dropped: the sprite cache loads its own copies.
/// The library is not known to be safe for two threads, so nothing else may draw pictures until
/// <see cref="Wait"/> has returned.
/// </summary>
internal sealed class RasterWarmUp
{
    // Small: the drawing code is what warms, not the size.
    const int DrawHeight = 64;

    readonly Task task;
    volatile bool extrasStopped;

    RasterWarmUp(IReadOnlyList<string> needed, IReadOnlyList<string> extras)
    {
        task = needed.Count + extras.Count == 0 ? Task.CompletedTask : Task.Run(() => Run(needed, extras));
    }

    /// <summary>How many pictures were drawn (for tests).</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Starts on a worker: <paramref name="pictures"/> (resource paths) first, then the other
    /// pictures below the resource folder <paramref name="folder"/>, until <see cref="StopExtras"/>.
    /// </summary>
    public static RasterWarmUp Start(IReadOnlyList<string> pictures, string? folder)
    {
        var needed = new List<string>(pictures.Count);
        foreach (var path in pictures)
            if (Resources.ResolveFile(path) is { } f) needed.Add(f);
        return new RasterWarmUp(needed, folder is null ? Array.Empty<string>() : PicturesBelow(folder, needed));
    }

    internal static RasterWarmUp StartFiles(IReadOnlyList<string> needed, IReadOnlyList<string> extras) => new(needed, extras);

    /// <summary>No further extra picture is begun; the one being drawn is finished.</summary>
    public void StopExtras() => extrasStopped = true;

    /// <summary>Stops the extras and waits for the worker.</summary>
    public void Wait()
    {
        StopExtras();
        try { task.Wait(); }
        catch (AggregateException) { } // only a warm-up: the real load reports its own trouble
    }

    void Run(IReadOnlyList<string> needed, IReadOnlyList<string> extras)
    {
        foreach (var file in needed) Draw(file);
        foreach (var file in extras)
        {
            if (extrasStopped) return;
            Draw(file);
        }
    }

    void Draw(string file)
    {
        try
        {
            if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                using var picture = SkiaRaster.LoadSvg(file, out _);
                if (picture is null) return;
                int w = Math.Clamp((int)MathF.Ceiling(DrawHeight * picture.CullRect.Width / picture.CullRect.Height), 1, DrawHeight * 4);
                SkiaRaster.Render(picture, w, DrawHeight);
            }
            else if (SkiaRaster.DecodeImage(file, out _) is null) return;
            Drawn++;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only a warm-up: the real load reports what is wrong with the file.
        }
    }

    static List<string> PicturesBelow(string folder, List<string> except)
    {
        var files = new List<string>();
        var dir = Path.Combine(Resources.Root, folder);
        if (!Directory.Exists(dir)) return files;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, "*.svg", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                if (!except.Contains(f)) files.Add(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
