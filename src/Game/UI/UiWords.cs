using System.Globalization;

namespace Tofu.Game.UI;

/// <summary>
/// Interface words by id (the localisation tables use the key "UI_" + id). Until the language
/// tables are wired in, the words are answered from here: English, and the words of the dialogs
/// that already have all twelve languages (UiWords.Languages.cs) in <see cref="language"/>.
/// Callers only ever use ids.
/// </summary>
public static partial class UiWords
{
    public const int ExitTitle = 5001;
    public const int ExitMessage = 5002;
    public const int ExitConfirm = 5003;
    public const int Cancel = 5004;
    public const int SaveFailedTitle = 5011;
    public const int SaveFailedDiskFull = 5012;
    public const int ContactUs = 5013;
    public const int Close = 5014;
    public const int SaveFailedNoPermission = 5015;
    public const int SaveFailedOther = 5016;
    public const int Back = 5021;
    public const int ComingSoon = 5022;
    public const int MailSubject = 100001;

    /// <summary>Name of the player's language (for the support mail); set by the language manager.</summary>
    public static Func<string>? languageName;

    public static string LanguageName => languageName?.Invoke() ?? "English";

    /// <summary>Replaces the built-in English lookup, e.g. with the language manager's GetWordUI.</summary>
    public static Func<int, string?>? lookup;

    static readonly Dictionary<int, string> english = new()
    {
        [ExitTitle] = "Quit the game?",
        [ExitMessage] = "Your progress is saved.\nCome back soon!",
        [ExitConfirm] = "Quit",
        [Cancel] = "Cancel",
        [SaveFailedTitle] = "Saving failed",
        [SaveFailedDiskFull] = "Your progress could not be saved: the disk is full.\nPlease free some disk space, then play on: the game tries again at the next save.\nIf this keeps happening, please contact us.",
        [SaveFailedNoPermission] = "Your progress could not be saved: the game may not write to its data folder.\nPlease check the folder's permissions, then play on: the game tries again at the next save.\nIf this keeps happening, please contact us.",
        [SaveFailedOther] = "Your progress could not be saved: the disk did not take the data.\nPlease check the disk, then play on: the game tries again at the next save.\nIf this keeps happening, please contact us.",
        [ContactUs] = "Contact us",
        [Close] = "Close",
        [Back] = "Back",
        [ComingSoon] = "Coming soon",
        [MailSubject] = "Tofu Tower support",
    };

    /// <summary>The word for the id; an unknown id shows its key, so a gap is visible instead of blank.</summary>
    public static string GetWordUI(int id)
    {
        var custom = lookup?.Invoke(id);
        if (!string.IsNullOrEmpty(custom)) return custom;
        if (translations.TryGetValue(language, out var table) && table.TryGetValue(id, out var t)) return t;
        return english.TryGetValue(id, out var w) ? w : "UI_" + id.ToString(CultureInfo.InvariantCulture);
    }
}
