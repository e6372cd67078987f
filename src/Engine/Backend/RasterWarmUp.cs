namespace Tofu.Engine;

/// <summary>
/// The vector library's first picture costs far more than any later one (its element tables are
/// built and its code compiled on first use). Parsing and drawing the first pictures once on a
/// worker, while the window opens, leaves the first frames only the pictures' own work. The
/// results are dropped: the sprite cache loads its own copies from the warmed files.
/// </summary>
internal static class RasterWarmUp
{
    /// <summary>Starts on a worker; a picture that cannot be had is skipped (the sprite cache reports it when drawn).</summary>
    public static Task Start(IReadOnlyList<string> resourcePaths)
    {
        if (resourcePaths.Count == 0) return Task.CompletedTask;
        var files = new List<string>(resourcePaths.Count);
        foreach (var path in resourcePaths)
            if (Resources.ResolveFile(path) is { } f) files.Add(f);
        return Task.Run(() => Run(files));
    }

    internal static int Run(IReadOnlyList<string> files)
    {
        int drawn = 0;
        foreach (var file in files)
        {
            try
            {
                if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
                {
                    using var picture = SkiaRaster.LoadSvg(file, out _);
                    if (picture is null) continue;
                    // Small: the drawing code is what warms, not the size.
                    int h = 64, w = Math.Clamp((int)MathF.Ceiling(h * picture.CullRect.Width / picture.CullRect.Height), 1, 256);
                    SkiaRaster.Render(picture, w, h);
                }
                else if (SkiaRaster.DecodeImage(file, out _) is null) continue;
                drawn++;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a warm-up: the real load reports what is wrong with the file.
            }
        }
        return drawn;
    }
}
