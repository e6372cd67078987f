using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>"No video right now": shown when a rewarded advertisement is asked for and none is ready.</summary>
public sealed class AdAlertPopupManager : DialogManagerParent, IOfferDialog
{
    // ---- set in the scene ----
    public Button? closeButton;

    // ---- run time ----

    /// <summary>Nothing to take here: a player reads the notice and closes it.</summary>
    public Button? NextChoice => isHiding ? null : closeButton;

    /// <summary>Opens the notice over whatever is on the screen.</summary>
    public static void ShowPopUp()
    {
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadSceneAdditive(GameScenes.AdAlertPopup, SceneType.Default);
    }

    protected override void Awake()
    {
        base.Awake();
        OfferDialogs.Add(this);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The close control: the back action it took is given back, which hides the notice.</summary>
    public void OnClosePopUp()
    {
        if (isHiding) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else Hide();
    }

    protected override void OnDestroy()
    {
        OfferDialogs.Remove(this);
        base.OnDestroy();
    }

    // Not one of the dialog queues' dialogs: no queue to move on.
    protected override void OnHided() => CloseAfterHide(ActionExtensions.EmptyAction, GameScenes.AdAlertPopup);
}
