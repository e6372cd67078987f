namespace Tofu.Engine;

/// <summary>A named output a source is routed to ("BGM", "SE", "Voice").</summary>
public sealed class AudioMixerGroup
{
    static readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);

    public static readonly AudioMixerGroup Bgm = Get("BGM");
    public static readonly AudioMixerGroup Se = Get("SE");
    public static readonly AudioMixerGroup Voice = Get("Voice");

    AudioMixerGroup(string name) => Name = name;

    public string Name { get; }

    /// <summary>The group of that name, made on first use, so every caller shares one.</summary>
    public static AudioMixerGroup Get(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A mixer group needs a name.", nameof(name));
        lock (groups)
        {
            if (!groups.TryGetValue(name, out var g)) groups[name] = g = new AudioMixerGroup(name);
            return g;
        }
    }

    public override string ToString() => Name;
}
