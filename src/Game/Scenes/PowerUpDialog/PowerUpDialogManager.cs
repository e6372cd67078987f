using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The power-up dialog: one node per kind with its level, its effect now, what the next level adds
/// and its price. A purchase takes the coins, raises the level and saves the record at once.
/// </summary>
public sealed class PowerUpDialogManager : DialogManagerParent
{
    public const string CallbackTag = "PowerUpDialogCallback";
    public const string InterfaceEvent = "Powerup_Interface";

    // ---- set in the scene ----
    public PowerUpNode?[] powerUpNodes = Array.Empty<PowerUpNode?>();
    /// <summary>The player's coins, shown in the dialog's header.</summary>
    public Text? coinText;

    // ---- run time ----
    Action<PowerUpType, int>? buyAction;
    bool closed;

    /// <summary>Queues the dialog; <paramref name="callback"/> runs once it has closed.</summary>
    public static void ShowDialog(Action? callback)
    {
        GameEvents.Log(InterfaceEvent);
        DialogManager.ShowDialogScene(GameScenes.PowerUpDialog, () => LocalCacheManager.Save(CallbackTag, callback), DialogCategory.Other);
    }

    protected override void Awake()
    {
        base.Awake();
        buyAction = Buy;
        var record = GameDataManager.GameData;
        for (int i = 0; i < powerUpNodes.Length; i++)
        {
            if (powerUpNodes[i] is { } node) InitializeNode(node, record);
        }
        UpdateInteractable();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    public void InitializeNode(PowerUpNode node, GameData record)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.Initialize(record, buyAction!);
    }

    /// <summary>Every node looks at its buy control again against the coins the player has now.</summary>
    public void UpdateInteractable()
    {
        var record = GameDataManager.GameData;
        int coins = PointManager.ownPoint;
        for (int i = 0; i < powerUpNodes.Length; i++) powerUpNodes[i]?.UpdateInteractable(record, coins);
        if (coinText is not null) coinText.text = NumberText.Of(coins);
    }

    /// <summary>
    /// A node's buy control. The price asked is the record's for the player's level now, so a
    /// control set up before an earlier purchase cannot buy at an old price; a kind at its top
    /// level or a purse short of the price changes nothing.
    /// </summary>
    public void Buy(PowerUpType type, int price)
    {
        if (isHiding) return;
        switch (type)
        {
            case PowerUpType.AdditionalShieldReflectCount: GameEvents.Log("Powerup_click_Shield_upgrade"); break;
            case PowerUpType.AdditionalRocketJumpCount: GameEvents.Log("Powerup_click_Rocket_upgrade"); break;
            case PowerUpType.AdditionalComboLimit: GameEvents.Log("Powerup_click_Justjump_upgrade"); break;
        }
        var record = GameDataManager.GameData;
        if (!type.IsPowerUp() || record.IsPowerUpMaxLevel(type)) return;
        int cost = record.GetPowerUpCost(type);
        if (cost != price) Debug.LogWarning($"PowerUpDialog: {type} was offered at {price}; it costs {cost} at level {record.GetPowerUpLevel(type)}.");
        if (PointManager.ownPoint < cost) return;

        // The coins and the level go into the record together and are saved by one write.
        if (PointManager.ExistsInstance) PointManager.Instance!.SubPoint(cost);
        else PointManager.ownPoint -= cost;
        record.LevelUpPowerUp(type);
        record.point = PointManager.ownPoint;
        GameDataManager.SaveGameData();

        for (int i = 0; i < powerUpNodes.Length; i++)
        {
            if (powerUpNodes[i] is { } node && node.powerUpType == type) InitializeNode(node, record);
        }
        UpdateInteractable();
        GameSounds.PlaySE(GameSounds.PowerUp);
    }

    /// <summary>The close control: consumes the dialog's back action, which hides it.</summary>
    public void OnHide() => HideByBackAction();

    protected override void OnHided()
    {
        if (closed) return;
        closed = true;
        CloseAfterHide(DialogManager.HideDialog, GameScenes.PowerUpDialog, CallbackTag);
    }
}
