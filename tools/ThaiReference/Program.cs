using System.Text.Json;
using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;
using Tofu.Engine;

// Writes the widget gallery's Thai reference: the gallery's Thai line (UI_5307 of the Thai table) as
// Skia's SVG text engine sets it, with the machine's Thai font, ink on clear at 64 pixels to the em.
// The gallery shows it under the same line drawn by the game, so the two can be compared by eye.
// Usage: ThaiReference [repository folder]   (default: the repository this tool is in)
string repo = args.Length > 0 ? args[0] : FindRepository();
var font = FontDiscovery.Find(FontGroup.Thai, null);
if (font is null)
{
    Console.Error.WriteLine("ThaiReference: this machine has no Thai font (apt-get install fonts-noto-core).");
    return 1;
}
var table = Path.Combine(repo, "src", "Game", "Resources", "Localization", "th.json");
using var doc = JsonDocument.Parse(File.ReadAllText(table));
var line = doc.RootElement.GetProperty("StringTable").GetProperty("UI_5307").GetString()!;

const float em = 64f;
using var typeface = SKTypeface.FromFile(font);
using var shaper = new TextShaper(font);
float advance = shaper.ShapeThai(line, new List<ShapedGlyph>()) * em;
int width = (int)MathF.Ceiling(advance) + 8, height = (int)(2 * em);
var svgText = $"<svg xmlns='http://www.w3.org/2000/svg' width='{width}' height='{height}' viewBox='0 0 {width} {height}'>" +
              $"<text x='4' y='{(int)(1.1f * em)}' font-family='Reference Thai' font-size='{em}' fill='#4A3B54'>{line}</text></svg>";
var svg = new SKSvg();
svg.Settings.TypefaceProviders!.Clear();
svg.Settings.TypefaceProviders.Add(new OneTypeface(typeface));
using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
var picture = svg.Load(stream) ?? throw new InvalidOperationException("the SVG did not load");
using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
bitmap.Erase(SKColors.Transparent);
using (var canvas = new SKCanvas(bitmap)) canvas.DrawPicture(picture);
var target = Path.Combine(repo, "src", "Game", "Resources", "Sprites", "Gallery", "thai_reference.png");
using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
using (var file = File.Create(target))
    data.SaveTo(file);
Console.WriteLine($"{target}: {width}x{height}, \"{line}\" in {Path.GetFileName(font)}");
return 0;

static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "TofuTower.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run it inside the repository, or name the repository folder");
}

/// <summary>Hands the SVG text engine the one font under every family name.</summary>
sealed class OneTypeface(SKTypeface typeface) : ITypefaceProvider
{
    public SKTypeface FromFamilyName(string fontFamily, SKFontStyleWeight weight, SKFontStyleWidth width, SKFontStyleSlant slant) => typeface;
}
