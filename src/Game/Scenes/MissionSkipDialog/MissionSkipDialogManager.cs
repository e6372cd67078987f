using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Offers to skip a stage that failed again, for a video. The close control comes after a few real
/// seconds (the game clock stands meanwhile); exactly one of the two result actions runs, once the
/// dialog has gone.
/// </summary>
public sealed class MissionSkipDialogManager : DialogManagerParent, IOfferDialog
{
    public const string YesCallbackTag = "MissionSkipDialogYesCallback";
    public const string NoCallbackTag = "MissionSkipDialogNoCallback";
    /// <summary>Real seconds before the close control shows.</summary>
    public const float CloseButtonDelay = 2.5f;

    // ---- set in the scene ----
    public Button? closeButton;
    public Button? yesButton;

    // ---- run time ----
    public bool isYes;

    /// <summary>Queues the dialog; when its turn comes it holds both actions until it closes.</summary>
    public static void ShowDialog(Action yes, Action no)
    {
        ArgumentNullException.ThrowIfNull(yes);
        ArgumentNullException.ThrowIfNull(no);
        DialogManager.ShowDialogScene(GameScenes.MissionSkipDialog, () =>
        {
            LocalCacheManager.Save(YesCallbackTag, yes);
            LocalCacheManager.Save(NoCallbackTag, no);
        }, DialogCategory.Other);
    }

    /// <summary>A player who takes every offer skips.</summary>
    public Button? NextChoice => isHiding ? null : yesButton;

    protected override void Awake()
    {
        base.Awake();
        closeButton?.GameObject.SetActive(false);
        this.CallWaitForRealTimeSeconds(CloseButtonDelay, ShowCloseButton);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
        OfferDialogs.Add(this);
    }

    void ShowCloseButton() => closeButton?.GameObject.SetActive(true);

    /// <summary>The skip control.</summary>
    public void OnYes()
    {
        if (isHiding) return;
        isYes = true;
        HideByBackAction();
    }

    /// <summary>The decline control.</summary>
    public void OnNo() => HideByBackAction();

    /// <summary>The close control.</summary>
    public void OnHide() => HideByBackAction();

    protected override void OnDestroy()
    {
        OfferDialogs.Remove(this);
        base.OnDestroy();
    }

    protected override void OnHided()
    {
        OfferDialogs.Remove(this);
        CloseAfterHide(DialogManager.HideDialog, GameScenes.MissionSkipDialog, isYes ? YesCallbackTag : NoCallbackTag);
    }
}
