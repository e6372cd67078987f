namespace Tofu.Engine;

/// <summary>
/// The sorting layers from back to front. A renderer on a layer that is not in the list
/// draws with "Default", so a typo shows up in the wrong place instead of vanishing.
/// </summary>
public static class SortingLayers
{
    public const string DefaultLayer = "Default";

    static readonly string[] standard = { "Background", DefaultLayer, "Foreground", "UI", "OverDialog" };
    static string[] order = standard;
    static int defaultIndex = 1;

    public static IReadOnlyList<string> Order => order;

    /// <summary>Replaces the layer list (back to front). It must name "Default" once and have no duplicates.</summary>
    public static void SetOrder(params string[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in layers)
        {
            if (string.IsNullOrEmpty(l)) throw new ArgumentException("A sorting layer needs a name.", nameof(layers));
            if (!seen.Add(l)) throw new ArgumentException($"Sorting layer '{l}' is listed twice.", nameof(layers));
        }
        if (!seen.Contains(DefaultLayer)) throw new ArgumentException("The layer list must contain \"Default\".", nameof(layers));
        order = (string[])layers.Clone();
        defaultIndex = Array.IndexOf(order, DefaultLayer);
    }

    public static void ResetOrder()
    {
        order = standard;
        defaultIndex = 1;
    }

    /// <summary>Position of the layer from the back; unknown or empty names count as "Default".</summary>
    public static int IndexOf(string? layer)
    {
        if (string.IsNullOrEmpty(layer)) return defaultIndex;
        var o = order;
        for (int i = 0; i < o.Length; i++)
            if (ReferenceEquals(o[i], layer) || string.Equals(o[i], layer, StringComparison.Ordinal)) return i;
        return defaultIndex;
    }
}
