using System.Globalization;

namespace Tofu.Toolkit;

public static class StringExtensions
{
    /// <summary>
    /// Compares two dotted version texts part by part. 0 when equal; when a runs out of
    /// parts first the result is 1, when b does it is -1; otherwise the difference of the
    /// first differing numeric pair. Parts that are not plain decimal numbers are compared
    /// as text, so a malformed version never throws and only compares equal to itself.
    /// A null text counts as empty.
    /// </summary>
    public static int CompareVersion(this string? a, string? b)
    {
        a ??= "";
        b ??= "";
        if (string.Equals(a, b, StringComparison.Ordinal)) return 0;
        var pa = a.Split('.');
        var pb = b.Split('.');
        int n = Math.Max(pa.Length, pb.Length);
        for (int i = 0; i < n; i++)
        {
            if (i >= pa.Length) return 1;
            if (i >= pb.Length) return -1;
            if (TryParsePart(pa[i], out var x) && TryParsePart(pb[i], out var y))
            {
                // Both are non-negative, so the difference cannot overflow.
                if (x != y) return x - y;
                continue;
            }
            int c = string.CompareOrdinal(pa[i], pb[i]);
            if (c != 0) return c < 0 ? -1 : 1;
        }
        return 0;
    }

    static bool TryParsePart(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
