using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Tofu.Engine;

/// <summary>
/// Text in every language the game ships, through Raylib fonts. Each script has its font
/// (see <see cref="FontDiscovery"/>); each font keeps glyph atlases at a few pixel sizes,
/// holding only the letters texts have asked for, grown (rarely) when new ones appear.
/// Thai runs are shaped with HarfBuzz and drawn by glyph (<see cref="ShapedGlyphs"/>), so tone
/// marks stack over upper vowels and lower vowels sit under their letters as Thai is written.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    static readonly int[] sizeSteps = { 12, 14, 16, 18, 20, 22, 24, 26, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128 };

    sealed class SizedFont
    {
        public RFont font;
        public bool loaded;
        public int builtWith = -1;
        public readonly Dictionary<int, int> index = new();
    }

    sealed class Face
    {
        public string file = "";
        public SKTypeface? typeface;
        public SKFont? skFont;
        public float ascent = 0.8f;
        /// <summary>Line height (ascent to descent) over the em: Raylib sizes fonts by it, so scripts with tall lines come out small.</summary>
        public float lineOverEm = 1.36f;
        /// <summary>Drawn size over asked size, so every script's letters look the same size as Latin ones.</summary>
        public float sizeFactor = 1f;
        public readonly HashSet<int> wanted = new();
        public readonly Dictionary<int, bool> covers = new();
        public readonly SizedFont[] sizes = new SizedFont[sizeSteps.Length];
        public int version;

        public bool Covers(int cp)
        {
            if (covers.TryGetValue(cp, out var c)) return c;
            c = skFont is not null && skFont.GetGlyph(cp) != 0;
            covers[cp] = c;
            return c;
        }
    }

    readonly List<Face> faces = new();
    /// <summary>The shaped Thai of the Thai font; null when the machine has none (letters are then placed one by one).</summary>
    ShapedGlyphs? thai;
    readonly int[] groupFace = new int[6];
    readonly Dictionary<int, int> faceOfCodepoint = new();
    readonly int[] buildScratchHolder = Array.Empty<int>();
    int[] buildScratch;
    FontGroup hanPreference = FontGroup.Japanese;
    RFont defaultFont;
    bool disposed;

    /// <summary>Finds the fonts; groups without one fall back to another font that has the letters, or Raylib's own.</summary>
    public TextPainter(string? shippedFontFolder)
    {
        buildScratch = buildScratchHolder;
        defaultFont = Raylib.GetFontDefault();
        var byFile = new Dictionary<string, int>(StringComparer.Ordinal);
        var missing = new List<FontGroup>();
        for (int g = 0; g < groupFace.Length; g++)
        {
            groupFace[g] = -1;
            var group = (FontGroup)g;
            var file = FontDiscovery.Find(group, shippedFontFolder);
            if (file is null)
            {
                missing.Add(group);
                continue;
            }
            if (!byFile.TryGetValue(file, out int fi))
            {
                fi = faces.Count;
                faces.Add(OpenFace(file, group));
                byFile[file] = fi;
            }
            groupFace[g] = fi;
            FontFiles[group] = file;
        }
        thai = OpenShaper(groupFace[(int)FontGroup.Thai]);
        float latinLine = groupFace[0] >= 0 ? faces[groupFace[0]].lineOverEm : 1.36f;
        foreach (var f in faces) f.sizeFactor = Math.Clamp(f.lineOverEm / latinLine, 0.8f, 1.3f);
        // Each script is reported once in a run, here or by the font resource that needs it.
        missing.RemoveAll(g => !Font.ReportMissing(g));
        if (missing.Count > 0)
            Debug.LogWarning("No font found for " + string.Join(", ", missing) +
                             "; texts in those scripts use a fallback font (on Debian: apt-get install fonts-noto-core fonts-droid-fallback fonts-nanum).");
    }

    /// <summary>The font file chosen for each group that has one.</summary>
    public Dictionary<FontGroup, string> FontFiles { get; } = new();

    /// <summary>Which Chinese-character font wins for shared characters: follows the game's language.</summary>
    public FontGroup HanPreference
    {
        get => hanPreference;
        set
        {
            if (value is not (FontGroup.Japanese or FontGroup.SimplifiedChinese or FontGroup.TraditionalChinese or FontGroup.Korean)) return;
            if (hanPreference == value) return;
            hanPreference = value;
            faceOfCodepoint.Clear();
        }
    }

    /// <summary>
    /// The Chinese-character font a text's font key asks for: a loaded <see cref="Font"/>'s script, or a
    /// language code ("zh-TW", "ko"). A text without a key follows <see cref="Font.Default"/>. Null when
    /// the key says nothing about it.
    /// </summary>
    public static FontGroup? HanPreferenceFor(string? fontKey)
    {
        if (string.IsNullOrEmpty(fontKey)) return Font.Default is { } d ? HanGroupOf(d.Script) : null;
        if (Font.FindByKey(fontKey) is { } font) return HanGroupOf(font.Script);
        var c = fontKey;
        if (c.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return c.Contains("hant", StringComparison.OrdinalIgnoreCase) || c.Contains("tw", StringComparison.OrdinalIgnoreCase) || c.Contains("hk", StringComparison.OrdinalIgnoreCase)
                ? FontGroup.TraditionalChinese : FontGroup.SimplifiedChinese;
        if (c.StartsWith("ko", StringComparison.OrdinalIgnoreCase)) return FontGroup.Korean;
        if (c.StartsWith("ja", StringComparison.OrdinalIgnoreCase)) return FontGroup.Japanese;
        return null;
    }

    static FontGroup? HanGroupOf(FontGroup script) =>
        script is FontGroup.Japanese or FontGroup.SimplifiedChinese or FontGroup.TraditionalChinese or FontGroup.Korean ? script : null;

    Face OpenFace(string file, FontGroup group)
    {
        var face = new Face { file = file };
        try
        {
            face.typeface = SKTypeface.FromFile(file);
            if (face.typeface is not null)
            {
                face.skFont = new SKFont(face.typeface, 100);
                var m = face.skFont.Metrics;
                float h = m.Descent - m.Ascent;
                if (h > 0)
                {
                    face.ascent = -m.Ascent / h;
                    face.lineOverEm = h / 100f;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ArgumentException)
        {
            Debug.LogWarning($"Font '{file}' cannot be read ({ex.GetType().Name}); using a fallback.");
        }
        // Seed with the letters every screen shows, so the first frames do not rebuild atlases.
        for (int c = 32; c < 127; c++) if (face.Covers(c)) face.wanted.Add(c);
        if (group == FontGroup.Thai) for (int c = 0x0E01; c <= 0x0E5B; c++) if (face.Covers(c)) face.wanted.Add(c);
        if (group == FontGroup.Japanese) for (int c = 0x3041; c <= 0x30FE; c++) if (face.Covers(c)) face.wanted.Add(c);
        return face;
    }

    ShapedGlyphs? OpenShaper(int faceIndex)
    {
        if (faceIndex < 0 || faces[faceIndex].typeface is not { } typeface) return null;
        var face = faces[faceIndex];
        try
        {
            var shaper = new TextShaper(face.file);
            if (shaper.IsUsable) return new ShapedGlyphs(shaper, typeface, face.lineOverEm, sizeSteps.Length);
            shaper.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or InvalidOperationException or DllNotFoundException)
        {
            Debug.LogWarning($"Font '{face.file}' cannot be shaped ({ex.GetType().Name}); Thai marks are placed letter by letter.");
        }
        return null;
    }

    /// <summary>Where a shaped run starting at <paramref name="start"/> ends: Thai letters are shaped together, everything else one by one.</summary>
    int ShapedRunEnd(ReadOnlySpan<char> text, int start)
    {
        if (thai is null || !IsThai(text[start])) return start;
        int end = start;
        while (end < text.Length && IsThai(text[end])) end++;
        return end;
    }

    Face ThaiFace => faces[groupFace[(int)FontGroup.Thai]];

    static bool IsThai(int c) => TextShaper.IsThai(c);
    static bool IsHangul(int c) => c is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xAC00 and <= 0xD7AF;
    static bool IsKana(int c) => c is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF65 and <= 0xFF9F;
    static bool IsHan(int c) => c is >= 0x2E80 and <= 0x2FFF or >= 0x3000 and <= 0x303F or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Index of the face that draws the letter, or -1 for Raylib's built-in font.</summary>
    int FaceFor(int cp, FontGroup? han)
    {
        var hanGroup = han ?? hanPreference;
        int key = cp | ((int)hanGroup << 21);
        if (faceOfCodepoint.TryGetValue(key, out int fi)) return fi;
        FontGroup preferred = IsThai(cp) ? FontGroup.Thai
            : IsHangul(cp) ? FontGroup.Korean
            : IsKana(cp) ? FontGroup.Japanese
            : IsHan(cp) ? hanGroup
            : FontGroup.Latin;
        fi = groupFace[(int)preferred];
        if (fi < 0 || !faces[fi].Covers(cp))
        {
            fi = -1;
            for (int i = 0; i < faces.Count; i++)
                if (faces[i].Covers(cp)) { fi = i; break; }
        }
        faceOfCodepoint[key] = fi;
        return fi;
    }

    static int SizeStep(float px)
    {
        for (int i = 0; i < sizeSteps.Length; i++)
            if (sizeSteps[i] >= px * 0.97f) return i;
        return sizeSteps.Length - 1;
    }

    SizedFont Sized(Face face, int step)
    {
        var sf = face.sizes[step] ??= new SizedFont();
        if (sf.builtWith != face.version) Build(face, sf, sizeSteps[step]);
        return sf;
    }

    void Build(Face face, SizedFont sf, int px)
    {
        if (sf.loaded) Raylib.UnloadFont(sf.font);
        sf.loaded = false;
        sf.index.Clear();
        sf.builtWith = face.version;
        if (buildScratch.Length < face.wanted.Count) buildScratch = new int[face.wanted.Count * 2];
        int n = 0;
        foreach (var c in face.wanted) buildScratch[n++] = c;
        var font = Raylib.LoadFontEx(face.file, px, buildScratch, n);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Debug.LogWarning($"Font '{face.file}' could not be loaded; its letters use the fallback font.");
            face.skFont = null;
            face.covers.Clear();
            faceOfCodepoint.Clear();
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        sf.font = font;
        sf.loaded = true;
        for (int i = 0; i < font.GlyphCount; i++) sf.index[font.Glyphs[i].Value] = i;
    }

    /// <summary>Makes sure the letters of the text are in their fonts' atlases (one rebuild per font at most).</summary>
    public void Prepare(ReadOnlySpan<char> text, FontGroup? han = null)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int runEnd = ShapedRunEnd(text, i);
            if (runEnd > i)
            {
                thai!.Prepare(text[i..runEnd]);
                i = runEnd - 1;
                continue;
            }
            int cp = NextCodepoint(text, ref i);
            if (cp < 32) continue;
            int fi = FaceFor(cp, han);
            if (fi < 0) continue;
            var face = faces[fi];
            if (face.wanted.Add(cp)) face.version++;
        }
    }

    static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    static bool IsMark(int cp)
    {
        if (cp > 0xFFFF) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory((char)cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>Height of one line of text at the size, in pixels.</summary>
    public static float LineHeight(float px) => px * 1.25f;

    /// <summary>Advance of one letter at the pixel size; 0 for combining marks.</summary>
    public float Advance(int cp, float px, FontGroup? han = null)
    {
        if (cp == '\t') return px * 2f;
        if (IsMark(cp)) return 0f;
        int fi = FaceFor(cp, han);
        if (fi >= 0)
        {
            var face = faces[fi];
            if (face.wanted.Add(cp)) face.version++;
            float fpx = px * face.sizeFactor;
            var sf = Sized(face, SizeStep(fpx));
            if (sf.loaded && sf.index.TryGetValue(cp, out int gi))
            {
                float scale = fpx / sf.font.BaseSize;
                var g = sf.font.Glyphs[gi];
                return (g.AdvanceX != 0 ? g.AdvanceX : sf.font.Recs[gi].Width) * scale;
            }
        }
        return DefaultAdvance(cp, px);
    }

    float DefaultAdvance(int cp, float px)
    {
        int gi = Raylib.GetGlyphIndex(defaultFont, cp < 127 ? cp : '?');
        var g = defaultFont.Glyphs[gi];
        float scale = px / defaultFont.BaseSize;
        return ((g.AdvanceX != 0 ? g.AdvanceX : defaultFont.Recs[gi].Width) + 1) * scale * 0.8f;
    }

    /// <summary>Width of the text on one line (no tags, no line breaks) at the pixel size.</summary>
    public float Measure(ReadOnlySpan<char> text, float px, FontGroup? han = null)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int runEnd = ShapedRunEnd(text, i);
            if (runEnd > i)
            {
                var face = ThaiFace;
                w += thai!.Measure(text[i..runEnd], px * face.sizeFactor / face.lineOverEm);
                i = runEnd - 1;
                continue;
            }
            int cp = NextCodepoint(text, ref i);
            if (cp < 32 && cp != '\t') continue;
            w += Advance(cp, px, han);
        }
        return w;
    }

    /// <summary>Draws one letter with its top-left line corner at <paramref name="pen"/> (window pixels); returns its advance.</summary>
    public float DrawCodepoint(int cp, Vector2 pen, float px, RColor tint, FontGroup? han = null)
    {
        if (cp == ' ' || cp == '\t' || cp < 32) return cp < 32 && cp != '\t' ? 0 : Advance(cp, px, han);
        bool mark = IsMark(cp);
        int fi = FaceFor(cp, han);
        float baseAscent = groupFace[0] >= 0 ? faces[groupFace[0]].ascent : 0.8f;
        if (fi >= 0)
        {
            var face = faces[fi];
            if (face.wanted.Add(cp)) face.version++;
            float fpx = px * face.sizeFactor;
            var sf = Sized(face, SizeStep(fpx));
            if (sf.loaded && sf.index.TryGetValue(cp, out int gi))
            {
                var font = sf.font;
                float scale = fpx / font.BaseSize;
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                float pad = font.GlyphPadding;
                // Line up baselines across fonts whose ascent differs.
                float y = pen.Y + baseAscent * px - face.ascent * fpx + (LineHeight(px) - px) * 0.5f;
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(pen.X + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
                return mark ? 0f : (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * scale;
            }
        }
        // Nothing has this letter: Raylib's own font for plain letters, a question mark otherwise.
        float dpx = px * 0.8f;
        Raylib.DrawTextCodepoint(defaultFont, cp < 127 ? cp : '?', pen + new Vector2(0, (LineHeight(px) - dpx) * 0.5f), dpx, tint);
        return mark ? 0f : DefaultAdvance(cp, px);
    }

    /// <summary>Draws plain text on one line from its top-left corner (window pixels).</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 topLeft, float px, RColor tint, FontGroup? han = null)
    {
        Prepare(text, han);
        return DrawRun(text, topLeft, px, tint, han);
    }

    /// <summary>
    /// Draws a stretch of one style on one line with its top-left line corner at <paramref name="pen"/>;
    /// Thai in it is shaped. Answers the advance.
    /// </summary>
    public float DrawRun(ReadOnlySpan<char> text, Vector2 pen, float px, RColor tint, FontGroup? han = null)
    {
        float x0 = pen.X;
        for (int i = 0; i < text.Length; i++)
        {
            int runEnd = ShapedRunEnd(text, i);
            if (runEnd > i)
            {
                var face = ThaiFace;
                float fpx = px * face.sizeFactor;
                int step = SizeStep(fpx);
                float baseAscent = groupFace[0] >= 0 ? faces[groupFace[0]].ascent : 0.8f;
                var baseline = new Vector2(pen.X, pen.Y + baseAscent * px + (LineHeight(px) - px) * 0.5f);
                pen.X += thai!.Draw(text[i..runEnd], baseline, fpx, step, sizeSteps[step], tint);
                i = runEnd - 1;
                continue;
            }
            int cp = NextCodepoint(text, ref i);
            pen.X += DrawCodepoint(cp, pen, px, tint, han);
        }
        return pen.X - x0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var f in faces)
        {
            foreach (var s in f.sizes)
                if (s is { loaded: true }) Raylib.UnloadFont(s.font);
            f.skFont?.Dispose();
            f.typeface?.Dispose();
        }
        faces.Clear();
        thai?.Dispose();
        thai = null;
    }
}
