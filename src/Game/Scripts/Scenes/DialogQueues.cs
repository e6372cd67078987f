namespace Tofu.Game;

/// <summary>Which queue a dialog waits in.</summary>
public enum DialogQueueKind
{
    /// <summary>Loaded directly, without a queue.</summary>
    None,
    /// <summary><see cref="DialogManager"/>.</summary>
    Main,
    /// <summary><see cref="OverwrapDialogManager"/>: pop-ups that may appear over a dialog of the first queue.</summary>
    Overwrap,
}

public static class DialogQueues
{
    public static DialogQueueKind QueueOf(GameScenes dialog) => dialog switch
    {
        GameScenes.AdRewardAvatarDialog or GameScenes.AdRewardPetDialog or GameScenes.ApartmentCoinDialog
            or GameScenes.ApplicationExitConfirmDialog or GameScenes.ContinueDialog or GameScenes.DeleteAdDialog
            or GameScenes.GetPetVideoDialog or GameScenes.LoginBonusDetailDialog or GameScenes.LoginBonusListDialog
            or GameScenes.MissionLockDialog or GameScenes.MissionSelectDialog or GameScenes.MissionSkipDialog
            or GameScenes.PowerUpDialog or GameScenes.SaveFailedDialog or GameScenes.SettingsDialog
            or GameScenes.UseRocketShieldDialog => DialogQueueKind.Main,
        GameScenes.CampaignInfoDialog or GameScenes.GetAvatarDialog or GameScenes.GetBackgroundDialog
            or GameScenes.GetPetDialog or GameScenes.GetRewardDialog or GameScenes.MissionReleaseDialog
            or GameScenes.History => DialogQueueKind.Overwrap,
        _ => DialogQueueKind.None,
    };

    /// <summary>Shows a dialog the way the game does: through its queue, or loaded directly when it has none.</summary>
    public static void Show(GameScenes dialog, Action? storeArguments = null)
    {
        switch (QueueOf(dialog))
        {
            case DialogQueueKind.Main:
                DialogManager.ShowDialogScene(dialog, storeArguments, DialogCategory.Other,
                    dialog == GameScenes.ApplicationExitConfirmDialog ? SceneType.ManualUnloadOnly : SceneType.Default);
                break;
            case DialogQueueKind.Overwrap:
                OverwrapDialogManager.ShowDialogScene(dialog, storeArguments, OverwrapDialogCategory.Other);
                break;
            default:
                storeArguments?.Invoke();
                if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadSceneAdditive(dialog, SceneType.Default);
                break;
        }
    }

    /// <summary>Releases the dialog's queue once it has gone.</summary>
    public static void Release(GameScenes dialog)
    {
        switch (QueueOf(dialog))
        {
            case DialogQueueKind.Main: DialogManager.HideDialog(); break;
            case DialogQueueKind.Overwrap: OverwrapDialogManager.HideDialog(); break;
        }
    }
}
