/*
 * Starts the game headless in a forced language and checks the font it loads, the Han character
 * group that goes with it, the components that follow the language, and the warnings left when a
 * font is missing. The language and the font search are static state, so a test sets
 * LanguageManager.commandLineLanguage and Engine.Font.Finder before StartAtMain, and Dispose puts
 * both back afterwards. A replaced finder keeps the results independent of the fonts installed on
 * the machine.
 */
using System.Numerics;
using Tofu.Engine;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Language;

/// <summary>Each language's font, the components that follow the language, and what a missing font does.</summary>
public sealed class LanguageFontTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this holds the finder as it was before
    /// the test body replaced it.
    /// </summary>
    readonly Func<FontGroup, string?, string?> realFinder = Engine.Font.Finder;

    public void Dispose()
    {
        LanguageManager.commandLineLanguage = null;
        Engine.Font.Finder = realFinder;
    }

    // Every script has a font here, whatever this machine has or its font cache says (a cache kept
    // from a search that found nothing gives a warning for every text).
    static void EveryScriptHasAFont() => Engine.Font.Finder = MachineFonts.EveryScript;

    /// <summary>
    /// Language code, expected font name and expected Han group. Japanese and English share a font
    /// and so a group; null means no preference, as for Thai, Korean and Vietnamese.
    /// </summary>
    public static TheoryData<string, string, FontGroup?> Fonts => new()
    {
        { "ja", "natumemozi", FontGroup.Japanese },
        { "en", "natumemozi", FontGroup.Japanese },
        { "zh-Hans", "DFPYuanW7-GB", FontGroup.SimplifiedChinese },
        { "zh-Hant", "DFPGHaoTaiWangBeiW4", FontGroup.TraditionalChinese },
        { "th", "NotoSansThai-SemiBold", null },
        { "ko", "NotoSans-SemiBold", null },
        { "vi", "NotoSans-SemiBold", null },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void EachLanguageLoadsItsFontAndItsChineseCharactersFollowIt(string code, string font, FontGroup? han)
    {
        EveryScriptHasAFont();
        LanguageManager.commandLineLanguage = code;
        using var host = StartAtMain();
        var lm = LanguageManager.Instance!;
        Assert.Equal(font, lm.Font!.Name);
        Assert.Same(lm.Font, Engine.Font.Default);
        // Null asks for a text without a font key of its own. It must get the same answer as the
        // loaded font's key, because that font is the default.
        Assert.Equal(han, TextPainter.HanPreferenceFor(null));
        Assert.Equal(han, TextPainter.HanPreferenceFor(lm.Font.Key));
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFontTheMachineLacksIsReportedOnceAndItsTextsUseTheFallback()
    {
        // Only Thai has no font; every other group gets a made-up path, so the single warning
        // below can only come from Thai.
        Engine.Font.Finder = (group, _) => group == FontGroup.Thai ? null : "/fonts/" + group + ".ttf";
        LanguageManager.commandLineLanguage = "th";
        using (var host = StartAtMain())
        {
            var font = LanguageManager.Instance!.Font!;
            Assert.Equal("NotoSansThai-SemiBold", font.Name);
            Assert.Null(font.File);
            var warning = Assert.Single(host.Warnings);
            Assert.Contains("'NotoSansThai-SemiBold'", warning);
            Assert.Contains("Thai", warning);
            Assert.Empty(host.Errors);
        }
        // The window's own font search is told the script was reported already.
        Assert.False(Engine.Font.ReportMissing(FontGroup.Thai));
        // A second start in the same process must stay quiet: the record of reported scripts
        // outlives the first host.
        using (var again = StartAtMain())
        {
            Assert.Empty(again.Warnings);
            Assert.Equal("th", LanguageManager.Instance!.GetLanguageCode());
        }
    }

    [Fact]
    public void AFontResourceThatIsMissingOrBrokenGivesNoFontAndOneWarning()
    {
        using var host = new HeadlessHost();
        // Loading the same missing path twice must give null both times but leave one warning, so
        // the failure has to be remembered.
        Assert.Null(Engine.Font.Load("Fonts/NoSuchFont"));
        Assert.Null(Engine.Font.Load("Fonts/NoSuchFont"));
        Assert.Single(host.Warnings, w => w.Contains("'Fonts/NoSuchFont'"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TextWithFontChangerTakesTheLanguagesFont()
    {
        EveryScriptHasAFont();
        LanguageManager.commandLineLanguage = "zh-Hant";
        using var host = StartAtMain();
        var go = new GameObject("Caption");
        var text = go.AddComponent<TextWithFontChanger>();
        text.text = UI.UiWords.GetWordUI(UI.UiWords.Collection);
        // The key is still null right after AddComponent; the component sets it during the next
        // step.
        Assert.Null(text.fontKey);
        host.Step();
        Assert.Equal("DFPGHaoTaiWangBeiW4", text.fontKey);
        Assert.Equal("收藏", text.text);
        Assert.Equal(FontGroup.TraditionalChinese, TextPainter.HanPreferenceFor(text.fontKey));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The sprites here share one picture file, so the tests tell them apart by name or by
    /// reference.
    /// </summary>
    static readonly Sprite japanese = new("Sprites/Title/logo_emblem", Vector2.One, name: "ja");

    /// <summary>
    /// Starts at 1 because value 0, Japanese, has no slot: the element at index i belongs to
    /// language value i + 1, so index 0 is English.
    /// </summary>
    static Sprite?[] PerLanguage() =>
        Enumerable.Range(1, (int)LanguageDataType.Count - 1).Select(i => (Sprite?)new Sprite("Sprites/Title/logo_emblem", Vector2.One, name: ((LanguageDataType)i).ToString())).ToArray();

    /// <summary>
    /// Japanese expects "ja", the name of the sprite already set, since PerLanguage holds none for
    /// it.
    /// </summary>
    public static TheoryData<string, string> Pictures => new()
    {
        { "ja", "ja" }, { "en", "English" }, { "th", "Thai" }, { "vi", "Vietnamese" }, { "zh-Hant", "ChinaTw" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void SpriteLocalizerShowsTheLanguagesPictureAndJapaneseKeepsItsOwn(string code, string shown)
    {
        EveryScriptHasAFont();
        LanguageManager.commandLineLanguage = code;
        using var host = StartAtMain();
        var holder = new GameObject("Logo");
        var renderer = holder.AddComponent<SpriteRenderer>();
        renderer.sprite = japanese;
        var canvasImage = new GameObject("LogoImage").AddComponent<Image>();
        canvasImage.sprite = japanese;
        // Built inactive, as a scene builder does, so the list is in place when it wakes.
        var localizerObject = new GameObject("Localizer");
        localizerObject.SetActive(false);
        var localizer = localizerObject.AddComponent<SpriteLocalizer>();
        localizer.localizeDataArray.Add(new SpriteLocalizeData { spriteRenderer = renderer, localizeSpriteArray = PerLanguage() });
        localizer.localizeDataArray.Add(new SpriteLocalizeData { image = canvasImage, localizeSpriteArray = PerLanguage() });
        localizerObject.SetActive(true);
        Assert.Equal(shown, renderer.sprite!.Name);
        Assert.Equal(shown, canvasImage.sprite!.Name);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void SpriteLocalizerWithoutThePictureOfTheLanguageKeepsTheJapaneseOneAndSaysSo()
    {
        EveryScriptHasAFont();
        LanguageManager.commandLineLanguage = "vi";
        using var host = StartAtMain();
        var renderer = new GameObject("Logo").AddComponent<SpriteRenderer>();
        renderer.sprite = japanese;
        var localizerObject = new GameObject("Localizer");
        localizerObject.SetActive(false);
        // The slice keeps indexes 0 to 3, which are language values 1 to 4, so Vietnamese has no
        // element in the array.
        localizerObject.AddComponent<SpriteLocalizer>().localizeDataArray.Add(
            new SpriteLocalizeData { spriteRenderer = renderer, localizeSpriteArray = PerLanguage()[..4] });
        localizerObject.SetActive(true);
        Assert.Same(japanese, renderer.sprite);
        Assert.Single(host.Warnings, w => w.Contains("Vietnamese"));
    }
}
