using HarfBuzzSharp;
using HBFont = HarfBuzzSharp.Font;

namespace Tofu.Engine;

/// <summary>One glyph of a shaped run: the font's glyph, where it sits and how far the pen moves, in ems.</summary>
public readonly record struct ShapedGlyph(ushort Glyph, float OffsetX, float OffsetY, float Advance, int Cluster);

/// <summary>
/// Shapes runs of a complex script with HarfBuzz: marks are placed over and under their base
/// letters, reordered and swapped for their positional forms as the font's own tables say (Thai
/// tone marks above upper vowels, the shortened descenders of ญ and ฐ before a lower vowel, the
/// split of sara am). Positions are in ems, y up. Reuses one buffer, so shaping allocates nothing.
/// </summary>
public sealed class TextShaper : IDisposable
{
    static readonly Feature[] noFeatures = Array.Empty<Feature>();
    static readonly Language thai = new("th");

    readonly Blob blob;
    readonly Face face;
    readonly HBFont font;
    readonly HarfBuzzSharp.Buffer buffer = new();
    readonly float perUnit;
    bool disposed;

    public TextShaper(string fontFile)
    {
        blob = Blob.FromFile(fontFile);
        face = new Face(blob, 0);
        font = new HBFont(face);
        int upem = Math.Max(1, face.UnitsPerEm);
        // Unhinted positions in font units; callers scale by their size.
        font.SetScale(upem, upem);
        perUnit = 1f / upem;
        File = fontFile;
    }

    public string File { get; }

    /// <summary>The font has outlines to shape with (a file that is no font has no glyph count).</summary>
    public bool IsUsable => face.GlyphCount > 0;

    /// <summary>
    /// Shapes a run of Thai text into <paramref name="output"/> (cleared first); answers the run's
    /// advance in ems. Clusters index <paramref name="text"/>.
    /// </summary>
    public float ShapeThai(ReadOnlySpan<char> text, List<ShapedGlyph> output)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        output.Clear();
        if (text.IsEmpty) return 0f;
        buffer.ClearContents();
        buffer.AddUtf16(text);
        buffer.Direction = Direction.LeftToRight;
        buffer.Script = Script.Thai;
        buffer.Language = thai;
        font.Shape(buffer, noFeatures);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        float pen = 0f;
        for (int i = 0; i < infos.Length; i++)
        {
            ref readonly var p = ref positions[i];
            float advance = p.XAdvance * perUnit;
            output.Add(new ShapedGlyph((ushort)infos[i].Codepoint, p.XOffset * perUnit, p.YOffset * perUnit, advance, (int)infos[i].Cluster));
            pen += advance;
        }
        return pen;
    }

    /// <summary>Whether a letter is written in Thai (letters, vowels, tone marks, digits and signs).</summary>
    public static bool IsThai(int codepoint) => codepoint is >= 0x0E00 and <= 0x0E7F;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        buffer.Dispose();
        font.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}
