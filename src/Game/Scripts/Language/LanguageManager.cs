using System.Globalization;
using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Decides the game's language (the player's stored choice, else the device's), selects the matching
/// locale, loads the language's font, and answers the interface texts and the collectibles' names.
/// The desktop's <c>--lang</c> stands above both for the run, until the player picks a language.
/// </summary>
public sealed class LanguageManager : SingletonBehaviour<LanguageManager>
{
    public const string StringTableName = "StringTable";
    public const string AvatarTableName = "AvatarTable";
    public const string UiKeyPrefix = "UI_";
    public const string AvatarKeyPrefix = "Avatar_";

    /// <summary>The language asked for on the command line, as written there; null when none was asked for.</summary>
    public static string? commandLineLanguage;

    static readonly Dictionary<int, string> uiKeys = new();
    static readonly Dictionary<int, string> avatarKeys = new();
    static string? warnedCommandLine;

    // ---- run time ----
    Engine.Font? font;

    /// <summary>The current language's font; null when its resource is missing (texts keep their own).</summary>
    public Engine.Font? Font => font;

    protected override void Awake()
    {
        base.Awake();
        // The title screen selects the language again when it is set up; dialogs before it need it now.
        SetLanguage(UpdateLang());
    }

    /// <summary>The game's language: the command line's for this run, else the stored choice, else the device's.</summary>
    public static LanguageDataType GetDeviceLanguageDataType()
    {
        if (commandLineLanguage is { } asked) return FromCommandLine(asked);
        if (StoredChoice() is { } stored) return stored;
        return LanguageDataTypeExtensions.FromLocaleName(SystemLanguage.Current);
    }

    /// <summary>Loads the font of the game's language and makes it the texts' font; answers the language.</summary>
    public LanguageDataType UpdateLang()
    {
        var type = GetDeviceLanguageDataType();
        font = Engine.Font.Load(Engine.Font.Folder + Const.LanguageFontArray[(int)type]);
        Engine.Font.Default = font;
        return type;
    }

    /// <summary>Selects the locale of the language, so that texts are looked up in it.</summary>
    public void SetLanguage(LanguageDataType languageDataType) => LocalizationSettings.SelectLocale((int)languageDataType);

    /// <summary>The selected locale's code ("ja", "en", "zh-CN", "zh-TW", …).</summary>
    public string GetLanguageCode() => LocalizationSettings.SelectedLocale.Code;

    /// <summary>
    /// The player picked a language: it is stored and, from now on, decides over the device's and the
    /// command line's. The caller restarts the main scene in it.
    /// </summary>
    public static void SaveLanguage(LanguageDataType languageDataType)
    {
        if (!languageDataType.IsLanguage()) throw new ArgumentOutOfRangeException(nameof(languageDataType), languageDataType, "not one of the twelve languages");
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, Const.LanguageDataTypeTag, (int)languageDataType);
        commandLineLanguage = null;
    }

    public string GetWordUI(int id) => Word(StringTableName, UiKey(id));

    /// <summary>An interface text by its full key ("UI_1000") or a raw one ("LoginDay", "Space/over"); a raw key is also found with "UI_" before it, and the other way round.</summary>
    public string GetWordUI(string key) => Word(StringTableName, AlternateKey(StringTableName, key, UiKeyPrefix));

    public string GetWordAvatar(int id) => Word(AvatarTableName, AvatarKey(id));

    public string GetWordAvatar(string key) => Word(AvatarTableName, AlternateKey(AvatarTableName, key, AvatarKeyPrefix));

    /// <summary>A fresh start of the game: tables are read again and the command line's language is checked again.</summary>
    public static void ResetForNewRun()
    {
        LocalizationSettings.Reset();
        warnedCommandLine = null;
    }

    /// <summary>The text without a language manager (before one exists, or in tools): the same tables and fallback.</summary>
    public static string Word(string table, string key) => LocalizationSettings.GetLocalizedString(table, key) ?? key;

    public static string UiKey(int id) => Key(uiKeys, UiKeyPrefix, id);

    public static string AvatarKey(int id) => Key(avatarKeys, AvatarKeyPrefix, id);

    // Keys are built once per id: texts are looked up while screens are built, and some while they run.
    static string Key(Dictionary<int, string> keys, string prefix, int id)
    {
        if (!keys.TryGetValue(id, out var key))
        {
            key = prefix + id.ToString(CultureInfo.InvariantCulture);
            keys[id] = key;
        }
        return key;
    }

    static string AlternateKey(string table, string key, string prefix)
    {
        var selected = LocalizationSettings.SelectedLocale;
        var english = LocalizationSettings.AvailableLocales[LocalizationSettings.IndexOf(LocalizationSettings.FallbackCode)];
        if (LocalizationSettings.HasEntry(selected, table, key) || LocalizationSettings.HasEntry(english, table, key)) return key;
        var other = key.StartsWith(prefix, StringComparison.Ordinal) ? key[prefix.Length..] : prefix + key;
        return LocalizationSettings.HasEntry(selected, table, other) || LocalizationSettings.HasEntry(english, table, other) ? other : key;
    }

    /// <summary>The stored choice; a value that is not a language is reported and ignored.</summary>
    static LanguageDataType? StoredChoice()
    {
        try
        {
            if (!KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, Const.LanguageDataTypeTag)) return null;
            int value = KorvuStorageManager.Load<int>(KorvuStorageFilename.Settings_Data, Const.LanguageDataTypeTag);
            if (((LanguageDataType)value).IsLanguage()) return (LanguageDataType)value;
            Debug.LogWarning($"LanguageManager: the stored language {value} is not one of the game's; the device's language is used.");
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidDataException or IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogWarning($"LanguageManager: the stored language cannot be read ({ex.GetType().Name}); the device's language is used.");
        }
        return null;
    }

    /// <summary>
    /// The command line's language: a code the game ships ("ja", "zh-Hans", "zh-TW", …) or any locale name
    /// ("fr_FR.UTF-8"). Anything else is English, with one warning.
    /// </summary>
    static LanguageDataType FromCommandLine(string asked)
    {
        var code = asked.Trim();
        if (code.Equals("zh-Hans", StringComparison.OrdinalIgnoreCase)) return LanguageDataType.ChinaCn;
        if (code.Equals("zh-Hant", StringComparison.OrdinalIgnoreCase)) return LanguageDataType.ChinaTw;
        var type = LanguageDataTypeExtensions.FromLocaleName(code, out bool known);
        if (!known && !string.Equals(warnedCommandLine, asked, StringComparison.Ordinal))
        {
            warnedCommandLine = asked;
            Debug.LogWarning($"--lang '{asked}' is not a language the game speaks (ja en zh-Hans zh-Hant id th ko es pt fr de vi); English is used.");
        }
        return type;
    }
}
