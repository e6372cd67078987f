using SkiaSharp;

namespace Tofu.Engine;

/// <summary>
/// Pixels with premultiplied alpha (colour already multiplied by coverage), rows top to bottom,
/// 4 bytes a pixel. Filtering premultiplied pixels never pulls the colour of clear pixels into an
/// edge, so clear surroundings need no colour of their own.
/// <para>A decoded file keeps its pixels in an array for as long as it is wanted. A drawn picture
/// lives only until its pixels are in the atlas: those are outside the managed heap and go back at
/// once on <see cref="Dispose"/>, so drawing a screen's pictures leaves no megabytes of large-object
/// garbage waiting for a full collection.</para>
/// </summary>
internal sealed unsafe class RasterImage : IDisposable
{
    readonly byte[]? array;
    byte* native;

    public RasterImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        array = rgba;
    }

    RasterImage(int width, int height)
    {
        Width = width;
        Height = height;
        native = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)width * (nuint)height * 4);
    }

    /// <summary>Clear pixels outside the managed heap, for a picture about to be drawn; dispose it once placed.</summary>
    public static RasterImage Drawn(int width, int height) => new(width, height);

    ~RasterImage() => Free();

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, whichever way they are kept (none once a drawn picture is disposed).</summary>
    public Span<byte> Pixels => array is not null ? array : native is null ? Span<byte>.Empty : new Span<byte>(native, Width * Height * 4);

    /// <summary>The pixels as an array: only a decoded file has them so.</summary>
    public byte[] Rgba => array ?? throw new InvalidOperationException("A drawn picture's pixels are not an array.");

    internal byte* Address => native;

    /// <summary>
    /// The picture's colour seen from far away: the average over its drawn pixels (straight, alpha 1),
    /// from a few thousand evenly spread samples.
    /// </summary>
    public Color MeanColor()
    {
        long r = 0, g = 0, b = 0, a = 0;
        ReadOnlySpan<byte> px = Pixels;
        int pixels = px.Length / 4;
        int step = Math.Max(1, pixels / 4096) * 4;
        for (int i = 0; i + 3 < px.Length; i += step)
        {
            r += px[i];
            g += px[i + 1];
            b += px[i + 2];
            a += px[i + 3];
        }
        if (a == 0) return Color.White;
        return new Color(r / (float)a, g / (float)a, b / (float)a, 1f);
    }

    /// <summary>Gives a drawn picture's pixels back; a decoded file's array is left to the collector.</summary>
    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    void Free()
    {
        var p = native;
        native = null;
        if (p is not null) System.Runtime.InteropServices.NativeMemory.Free(p);
    }
}

/// <summary>
/// Turns vector and image files into pixels with Skia. Load-time work only; every function is
/// safe to call from any thread (each call draws on its own canvas, pictures are read-only).
/// </summary>
internal static class SkiaRaster
{
    /// <summary>Pictures read ahead of their first use (by the warm-up), each given out once.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SKPicture> readAhead = new(StringComparer.Ordinal);

    /// <summary>Keeps a picture read ahead for the first <see cref="LoadSvg"/> of its file.</summary>
    public static void KeepReadAhead(string file, SKPicture picture)
    {
        if (!readAhead.TryAdd(Path.GetFullPath(file), picture)) picture.Dispose();
    }

