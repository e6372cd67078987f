using System.Globalization;

namespace Tofu.Toolkit;

/// <summary>
/// How one of the game's languages writes big numbers: its culture's separators, its short
/// suffixes by thousands, and for the languages that count in ten-thousands (Japanese, Chinese,
/// Korean) its myriad units. Pass one as the format provider of an <see cref="InfiniteFloat"/>
/// ("G", "I", "M", "MI"), or let <see cref="Format"/> choose the language's usual form.
/// </summary>
public sealed class InfiniteFloatLanguage : IFormatProvider
{
    // Units are written after a no-break space where the language puts a space before them.
    const string Space = "\u00A0";

    static readonly InfiniteFloatLanguage[] all =
    {
        new("ja", "ja-JP", InfiniteFloat.Unit, InfiniteFloat.UnitC),
        new("en", "en-US", InfiniteFloat.Unit, null),
        new("zh-CN", "zh-CN", InfiniteFloat.Unit, new[] { "", "万", "亿", "兆", "京", "垓", "秭", "穰", "沟", "涧", "正", "载", "极" }),
        new("zh-TW", "zh-TW", InfiniteFloat.Unit, new[] { "", "萬", "億", "兆", "京", "垓", "秭", "穰", "溝", "澗", "正", "載", "極" }),
        new("id", "id-ID", new[] { "", Space + "rb", Space + "jt", Space + "M", Space + "T" }, null),
        new("th", "th-TH", new[] { "", "K", "M", "B", "T" }, null),
        new("ko", "ko-KR", InfiniteFloat.Unit, new[] { "", "만", "억", "조", "경", "해", "자", "양", "구", "간", "정", "재", "극" }),
        new("es", "es-ES", new[] { "", Space + "mil", Space + "M", Space + "mil" + Space + "M", Space + "B" }, null),
        new("pt", "pt-BR", new[] { "", Space + "mil", Space + "mi", Space + "bi", Space + "tri" }, null),
        new("fr", "fr-FR", new[] { "", Space + "k", Space + "M", Space + "Md", Space + "Bn" }, null),
        new("de", "de-DE", new[] { "", Space + "Tsd.", Space + "Mio.", Space + "Mrd.", Space + "Bio." }, null),
        new("vi", "vi-VN", new[] { "", Space + "N", Space + "Tr", Space + "T", Space + "NT" }, null),
    };

    InfiniteFloatLanguage(string code, string cultureName, IReadOnlyList<string> units, IReadOnlyList<string>? myriadUnits)
    {
        Code = code;
        Culture = MakeCulture(cultureName);
        Units = units;
        MyriadUnits = myriadUnits;
    }

    /// <summary>The game's language code ("ja", "en", "zh-CN", "zh-TW", "id", "th", "ko", "es", "pt", "fr", "de", "vi").</summary>
    public string Code { get; }

    /// <summary>The culture whose group and decimal separators the texts use.</summary>
    public CultureInfo Culture { get; }

    /// <summary>Suffixes by thousands (entry k stands for 10^3k); numbers beyond the last are written with an exponent.</summary>
    public IReadOnlyList<string> Units { get; }

    /// <summary>Units by ten-thousands (entry k stands for 10^4k), or null for a language that counts in thousands.</summary>
    public IReadOnlyList<string>? MyriadUnits { get; }

    /// <summary>Whether the language's usual form counts in ten-thousands.</summary>
    public bool CountsInMyriads => MyriadUnits is not null;

    /// <summary>The twelve languages, in the game's order.</summary>
    public static IReadOnlyList<InfiniteFloatLanguage> All => all;

    public static InfiniteFloatLanguage English => all[1];

    /// <summary>The language of a code or culture name ("de", "de-AT", "zh-Hant-TW"); English for any other.</summary>
    public static InfiniteFloatLanguage For(string? code) => Find(code) ?? English;

    internal static InfiniteFloatLanguage? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var l in all)
            if (string.Equals(l.Code, name, StringComparison.OrdinalIgnoreCase)) return l;
        var parts = name.Split('-', '_');
        var language = parts[0];
        if (string.Equals(language, "zh", StringComparison.OrdinalIgnoreCase))
        {
            for (int i = 1; i < parts.Length; i++)
            {
                var p = parts[i].ToLowerInvariant();
                if (p is "hant" or "tw" or "hk" or "mo") return all[3];
                if (p is "hans" or "cn" or "sg") return all[2];
            }
            return null;
        }
        foreach (var l in all)
            if (string.Equals(l.Code, language, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>The language's usual text of the value: myriad units where it counts so, otherwise its suffixes.</summary>
    public string Format(InfiniteFloat value, bool isInt = false) =>
        value.ToString(CountsInMyriads ? (isInt ? "MI" : "M") : (isInt ? "I" : "G"), this);

    public object? GetFormat(Type? formatType) => Culture.GetFormat(formatType);

    public override string ToString() => Code;

    static CultureInfo MakeCulture(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            // A system without culture data still writes numbers, with the invariant separators.
            return CultureInfo.InvariantCulture;
        }
    }
}
