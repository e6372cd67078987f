using System.Numerics;

namespace Tofu.Engine;

/// <summary>A template registered under a resource path: a factory that builds a fresh object hierarchy.</summary>
public sealed class Prefab
{
    readonly Func<GameObject> factory;

    public Prefab(string path, Func<GameObject> factory)
    {
        Path = path;
        this.factory = factory;
    }

    public string Path { get; }
    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Builds the hierarchy; its behaviours wake once it is complete. Null (and a logged error) when the factory fails.</summary>
    public GameObject? Build()
    {
        var rt = Runtime.Current;
        rt.BeginBuild();
        GameObject? go = null;
        bool ok = false;
        try
        {
            go = factory();
            ok = go is not null;
            if (!ok) Debug.LogError($"Template '{Path}' built nothing.");
        }
        catch (Exception ex)
        {
            Debug.LogError($"Template '{Path}' failed to build: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
        if (!ok && go is not null)
        {
            go.DestroyNow();
            go = null;
        }
        rt.EndBuild(discard: !ok);
        return go;
    }
}

/// <summary>Creating objects from templates.</summary>
public static class Instantiation
{
    /// <summary>Builds the template at a world position, unrotated, in the active scene.</summary>
    public static GameObject? Instantiate(Prefab? prefab, Vector3 position)
    {
        if (prefab is null)
        {
            Debug.LogError("Instantiate: the template is missing.");
            return null;
        }
        return BuildWith(prefab, go => go.Transform.Position = position);
    }

    /// <summary>Builds the template under a parent at a local position.</summary>
    public static GameObject? Instantiate(Prefab? prefab, Transform parent, Vector3 localPosition = default)
    {
        if (prefab is null)
        {
            Debug.LogError("Instantiate: the template is missing.");
            return null;
        }
        return BuildWith(prefab, go =>
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.LocalPosition = localPosition;
        });
    }

    static GameObject? BuildWith(Prefab prefab, Action<GameObject> place)
    {
        // Placement happens inside the build so that Awake already sees the final position.
        var rt = Runtime.Current;
        rt.BeginBuild();
        GameObject? go = null;
        try
        {
            go = prefab.Build();
            if (go is not null) place(go);
        }
        catch (Exception ex)
        {
            Debug.LogError($"Template '{prefab.Path}' could not be placed: {ex.Message}");
        }
        finally
        {
            rt.EndBuild(discard: go is null);
        }
        return go;
    }
}

/// <summary>
/// Resources by path: templates are registered factories; textures, fonts, sounds and data
/// are files under the resources folder, looked up without their extension.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Prefab> prefabs = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    static string root = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder holding file resources (default: "Resources" beside the program).</summary>
    public static string Root
    {
        get => root;
        set
        {
            root = Path.GetFullPath(value);
            cache.Clear();
        }
    }

    public static void RegisterPrefab(string path, Func<GameObject> factory) => prefabs[Normalize(path)] = new Prefab(path, factory);

    public static bool HasPrefab(string path) => prefabs.ContainsKey(Normalize(path));

    /// <summary>The template at the path, or null when none is registered (no error: callers probe).</summary>
    public static Prefab? LoadPrefab(string path) => prefabs.TryGetValue(Normalize(path), out var p) ? p : null;

    public static IEnumerable<string> PrefabPaths => prefabs.Keys;

    /// <summary>
    /// Full path of the file resource, or null when it is missing. A path that leaves the
    /// resources folder (absolute, or with "..") is refused.
    /// </summary>
    public static string? ResolveFile(string path)
    {
        if (!IsSafe(path)) return null;
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(full);
        string? best = null;
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(f) != stem) continue;
            if (best is null || string.CompareOrdinal(f, best) < 0) best = f;
        }
        return best;
    }

    public static bool Exists(string path) => LoadPrefab(path) is not null || ResolveFile(path) is not null;

    /// <summary>The text of a file resource, or null when it is missing.</summary>
    public static string? LoadText(string path)
    {
        var f = ResolveFile(path);
        return f is null ? null : File.ReadAllText(f);
    }

    public static byte[]? LoadBytes(string path)
    {
        var f = ResolveFile(path);
        return f is null ? null : File.ReadAllBytes(f);
    }

    /// <summary>A cached asset made from a file resource by <paramref name="load"/>; null when missing.</summary>
    public static T? LoadCached<T>(string path, Func<string, T?> load) where T : class
    {
        var key = typeof(T).Name + ":" + path;
        if (cache.TryGetValue(key, out var o)) return o as T;
        var f = ResolveFile(path);
        if (f is null) return null;
        var asset = load(f);
        if (asset is not null) cache[key] = asset;
        return asset;
    }

    internal static void ReleaseUnused()
    {
        // Assets are small and shared; keeping them is cheaper than reloading.
    }

    static bool IsSafe(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Forgets every registered template (between test runs).</summary>
    public static void ClearPrefabs() => prefabs.Clear();
}
