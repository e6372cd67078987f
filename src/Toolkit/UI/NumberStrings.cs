using System.Globalization;

namespace Tofu.Toolkit;

/// <summary>
/// Decimal texts of whole numbers, each made once and kept, so that counters showing a new number
/// make no new string. The numbers a screen will show can be made ahead (<see cref="Warm"/>), on a
/// screen where a little work does not matter, instead of while the number changes.
/// </summary>
public static class NumberStrings
{
    /// <summary>Texts of 0 to this − 1 are kept in a table; others in a set that is cleared when it grows large.</summary>
    public const int TableSize = 10000;
    const int MostOthers = 4096;
    const int PlusTableSize = 256;

    static readonly string?[] table = new string?[TableSize];
    static readonly string?[] plusTable = new string?[PlusTableSize];
    static readonly Dictionary<int, string> others = new();

    /// <summary>The decimal text of <paramref name="value"/> (invariant: digits and a minus sign).</summary>
    public static string Of(int value)
    {
        if ((uint)value < TableSize) return table[value] ??= Make(value);
        if (others.TryGetValue(value, out var s)) return s;
        s = Make(value);
        if (others.Count < MostOthers) others.Add(value, s);
        return s;
    }

    /// <summary>"+" and the decimal text of <paramref name="value"/>, as a bonus pop-up shows it.</summary>
    public static string Plus(int value)
    {
        if ((uint)value < PlusTableSize) return plusTable[value] ??= "+" + Of(value);
        return "+" + Of(value);
    }

    /// <summary>Makes the texts of <paramref name="from"/> to <paramref name="to"/> (and their "+" forms below 256) now.</summary>
    public static void Warm(int from, int to)
    {
        if (to < from) return;
        // A range of large numbers that would not fit replaces the kept ones (they were for an earlier screen).
        long outside = 0;
        for (long v = from; v <= to; v++)
            if ((ulong)v >= TableSize && !others.ContainsKey((int)v)) outside++;
        if (outside > 0 && others.Count + outside > MostOthers) others.Clear();
        for (long v = from; v <= to; v++)
        {
            Of((int)v);
            if ((ulong)v < PlusTableSize) Plus((int)v);
        }
    }

    static string Make(int value) => value.ToString(CultureInfo.InvariantCulture);
}