    /// <summary>The parsed picture, or null with the reason when the file is missing or is not valid SVG.</summary>
    public static SKPicture? LoadSvg(string file, out string? error)
    {
        error = null;
        if (!readAhead.IsEmpty && readAhead.TryRemove(Path.GetFullPath(file), out var ready)) return ready;
        try
        {
            var svg = new Svg.Skia.SKSvg();
            var picture = svg.Load(file);
            if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                error = "not a drawable SVG";
                return null;
            }
            // Keep the picture; the loader that made it can go.
            return picture;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = ex.GetType().Name + ": " + ex.Message;
            return null;
        }
    }

    public static RasterImage Render(SKPicture picture, int width, int height) => Paint(width, height, canvas =>
    {
        var cull = picture.CullRect;
        canvas.Scale(canvas.DeviceClipBounds.Width / cull.Width, canvas.DeviceClipBounds.Height / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
    });

    // A clear canvas that draws straight into the pixels handed on: no copy, no conversion.
    static unsafe RasterImage Paint(int width, int height, Action<SKCanvas> draw)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var image = RasterImage.Drawn(width, height);
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)image.Address, width * 4);
            if (surface is null) return image;
            surface.Canvas.Clear(SKColors.Transparent);
            draw(surface.Canvas);
            surface.Canvas.Flush();
        }
        catch
        {
            image.Dispose();
            throw;
        }
        return image;
    }

    /// <summary>
    /// Layered pictures drawn back to front into one image <paramref name="width"/> × <paramref name="height"/>
    /// pixels that shows <paramref name="size"/> units; a missing layer picture is left out. With a
    /// silhouette colour, everything drawn becomes that colour with its coverage kept.
    /// </summary>
    public static RasterImage RenderLayers(IReadOnlyList<SpriteLayer> layers, IReadOnlyList<SKPicture?> pictures, System.Numerics.Vector2 size,
        int width, int height, Color? silhouette) => Paint(width, height, canvas =>
    {
        float sx = Math.Max(1, width) / Math.Max(1e-6f, size.X), sy = Math.Max(1, height) / Math.Max(1e-6f, size.Y);
        using var flat = silhouette is { } sil ? new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(ToSk(sil), SKBlendMode.SrcIn) } : null;
        if (flat is not null) canvas.SaveLayer(flat);
        using var tinted = new SKPaint();
        for (int i = 0; i < layers.Count && i < pictures.Count; i++)
        {
            var pic = pictures[i];
            if (pic is null) continue;
            var l = layers[i];
            var cull = pic.CullRect;
            canvas.Save();
            // Units with y up to pixels with y down; then the layer's own pivot, turn and size.
            canvas.Translate(l.Position.X * sx, (size.Y - l.Position.Y) * sy);
            canvas.RotateDegrees(-l.Rotation);
            float w = l.Size.X * sx, h = l.Size.Y * sy;
            canvas.Translate(-l.Pivot.X * w, -(1f - l.Pivot.Y) * h);
            canvas.Scale(w / cull.Width, h / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            bool white = l.Tint.r >= 1f && l.Tint.g >= 1f && l.Tint.b >= 1f && l.Tint.a >= 1f;
            if (white) canvas.DrawPicture(pic);
            else
            {
                // Multiplied as the window multiplies a sprite's colour: every channel, alpha too.
                using var filter = SKColorFilter.CreateColorMatrix(new[]
                {
                    l.Tint.r, 0, 0, 0, 0,
                    0, l.Tint.g, 0, 0, 0,
                    0, 0, l.Tint.b, 0, 0,
                    0, 0, 0, l.Tint.a, 0,
                });
                tinted.ColorFilter = filter;
                canvas.DrawPicture(pic, tinted);
                tinted.ColorFilter = null;
            }
            canvas.Restore();
        }
        if (flat is not null) canvas.Restore();
    });

    static SKColor ToSk(Color c) => new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    /// <summary>A PNG (or other bitmap) file, or null with the reason.</summary>
    public static RasterImage? DecodeImage(string file, out string? error)
    {
        error = null;
        try
        {
            using var decoded = SKBitmap.Decode(file);
            if (decoded is null)
            {
                error = "not a readable image";
                return null;
            }
            using var premul = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (!decoded.CopyTo(premul, SKColorType.Rgba8888))
            {
                error = "unsupported pixel format";
                return null;
            }
            return new RasterImage(premul.Width, premul.Height, premul.Bytes);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = ex.GetType().Name + ": " + ex.Message;
            return null;
        }
    }

    /// <summary>A white particle shape with soft edges, to be tinted when drawn.</summary>
    public static RasterImage Shape(ParticleShape shape, int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(SKColors.Transparent);
            float c = size / 2f, r = size / 2f - 1f;
            switch (shape)
            {
                case ParticleShape.Circle:
                    canvas.DrawCircle(c, c, r, paint);
                    break;
                case ParticleShape.Square:
                    canvas.DrawRoundRect(new SKRect(1, 1, size - 1, size - 1), size * 0.18f, size * 0.18f, paint);
                    break;
                case ParticleShape.Star:
                    var d = new System.Text.StringBuilder();
                    for (int i = 0; i < 10; i++)
                    {
                        float rad = i % 2 == 0 ? r : r * 0.45f;
                        float a = -MathF.PI / 2 + i * MathF.PI / 5;
                        d.Append(i == 0 ? 'M' : 'L').Append(FormattableString.Invariant($"{c + rad * MathF.Cos(a)} {c + rad * MathF.Sin(a)} "));
                    }
                    d.Append('Z');
                    using (var path = SKPath.ParseSvgPathData(d.ToString()))
                        if (path is not null) canvas.DrawPath(path, paint);
                    break;
                case ParticleShape.Spark:
                    using (var shader = SKShader.CreateRadialGradient(new SKPoint(c, c), r,
                               new[] { SKColors.White, new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp))
                    {
                        paint.Shader = shader;
                        canvas.DrawCircle(c, c, r, paint);
                    }
                    break;
            }
        }
        return new RasterImage(size, size, bitmap.Bytes);
    }

    /// <summary>Encodes straight-alpha RGBA rows as a PNG file's bytes.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), Math.Min(rgba.Length, info.BytesSize));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
