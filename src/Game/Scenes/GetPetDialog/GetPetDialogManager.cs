/*
 * Shows a newly hatched pet and hands control back to the caller once the player closes it.
 * ShowDialog puts the pet and the close action in the local cache under two tags; Awake reads the
 * pet to fill the controls, and OnHided reads the action at the very end. The controls are
 * optional, so a missing label or pivot is skipped.
 */
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>The pet just hatched, in a burst of confetti. Closing runs the caller's close action after the scene has gone.</summary>
public sealed class GetPetDialogManager : DialogManagerParent, IOfferDialog
{
    public const string AvatarDataTag = "GetPetDialogAvatarData";
    public const string CallbackTag = "GetPetDialogCallback";

    // ---- set in the scene ----
    public Text? nameText;
    public Transform? avatarPivot;
    public Button? closeButton;
    public Animator? animator;

    // ---- run time ----
    public AvatarData? pet;

    /// <summary>Queues the dialog on the overlap queue, over the egg dialog.</summary>
    public static void ShowDialog(AvatarData pet, Action callback)
    {
        ArgumentNullException.ThrowIfNull(pet);
        ArgumentNullException.ThrowIfNull(callback);
        OverwrapDialogManager.ShowDialogScene(GameScenes.GetPetDialog, () =>
        {
            LocalCacheManager.Save(AvatarDataTag, pet);
            LocalCacheManager.Save(CallbackTag, callback);
        }, OverwrapDialogCategory.Other);
    }

    /// <summary>
    /// Null while the dialog hides, so a press cannot be offered twice during closing.
    /// </summary>
    public Button? NextChoice => isHiding ? null : closeButton;

    protected override void Awake()
    {
        base.Awake();
        pet = LoadArgument<AvatarData>(AvatarDataTag);
        if (pet is not null)
        {
            if (nameText is not null) nameText.text = pet.Name;
            if (avatarPivot is not null) RewardDialogParts.ShowItem(avatarPivot, pet, false);
        }
        GameSounds.PlaySE(GameSounds.EggHatch);
        animator?.SetTrigger(RewardDialogParts.GetTrigger);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
        OfferDialogs.Add(this);
    }

    /// <summary>The close control.</summary>
    public void OnClose()
    {
        if (isHiding) return;
        HideByBackAction();
    }

    protected override void OnDestroy()
    {
        // Pairs with the Add in Awake, so the list does not keep a destroyed dialog.
        OfferDialogs.Remove(this);
        base.OnDestroy();
    }

    protected override void OnHided()
    {
        void Close()
        {
            OverwrapDialogManager.HideDialog();
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.UnloadScene(GameScenes.GetPetDialog);
            // Runs after the queue is released and the unload requested; an exception from the
            // caller is logged and goes no further.
            if (LoadArgument<Action>(CallbackTag) is { } callback)
            {
                try { callback(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }

        // A null result means no wait was started, so Close runs at once; without this the queue
        // would keep the dialog.
        if (this.CallWaitForOneFrame(Close) is null) Close();
    }
}
