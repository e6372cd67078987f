using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using RColor = Raylib_cs.Color;

namespace Tofu.Engine;

/// <summary>
/// Shaped text of one font: runs go through <see cref="TextShaper"/> and are drawn glyph by glyph,
/// by glyph id, so the forms the shaper picks (which have no letter of their own) can be drawn too.
/// The glyphs are rasterised by Skia into one texture per size step, holding the glyphs asked for
/// so far and rebuilt (rarely) when new ones appear.
/// </summary>
internal sealed class ShapedGlyphs : IDisposable
{
    const int SheetWidth = 1024;
    const int Pad = 2;

    sealed class Sheet
    {
        public Texture2D texture;
        public bool loaded;
        public int builtWith = -1;
        public readonly Dictionary<ushort, Cell> cells = new();
    }

    /// <summary>A glyph's place in its sheet and its box from the pen on the baseline (y down), at the sheet's size.</summary>
    readonly record struct Cell(Rectangle Source, float Left, float Top);

    readonly TextShaper shaper;
    readonly SKTypeface typeface;
    readonly float lineOverEm;
    readonly Sheet?[] sheets;
    readonly HashSet<ushort> wanted = new();
    readonly List<ShapedGlyph> glyphs = new(64);
    int version;
    bool disposed;

    public ShapedGlyphs(TextShaper shaper, SKTypeface typeface, float lineOverEm, int sizeStepCount)
    {
        this.shaper = shaper;
        this.typeface = typeface;
        this.lineOverEm = lineOverEm;
        sheets = new Sheet?[sizeStepCount];
    }

    /// <summary>Advance of the run at an em size of <paramref name="emPx"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> run, float emPx) => shaper.ShapeThai(run, glyphs) * emPx;

    /// <summary>Makes sure the run's glyphs are in the sheets (one rebuild per sheet at most).</summary>
    public void Prepare(ReadOnlySpan<char> run)
    {
        shaper.ShapeThai(run, glyphs);
        for (int i = 0; i < glyphs.Count; i++)
            if (wanted.Add(glyphs[i].Glyph)) version++;
    }

    /// <summary>
    /// Draws the run with its pen starting at <paramref name="baseline"/> (window pixels). The font is
    /// <paramref name="linePx"/> pixels from ascent to descent, drawn from the sheet made for
    /// <paramref name="stepPx"/>; answers the advance.
    /// </summary>
    public float Draw(ReadOnlySpan<char> run, Vector2 baseline, float linePx, int step, int stepPx, RColor tint)
    {
        float advance = shaper.ShapeThai(run, glyphs);
        for (int i = 0; i < glyphs.Count; i++)
            if (wanted.Add(glyphs[i].Glyph)) version++;
        var sheet = sheets[step] ??= new Sheet();
        if (sheet.builtWith != version) Build(sheet, stepPx);
        float emPx = linePx / lineOverEm;
        if (!sheet.loaded) return advance * emPx;
        float scale = linePx / stepPx;
        float pen = 0f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (sheet.cells.TryGetValue(g.Glyph, out var cell))
            {
                float x = baseline.X + (pen + g.OffsetX) * emPx + cell.Left * scale;
                float y = baseline.Y - g.OffsetY * emPx + cell.Top * scale;
                var src = cell.Source;
                Raylib.DrawTexturePro(sheet.texture, src, new Rectangle(x, y, src.Width * scale, src.Height * scale), Vector2.Zero, 0f, tint);
            }
            pen += g.Advance;
        }
        return advance * emPx;
    }

    void Build(Sheet sheet, int stepPx)
    {
        if (sheet.loaded) Raylib.UnloadTexture(sheet.texture);
        sheet.loaded = false;
        sheet.cells.Clear();
        sheet.builtWith = version;
        float emPx = stepPx / lineOverEm;
        using var font = new SKFont(typeface, emPx) { Subpixel = true, Edging = SKFontEdging.Antialias };
        // Lay the glyphs out in rows first, then draw them all into one coverage picture.
        var paths = new List<(ushort glyph, SKPath? path, SKRect box)>(wanted.Count);
        int x = 0, y = 0, rowHeight = 0;
        var places = new List<(int x, int y)>(wanted.Count);
        foreach (var glyph in wanted)
        {
            var path = font.GetGlyphPath(glyph);
            var box = path is null || path.IsEmpty ? SKRect.Empty : path.Bounds;
            int w = box.IsEmpty ? 0 : (int)MathF.Ceiling(box.Right) - (int)MathF.Floor(box.Left) + 2 * Pad;
            int h = box.IsEmpty ? 0 : (int)MathF.Ceiling(box.Bottom) - (int)MathF.Floor(box.Top) + 2 * Pad;
            if (x + w > SheetWidth)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            places.Add((x, y));
            paths.Add((glyph, path, box));
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = Math.Max(1, y + rowHeight);
        using var coverage = new SKBitmap(new SKImageInfo(SheetWidth, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(coverage))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < paths.Count; i++)
            {
                var (glyph, path, box) = paths[i];
                if (path is null || box.IsEmpty)
                {
                    // Spaces and marks without ink still need a cell, so they are not asked for again.
                    sheet.cells[glyph] = new Cell(new Rectangle(0, 0, 0, 0), 0f, 0f);
                    path?.Dispose();
                    continue;
                }
                float left = MathF.Floor(box.Left) - Pad, top = MathF.Floor(box.Top) - Pad;
                int w = (int)MathF.Ceiling(box.Right) - (int)MathF.Floor(box.Left) + 2 * Pad;
                int h = (int)MathF.Ceiling(box.Bottom) - (int)MathF.Floor(box.Top) + 2 * Pad;
                var (px, py) = places[i];
                canvas.Save();
                canvas.Translate(px - left, py - top);
                canvas.DrawPath(path, paint);
                canvas.Restore();
                sheet.cells[glyph] = new Cell(new Rectangle(px, py, w, h), left, top);
                path.Dispose();
            }
            canvas.Flush();
        }
        var alpha = coverage.GetPixelSpan();
        var rgba = new byte[SheetWidth * height * 4];
        for (int i = 0; i < alpha.Length && i * 4 < rgba.Length; i++)
        {
            int o = i * 4;
            rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
            rgba[o + 3] = alpha[i];
        }
        var image = Raylib.GenImageColor(SheetWidth, height, new RColor(255, 255, 255, 0));
        sheet.texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTextureRec(sheet.texture, new Rectangle(0, 0, SheetWidth, height), rgba);
        Raylib.SetTextureFilter(sheet.texture, TextureFilter.Bilinear);
        sheet.loaded = sheet.texture.Id != 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in sheets)
            if (s is { loaded: true }) Raylib.UnloadTexture(s.texture);
        shaper.Dispose();
    }
}
