using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// The scene cache: values handed from a caller to the next scene (a dialog's arguments and
/// callbacks, a screen's inputs). Entries live until overwritten or removed.
/// </summary>
public static class LocalCacheManager
{
    static readonly Dictionary<string, object?> dictionary = new(StringComparer.Ordinal);

    public static int Count => dictionary.Count;

    public static void Save<T>(string tag, T value)
    {
        ArgumentNullException.ThrowIfNull(tag);
        dictionary[tag] = value;
    }

    /// <summary>The value stored under <paramref name="tag"/>. A missing tag or a value of another type is an error; test <see cref="Exists"/> first.</summary>
    public static T Load<T>(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!dictionary.TryGetValue(tag, out var value))
        {
            var message = $"LocalCacheManager: no value is stored under \"{tag}\".";
            Debug.LogError(message);
            throw new KeyNotFoundException(message);
        }
        if (value is T typed) return typed;
        // A stored empty reference reads back as none.
        if (value is null && default(T) is null) return default!;
        var wrong = $"LocalCacheManager: the value under \"{tag}\" is {(value is null ? "empty" : "a " + value.GetType().Name)}, not a {typeof(T).Name}.";
        Debug.LogError(wrong);
        throw new InvalidCastException(wrong);
    }

    public static T Load<T>(string tag, T defaultValue) => Exists(tag) ? Load<T>(tag) : defaultValue;

    public static bool Exists(string tag) => tag is not null && dictionary.ContainsKey(tag);

    /// <summary>Removes the entry; answers whether there was one.</summary>
    public static bool Remove(string tag) => tag is not null && dictionary.Remove(tag);

    public static void Clear() => dictionary.Clear();
}
