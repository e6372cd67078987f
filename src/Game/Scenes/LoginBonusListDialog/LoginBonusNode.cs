using System.Globalization;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// One row of the login bonus list: what the bonus is, the days played against the days it needs,
/// and its state: a gauge while it is still ahead, a button once it is due (a video for an item,
/// a plain one for coins), a check mark once received.
/// </summary>
public sealed class LoginBonusNode : Behaviour
{
    public const string LoginDayKey = "LoginDay";
    /// <summary>The name a secret item shows until it is received.</summary>
    public const string SecretName = "？？？";

    // ---- set in the scene ----
    public Text? nameText;
    public Text? progressText;
    public GaugeImage? gauge;
    /// <summary>The gauge's track, shown and hidden with it.</summary>
    public GameObject? gaugeObject;
    public Transform? avatarIconPivot;
    public Button? videoButton;
    public Button? getButton;
    public GameObject? checkMark;
    public GameObject? silhouetteIcon;
    public GameObject? coinIcon;
    /// <summary>"Day n" on the row's badge.</summary>
    public Text? dayText;
    /// <summary>The row's card, tinted once the bonus is received.</summary>
    public Image? receivedCard;
    public Color receivedColor = new(0.95f, 0.99f, 0.97f, 1f);
    /// <summary>The name's height over the row's middle while the gauge shows under it.</summary>
    public float nameRaisedY = 30f;

    // ---- run time ----
    public LoginBonusData? loginBonusData;
    Action? callback;
    Action? onSelect;

    public LoginBonusData? Data => loginBonusData;

    /// <summary>The state the row shows.</summary>
    public LoginBonusRowState State { get; private set; }

    public void Initialize(LoginBonusData row, int loginCount, Action callback)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(callback);
        loginBonusData = row;
        this.callback = callback;
        var record = GameDataManager.GameData;

        if (progressText is not null)
            progressText.text = FormatWord(LanguageManager.Word(LanguageManager.StringTableName, LoginDayKey), loginCount, row.days);
        if (dayText is not null)
            dayText.text = FormatWord(UiWords.GetWordUI(UiWords.LoginDayNumber), row.days, row.days);
        gauge?.Initialize(row.days > 0 ? (float)loginCount / row.days : 1f);
        InitializeName(row.category, row.value);

        videoButton?.GameObject.SetActive(false);
        getButton?.GameObject.SetActive(false);
        checkMark?.SetActive(false);
        SetGaugeShown(true);
        if (receivedCard is not null) receivedCard.color = Color.White;
        onSelect ??= () => this.callback?.Invoke();
        if (record.HasLoginBonus(row))
        {
            State = LoginBonusRowState.Received;
            checkMark?.SetActive(true);
            if (receivedCard is not null) receivedCard.color = receivedColor;
            SetGaugeShown(false);
        }
        else if (loginCount >= row.days)
        {
            State = LoginBonusRowState.Available;
            SetGaugeShown(false);
            var button = row.Category == LoginBonusCategory.Avatar ? videoButton : getButton;
            if (button is not null)
            {
                button.GameObject.SetActive(true);
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(onSelect);
            }
        }
        else
        {
            State = LoginBonusRowState.Locked;
        }
    }

    void SetGaugeShown(bool shown)
    {
        (gaugeObject ?? gauge?.GameObject)?.SetActive(shown);
        progressText?.GameObject.SetActive(shown);
        // Alone, the name stands in the row's middle.
        if (nameText is not null)
        {
            var rt = nameText.RectTransform;
            rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, shown ? nameRaisedY : 0f);
        }
    }

    /// <summary>The row's name and picture: the item's icon and name (a black shape and "？？？" for a secret not yet owned), or the coins.</summary>
    public void InitializeName(int category, int value)
    {
        silhouetteIcon?.SetActive(false);
        if (avatarIconPivot is not null)
            for (int i = avatarIconPivot.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(avatarIconPivot.GetChild(i).GameObject);
        switch ((LoginBonusCategory)category)
        {
            case LoginBonusCategory.Avatar:
                coinIcon?.SetActive(false);
                var item = Collectibles.Find(value);
                if (item is null)
                {
                    Debug.LogWarning($"LoginBonusNode: the bonus {loginBonusData?.id} names no collectible ({value}).");
                    if (nameText is not null) nameText.text = SecretName;
                    return;
                }
                bool secret = item.silhouette && !GameDataManager.GameData.HasAvatar(item);
                if (avatarIconPivot is not null) RewardDialogParts.ShowItem(avatarIconPivot, item, secret);
                silhouetteIcon?.SetActive(secret);
                if (nameText is not null) nameText.text = secret ? SecretName : item.Name;
                break;
            case LoginBonusCategory.Coin:
                coinIcon?.SetActive(true);
                if (nameText is not null && CoinName(global::Tofu.Platform.LocalizationSettings.SelectedLocale.Code, value) is { } name) nameText.text = name;
                break;
            default:
                coinIcon?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// A coin bonus's name: the four languages whose form is fixed by code, the others from the
    /// string table.
    /// </summary>
    public static string? CoinName(string? languageCode, int value)
    {
        string amount = value.ToString(CultureInfo.InvariantCulture);
        string? form = languageCode switch
        {
            "zh-CN" => "{0}金币",
            "zh-TW" => "{0}金幣",
            "en" => "{0} Coins",
            "ja" => "{0}コイン",
            _ => null,
        };
        if (form is not null) return form.Replace("{0}", amount, StringComparison.Ordinal);
        return FormatWord(UiWords.GetWordUI(UiWords.CoinBonusName), value, value);
    }

    /// <summary>A table text with {0} and {1} filled; a text that cannot take them is shown as it is.</summary>
    static string FormatWord(string word, int a, int b)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, word, a, b);
        }
        catch (FormatException)
        {
            return word;
        }
    }
}

public enum LoginBonusRowState
{
    /// <summary>Not enough days played yet: the gauge shows how far.</summary>
    Locked,
    /// <summary>Due: its button receives it.</summary>
    Available,
    Received,
}
