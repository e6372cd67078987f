using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace Tofu.Engine.Tests.Backend;

/// <summary>
/// Thai as the text painter shapes it: the glyphs and places <see cref="TextShaper"/> gives, drawn,
/// match the same line set by Skia's SVG text engine (a shaper of its own), while the letters
/// placed one after another, as text was drawn before, do not.
/// </summary>
public sealed class ThaiShapingTests
{
    /// <summary>Tone marks over upper vowels (ขึ้น, ครั้ง, ที่), a lower vowel with a tone mark (หู้), ญ over nothing, ป with marks, sara am with a tone mark (น้ำ).</summary>
    public const string Line = "ได้เหรียญมากขึ้นทุกครั้งที่ลงพอดีเป๊ะ เต้าหู้ น้ำปั่น ญู ฐุ";

    const float EmPx = 56f;
    const int Margin = 16;
    const int Baseline = 72;

    static string? ThaiFont()
    {
        var file = FontDiscovery.Find(FontGroup.Thai, null);
        // Machines without a Thai font (no fonts-noto-core) have nothing to shape with; CI has one.
        return file;
    }

    [Fact]
    public void ShapedThaiIsDrawnAsAnIndependentShaperSetsItAndLetterByLetterIsNot()
    {
        var file = ThaiFont();
        if (file is null) return;
        using var typeface = SKTypeface.FromFile(file);
        using var shaper = new TextShaper(file);
        var glyphs = new List<ShapedGlyph>();
        float advance = shaper.ShapeThai(Line, glyphs) * EmPx;
        int width = (int)MathF.Ceiling(advance) + 2 * Margin, height = (int)(EmPx * 2);

        using var reference = Reference(file, width, height);
        using var shaped = Draw(typeface, width, height, glyphs);
        using var letters = DrawLetterByLetter(typeface, width, height);
        Save("thai_reference.png", reference);
        Save("thai_shaped.png", shaped);
        Save("thai_letter_by_letter.png", letters);

        double near = Difference(shaped, reference);
        double naive = Difference(letters, reference);
        Assert.True(near < 0.03, $"shaped Thai differs from the reference in {near:P2} of its ink (letter by letter {naive:P2})");
        Assert.True(naive > 0.08, $"letter by letter differs in only {naive:P2}: the line does not test shaping");
    }

    [Fact]
    public void ShapingKeepsEveryLetterInItsClusterAndAllocatesNothingOnceWarm()
    {
        var file = ThaiFont();
        if (file is null) return;
        using var shaper = new TextShaper(file);
        var glyphs = new List<ShapedGlyph>(128);
        shaper.ShapeThai(Line, glyphs);
        // Clusters rise through the text and cover it: no letter is lost or moved out of its place.
        for (int i = 1; i < glyphs.Count; i++) Assert.True(glyphs[i].Cluster >= glyphs[i - 1].Cluster);
        Assert.Equal(0, glyphs[0].Cluster);
        Assert.All(glyphs, g => Assert.NotEqual(0, g.Glyph));
        // Marks take no room of their own: fewer advancing glyphs than letters.
        Assert.True(glyphs.Count(g => g.Advance > 0) < Line.Replace(" ", "").Length);

        for (int i = 0; i < 5; i++) shaper.ShapeThai(Line, glyphs);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) shaper.ShapeThai(Line.AsSpan(0, 20), glyphs);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ABaseWithTwoMarksStacksThemWhereLettersOneByOneWouldCollide()
    {
        var file = ThaiFont();
        if (file is null) return;
        using var typeface = SKTypeface.FromFile(file);
        using var font = new SKFont(typeface, EmPx);
        using var shaper = new TextShaper(file);
        var glyphs = new List<ShapedGlyph>();
        // ที่: the tone mark must clear the upper vowel, not sit in it.
        shaper.ShapeThai("ที่", glyphs);
        Assert.Equal(3, glyphs.Count);
        var vowel = Box(font, glyphs[1]);
        var tone = Box(font, glyphs[2]);
        Assert.True(tone.Bottom <= vowel.Top + 0.15f * EmPx, $"tone mark {tone} overlaps the vowel {vowel}");
        Assert.True(Overlap(tone, vowel) < 0.1f, "tone mark and vowel overlap");
    }

    static SKRect Box(SKFont font, ShapedGlyph g)
    {
        using var path = font.GetGlyphPath(g.Glyph);
        var b = path.Bounds;
        b.Offset(g.OffsetX * EmPx, -g.OffsetY * EmPx);
        return b;
    }

