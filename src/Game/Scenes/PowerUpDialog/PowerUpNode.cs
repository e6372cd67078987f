using System.Globalization;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>One power-up in the dialog: its level, its effect now, the next step, the price and the buy control.</summary>
public sealed class PowerUpNode : Behaviour
{
    public const string LevelPrefix = "LV.";
    public const string MaxLevelText = "LV.MAX";

    // ---- set in the scene ----
    public PowerUpType powerUpType;
    public Text? levelText;
    /// <summary>The effect at the player's level.</summary>
    public Text? defaultValueText;
    /// <summary>What the next level adds.</summary>
    public Text? powerUpValueText;
    /// <summary>What holds <see cref="powerUpValueText"/> (its badge), hidden with it at the top level; the text itself when none.</summary>
    public GameObject? powerUpValueObject;
    public Text? costText;
    /// <summary>The price again, on the cover of a buy control the coins do not reach.</summary>
    public Text? coverCostText;
    public Button? buyButton;
    /// <summary>Shown over the buy control while the coins do not reach the price.</summary>
    public GameObject? buttonDisableObject;
    /// <summary>Shown in place of the next step, the price and the buy control at the top level.</summary>
    public GameObject? maxLevelObject;

    // ---- run time ----
    Action<PowerUpType, int>? buyAction;
    Action? onBuy;
    int price;
    bool isMax;

    public int Price => price;
    public bool IsMax => isMax;

    /// <summary>Fills the node from the record; the buy control calls <paramref name="buy"/> with the kind and the price shown.</summary>
    public void Initialize(GameData record, Action<PowerUpType, int> buy)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(buy);
        buyAction = buy;
        int level = record.GetPowerUpLevel(powerUpType);
        int parameter = GameLogic.PowerUpParameter(powerUpType, level);
        if (defaultValueText is not null) defaultValueText.text = NumberText.Of(powerUpType.ToDefaultValue() + parameter);

        isMax = level >= GameLogic.PowerUpMaxLevel(powerUpType);
        maxLevelObject?.SetActive(isMax);
        (powerUpValueObject ?? powerUpValueText?.GameObject)?.SetActive(!isMax);
        costText?.GameObject.SetActive(!isMax);
        buyButton?.GameObject.SetActive(!isMax);
        if (isMax)
        {
            if (levelText is not null) levelText.text = MaxLevelText;
            buttonDisableObject?.SetActive(false);
            return;
        }

        if (levelText is not null) levelText.text = LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
        if (powerUpValueText is not null)
            powerUpValueText.text = NumberText.Plus(GameLogic.PowerUpParameter(powerUpType, level + 1) - parameter);
        price = GameLogic.PowerUpCost(powerUpType, level);
        if (costText is not null) costText.text = NumberText.Of(price);
        if (coverCostText is not null) coverCostText.text = NumberText.Of(price);
        if (buyButton is not null)
        {
            onBuy ??= () => buyAction?.Invoke(powerUpType, price);
            buyButton.onClick.RemoveAllListeners();
            buyButton.onClick.AddListener(onBuy);
        }
    }

    /// <summary>The buy control works exactly when the coins reach the price; the cover says so when they do not.</summary>
    public void UpdateInteractable(GameData record, int coins)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (isMax || buyButton is null) return;
        bool affordable = coins >= record.GetPowerUpCost(powerUpType);
        buyButton.Interactable = affordable;
        buttonDisableObject?.SetActive(!affordable);
    }
}
