/*
 * Checks how the game settles on a language and what follows from it: the locale code, the
 * warnings and the title logo. The command line's language comes first, then the stored choice,
 * then the device's locale, with English when nothing fits. Device and command line are simulated
 * through static members, which the constructor presets and Dispose restores. Tests that need the
 * whole game start it with StartAtMain, and a command-line language has to be set before that call
 * to count at start-up.
 */
using System.Globalization;
using Tofu.Desktop;
using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Language;

/// <summary>Which language the game speaks: the device's, the player's stored choice, the command line's.</summary>
public sealed class LanguageChoiceTests : IDisposable
{
    /// <summary>
    /// Starts from a silent device, so the locale of the machine running the tests cannot leak in.
    /// </summary>
    public LanguageChoiceTests() => DeviceSays(null);

    public void Dispose()
    {
        // These are static and outlive the test, so the real environment and culture lookups are
        // put back for whatever runs next.
        LanguageManager.commandLineLanguage = null;
        SystemLanguage.environment = Environment.GetEnvironmentVariable;
        SystemLanguage.uiCulture = () => CultureInfo.CurrentUICulture;
    }

    /// <summary>The device reports this locale (on Linux through LANG, elsewhere as its culture); null: nothing at all.</summary>
    static void DeviceSays(string? locale)
    {
        SystemLanguage.environment = name => name == "LANG" ? locale : null;
        SystemLanguage.uiCulture = () => locale is null ? CultureInfo.InvariantCulture : new CultureInfo(locale.Split('.', '@')[0].Replace('_', '-'));
    }

