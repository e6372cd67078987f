namespace Tofu.Engine;

/// <summary>
/// The vector library's first pictures cost far more than later ones (its element tables are
/// built and each kind of shape, gradient and effect has its code compiled on first use), and a
/// frame that meets several of them at once stalls. A worker parses and draws pictures once
/// before the frames need them: the first frames' pictures while the window opens, then the
/// game's other pictures while the first screen plays. Each parsed picture is kept for its first
/// load by the sprite cache, which then skips reading the file; the drawn pixels are dropped. The library is not known to be safe for two threads, so the worker
/// takes one picture at a time under a gate that drawing holds too (<see cref="BeginDrawing"/>):
/// a frame waits at most for the one picture in hand.
/// </summary>
internal sealed class RasterWarmUp
{
    // Small: the drawing code is what warms, not the size.
    const int DrawHeight = 64;

    readonly SemaphoreSlim gate = new(1, 1);
    readonly ManualResetEventSlim neededDone = new(false);
    readonly ManualResetEventSlim extrasAllowed = new(false);
    readonly Task task;
    volatile bool stopped;
    volatile bool finished;
    int drawn;
    int drawingWaits;

    RasterWarmUp(IReadOnlyList<string> needed, Func<IReadOnlyList<string>> extras)
    {
        task = Task.Run(() => Run(needed, extras));
    }

    /// <summary>How many pictures were drawn so far.</summary>
    public int Drawn => Volatile.Read(ref drawn);

    /// <summary>Whether the worker is done (all drawn, or stopped).</summary>
    public bool Finished => finished;

    /// <summary>
    /// Starts on a worker with <paramref name="pictures"/> (resource paths); the other pictures below
    /// the resource folder <paramref name="folder"/> follow once <see cref="AllowExtras"/> is called.
    /// </summary>
    public static RasterWarmUp Start(IReadOnlyList<string> pictures, string? folder)
    {
        var needed = new List<string>(pictures.Count);
        foreach (var path in pictures)
            if (Resources.ResolveFile(path) is { } f) needed.Add(f);
        var dir = folder is null ? null : Path.Combine(Resources.Root, folder);
        return new RasterWarmUp(needed, () => dir is null ? Array.Empty<string>() : PicturesBelow(dir, needed));
    }

    static bool HasText(string file)
    {
        try
        {
            return File.ReadAllText(file).Contains("<text", StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    internal static RasterWarmUp StartFiles(IReadOnlyList<string> needed, IReadOnlyList<string> extras) => new(needed, () => extras);

    /// <summary>Lets the worker go on with the other pictures (after the window is open: it needs the processor more).</summary>
    public void AllowExtras() => extrasAllowed.Set();

    /// <summary>Waits until the first frames' pictures are done.</summary>
    public void WaitForNeeded() => neededDone.Wait();

    /// <summary>Keeps the worker off the vector library until <see cref="EndDrawing"/>.</summary>
    public void BeginDrawing()
    {
        Interlocked.Increment(ref drawingWaits);
        gate.Wait();
        Interlocked.Decrement(ref drawingWaits);
    }

    public void EndDrawing() => gate.Release();

    /// <summary>No further picture is begun; waits for the worker to end.</summary>
    public void Stop()
    {
        stopped = true;
        extrasAllowed.Set();
        try { task.Wait(); }
        catch (AggregateException) { } // only a warm-up: the real load reports its own trouble
    }

    void Run(IReadOnlyList<string> needed, Func<IReadOnlyList<string>> listExtras)
    {
        try
        {
            foreach (var file in needed)
            {
                if (stopped) return;
                DrawGated(file);
            }
            neededDone.Set();
            var extras = listExtras();
            extrasAllowed.Wait();
            foreach (var file in extras)
            {
                if (stopped) return;
                DrawGated(file);
            }
        }
        finally
        {
            finished = true;
            neededDone.Set();
        }
    }

    void DrawGated(string file)
    {
        // Drawing goes first: the gate alone would let this loop take it back at once, again and again.
        while (Volatile.Read(ref drawingWaits) > 0) Thread.Sleep(1);
        gate.Wait();
        try
        {
            if (Draw(file)) Interlocked.Increment(ref drawn);
        }
        finally
        {
            gate.Release();
        }
    }

    static bool Draw(string file)
    {
        try
        {
            if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                var picture = SkiaRaster.LoadSvg(file, out _);
                if (picture is null) return false;
                int w = Math.Clamp((int)MathF.Ceiling(DrawHeight * picture.CullRect.Width / picture.CullRect.Height), 1, DrawHeight * 4);
                try
                {
                    SkiaRaster.Render(picture, w, DrawHeight).Dispose();
                }
                catch
                {
                    picture.Dispose();
                    throw;
                }
                SkiaRaster.KeepReadAhead(file, picture);
                return true;
            }
            return SkiaRaster.DecodeImage(file, out _) is not null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false; // only a warm-up: the real load reports what is wrong with the file
        }
    }

    /// <summary>The pictures below <paramref name="dir"/> but those in <paramref name="except"/>, in name order.</summary>
    static List<string> PicturesBelow(string dir, List<string> except)
    {
        var files = new List<string>();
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
        // A picture with text sets up the text code on first use, about a tenth of a second: longer
        // than a frame may wait for the picture in hand, so it is left to its first real use.
        files.RemoveAll(HasText);
        return files;
    }
}
