using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The end-of-round offer for a landed avatar block: the outfit it holds, a video button to take it
/// and a way to decline. A watched video plays the success animation, during which the back key is
/// held, and the dialog closes itself at its end; a failed video closes it at once.
/// </summary>
public sealed class AdRewardAvatarDialogManager : RewardOfferDialogParent
{
    public const string AvatarDataTag = "AdRewardAvatarDialogAvatarData";
    public const string YesCallbackTag = "AdRewardAvatarDialogYesCallback";
    public const string CallbackTag = "AdRewardAvatarDialogCallback";

    // ---- set in the scene ----
    public GameObject? beforeEffect;
    public GameObject? afterEffect;
    public Text?[] nameTextArray = Array.Empty<Text?>();
    public Transform?[] iconPivotArray = Array.Empty<Transform?>();
    public Button? yesButton;

    // ---- run time ----
    public AvatarData? avatarData;

    /// <summary>Queues the dialog. <paramref name="yesCallback"/> runs the advertisement and answers its result; <paramref name="callback"/> runs once the dialog has gone.</summary>
    public static void ShowDialog(AvatarData avatarData, Action<Action<bool>> yesCallback, Action callback)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        ArgumentNullException.ThrowIfNull(yesCallback);
        ArgumentNullException.ThrowIfNull(callback);
        DialogManager.ShowDialogScene(GameScenes.AdRewardAvatarDialog, () =>
        {
            LocalCacheManager.Save(AvatarDataTag, avatarData);
            LocalCacheManager.Save(YesCallbackTag, yesCallback);
            LocalCacheManager.Save(CallbackTag, callback);
        }, DialogCategory.Other);
    }

    protected override GameScenes Scene => GameScenes.AdRewardAvatarDialog;
    protected override string YesKey => YesCallbackTag;
    protected override string CloseKey => CallbackTag;
    protected override Button? YesButton => yesButton;

    protected override void Awake()
    {
        base.Awake();
        avatarData = LoadArgument<AvatarData>(AvatarDataTag);
        if (avatarData is not null)
        {
            foreach (var text in nameTextArray)
                if (text is not null) text.text = avatarData.Name;
            foreach (var pivot in iconPivotArray)
                if (pivot is not null) RewardDialogParts.ShowItem(pivot, avatarData, false);
        }
        afterEffect?.SetActive(false);
        beforeEffect?.SetActive(true);
    }

    protected override void ShowGot()
    {
        beforeEffect?.SetActive(false);
        afterEffect?.SetActive(true);
    }
}
