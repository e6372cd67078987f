using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>"Quit the game?" — the back key's answer when no dialog is open. It stays over full transitions.</summary>
public sealed class ApplicationExitConfirmDialogManager : DialogManagerParent
{
    /// <summary>Queues the exit confirmation on the main dialog queue.</summary>
    public static void ShowDialog() =>
        DialogManager.ShowDialogScene(GameScenes.ApplicationExitConfirmDialog, null, DialogCategory.Other, SceneType.ManualUnloadOnly);

    protected override void Awake()
    {
        base.Awake();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The confirm button.</summary>
    public void OnExit()
    {
        if (isHiding) return;
        Application.Quit();
    }

    /// <summary>The cancel button: consumes the back action, which hides the dialog.</summary>
    public void OnHide()
    {
        if (isHiding) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else Hide();
    }

    protected override void OnHided() =>
        CloseAfterHide(DialogManager.HideDialog, GameScenes.ApplicationExitConfirmDialog);
}
