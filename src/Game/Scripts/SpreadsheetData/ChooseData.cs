namespace Tofu.Game;

/// <summary>A row that can be drawn at random; <see cref="ratio"/> is its weight in a weighted draw.</summary>
public abstract class ChooseData
{
    public float ratio;
}

/// <summary>Random draws over lists of rows, on the game's seeded random source.</summary>
public static class ChooseDataExtensions
{
    /// <summary>
    /// A row drawn by weight: the first whose running sum of weights passes total × r. None for an
    /// empty list or a total weight of 0.
    /// </summary>
    public static T? RandomChooseRatio<T>(this IReadOnlyList<T> list) where T : ChooseData =>
        RandomChooseRatio(list, global::Tofu.Engine.Random.Shared.NextDouble());

    /// <summary>The weighted draw for a given r in [0, 1).</summary>
    public static T? RandomChooseRatio<T>(this IReadOnlyList<T> list, double r) where T : ChooseData
    {
        ArgumentNullException.ThrowIfNull(list);
        float total = 0f;
        for (int i = 0; i < list.Count; i++) total += list[i].ratio;
        if (list.Count == 0 || !(total > 0f)) return null;
        double threshold = total * r;
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            sum += list[i].ratio;
            if (threshold < sum) return list[i];
        }
        // Rounding can leave total × r a hair above the last sum: the last weighted row takes it.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].ratio > 0f) return list[i];
        return null;
    }

    /// <summary>A uniformly drawn item; the default for an empty list.</summary>
    public static T? RandomChoose<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) return default;
        return list[global::Tofu.Engine.Random.Range(0, list.Count)];
    }
}
