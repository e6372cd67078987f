using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// One cell of the collection grid: the item's icon (a black silhouette for a secret item not yet
/// owned) with the mark of its state: new, worn, locked, for coins, for a video, or the waiting
/// pet egg with its time left.
/// </summary>
public sealed class AvatarNode : Behaviour
{
    // ---- set in the scene ----
    public Button? button;
    public GameObject? lockObject;
    public GameObject? coinLockObject;
    public Transform? iconPivot;
    public GameObject? newObject;
    public GameObject? selectObject;
    public GameObject? silhouetteIcon;
    public GameObject? videoObject;
    public Animator? eggAnimator;
    public Text? birthRemainingTimeText;
    /// <summary>The plate the time left stands on; shown with the text.</summary>
    public GameObject? birthRemainingTimePanel;

    // ---- run time ----
    public AvatarData? avatarData;
    /// <summary>Runs whenever the cell becomes active.</summary>
    public Action enableAction = ActionExtensions.EmptyAction;
    public bool isOwned;
    Action? onTap;
    TimedCall? eggTimer;

    public bool IsSelected => selectObject is not null && selectObject.ActiveSelf;

    /// <summary>What a tap on the cell does now (wear, open the detail, or the video offer).</summary>
    public Action? TapAction => onTap;

    public void Initialize(AvatarData avatarData, bool isOwned, bool isNew, bool isShowed, Action callback, Action videoOnClick)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(videoOnClick);
        _ = isShowed;
        this.avatarData = avatarData;
        this.isOwned = isOwned;
        var record = GameDataManager.GameData;
        bool secret = avatarData.silhouette && !isOwned;
        if (iconPivot is not null) RewardDialogParts.ShowItem(iconPivot, avatarData, secret);
        silhouetteIcon?.SetActive(secret);
        lockObject?.SetActive(false);
        coinLockObject?.SetActive(false);
        videoObject?.SetActive(false);
        eggAnimator?.GameObject.SetActive(false);
        ShowBirthTime(false);
        newObject?.SetActive(isOwned && isNew);
        enableAction = ActionExtensions.EmptyAction;

        if (isOwned)
        {
            onTap = callback;
        }
        else if (avatarData.Condition == AcquisitionCondition.PetEgg)
        {
            onTap = callback;
            if (record.GetBirthWaitPetEggId() == avatarData.id)
            {
                // The egg takes the icon's place and counts down while the cell is shown.
                iconPivot?.GameObject.SetActive(false);
                silhouetteIcon?.SetActive(false);
                eggAnimator?.GameObject.SetActive(true);
                enableAction = StartEggTimer;
                if (IsActiveAndEnabled) StartEggTimer();
            }
            else
            {
                lockObject?.SetActive(true);
            }
        }
        else if (avatarData.Condition == AcquisitionCondition.Coin)
        {
            coinLockObject?.SetActive(true);
            onTap = callback;
        }
        else if (!avatarData.CheckGetAvatar(record) || avatarData.Condition.IsCampaign())
        {
            lockObject?.SetActive(true);
            onTap = callback;
        }
        else
        {
            videoObject?.SetActive(true);
            onTap = videoOnClick;
        }
    }

    public void OnClick() => onTap?.Invoke();

    public void Selected() => selectObject?.SetActive(true);

    public void UnSelected() => selectObject?.SetActive(false);

    public void SetNew(bool isNew) => newObject?.SetActive(isNew && isOwned);

    protected override void OnEnable() => enableAction();

    void StartEggTimer()
    {
        this.SafeStopCoroutine(eggTimer);
        double r = GameDataManager.GameData.PetEggRemainingSeconds();
        if (r <= 0d)
        {
            EggOpenable();
            return;
        }
        ShowBirthTime(true);
        eggTimer = this.CallLerp((float)r, t =>
        {
            if (birthRemainingTimeText is not null) birthRemainingTimeText.text = ((1d - t) * r).ToCountdownString();
        }, EggOpenable);
    }

    void ShowBirthTime(bool shown)
    {
        birthRemainingTimeText?.GameObject.SetActive(shown);
        birthRemainingTimePanel?.SetActive(shown);
    }

    void EggOpenable()
    {
        eggTimer = null;
        ShowBirthTime(false);
        eggAnimator?.SetTrigger(GetPetVideoDialogManager.OpenableTrigger);
    }
}