    static float Overlap(SKRect a, SKRect b)
    {
        var i = SKRect.Intersect(a, b);
        return i.IsEmpty ? 0f : i.Width * i.Height / MathF.Min(a.Width * a.Height, b.Width * b.Height);
    }

    /// <summary>The line set by Svg.Skia's own text layout, with the same font.</summary>
    static SKBitmap Reference(string file, int width, int height)
    {
        var svgText = $"<svg xmlns='http://www.w3.org/2000/svg' width='{width}' height='{height}' viewBox='0 0 {width} {height}'>" +
                      $"<text x='{Margin}' y='{Baseline}' font-family='Reference Thai' font-size='{EmPx}' fill='#000000'>{Line}</text></svg>";
        var svg = new SKSvg();
        svg.Settings.TypefaceProviders!.Clear();
        using var typeface = SKTypeface.FromFile(file);
        svg.Settings.TypefaceProviders.Add(new OneTypeface(typeface));
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
        var picture = svg.Load(stream) ?? throw new InvalidOperationException("the reference SVG did not load");
        var bitmap = Blank(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    /// <summary>The shaper's glyphs at the shaper's places.</summary>
    static SKBitmap Draw(SKTypeface typeface, int width, int height, List<ShapedGlyph> glyphs)
    {
        var bitmap = Blank(width, height);
        using var canvas = new SKCanvas(bitmap);
        using var font = new SKFont(typeface, EmPx) { Subpixel = true };
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black };
        float pen = 0f;
        foreach (var g in glyphs)
        {
            using var path = font.GetGlyphPath(g.Glyph);
            canvas.Save();
            canvas.Translate(Margin + (pen + g.OffsetX) * EmPx, Baseline - g.OffsetY * EmPx);
            canvas.DrawPath(path, paint);
            canvas.Restore();
            pen += g.Advance;
        }
        return bitmap;
    }

    /// <summary>Each letter's own glyph after the last one, marks where the font puts them by themselves.</summary>
    static SKBitmap DrawLetterByLetter(SKTypeface typeface, int width, int height)
    {
        var bitmap = Blank(width, height);
        using var canvas = new SKCanvas(bitmap);
        using var font = new SKFont(typeface, EmPx) { Subpixel = true };
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black };
        float pen = Margin;
        foreach (var c in Line)
        {
            ushort glyph = font.GetGlyph(c);
            using var path = font.GetGlyphPath(glyph);
            canvas.Save();
            canvas.Translate(pen, Baseline);
            canvas.DrawPath(path, paint);
            canvas.Restore();
            bool mark = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark;
            if (!mark) pen += font.GetGlyphWidths(new[] { glyph })[0];
        }
        return bitmap;
    }

    static SKBitmap Blank(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.White);
        return bitmap;
    }

    /// <summary>
    /// Share of the ink (dark pixels of either picture) where the two differ by more than half, looked
    /// at in 2×2 blocks so that edge pixels shaded a little differently by two rasterisers do not count.
    /// </summary>
    static double Difference(SKBitmap a, SKBitmap b)
    {
        int ink = 0, differ = 0;
        for (int y = 0; y + 1 < a.Height; y += 2)
        for (int x = 0; x + 1 < a.Width; x += 2)
        {
            int va = Darkness(a, x, y), vb = Darkness(b, x, y);
            if (va < 32 && vb < 32) continue;
            ink++;
            if (Math.Abs(va - vb) > 128) differ++;
        }
        return ink == 0 ? 1.0 : (double)differ / ink;
    }

    static int Darkness(SKBitmap bitmap, int x, int y) =>
        (4 * 255 - bitmap.GetPixel(x, y).Red - bitmap.GetPixel(x + 1, y).Red - bitmap.GetPixel(x, y + 1).Red - bitmap.GetPixel(x + 1, y + 1).Red) / 4;

    /// <summary>Hands the SVG text engine the one font under every family name.</summary>
    sealed class OneTypeface(SKTypeface typeface) : ITypefaceProvider
    {
        public SKTypeface FromFamilyName(string fontFamily, SKFontStyleWeight weight, SKFontStyleWidth width, SKFontStyleSlant slant) => typeface;
    }

    /// <summary>Pictures for a person to look at, when TOFU_SHOTS names a folder.</summary>
    static void Save(string name, SKBitmap bitmap)
    {
        var dir = Environment.GetEnvironmentVariable("TOFU_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(Path.Combine(dir, name));
        data.SaveTo(f);
    }
}
