using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Announces that mission mode has opened; its button leads into it (the scene change takes the
/// dialog away). The back key just closes it: mission mode stays open on the title.
/// </summary>
public sealed class MissionReleaseDialogManager : DialogManagerParent, IOfferDialog
{
    public const string CallbackTag = "MissionReleaseDialogCallback";

    // ---- set in the scene ----
    public Button? playButton;
    public Button? closeButton;

    // ---- run time ----
    bool transitioning;

    /// <summary>Queues the dialog on the overlap queue; <paramref name="callback"/> is its button's action.</summary>
    public static void ShowDialog(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        OverwrapDialogManager.ShowDialogScene(GameScenes.MissionReleaseDialog, () => LocalCacheManager.Save(CallbackTag, callback),
            OverwrapDialogCategory.Other);
    }

    /// <summary>The bot goes on with its rounds: it closes the notice.</summary>
    public Button? NextChoice => isHiding || transitioning ? null : closeButton;

    protected override void Awake()
    {
        base.Awake();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
        OfferDialogs.Add(this);
    }

    /// <summary>The button: into mission mode.</summary>
    public void OnTransition()
    {
        if (isHiding || transitioning) return;
        transitioning = true;
        OfferDialogs.Remove(this);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.DestroyOneAction();
        OverwrapDialogManager.ResetAll();
        if (LoadArgument<Action>(CallbackTag) is { } callback)
        {
            try { callback(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>The close control.</summary>
    public void OnClose()
    {
        if (transitioning) return;
        HideByBackAction();
    }

    protected override void OnDestroy()
    {
        OfferDialogs.Remove(this);
        base.OnDestroy();
    }

    protected override void OnHided()
    {
        OfferDialogs.Remove(this);
        CloseAfterHide(OverwrapDialogManager.HideDialog, GameScenes.MissionReleaseDialog);
    }
}
