using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>Tells the player that neither copy of the progress could be written, with a way to contact support.</summary>
public sealed class SaveFailedDialogManager : DialogManagerParent
{
    /// <summary>What kept the progress from being written, as the player can act on it.</summary>
    public enum FailureKind
    {
        DiskFull,
        NoPermission,
        Other,
    }

    public const string ExceptionMainTag = "ExceptionMain";
    public const string ExceptionBackupTag = "ExceptionBackup";

    /// <summary>The errors of the two writes, read from the scene cache when the dialog opens.</summary>
    public Exception? exceptionMain;
    public Exception? exceptionBackup;
    public Text? messageText;
    public Text? reasonText;

    /// <summary>Queues the dialog; when its turn comes the two errors wait for it in the scene cache.</summary>
    public static void ShowDialog(Exception? exceptionMain, Exception? exceptionBackup) =>
        DialogManager.ShowDialogScene(GameScenes.SaveFailedDialog, () =>
        {
            LocalCacheManager.Save(ExceptionMainTag, exceptionMain);
            LocalCacheManager.Save(ExceptionBackupTag, exceptionBackup);
        }, DialogCategory.Other);

    protected override void Awake()
    {
        base.Awake();
        exceptionMain = LocalCacheManager.Exists(ExceptionMainTag) ? LocalCacheManager.Load<Exception?>(ExceptionMainTag) : null;
        exceptionBackup = LocalCacheManager.Exists(ExceptionBackupTag) ? LocalCacheManager.Load<Exception?>(ExceptionBackupTag) : null;
        if (messageText is not null) messageText.text = UiWords.GetWordUI(MessageWordId(KindOf(exceptionMain, exceptionBackup)));
        if (reasonText is not null)
        {
            reasonText.text = Reason;
            reasonText.GameObject.SetActive(reasonText.text.Length > 0);
        }
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>A short, player-readable reason: the kinds of error only, never paths or messages; empty when neither is known.</summary>
    public string Reason
    {
        get
        {
            if (exceptionMain is null && exceptionBackup is null) return "";
            string main = exceptionMain?.GetType().Name ?? "-";
            string backup = exceptionBackup?.GetType().Name ?? "-";
            return $"({main} / {backup})";
        }
    }

    /// <summary>A full disk is named first (freeing space helps whatever else failed), then a refused write.</summary>
    public static FailureKind KindOf(Exception? main, Exception? backup)
    {
        if (KorvuStorageManager.IsDiskFullError(main) || KorvuStorageManager.IsDiskFullError(backup)) return FailureKind.DiskFull;
        if (KorvuStorageManager.IsAccessDeniedError(main) || KorvuStorageManager.IsAccessDeniedError(backup)) return FailureKind.NoPermission;
        return FailureKind.Other;
    }

    public static int MessageWordId(FailureKind kind) => kind switch
    {
        FailureKind.DiskFull => UiWords.SaveFailedDiskFull,
        FailureKind.NoPermission => UiWords.SaveFailedNoPermission,
        _ => UiWords.SaveFailedOther,
    };

    /// <summary>The contact button: opens a support mail with the device information.</summary>
    public void OnOpenMailer()
    {
        if (isHiding) return;
        try
        {
            GameDataManager.OpenSupportMail(UiWords.GetWordUI(UiWords.MailSubject), UiWords.LanguageName);
            // The player is here today, as in the settings' mail.
            GameDataManager.GameData.StampVisit();
        }
        catch (Exception ex)
        {
            // The record may be what failed; the player still gets the dialog's other controls.
            Debug.LogWarning("SaveFailedDialog: the support mail could not be prepared: " + ex.GetType().Name);
        }
    }

    /// <summary>The close button.</summary>
    public void OnClose()
    {
        if (isHiding) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else Hide();
    }

    protected override void OnHided() => CloseAfterHide(DialogManager.HideDialog, GameScenes.SaveFailedDialog);
}
