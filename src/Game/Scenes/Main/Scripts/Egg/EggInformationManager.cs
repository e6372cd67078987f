using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The title's egg: while a pet egg waits it shows how long until it hatches, and a badge once it
/// can be opened; a tap opens the collection at the waiting pet. Hidden while no egg waits.
/// </summary>
public sealed class EggInformationManager : SingletonBehaviour<EggInformationManager>
{
    public const string ButtonEvent = "Button_Click_Hatch";
    public const string InterfaceEvent = "Game_Hatch_Interface";

    // ---- set in the scene ----
    public Button? eggButton;
    public Text? birthRemainingTimeText;
    public GameObject? badge;
    /// <summary>Shown with the badge: the egg's cracks.</summary>
    public GameObject? openableObject;
    /// <summary>Opens the collection at the detail of this pet.</summary>
    public Action<int> showPetDetail = ShowPetDetail;

    // ---- run time ----
    public TimedCall? birthCoroutine;
    long shownSecond = -1;

    protected override void Start()
    {
        base.Start();
        eggButton?.onClick.AddListener(OnEggButton);
        UpdateInformation();
    }

    /// <summary>The collection screen opened at a pet's detail, the title making way for it as for its own button.</summary>
    public static void ShowPetDetail(int avatarId)
    {
        if (GameManager.ExistsInstance)
        {
            LocalCacheManager.Save(AvatarDialogManager.AvatarIdTag, avatarId);
            GameManager.Instance!.OnOpenAvatarDialog();
        }
        else
        {
            AvatarDialogManager.ShowPetDetail(avatarId);
        }
    }

    void OnEggButton()
    {
        int id = GameDataManager.GameData.GetBirthWaitPetEggId();
        if (id == 0)
        {
            UpdateInformation();
            return;
        }
        GameEvents.Log(ButtonEvent);
        showPetDetail(id);
    }

    /// <summary>Shows the waiting egg and its time, or hides the egg when none waits.</summary>
    public void UpdateInformation()
    {
        this.SafeStopCoroutine(birthCoroutine);
        birthCoroutine = null;
        var record = GameDataManager.GameData;
        if (record.GetBirthWaitPetEggId() == 0)
        {
            eggButton?.GameObject.SetActive(false);
            return;
        }
        eggButton?.GameObject.SetActive(true);
        GameEvents.Log(InterfaceEvent);
        // Clamped to a fresh egg's time: a clock set back never shows more, nor a negative time.
        double r = record.PetEggRemainingSeconds();
        if (r <= 0d)
        {
            ShowOpenable();
            return;
        }
        badge?.SetActive(false);
        openableObject?.SetActive(false);
        birthRemainingTimeText?.GameObject.SetActive(true);
        shownSecond = -1;
        ShowRemaining(r, 0f);
        // Real time: the egg hatches by the device clock, whatever the game clock does.
        birthCoroutine = this.CallLerpRealtime((float)r, t => ShowRemaining(r, t), ShowOpenable);
    }

    void ShowRemaining(double r, float t)
    {
        double left = (1d - t) * r;
        long second = (long)Math.Floor(left);
        if (second == shownSecond || birthRemainingTimeText is null) return;
        shownSecond = second;
        birthRemainingTimeText.text = left.ToCountdownString();
    }

    void ShowOpenable()
    {
        birthCoroutine = null;
        badge?.SetActive(true);
        openableObject?.SetActive(true);
        birthRemainingTimeText?.GameObject.SetActive(false);
    }

    /// <summary>What the remaining-time text shows now (empty when hidden).</summary>
    public string RemainingText => birthRemainingTimeText is { } t && t.GameObject.ActiveSelf ? t.text : "";
}
