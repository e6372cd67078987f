using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Opens any scene the way the game itself does: a screen by a full transition, a dialog over the
/// title screen through its own show operation (so it gets its queue, its arguments and its close
/// action). For checking a screen without playing up to it.
/// </summary>
public static class GameSceneOpener
{
    /// <param name="item">for the collection screen: the collectible it opens on (its tab, and its detail when not owned).</param>
    public static void Open(GameScenes scene, int? item = null)
    {
        if (scene == GameScenes.AvatarDialog && item is { } id) LocalCacheManager.Save(AvatarDialogManager.AvatarIdTag, id);
        if (scene == GameScenes.Apartment) ApartmentPreview.Apply();
        if (scene.IsScreen())
        {
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(scene);
            return;
        }
        var title = SceneManager.FindFirstObjectByType<GameManager>();
        switch (scene)
        {
            case GameScenes.SettingsDialog:
                if (title is { state: GameState.Waiting }) title.OpenSettingsDialog();
                else SettingsDialogManager.ShowDialog(null);
                break;
            case GameScenes.History:
                if (title is { state: GameState.Waiting }) title.OnOpenHistory();
                else HistoryManager.ShowDialog(null);
                break;
            case GameScenes.PowerUpDialog:
                if (title is { state: GameState.Waiting }) title.OnOpenPowerUpDialog();
                else PowerUpDialogManager.ShowDialog(null);
                break;
            case GameScenes.LoginBonusListDialog:
                if (title is { state: GameState.Waiting }) title.OnOpenLoginBonusList();
                else LoginBonusListDialogManager.ShowDialog(null);
                break;
            case GameScenes.AvatarDialog:
                if (title is { state: GameState.Waiting }) title.OnOpenAvatarDialog();
                else AvatarDialogManager.ShowDialog();
                break;
            case GameScenes.CampaignInfoDialog:
                // The campaign open now, else the first of the schedule; the title's controls make way as for a new campaign.
                var sorted = CampaignData.SortedRows();
                if ((GameManager.FindShowableCampaignData() ?? (sorted.Count > 0 ? sorted[0] : null)) is { } campaign)
                {
                    title?.HideUI(true);
                    CampaignInfoDialogManager.ShowDialog(campaign, () => GameManager.TransitionCampaign(campaign), () => title?.ShowUI());
                }
                break;
            case GameScenes.DeleteAdDialog:
                if (title is { state: GameState.Waiting }) title.OpenDeleteAdDialog();
                else DeleteAdDialogManager.ShowDialog(null);
                break;
            case GameScenes.ContinueDialog:
                // Opened to be looked at: once the close control shows, the count-down holds until the offer is answered.
                ContinueDialogManager.ShowDialog(ActionExtensions.EmptyAction, ActionExtensions.EmptyAction);
                var hold = new GameObject("HoldContinueOffer");
                SceneManager.DontDestroyOnLoad(hold);
                hold.AddComponent<HoldContinueOffer>();
                break;
            case GameScenes.ApplicationExitConfirmDialog:
                ApplicationExitConfirmDialogManager.ShowDialog();
                break;
            case GameScenes.SaveFailedDialog:
                // As a full disk leaves it: both copies refused with "no space left".
                SaveFailedDialogManager.ShowDialog(DiskFull(), DiskFull());
                break;
            case GameScenes.LoadingDialog:
                LoadingDialogManager.Show();
                break;
            case GameScenes.GetRewardDialog:
            case GameScenes.AdRewardAvatarDialog:
            case GameScenes.AdRewardPetDialog:
            case GameScenes.GetPetVideoDialog:
            case GameScenes.GetPetDialog:
                RewardDialogPreview.Open(scene);
                break;
            case GameScenes.MissionLockDialog:
                MissionLockDialogManager.ShowDialog();
                break;
            case GameScenes.MissionReleaseDialog:
                MissionReleaseDialogManager.ShowDialog(() => TransitionManager.Instance?.LoadScene(GameScenes.Mission));
                break;
            case GameScenes.MissionSkipDialog:
                MissionSkipDialogManager.ShowDialog(ActionExtensions.EmptyAction, ActionExtensions.EmptyAction);
                break;
            case GameScenes.MissionSelectDialog:
                // Chosen over the title, a stage is played where stages are: in the Mission scene.
                MissionSelectDialogManager.ShowDialog(_ => TransitionManager.Instance?.LoadScene(GameScenes.Mission));
                break;
            default:
                DialogQueues.Show(scene);
                break;
        }
    }

    static IOException DiskFull() =>
        new("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);

    /// <summary>Opens the scene once the title screen has come up and settled, as a player would reach it.</summary>
    public static void OpenWhenTitleIsUp(GameScenes scene, int? item = null, Action? beforeOpen = null)
    {
        var go = new GameObject("OpenSceneWhenTitleIsUp");
        SceneManager.DontDestroyOnLoad(go);
        var opener = go.AddComponent<OpenSceneWhenTitleIsUp>();
        opener.scene = scene;
        opener.item = item;
        opener.beforeOpen = beforeOpen;
    }
}

/// <summary>Waits for the title screen, opens its scene once, and goes.</summary>
public sealed class OpenSceneWhenTitleIsUp : Behaviour
{
    // ---- set in the scene ----
    public GameScenes scene;
    public int? item;
    /// <summary>Runs just before the scene opens (what the scene reads, put in place).</summary>
    public Action? beforeOpen;

    // ---- run time ----
    bool opened;

    protected override void Update()
    {
        if (opened) return;
        if (SceneManager.GetActiveScene()?.Name != GameScenes.Main.SceneName()) return;
        // Settled: waiting for the first tap, its controls shown (the first title animates in first).
        if (SceneManager.FindFirstObjectByType<GameManager>() is not { state: GameState.Waiting } title
            || title.canvas is not { } canvas || !canvas.GameObject.ActiveSelf) return;
        opened = true;
        beforeOpen?.Invoke();
        GameSceneOpener.Open(scene, item);
        Destroy(GameObject);
    }
}

/// <summary>Stops the continue offer's count-down once its close control shows, and goes with the offer.</summary>
public sealed class HoldContinueOffer : Behaviour
{
    // ---- run time ----
    bool seen;

    protected override void Update()
    {
        var offer = ContinueDialogManager.Current;
        if (offer is null)
        {
            if (seen) Destroy(GameObject);
            return;
        }
        seen = true;
        if (offer.close is { ActiveSelf: true } && !offer.IsHiding) offer.StopTimeDown();
    }
}
