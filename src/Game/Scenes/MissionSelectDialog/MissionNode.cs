using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>One stage's button on a mission page: its number, a lock while the stage before is not cleared, a star once cleared, and the kind of reward a reward stage pays until it is cleared.</summary>
public sealed class MissionNode : Behaviour
{
    // ---- set in the scene ----
    public Button? button;
    public Text? text;
    public GameObject? lockObject;
    public GameObject? clearedObject;
    public GameObject? rewardAvatarIcon;
    public GameObject? rewardStackObjectIcon;
    public GameObject? rewardBackgroundIcon;

    // ---- run time ----
    public int stage;
    public bool isLock;
    Action select = ActionExtensions.EmptyAction;

    /// <summary>Sets the button up for <paramref name="stageNumber"/>; <paramref name="rewardCategory"/> is an <see cref="AvatarCategory"/> value, 0 for none.</summary>
    public void Initialize(int stageNumber, bool locked, bool isCleared, int rewardCategory, Action action)
    {
        stage = stageNumber;
        isLock = locked;
        select = action ?? ActionExtensions.EmptyAction;
        if (text is not null) text.text = NumberText.Of(stageNumber);
        if (button is not null)
        {
            button.Interactable = !locked;
            button.onClick.RemoveAllListeners();
            if (!locked) button.onClick.AddListener(OnSelect);
        }
        lockObject?.SetActive(locked);
        text?.GameObject.SetActive(!locked);
        clearedObject?.SetActive(!locked && isCleared);
        var category = (AvatarCategory)rewardCategory;
        bool showReward = !isCleared;
        rewardAvatarIcon?.SetActive(showReward && category == AvatarCategory.Avatar);
        rewardStackObjectIcon?.SetActive(showReward && category == AvatarCategory.StackObject);
        rewardBackgroundIcon?.SetActive(showReward && category == AvatarCategory.Background);
    }

    void OnSelect() => select();
}
