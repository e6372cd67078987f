using SkiaSharp;

namespace Tofu.Engine;

/// <summary>Pixels with straight (not premultiplied) alpha, rows top to bottom, 4 bytes a pixel.</summary>
internal sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>Turns vector and image files into pixels with Skia. Load-time work only.</summary>
internal static class SkiaRaster
{
    /// <summary>The parsed picture, or null with the reason when the file is missing or is not valid SVG.</summary>
    public static SKPicture? LoadSvg(string file, out string? error)
    {
        error = null;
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

    public static RasterImage Render(SKPicture picture, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var cull = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return ToStraight(bitmap);
    }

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
            return ToStraight(premul);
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
        return ToStraight(bitmap);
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

    static RasterImage ToStraight(SKBitmap premul)
    {
        var info = new SKImageInfo(premul.Width, premul.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var straight = new SKBitmap(info);
        premul.CopyTo(straight, SKColorType.Rgba8888);
        var bytes = straight.Bytes;
        if (straight.AlphaType != SKAlphaType.Unpremul) Unpremultiply(bytes);
        Bleed(bytes, info.Width, info.Height);
        return new RasterImage(info.Width, info.Height, bytes);
    }

    static void Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            px[i] = (byte)Math.Min(255, px[i] * 255 / a);
            px[i + 1] = (byte)Math.Min(255, px[i + 1] * 255 / a);
            px[i + 2] = (byte)Math.Min(255, px[i + 2] * 255 / a);
        }
    }

    /// <summary>
    /// Gives fully transparent pixels next to drawn ones the colour of their neighbours, so that
    /// filtering when the texture is scaled does not pull black into the edges.
    /// </summary>
    static void Bleed(byte[] px, int w, int h)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var src = (byte[])px.Clone();
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (src[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    int j = (ny * w + nx) * 4;
                    if (src[j + 3] == 0 && (pass == 0 || src[j] + src[j + 1] + src[j + 2] == 0)) continue;
                    r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                }
                if (n == 0) continue;
                px[i] = (byte)(r / n);
                px[i + 1] = (byte)(g / n);
                px[i + 2] = (byte)(b / n);
            }
        }
    }
}
