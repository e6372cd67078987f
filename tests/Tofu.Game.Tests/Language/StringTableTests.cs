/*
 * Checks the shipped locale files against the keys that code and data sheets ask for, then swaps
 * in small tables to see how gaps and broken files are handled. KeysTheGameUses gathers the needed
 * keys and tests them against English; another test compares each language with English, so the
 * two together cover every language. LocalizationSettings and SpreadsheetDataManager keep static
 * state, so the constructor and Dispose clear it around each test. LocaleFolder points
 * Resources.Root at a temporary folder and must be disposed to bring the shipped tables back.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Language;

/// <summary>The string tables as shipped: every text in every language, and what a broken one does.</summary>
public sealed partial class StringTableTests : IDisposable
{
    const string Ui = LanguageManager.StringTableName;
    const string Names = LanguageManager.AvatarTableName;

    /// <summary>
    /// Runs before each test case, so tables or sheets loaded by an earlier test are not reused
    /// here.
    /// </summary>
    public StringTableTests()
    {
        LocalizationSettings.Reset();
        AppSettings.Override(null);
        SpreadsheetDataManager.ClearCache();
    }

    public void Dispose()
    {
        LocalizationSettings.Reset();
        SpreadsheetDataManager.ClearCache();
    }

    static Locale English => LocalizationSettings.AvailableLocales[LocalizationSettings.IndexOf("en")];

    static string LocaleFile(Locale locale) => Path.Combine(Resources.Root, "Localization", locale.Code + ".json");

    /// <summary>
    /// Matches plain numbered placeholders such as {0} or {12}; one with a format, such as {0:00},
    /// is not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"\p{L}")]
    private static partial Regex Letter();

    /// <summary>
    /// Sorting lets a translation reorder its placeholders: "{1} of {0}" gives "{0},{1}". Repeats
    /// are kept, so using {0} twice differs from using it once.
    /// </summary>
    static string Placeholders(string s) => string.Join(",", Placeholder().Matches(s).Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>Every key the game asks for: the ids the code names, the conditions, the raw keys, every collectible and mission.</summary>
    static IEnumerable<(string table, string key)> KeysTheGameUses()
    {
        // Reflection picks up each public int constant of UiWords, so a new id is checked without
        // a change here. Names ending in "Base" are skipped because they are offsets; the loops
        // below add the real ids.
        foreach (var f in typeof(UiWords).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (!f.IsLiteral || f.FieldType != typeof(int)) continue;
            if (f.Name.EndsWith("Base", StringComparison.Ordinal)) continue;
            yield return (Ui, LanguageManager.UiKey((int)f.GetRawConstantValue()!));
        }
        for (int c = 1; c <= 28; c++) yield return (Ui, LanguageManager.UiKey(UiWords.ConditionBase + c));
        // Language names start one past the base: value 0 is at base + 1 and value 5 at base + 6.
        // The power-up ids below start at the base itself.
        for (int l = 0; l < (int)LanguageDataType.Count; l++) yield return (Ui, LanguageManager.UiKey(UiWords.LanguageNameBase + 1 + l));
        for (int k = 0; k < 4; k++)
        {
            yield return (Ui, LanguageManager.UiKey(UiWords.PowerUpNameBase + k));
            yield return (Ui, LanguageManager.UiKey(UiWords.PowerUpInfoBase + k));
        }
        foreach (var scene in Enum.GetValues<GameScenes>())
            if (UiWords.SceneTitle(scene) is var id and not 0) yield return (Ui, LanguageManager.UiKey(id));
        foreach (var raw in new[] { "LoginDay", "Space/over", "Gravity/Count" }) yield return (Ui, raw);
        // The name ids come from the sheets, so a new avatar or mission row needs its text in the
        // avatar table.
        foreach (var a in SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet)) yield return (Names, LanguageManager.AvatarKey(a.nameId));
        foreach (var m in SpreadsheetDataManager.GetBaseDataList<MissionData>(Const.MissionDataSheet)) yield return (Names, LanguageManager.AvatarKey(m.nameId));
    }

    [Fact]
    public void EveryTextTheGameUsesIsInTheEnglishTable()
    {
        var missing = KeysTheGameUses().Where(k => !LocalizationSettings.HasEntry(English, k.table, k.key)).Select(k => k.table + "/" + k.key).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryLanguageHasEveryTextWithItsPlaceholdersAndItsOwnWords()
    {
        var problems = new List<string>();
        Assert.Equal(12, LocalizationSettings.AvailableLocales.Count);
        foreach (var table in new[] { Ui, Names })
        {
            var keys = LocalizationSettings.Keys(English, table);
            // With an empty English table the key loop below would check nothing and still pass.
            Assert.NotEmpty(keys);
            foreach (var locale in LocalizationSettings.AvailableLocales)
            {
                var own = LocalizationSettings.Keys(locale, table);
                foreach (var extra in own.Except(keys)) problems.Add($"{locale.Code}: {table}/{extra} is not in English");
                int same = 0, worded = 0;
                foreach (var key in keys)
                {
                    // A missing key stops here, so the checks below compare only texts the locale
                    // has itself.
                    if (!LocalizationSettings.HasEntry(locale, table, key)) { problems.Add($"{locale.Code}: {table}/{key} is missing"); continue; }
                    var text = LocalizationSettings.GetLocalizedString(locale, table, key)!;
                    var english = LocalizationSettings.GetLocalizedString(English, table, key)!;
                    if (string.IsNullOrWhiteSpace(text)) problems.Add($"{locale.Code}: {table}/{key} is blank");
                    // The outer braces are printed literally around the list, so placeholders {0}
                    // and {1} appear as {{0},{1}}.
                    if (Placeholders(text) != Placeholders(english)) problems.Add($"{locale.Code}: {table}/{key} has {{{Placeholders(text)}}}, English {{{Placeholders(english)}}}");
                    // Not counted as translatable: English itself, texts without a letter such as
                    // "{0}/{1}", and language names, which are the same in every table.
                    if (locale.Code == "en" || !Letter().IsMatch(english) || IsLanguageName(key)) continue;
                    worded++;
                    if (text != english) continue;
                    same++;
                    // A word borrowed as it is ("OK", "Gacha", "Panda"), never a sentence left in English.
                    if (text.Length > 20 || text.Count(c => c == ' ') > 1) problems.Add($"{locale.Code}: {table}/{key} is the English text \"{text}\"");
                }
                // At most a tenth may equal the English: of 200 worded texts, 20 pass and 21 fail.
                // Multiplying avoids the rounding of an integer division.
                if (locale.Code != "en" && same * 10 > worded) problems.Add($"{locale.Code}: {table} repeats English in {same} of {worded} texts");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Accepts ids from base + 1 to base + Count, the same range KeysTheGameUses builds. A key such
    /// as UI_LoginDay fails the parse and gives false.
    /// </summary>
    static bool IsLanguageName(string key) =>
        int.TryParse(key.AsSpan(LanguageManager.UiKeyPrefix.Length), out int id) && key.StartsWith(LanguageManager.UiKeyPrefix, StringComparison.Ordinal)
        && id > UiWords.LanguageNameBase && id <= UiWords.LanguageNameBase + (int)LanguageDataType.Count;

    [Fact]
    public void EachLanguageNamesItselfAloneAndTheTablesCarryNoKeyTwice()
    {
        foreach (var locale in LocalizationSettings.AvailableLocales)
        {
            // Reads the raw JSON because EnumerateObject returns a repeated property each time it
            // occurs, while a dictionary would hold the key only once.
            using var doc = JsonDocument.Parse(File.ReadAllText(LocaleFile(locale)));
            foreach (var table in new[] { Ui, Names })
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var entry in doc.RootElement.GetProperty(table).EnumerateObject())
                    Assert.True(seen.Add(entry.Name), $"{locale.Code}: {table}/{entry.Name} is written twice");
            }
            for (int l = 0; l < (int)LanguageDataType.Count; l++)
                Assert.Equal(LocalizationSettings.AvailableLocales[l].Name,
                    LocalizationSettings.GetLocalizedString(locale, Ui, LanguageManager.UiKey(UiWords.LanguageNameBase + 1 + l)));
        }
    }

    [Fact]
    public void TheLocalesFollowTheLanguageOrderWithTheExactCodes()
    {
        var codes = LocalizationSettings.AvailableLocales.Select(l => l.Code).ToArray();
        // The order matters, not just the set: SelectLocale is given the enum value as an index,
        // so a moved locale would select another language.
        Assert.Equal(new[] { "ja", "en", "zh-CN", "zh-TW", "id", "th", "ko", "es", "pt", "fr", "de", "vi" }, codes);
        // GetNames is sorted by value, so a match at each index proves that the values run from 0
        // without gaps.
        for (int i = 0; i < (int)LanguageDataType.Count; i++) Assert.Equal(Enum.GetName((LanguageDataType)i), Enum.GetNames<LanguageDataType>()[i]);
        Assert.Equal((int)LanguageDataType.Count, Const.LanguageFontArray.Length);
    }

    [Fact]
    public void RawKeysAreFoundWithAndWithoutTheirPrefixAndCollectiblesHaveTheirNames()
    {
        using var host = Scenes.GameHost.StartAtMain();
        var lm = LanguageManager.Instance!;
        lm.SetLanguage(LanguageDataType.Japan);
        Assert.Equal("{0}/{1}日", lm.GetWordUI("LoginDay"));
        Assert.Equal("{0}/{1}日", lm.GetWordUI("UI_LoginDay"));
        Assert.Equal(lm.GetWordUI(3011), lm.GetWordUI("UI_3011"));
        Assert.Equal(lm.GetWordUI(3011), lm.GetWordUI("3011"));
        Assert.Equal("とうふガール", lm.GetWordAvatar(1));
        Assert.Equal("とうふガール", lm.GetWordAvatar("Avatar_1"));
        var girl = SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet).First(a => a.id == 1);
        Assert.Equal("とうふガール", girl.Name);
        lm.SetLanguage(LanguageDataType.German);
        // The same object now answers in German, so Name has to be looked up on each read and not
        // stored with the row.
        Assert.Equal("Tofu-Mädchen", girl.Name);
        Assert.Equal("Tofu-Straße", SpreadsheetDataManager.GetBaseDataList<MissionData>(Const.MissionDataSheet).First(m => m.id == 1).Name);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AMissingTextWarnsOnceNamingItAndShowsTheEnglishTextOrItsKey()
    {
        using var tables = new LocaleFolder();
        tables.Write("en", """{ "StringTable": { "UI_1": "One", "UI_2": "Two" }, "AvatarTable": {} }""");
        // Gives three cases: UI_1 is in Thai, UI_2 only in English, and UI_3 in neither, so its
        // key is shown.
        tables.Write("th", """{ "StringTable": { "UI_1": "หนึ่ง" }, "AvatarTable": {} }""");
        LocalizationSettings.SelectLocale((int)LanguageDataType.Thai);
        // Drops messages from the setup, so the count below covers the lookups alone.
        Debug.Clear();

        Assert.Equal("หนึ่ง", UiWords.GetWordUI(1));
        Assert.Equal("Two", UiWords.GetWordUI(2));
        Assert.Equal("Two", UiWords.GetWordUI(2));
        Assert.Equal("UI_3", UiWords.GetWordUI(3));
        Assert.Equal("UI_3", UiWords.GetWordUI(3));
        var warnings = Debug.Messages(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("'UI_2'", warnings[0]);
        Assert.Contains(" th", warnings[0]);
        Assert.Contains("'UI_3'", warnings[1]);
        Assert.Empty(Debug.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Null means that no Thai file is written; the other rows are written as the file's whole
    /// content.
    /// </summary>
    public static TheoryData<string?> BrokenTables => new()
    {
        null,                                                     // no file
        "{ \"StringTable\": { \"UI_1\": \"หนึ่ง\", ",             // cut off
        "[ \"UI_1\" ]",                                           // not an object
        "{ \"StringTable\": { \"UI_1\": 1 } }",                   // a number for a text
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableWarnsOnceNamingItsFileAndTheLanguageShowsEnglish(string? text)
    {
        using var tables = new LocaleFolder();
        tables.Write("en", """{ "StringTable": { "UI_1": "One", "UI_2": "Two" }, "AvatarTable": { "Avatar_1": "Tofu Girl" } }""");
        if (text is not null) tables.Write("th", text);
        LocalizationSettings.SelectLocale((int)LanguageDataType.Thai);
        Debug.Clear();

        // The cut-off table does contain a Thai UI_1, yet "One" is expected: a broken file is
        // dropped whole. Its warning must come from these lookups, since the log was cleared after
        // the locale was selected.
        Assert.Equal("One", UiWords.GetWordUI(1));
        Assert.Equal("Two", UiWords.GetWordUI(2));
        Assert.Equal("Tofu Girl", LanguageManager.Word(Names, "Avatar_1"));
        // Filters by file name so that warnings about single texts do not count. Both tables were
        // asked, yet their shared file may be reported only once.
        var fileWarnings = Debug.Messages(LogLevel.Warning).Where(w => w.Contains("Localization/th.json")).ToList();
        Assert.Single(fileWarnings);
        Assert.Empty(Debug.Messages(LogLevel.Error));
    }

    /// <summary>A resources folder of its own holding only the given table files.</summary>
    sealed class LocaleFolder : IDisposable
    {
        readonly string oldRoot = Resources.Root;
        readonly string root = Path.Combine(Path.GetTempPath(), "tofu-locales-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// The field initializers have already saved the old root. The reset comes after the swap
        /// so that the next lookup reads from this folder.
        /// </summary>
        public LocaleFolder()
        {
            Directory.CreateDirectory(Path.Combine(root, "Localization"));
            Resources.Root = root;
            LocalizationSettings.Reset();
        }

        public void Write(string code, string json) => File.WriteAllText(Path.Combine(root, "Localization", code + ".json"), json);

        /// <summary>
        /// The root goes back and the loaded tables are cleared before the folder is deleted, so
        /// nothing still points at it.
        /// </summary>
        public void Dispose()
        {
            Resources.Root = oldRoot;
            LocalizationSettings.Reset();
            Directory.Delete(root, true);
        }
    }
}
