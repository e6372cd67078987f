using System.Globalization;

namespace Tofu.Game;

/// <summary>Comma-separated id texts of the tables ("12,1005,3002").</summary>
public static class IdList
{
    /// <summary>
    /// The ids in order. An empty or absent text is an empty list; any other piece that is not a
    /// decimal integer (an empty piece included) throws a <see cref="FormatException"/> naming
    /// <paramref name="what"/>, so a broken row is found rather than skipped.
    /// </summary>
    public static List<int> Parse(string? text, string what)
    {
        var ids = new List<int>();
        if (string.IsNullOrEmpty(text)) return ids;
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                throw new FormatException($"{what}: \"{piece}\" in \"{text}\" is not an id.");
            ids.Add(id);
        }
        return ids;
    }
}
