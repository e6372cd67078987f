using System.Diagnostics;
using SkiaSharp;

namespace Tofu.Engine;

/// <summary>The scripts the game's twelve languages are written in, one font each.</summary>
public enum FontGroup { Latin, Japanese, SimplifiedChinese, TraditionalChinese, Korean, Thai }

/// <summary>
/// Finds a TrueType/OpenType file for each group: the game's own fonts folder first, then
/// fontconfig (run with fixed arguments only), then the usual system font folders. A file
/// counts only when it really has the group's letters; collections (.ttc) are skipped because
/// the text renderer cannot read them.
/// </summary>
public static class FontDiscovery
{
    /// <summary>Letters a font must have to serve the group.</summary>
    public static string SampleOf(FontGroup g) => g switch
    {
        FontGroup.Latin => "Aaệẫñçß",
        FontGroup.Japanese => "あア漢",
        FontGroup.SimplifiedChinese => "汉语们",
        FontGroup.TraditionalChinese => "漢語們",
        FontGroup.Korean => "한국어",
        FontGroup.Thai => "ภาษาไทย",
        _ => "A",
    };

    static string FontconfigPattern(FontGroup g) => g switch
    {
        FontGroup.Latin => "sans-serif:lang=vi:weight=bold",
        FontGroup.Japanese => "sans-serif:lang=ja",
        FontGroup.SimplifiedChinese => "sans-serif:lang=zh-cn",
        FontGroup.TraditionalChinese => "sans-serif:lang=zh-tw",
        FontGroup.Korean => "sans-serif:lang=ko:weight=bold",
        FontGroup.Thai => "sans-serif:lang=th:weight=bold",
        _ => "sans-serif",
    };

    static readonly string[] latinFiles = { "NotoSans-Bold.ttf", "NotoSans-Regular.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "LiberationSans-Bold.ttf" };
    static readonly string[] thaiFiles = { "NotoSansThai-Bold.ttf", "NotoSansThai-Regular.ttf", "NotoSansThaiUI-Bold.ttf", "Loma-Bold.ttf", "Garuda-Bold.ttf" };
    static readonly string[] cjkFiles = { "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "NanumGothicBold.ttf", "NanumGothic.ttf", "ipagp.ttf", "ipag.ttf" };

    static string[] KnownFiles(FontGroup g) => g switch
    {
        FontGroup.Latin => latinFiles,
        FontGroup.Thai => thaiFiles,
        _ => cjkFiles,
    };

    public static IEnumerable<string> SystemFontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) yield return Path.Combine(xdg, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
        if (OperatingSystem.IsWindows()) yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (OperatingSystem.IsMacOS())
        {
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
        }
    }

    /// <summary>The best file for the group, or null when the machine has none.</summary>
    public static string? Find(FontGroup group, string? shippedFolder)
    {
        var sample = SampleOf(group);
        // 1. Fonts shipped with the game.
        if (shippedFolder is not null && Directory.Exists(shippedFolder))
        {
            foreach (var f in Directory.EnumerateFiles(shippedFolder).OrderBy(f => f, StringComparer.Ordinal))
                if (IsUsable(f) && Covers(f, sample)) return f;
        }
        // 2. fontconfig's choice for the language.
        var matched = FontconfigMatch(FontconfigPattern(group));
        if (matched is not null && IsUsable(matched) && Covers(matched, sample)) return matched;
        // 3. Well-known files anywhere in the font folders.
        var folders = SystemFontFolders().Where(Directory.Exists).ToList();
        foreach (var name in KnownFiles(group))
        foreach (var dir in folders)
        {
            string? hit = FindFile(dir, name);
            if (hit is not null && Covers(hit, sample)) return hit;
        }
        return null;
    }

    static string? FindFile(string dir, string name)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, name, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }))
                return f;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    public static bool IsUsable(string file)
    {
        var ext = Path.GetExtension(file);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(file);
    }

    /// <summary>Whether the font file has a glyph for every letter of <paramref name="sample"/>.</summary>
    public static bool Covers(string file, string sample)
    {
        try
        {
            using var tf = SKTypeface.FromFile(file);
            if (tf is null) return false;
            using var font = new SKFont(tf);
            for (int i = 0; i < sample.Length; i++)
            {
                int cp = char.ConvertToUtf32(sample, i);
                if (char.IsSurrogatePair(sample, i)) i++;
                if (font.GetGlyph(cp) == 0) return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Asks fc-match for a file. The pattern is one of the fixed ones above, passed as a single argument.</summary>
    static string? FontconfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            var path = output.Trim();
            return p.ExitCode == 0 && Path.IsPathRooted(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
