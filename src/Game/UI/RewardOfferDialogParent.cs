using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Base of the dialogs that offer a reward for a video at the end of a round: the yes button runs
/// the caller's video action with the back key held; a watched video plays the success animation,
/// whose end closes the dialog, and a failed one closes it at once. "No" and the close control
/// decline. Its closing runs the caller's close action.
/// </summary>
public abstract class RewardOfferDialogParent : DialogManagerParent, IOfferDialog
{
    // ---- set in the scene ----
    public Animator? animator;

    // ---- run time ----
    protected Action<Action<bool>>? yesCallback;
    protected bool answered;
    Action<AnimationEvent>? onAnimationEvent;

    protected abstract GameScenes Scene { get; }
    protected abstract string YesKey { get; }
    protected abstract string CloseKey { get; }

    /// <summary>The yes button of the form on screen.</summary>
    protected abstract Button? YesButton { get; }

    public Button? NextChoice => isHiding || answered ? null : YesButton;

    protected override void Awake()
    {
        base.Awake();
        yesCallback = LoadArgument<Action<Action<bool>>>(YesKey);
        if (animator is not null)
        {
            onAnimationEvent = OnAnimationEvent;
            animator.EventRaised += onAnimationEvent;
        }
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
        OfferDialogs.Add(this);
    }

    protected override void OnDestroy()
    {
        OfferDialogs.Remove(this);
        if (animator is not null && onAnimationEvent is not null) animator.EventRaised -= onAnimationEvent;
        // Taken away in the middle of its animation: the back key must not stay held.
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetEnable();
        base.OnDestroy();
    }

    void OnAnimationEvent(AnimationEvent e)
    {
        if (e.FunctionName == RewardDialogParts.EndEvent) OnEnd();
    }

    /// <summary>The yes button: without a video action the reward is given at once.</summary>
    public void OnYes()
    {
        if (isHiding || answered) return;
        answered = true;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetDisable();
        if (yesCallback is null) PlayGet();
        else yesCallback(OnYesResult);
    }

    void OnYesResult(bool success)
    {
        if (!EngineObject.Exists(this)) return;
        if (success) PlayGet();
        else OnEnd();
    }

    void PlayGet()
    {
        animator?.SetTrigger(RewardDialogParts.GetTrigger);
        ShowGot();
    }

    /// <summary>The reward is the player's: the dialog turns to its "got it" look.</summary>
    protected abstract void ShowGot();

    /// <summary>The end of the offer: the back key works again and the dialog closes through it.</summary>
    public void OnEnd()
    {
        if (isHiding) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetEnable();
        HideByBackAction();
    }

    /// <summary>The "no thanks" button.</summary>
    public void OnNo()
    {
        if (isHiding || answered) return;
        HideByBackAction();
    }

    /// <summary>The close control.</summary>
    public void OnHide() => OnNo();

    protected override void OnHided() => CloseAfterHide(DialogManager.HideDialog, Scene, CloseKey);
}
