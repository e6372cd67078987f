using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Base of every dialog component: how a dialog hides. <see cref="Hide"/> plays the animator's
/// "Hide" state; the "OnHided" event at its end reaches <see cref="OnHided"/>. A dialog without
/// an animator is hidden at once.
/// </summary>
public abstract class DialogManagerParent : Behaviour
{
    /// <summary>The dialog's animator (runs on real time so it finishes while the game clock is stopped); may be none.</summary>
    public Animator? dialogAnimator;

    /// <summary>Set once hiding has begun; further button presses are ignored from then on.</summary>
    protected bool isHiding;

    Action<AnimationEvent>? eventHandler;
    Animator? listening;

    public bool IsHiding => isHiding;

    protected override void Awake()
    {
        if (dialogAnimator is not null)
        {
            dialogAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
            eventHandler = OnDialogAnimationEvent;
            dialogAnimator.EventRaised += eventHandler;
            listening = dialogAnimator;
        }
    }

    protected override void OnDestroy()
    {
        if (listening is not null && eventHandler is not null) listening.EventRaised -= eventHandler;
        listening = null;
    }

    /// <summary>Starts hiding the dialog; a second call while hiding does nothing.</summary>
    public virtual void Hide()
    {
        if (isHiding) return;
        isHiding = true;
        if (dialogAnimator is not null && EngineObject.Exists(dialogAnimator) && dialogAnimator.IsActiveAndEnabled
            && dialogAnimator.HasParameter(DialogAnimation.HideTrigger))
        {
            dialogAnimator.SetTrigger(DialogAnimation.HideTrigger);
        }
        else
        {
            OnHided();
        }
    }

    /// <summary>
    /// A close control: runs the dialog's own back action, taking it off the stack, so the back key
    /// and the control close the same way; without a back-key manager the dialog simply hides.
    /// </summary>
    protected void HideByBackAction()
    {
        if (isHiding) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else Hide();
    }

    /// <summary>A dialog argument from the scene cache; the default when it is absent or of another kind.</summary>
    protected static T? LoadArgument<T>(string key) where T : class =>
        LocalCacheManager.Exists(key) ? LocalCacheManager.Load<object?>(key) as T : null;

    /// <summary>The hide animation has ended.</summary>
    protected virtual void OnHided() { }

    void OnDialogAnimationEvent(AnimationEvent e)
    {
        if (e.FunctionName == DialogAnimation.HidedEvent && isHiding) OnHided();
    }

    /// <summary>
    /// The usual close: one frame after the hide, release the dialog's queue (the next dialog
    /// begins to show now), run the close callback stored under <paramref name="callbackKey"/> if
    /// there is one, and unload the dialog's scene. A failing callback does not keep the scene.
    /// </summary>
    protected void CloseAfterHide(Action releaseQueue, GameScenes scene, string? callbackKey = null)
    {
        void Close()
        {
            try { releaseQueue(); }
            catch (Exception ex) { Debug.LogException(ex); }
            // Only a plain action is a close callback; other kinds under the key belong to the dialog.
            if (callbackKey is not null && LocalCacheManager.Exists(callbackKey)
                && LocalCacheManager.Load<object?>(callbackKey) is Action callback)
            {
                try { callback(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.UnloadScene(scene);
        }

        if (this.CallWaitForOneFrame(Close) is null) Close();
    }
}

/// <summary>Names shared by the dialogs' animators.</summary>
public static class DialogAnimation
{
    public const string HideTrigger = "Hide";
    public const string HidedEvent = "OnHided";
}
