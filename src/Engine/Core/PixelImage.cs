namespace Tofu.Engine;

/// <summary>A picture in memory: straight-alpha RGBA rows, top row first.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>A PNG (or other bitmap) file as a picture, or null with the reason.</summary>
    public static PixelImage? Load(string path, out string? error)
    {
        if (!File.Exists(path))
        {
            error = "no such file";
            return null;
        }
        var image = SkiaRaster.DecodeImage(path, out error);
        return image is null ? null : new PixelImage(image.Width, image.Height, image.Rgba);
    }

    public byte[] EncodeToPNG() => SkiaRaster.EncodePng(Width, Height, Rgba);
}

/// <summary>
/// Saving the drawn picture as a PNG file. The windowed host captures what its window shows;
/// without a window there is no picture to take.
/// </summary>
public static class Screenshot
{
    /// <summary>Set by the windowed host: writes the picture of the frame just drawn to the path, atomically.</summary>
    public static Action<string>? Capturer { get; set; }

    /// <summary>Captures now (at the end of a frame, after it was drawn); false with the reason when nothing was written.</summary>
    public static bool TryCapture(string path, out string? error)
    {
        error = null;
        var capture = Capturer;
        if (capture is null)
        {
            error = "there is no window to take a picture of";
            return false;
        }
        try
        {
            capture(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }
}
