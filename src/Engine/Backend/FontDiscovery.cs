using System.Diagnostics;
using SkiaSharp;

namespace Tofu.Engine;

/// <summary>The scripts the game's twelve languages are written in, one font each.</summary>
public enum FontGroup { Latin, Japanese, SimplifiedChinese, TraditionalChinese, Korean, Thai }

/// <summary>
/// Finds a TrueType/OpenType file for each group: the game's own fonts folder first, then
/// fontconfig (run with fixed arguments only), then the usual system font folders. A file
/// counts only when it really has the group's letters; collections (.ttc) are skipped because
/// the text renderer cannot read them. The answers are kept in the user's cache folder and
/// reused while the font folders and fontconfig's settings stay as they were, so a usual start
/// runs no fc-match at all.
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
    public static string? Find(FontGroup group, string? shippedFolder) => FindAll(shippedFolder)[(int)group];

    /// <summary>
    /// Where the answers are kept between runs, so a start does not search again while the fonts
    /// stay the same; null keeps nothing.
    /// </summary>
    public static string? CacheFile { get; set; } = DefaultCacheFile();

    static readonly object gate = new();
    static string? foundFolder;
    static Task<string?[]>? found;

    /// <summary>Starts the search for every group on a worker thread; <see cref="Find"/> then waits for it.</summary>
    public static void Prefetch(string? shippedFolder)
    {
        lock (gate)
        {
            if (found is not null && foundFolder == shippedFolder) return;
            var cache = CacheFile;
            foundFolder = shippedFolder;
            found = Task.Run(() => Discover(shippedFolder, cache, out _));
        }
    }

    /// <summary>The file for each group (indexed by <see cref="FontGroup"/>), searched once per run.</summary>
    public static IReadOnlyList<string?> FindAll(string? shippedFolder)
    {
        Task<string?[]> task;
        lock (gate)
        {
            if (found is null || foundFolder != shippedFolder)
            {
                foundFolder = shippedFolder;
                found = Task.FromResult(Discover(shippedFolder, CacheFile, out _));
            }
            task = found;
        }
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The worker failed in a way the search does not expect: search here, without the cache.
            var files = Search(shippedFolder);
            lock (gate)
            {
                if (found == task) found = Task.FromResult(files);
            }
            return files;
        }
    }

    /// <summary>
    /// The answers kept in <paramref name="cacheFile"/> when the font set is the one they were found
    /// for, else a fresh search (which is then kept).
    /// </summary>
    internal static string?[] Discover(string? shippedFolder, string? cacheFile, out bool fromCache)
    {
        string key = FontSetKey(shippedFolder);
        if (cacheFile is not null && TryReadCache(cacheFile, key, out var cached))
        {
            fromCache = true;
            // "No font" is asked again: a search that failed once for a passing reason (a
            // fontconfig that timed out, no file handles left) must not stick for good.
            bool found = false;
            for (int g = 0; g < GroupCount; g++)
            {
                if (cached[g] is not null) continue;
                cached[g] = Search((FontGroup)g, shippedFolder);
                found |= cached[g] is not null;
            }
            if (found) WriteCache(cacheFile, key, cached);
            return cached;
        }
        fromCache = false;
        var files = Search(shippedFolder);
        if (cacheFile is not null) WriteCache(cacheFile, key, files);
        return files;
    }

    static string?[] Search(string? shippedFolder)
    {
        var files = new string?[GroupCount];
        for (int g = 0; g < GroupCount; g++) files[g] = Search((FontGroup)g, shippedFolder);
        return files;
    }

    static string? Search(FontGroup group, string? shippedFolder)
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

    const int GroupCount = 6;
    const string CacheHeader = "tofu-font-files 1";

    /// <summary>The per-user cache folder's file for the answers; null when there is no home folder.</summary>
    public static string? DefaultCacheFile()
    {
        string? root = null;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) root = xdg;
            else if (!string.IsNullOrEmpty(home)) root = Path.Combine(home, ".cache");
        }
        else if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) root = Path.Combine(home, "Library", "Caches");
        }
        else
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) root = Path.Combine(local, "TofuTower", "Cache");
        }
        if (root is null) return null;
        return OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
            ? Path.Combine(root, "TofuTower", "font-files.txt")
            : Path.Combine(root, "font-files.txt");
    }

    /// <summary>
    /// A fingerprint of everything the answers depend on: the search rules, the game's own fonts,
    /// every folder below the font folders (adding, removing or renaming a font changes its
    /// folder's time) and fontconfig's settings files. Reading it touches no font file.
    /// </summary>
    internal static string FontSetKey(string? shippedFolder)
    {
        var sb = new System.Text.StringBuilder(4096);
        sb.Append(CacheHeader).Append('\n');
        for (int g = 0; g < GroupCount; g++)
        {
            var group = (FontGroup)g;
            sb.Append(group).Append('|').Append(SampleOf(group)).Append('|').Append(FontconfigPattern(group)).Append('|')
              .Append(string.Join(',', KnownFiles(group))).Append('\n');
        }
        if (shippedFolder is not null)
        {
            sb.Append("shipped ").Append(Path.GetFullPath(shippedFolder)).Append('\n');
            if (Directory.Exists(shippedFolder))
            {
                foreach (var f in SafeFiles(shippedFolder))
                    AppendStamp(sb, f, withLength: true);
            }
        }
        foreach (var dir in SystemFontFolders())
        {
            AppendStamp(sb, dir, withLength: false);
            foreach (var sub in SafeSubfolders(dir)) AppendStamp(sb, sub, withLength: false);
        }
        foreach (var f in FontconfigSettings()) AppendStamp(sb, f, withLength: false);
        foreach (var name in new[] { "FONTCONFIG_FILE", "FONTCONFIG_PATH", "FONTCONFIG_SYSROOT" })
            sb.Append(name).Append('=').Append(Environment.GetEnvironmentVariable(name)).Append('\n');
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>The files fontconfig reads its settings from (present or not: appearing counts as a change).</summary>
    static IEnumerable<string> FontconfigSettings()
    {
        yield return "/etc/fonts";
        yield return "/etc/fonts/fonts.conf";
        yield return "/etc/fonts/local.conf";
        yield return "/etc/fonts/conf.d";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string? config = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : !string.IsNullOrEmpty(home) ? Path.Combine(home, ".config") : null;
        if (config is not null)
        {
            yield return Path.Combine(config, "fontconfig");
            yield return Path.Combine(config, "fontconfig", "fonts.conf");
            yield return Path.Combine(config, "fontconfig", "conf.d");
        }
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".fonts.conf");
            yield return Path.Combine(home, ".fonts.conf.d");
        }
        var file = Environment.GetEnvironmentVariable("FONTCONFIG_FILE");
        if (!string.IsNullOrEmpty(file) && Path.IsPathRooted(file)) yield return file;
    }

    static void AppendStamp(System.Text.StringBuilder sb, string path, bool withLength)
    {
        sb.Append(path).Append(' ');
        try
        {
            var info = new FileInfo(path);
            if (info.Exists)
            {
                sb.Append(info.LastWriteTimeUtc.Ticks);
                if (withLength) sb.Append(' ').Append(info.Length);
            }
            else if (Directory.Exists(path)) sb.Append(Directory.GetLastWriteTimeUtc(path).Ticks);
            else sb.Append('-');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            sb.Append('?');
        }
        sb.Append('\n');
    }

    static List<string> SafeFiles(string dir)
    {
        try
        {
            var files = Directory.GetFiles(dir);
            Array.Sort(files, StringComparer.Ordinal);
            return new List<string>(files);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new List<string>();
        }
    }

    static List<string> SafeSubfolders(string dir)
    {
        var list = new List<string>();
        try
        {
            if (!Directory.Exists(dir)) return list;
            list.AddRange(Directory.EnumerateDirectories(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 8 }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    static bool TryReadCache(string cacheFile, string key, out string?[] files)
    {
        files = new string?[GroupCount];
        string[] lines;
        try
        {
            if (!File.Exists(cacheFile)) return false;
            lines = File.ReadAllLines(cacheFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        if (lines.Length != GroupCount + 2 || lines[0] != CacheHeader || lines[1] != "key " + key) return false;
        for (int g = 0; g < GroupCount; g++)
        {
            // "Group -" or "Group <ticks> <length> <path>": the font file itself must be as it was.
            var parts = lines[g + 2].Split(' ', 4);
            if (parts[0] != ((FontGroup)g).ToString()) return false;
            if (parts.Length == 2 && parts[1] == "-") continue;
            if (parts.Length != 4 || !Path.IsPathRooted(parts[3]) || !IsUsable(parts[3])) return false;
            try
            {
                var info = new FileInfo(parts[3]);
                if (parts[1] != info.LastWriteTimeUtc.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    || parts[2] != info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)) return false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            files[g] = parts[3];
        }
        return true;
    }

    static void WriteCache(string cacheFile, string key, string?[] files)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CacheHeader).Append('\n').Append("key ").Append(key).Append('\n');
        try
        {
            for (int g = 0; g < GroupCount; g++)
            {
                sb.Append((FontGroup)g).Append(' ');
                var f = files[g];
                if (f is null) sb.Append('-');
                else
                {
                    // One line a group: a name that would break the line is not kept.
                    if (f.IndexOfAny(new[] { '\n', '\r' }) >= 0) return;
                    var info = new FileInfo(f);
                    sb.Append(info.LastWriteTimeUtc.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ')
                      .Append(info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(f);
                }
                sb.Append('\n');
            }
            AtomicFile.WriteAllText(cacheFile, sb.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a cache: the next start searches again.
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
