using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The pet egg found in a round. The first egg ever is free: its button only plays the success
/// animation. A later egg is taken home for a video; a watched one plays the success animation
/// (the back key held meanwhile) and a failed one closes the dialog. The egg does not say which
/// pet it holds.
/// </summary>
public sealed class AdRewardPetDialogManager : RewardOfferDialogParent
{
    public const string AvatarDataTag = "AdRewardPetDialogAvatarData";
    public const string YesCallbackTag = "AdRewardPetDialogYesCallback";
    public const string CallbackTag = "AdRewardPetDialogCallback";

    // ---- set in the scene ----
    public GameObject? afterEffect;
    public Button? freeGetButton;
    public Button?[] unFreeGetButtons = Array.Empty<Button?>();
    /// <summary>What the egg is: a gift in the free form, an offer for a video in the paid form.</summary>
    public Text? messageText;

    // ---- run time ----
    public AvatarData? avatarData;
    public bool isFree;

    /// <summary>The free form (the first egg): queues the dialog with the egg's pet and the close action.</summary>
    public static void ShowDialog(AvatarData avatarData, Action callback) => Show(avatarData, null, callback);

    /// <summary>The paid form: <paramref name="yesCallback"/> runs the advertisement and answers its result.</summary>
    public static void ShowDialog(AvatarData avatarData, Action<Action<bool>> yesCallback, Action callback)
    {
        ArgumentNullException.ThrowIfNull(yesCallback);
        Show(avatarData, yesCallback, callback);
    }

    static void Show(AvatarData avatarData, Action<Action<bool>>? yesCallback, Action callback)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        ArgumentNullException.ThrowIfNull(callback);
        DialogManager.ShowDialogScene(GameScenes.AdRewardPetDialog, () =>
        {
            LocalCacheManager.Save(AvatarDataTag, avatarData);
            // The free form stores no yes action: one left from an earlier showing must not make it paid.
            if (yesCallback is null) LocalCacheManager.Remove(YesCallbackTag);
            else LocalCacheManager.Save(YesCallbackTag, yesCallback);
            LocalCacheManager.Save(CallbackTag, callback);
        }, DialogCategory.Other);
    }

    protected override GameScenes Scene => GameScenes.AdRewardPetDialog;
    protected override string YesKey => YesCallbackTag;
    protected override string CloseKey => CallbackTag;
    protected override Button? YesButton => isFree ? freeGetButton : unFreeGetButtons.Length > 0 ? unFreeGetButtons[0] : null;

    protected override void Awake()
    {
        base.Awake();
        avatarData = LoadArgument<AvatarData>(AvatarDataTag);
        isFree = yesCallback is null;
        freeGetButton?.GameObject.SetActive(isFree);
        foreach (var b in unFreeGetButtons) b?.GameObject.SetActive(!isFree);
        if (messageText is not null) messageText.text = UiWords.GetWordUI(isFree ? UiWords.WhoWillHatch : UiWords.PetEggByVideo);
        afterEffect?.SetActive(false);
    }

    protected override void ShowGot()
    {
        afterEffect?.SetActive(true);
        if (!isFree)
            foreach (var b in unFreeGetButtons) b?.GameObject.SetActive(false);
    }
}
