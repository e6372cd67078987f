namespace Tofu.Engine;

/// <summary>
/// A sound file resource: its name, the path it was loaded by, the file and its length.
/// The device keeps whatever it needs to play it; the clip itself is plain data.
/// </summary>
public sealed class AudioClip
{
    static readonly string[] extensions = { ".wav", ".ogg" };
    // Broken files are remembered as null so that their warning is given once.
    static readonly Dictionary<string, AudioClip?> cache = new(StringComparer.Ordinal);
    static string cacheRoot = "";

    public AudioClip(string name, string resourcePath, string? filePath, float lengthSeconds, int channels = 1, int sampleRate = 44100)
    {
        if (float.IsNaN(lengthSeconds) || lengthSeconds < 0) throw new ArgumentOutOfRangeException(nameof(lengthSeconds));
        Name = name;
        ResourcePath = resourcePath;
        FilePath = filePath;
        Length = lengthSeconds;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>The file name without folder or extension ("combo_01").</summary>
    public string Name { get; }
    /// <summary>The path it was loaded by ("Sounds/SE/combo_01").</summary>
    public string ResourcePath { get; }
    /// <summary>The file on disk; null for a clip made in code, which plays silently.</summary>
    public string? FilePath { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>
    /// The clip at a resource path without extension (a .wav or .ogg file under
    /// <see cref="Resources.Root"/>), loaded once. Null when there is no such file; null with
    /// a warning naming the file when it exists but cannot be played.
    /// </summary>
    public static AudioClip? Load(string path) => Load(path, warnIfMissing: false);

    /// <summary>
    /// As <see cref="Load(string)"/>; with <paramref name="warnIfMissing"/> a path with no file behind
    /// it gives a warning naming it too, so that every failure is told (callers that remember
    /// failures ask once per path).
    /// </summary>
    public static AudioClip? Load(string path, bool warnIfMissing)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = path.Replace('\\', '/').Trim('/');
        if (cacheRoot != Resources.Root)
        {
            cache.Clear();
            cacheRoot = Resources.Root;
        }
        if (cache.TryGetValue(path, out var hit)) return hit;

        var file = Find(path);
        if (file is null)
        {
            if (warnIfMissing) Debug.LogWarning($"Sound '{path}' is missing (no .wav or .ogg file under {Resources.Root}); it is not played.");
            return null;
        }
        if (!AudioFileInfo.TryRead(file, out var info, out var problem))
        {
            Debug.LogWarning($"Sound '{file}' cannot be played: {problem}.");
            cache[path] = null;
            return null;
        }
        var clip = new AudioClip(System.IO.Path.GetFileNameWithoutExtension(file), path, file, info.LengthSeconds, info.Channels, info.SampleRate);
        if (!AudioDevice.Current.Prepare(clip)) clip = null;
        cache[path] = clip;
        return clip;
    }

    static string? Find(string path)
    {
        var ext = System.IO.Path.GetExtension(path);
        foreach (var e in extensions)
            if (string.Equals(ext, e, StringComparison.OrdinalIgnoreCase))
                return Resources.ResolveFile(path);
        foreach (var e in extensions)
        {
            var f = Resources.ResolveFile(path + e);
            if (f is not null) return f;
        }
        return null;
    }

    public override string ToString() => Name;
}