    /// <summary>
    /// Chinese needs a script or region to be decided: zh_HK and zh-Hant-HK give ChinaTw, zh_SG and
    /// zh-Hans give ChinaCn, and a bare zh falls to English like an unsupported language.
    /// Indonesian is recognised under its old code "in" as well as "id".
    /// </summary>
    public static TheoryData<string?, LanguageDataType> Locales => new()
    {
        { "fr_FR.UTF-8", LanguageDataType.French },
        { "ru_RU", LanguageDataType.English },
        { "zh_CN", LanguageDataType.ChinaCn },
        { "zh_TW", LanguageDataType.ChinaTw },
        { "zh", LanguageDataType.English },
        { "pt_BR", LanguageDataType.Portuguese },
        { "ja_JP.UTF-8", LanguageDataType.Japan },
        { "en_GB", LanguageDataType.English },
        { "zh-Hant-HK", LanguageDataType.ChinaTw },
        { "zh_HK.UTF-8", LanguageDataType.ChinaTw },
        { "zh-Hans", LanguageDataType.ChinaCn },
        { "zh_SG", LanguageDataType.ChinaCn },
        { "de_AT@euro", LanguageDataType.German },
        { "in_ID", LanguageDataType.Indonesian },
        { "id_ID", LanguageDataType.Indonesian },
        { "th_TH.TIS-620", LanguageDataType.Thai },
        { "ko_KR.eucKR", LanguageDataType.Korean },
        { "es_419", LanguageDataType.Spanish },
        { "vi_VN", LanguageDataType.Vietnamese },
        { "sv_SE", LanguageDataType.English },
        { "", LanguageDataType.English },
        { null, LanguageDataType.English },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void TheDeviceLocaleMapsToItsLanguage(string? locale, LanguageDataType expected) =>
        Assert.Equal(expected, LanguageDataTypeExtensions.FromLocaleName(locale));

    // LANGUAGE is a list whose first entry wins; the C locale says nothing, so the next variable speaks.
    public static TheoryData<string?, string?, string?, string?, LanguageDataType> Environments => new()
    {
        { "pt_BR:pt:en", null, null, "de_DE.UTF-8", LanguageDataType.Portuguese },
        { null, "fr_FR.UTF-8", null, "de_DE.UTF-8", LanguageDataType.French },
        { null, null, "ko_KR.UTF-8", "de_DE.UTF-8", LanguageDataType.Korean },
        { null, "C.UTF-8", null, "th_TH.UTF-8", LanguageDataType.Thai },
        { "", "POSIX", null, "zh_TW.UTF-8", LanguageDataType.ChinaTw },
        { null, "C", null, null, LanguageDataType.English },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void OnLinuxTheLocaleVariablesAreReadInGettextOrder(string? language, string? lcAll, string? lcMessages, string? lang, LanguageDataType expected)
    {
        // On other systems the test passes without checking anything, as these variables are a
        // matter of Linux.
        if (!OperatingSystem.IsLinux()) return;
        // Listed by precedence. In the fifth row LANGUAGE is empty and LC_ALL says POSIX, so the
        // answer comes from LANG.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        SystemLanguage.environment = name => env.GetValueOrDefault(name);
        // An invariant culture names no language, so a result other than English must come from
        // the variables.
        SystemLanguage.uiCulture = () => CultureInfo.InvariantCulture;
        Assert.Equal(expected, LanguageManager.GetDeviceLanguageDataType());
    }

    [Fact]
    public void TheStoredChoiceBeatsTheDeviceAndTheCommandLineBeatsBoth()
    {
        using var host = StartAtMain();
        DeviceSays("fr_FR.UTF-8");
        Assert.Equal(LanguageDataType.French, LanguageManager.GetDeviceLanguageDataType());

        LanguageManager.SaveLanguage(LanguageDataType.Korean);
        // Pins the stored form: Korean is saved as the number 6, and changing the enum's values
        // would alter the meaning of existing settings.
        Assert.Equal(6, KorvuStorageManager.Load<int>(KorvuStorageFilename.Settings_Data, Const.LanguageDataTypeTag));
        Assert.Equal(LanguageDataType.Korean, LanguageManager.GetDeviceLanguageDataType());

        LanguageManager.commandLineLanguage = "th";
        Assert.Equal(LanguageDataType.Thai, LanguageManager.GetDeviceLanguageDataType());

        // Picking a language in the game decides from then on, over the command line too.
        LanguageManager.SaveLanguage(LanguageDataType.Vietnamese);
        // Saving clears the command line's language. If it stayed set, it would go on overriding
        // the player's new choice.
        Assert.Null(LanguageManager.commandLineLanguage);
        Assert.Equal(LanguageDataType.Vietnamese, LanguageManager.GetDeviceLanguageDataType());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AStoredValueThatIsNoLanguageIsReportedOnceAndTheDeviceDecides()
    {
        using var host = StartAtMain();
        DeviceSays("de_DE.UTF-8");
        // A readable number that matches no language. The text saved further down is of the wrong
        // type altogether and gets a warning of its own.
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, Const.LanguageDataTypeTag, 12);
        Assert.Equal(LanguageDataType.German, LanguageManager.GetDeviceLanguageDataType());
        Assert.Single(host.Warnings, w => w.Contains("stored language 12"));

        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, Const.LanguageDataTypeTag, "Thai");
        Assert.Equal(LanguageDataType.German, LanguageManager.GetDeviceLanguageDataType());
        Assert.Single(host.Warnings, w => w.Contains("stored language cannot be read"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Pairs of the code asked for and the locale code selected. Script names become region codes
    /// (zh-Hans gives zh-CN), underscores are accepted, and a region without its own locale falls
    /// back to its language, as fr_CA.UTF-8 does to fr.
    /// </summary>
    public static TheoryData<string, string> CommandLineCodes => new()
    {
        { "ja", "ja" }, { "en", "en" }, { "zh-Hans", "zh-CN" }, { "zh-Hant", "zh-TW" }, { "zh-CN", "zh-CN" }, { "zh_TW", "zh-TW" },
        { "id", "id" }, { "th", "th" }, { "ko", "ko" }, { "es", "es" }, { "pt", "pt" }, { "fr", "fr" }, { "de", "de" }, { "vi", "vi" },
        { "fr_CA.UTF-8", "fr" },
    };

    [Theory]
    [MemberData(nameof(CommandLineCodes))]
    public void TheCommandLinesLanguageSelectsItsLocaleWhateverTheDeviceSays(string asked, string locale)
    {
        // Russian is unsupported and would lead to English, so a different result can only stem
        // from the command line.
        DeviceSays("ru_RU.UTF-8");
        LanguageManager.commandLineLanguage = asked;
        using var host = StartAtMain();
        Assert.Equal(locale, LanguageManager.Instance!.GetLanguageCode());
        Assert.Equal(locale, LocalizationSettings.SelectedLocale.Code);
        Assert.DoesNotContain(host.Warnings, w => w.Contains("--lang"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnUnknownCommandLineLanguageWarnsOnceAndTheGamePlaysInEnglish()
    {
        // The device speaks a supported language on purpose: an unknown code leads to English, not
        // back to the device's Japanese.
        DeviceSays("ja_JP.UTF-8");
        LanguageManager.commandLineLanguage = "xx";
        using var host = StartAtMain();
        host.StepSeconds(1f);
        // Asked again by the title logo and the support mail: still one warning.
        _ = LanguageManager.GetDeviceLanguageDataType();
        // Read just for the side effect, as another place that asks for the language and could
        // repeat the warning.
        _ = UI.UiWords.LanguageName;
        Assert.Equal("en", LanguageManager.Instance!.GetLanguageCode());
        Assert.Single(host.Warnings, w => w.Contains("--lang 'xx'"));
        Assert.Equal("Tofu Tower", VisibleTitleName());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheDesktopHostTakesAnyLanguageCodeAndThePlainGameRunsInEnglish()
    {
        // The parser does not judge the code: an unknown word is kept as typed, while "TH" is
        // brought to "th". Both the separate and the "=" form are accepted.
        Assert.True(CommandLine.TryParse(new[] { "--lang", "Klingon" }, out var o, out var error), error);
        Assert.Equal("Klingon", o.Language);
        Assert.True(CommandLine.TryParse(new[] { "--lang=TH" }, out o, out error), error);
        Assert.Equal("th", o.Language);
        var dir = Path.Combine(Path.GetTempPath(), "tofu-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // An unknown language is no reason to stop: the run ends with exit code 0 and has
            // merely logged its warning.
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "200", "--data-dir", dir, "--lang", "xx" }));
            Assert.Single(Debug.Messages(LogLevel.Warning), w => w.Contains("--lang 'xx'"));
            Assert.Equal("en", LocalizationSettings.SelectedLocale.Code);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Japanese and English have names of their own, and the other languages listed share the
    /// capitalised one.
    /// </summary>
    public static TheoryData<string, string> Logos => new()
    {
        { "ja", "とうふタワー" }, { "en", "Tofu Tower" }, { "zh-Hans", "TOFU TOWER" }, { "zh-Hant", "TOFU TOWER" },
        { "th", "TOFU TOWER" }, { "ko", "TOFU TOWER" }, { "de", "TOFU TOWER" },
    };

    [Theory]
    [MemberData(nameof(Logos))]
    public void TheTitleLogoFollowsTheGamesLanguageNotTheProcessCulture(string asked, string logo)
    {
        // The process speaks English; the game is told otherwise.
        var culture = CultureInfo.CurrentUICulture;
        // Set before the game starts, so a logo picked by the process culture would come out
        // English and fail the other rows.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            LanguageManager.commandLineLanguage = asked;
            using var host = StartAtMain();
            host.StepSeconds(1f);
            Assert.Equal(logo, VisibleTitleName());
            Assert.Empty(host.Errors);
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
        }
    }

    [Fact]
    public void AStoredChoiceSetsTheTitleLogoAtTheNextStart()
    {
        DeviceSays("en_US.UTF-8");
        using (var first = StartAtMain())
        {
            Assert.Equal("Tofu Tower", VisibleTitleName());
            LanguageManager.SaveLanguage(LanguageDataType.Japan);
            // The settings dialog restarts the main scene in the new language.
            LanguageManager.Instance!.SetLanguage(LanguageManager.Instance.UpdateLang());
            TransitionManager.Instance!.LoadScene(GameScenes.Main);
            // The reload takes a number of frames, so the test waits until the game is ready for
            // play again, for at most 600 steps.
            Assert.True(first.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting }, 600));
            first.StepSeconds(1f);
            Assert.Equal("とうふタワー", VisibleTitleName());
            Assert.Equal("ja", LanguageManager.Instance.GetLanguageCode());
            Assert.Empty(first.Errors);
        }
    }

    /// <summary>The one title name that is switched on.</summary>
    static string VisibleTitleName()
    {
        var game = SceneManager.FindFirstObjectByType<GameManager>()!;
        // The pattern also skips null entries in the array. More than one active title, or none,
        // fails the next line.
        var shown = game.titleImageArray.Where(o => o is { ActiveSelf: true }).ToList();
        Assert.Single(shown);
        return shown[0]!.GetComponent<Text>()!.text;
    }
}
