using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>Tells that mission mode opens at a best score of 50; closes with its button or the back key.</summary>
public sealed class MissionLockDialogManager : DialogManagerParent
{
    /// <summary>Queues the dialog.</summary>
    public static void ShowDialog() => DialogManager.ShowDialogScene(GameScenes.MissionLockDialog, null, DialogCategory.Other);

    protected override void Awake()
    {
        base.Awake();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The close control.</summary>
    public void OnClose() => HideByBackAction();

    protected override void OnHided() => CloseAfterHide(DialogManager.HideDialog, GameScenes.MissionLockDialog);
}
