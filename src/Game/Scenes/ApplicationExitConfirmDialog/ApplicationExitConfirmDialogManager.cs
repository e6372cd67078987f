using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// "Quit the game?" — the back key's answer when no dialog is open. It stays over full transitions.
/// While it is open the game clock stands still, so a round under it waits for the answer; the pause
/// is its own, so the round's speed (or an advertisement's stop) is as it was when the game goes on.
/// </summary>
public sealed class ApplicationExitConfirmDialogManager : DialogManagerParent
{
    /// <summary>Queues the exit confirmation on the main dialog queue.</summary>
    public static void ShowDialog() =>
        DialogManager.ShowDialogScene(GameScenes.ApplicationExitConfirmDialog, null, DialogCategory.Other, SceneType.ManualUnloadOnly);

    protected override void Awake()
    {
        base.Awake();
        Time.Pause(this);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The confirm button.</summary>
    public void OnExit()
    {
        if (isHiding) return;
        Application.Quit();
    }

    /// <summary>The cancel button: consumes the back action, which hides the dialog.</summary>
    public void OnHide() => HideByBackAction();

    /// <summary>Cancelled, by its button or the back key: the game goes on as the dialog leaves.</summary>
    public override void Hide()
    {
        if (isHiding) return;
        Time.Resume(this);
        base.Hide();
    }

    protected override void OnHided() =>
        CloseAfterHide(DialogManager.HideDialog, GameScenes.ApplicationExitConfirmDialog);

    protected override void OnDestroy()
    {
        // Taken away without an answer (every scene unloaded): the clock must not stay held.
        Time.Resume(this);
        base.OnDestroy();
    }
}
