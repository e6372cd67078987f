/*
 * Buys power-ups in the dialog as a player does and checks coins, levels, displayed texts and the
 * title's badge. A test starts at the title with a set number of coins, opens the dialog with
 * Open, taps a buy control with Buy and reads a node back with Shown as one tuple. Some tests call
 * the dialog's own Buy method instead, to pass prices the screen would no longer offer. The coins
 * and the record are static state of the running game, so a test sets what it needs before it
 * opens the dialog.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.PowerUps;

/// <summary>The power-up dialog played from the title's power-up button, as a player buys.</summary>
public sealed class PowerUpDialogTests : IDisposable
{
    readonly List<string> events = new();

    /// <summary>
    /// GameEvents.Logged is static, so the handler is taken off again in Dispose. That works with a
    /// fresh events.Add because delegates with the same target and method compare equal.
    /// </summary>
    public PowerUpDialogTests() => GameEvents.Logged += events.Add;

    public void Dispose() => GameEvents.Logged -= events.Add;

    /// <summary>
    /// Looked up anew at each use, so it is null when no dialog is loaded and never a reference
    /// kept from an earlier one.
    /// </summary>
    static PowerUpDialogManager? Dialog => SceneManager.FindFirstObjectByType<PowerUpDialogManager>();

    /// <summary>
    /// Single makes a kind with no node, or with two, fail the test at once.
    /// </summary>
    static PowerUpNode Node(PowerUpType type) =>
        Dialog!.powerUpNodes.Single(n => n!.powerUpType == type)!;

    static RoundFixture AtTitleWithCoins(int coins)
    {
        var f = RoundFixture.AtTitle();
        PointManager.Instance!.ChangePoint(coins);
        f.host.Step();
        return f;
    }

    static void Open(RoundFixture f)
    {
        GameHost.TapOn(f.host, "PowerUpButton");
        Assert.NotNull(Dialog);
        // It pops in: small at first, whole once the show has played.
        var window = Dialog!.Transform.Find("Window")!;
        // This has to be read before any further step, while the window is still growing.
        Assert.True(window.LocalScale.X < 0.99f, "the window did not pop in");
        f.host.StepSeconds(DialogFrameAnimation.ShowSeconds + 0.2f);
        Assert.Equal(1f, window.LocalScale.X, 3);
    }

    /// <summary>
    /// Goes through a tap at the control's place on the screen, so a covered or disabled control is
    /// tested as the player meets it. The steps after it let the nodes be set up again.
    /// </summary>
    static void Buy(RoundFixture f, PowerUpType type)
    {
        f.host.Tap(Node(type).buyButton!.RectTransform.ScreenRect.Center);
        f.host.Step(3);
    }

    /// <summary>
    /// Null for the next value or the price means that its text is hidden, whatever it holds.
    /// Buyable needs the control to be both visible and interactable.
    /// </summary>
    static (string level, string value, string? next, string? price, bool buyable, bool covered, bool max) Shown(PowerUpType type)
    {
        var n = Node(type);
        bool max = n.maxLevelObject!.ActiveInHierarchy;
        return (n.levelText!.text, n.defaultValueText!.text,
            n.powerUpValueText!.GameObject.ActiveInHierarchy ? n.powerUpValueText.text : null,
            n.costText!.GameObject.ActiveInHierarchy ? n.costText.text : null,
            n.buyButton!.GameObject.ActiveInHierarchy && n.buyButton.Interactable,
            n.buttonDisableObject!.ActiveInHierarchy, max);
    }

    [Fact]
    public void A_new_player_sees_every_kind_at_level_one_and_the_back_key_brings_the_title_back()
    {
        using var f = AtTitleWithCoins(0);
        Open(f);
        Assert.Equal(new[] { "Button_Click_Powerup", "Powerup_Interface" }, events.Where(e => e.StartsWith("Button_Click_Powerup") || e == "Powerup_Interface"));
        Assert.False(f.Game.settingsButton!.GameObject.ActiveSelf); // the title's controls make way
        // With no coins every price is out of reach, so the controls are covered but none shows
        // max.
        Assert.Equal(("LV.1", "5", "+1", "500", false, true, false), Shown(PowerUpType.AdditionalComboLimit));
        Assert.Equal(("LV.1", "1", "+1", "4000", false, true, false), Shown(PowerUpType.JustJumpPointBonus));
        Assert.Equal(("LV.1", "12", "+1", "150", false, true, false), Shown(PowerUpType.AdditionalRocketJumpCount));
        Assert.Equal(("LV.1", "1", "+1", "4000", false, true, false), Shown(PowerUpType.AdditionalShieldReflectCount));
        Assert.Equal("0", Dialog!.coinText!.text);

        // A tap on a covered buy control takes nothing.
        Buy(f, PowerUpType.AdditionalRocketJumpCount);
        Assert.Equal(0, PointManager.ownPoint);
        // A kind that was never bought counts as level 1, not 0.
        Assert.Equal(1, GameDataManager.GameData.GetPowerUpLevel(PowerUpType.AdditionalRocketJumpCount));

        // The back key: the window shrinks away on real time, then the dialog goes and the title comes back.
        var window = Dialog!.Transform.Find("Window")!;
        f.host.PressKey(KeyCode.Escape);
        f.host.StepSeconds(DialogFrameAnimation.HideSeconds * 0.5f);
        Assert.True(Dialog!.IsHiding);
        // Halfway through the hide the window must be visibly smaller but still there, and the
        // title's controls stay away until the dialog has gone.
        Assert.InRange(window.LocalScale.X, 0.7f, 0.99f);
        Assert.False(f.Game.settingsButton.GameObject.ActiveSelf);
        f.host.StepSeconds(0.5f);
        Assert.False(SceneManager.IsLoaded("PowerUpDialog"));
        Assert.True(f.Game.settingsButton.GameObject.ActiveSelf);
        Assert.Equal(GameState.Waiting, f.Game.state);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_purchase_takes_the_coins_raises_the_level_saves_both_and_looks_at_every_node_again()
    {
        using var f = AtTitleWithCoins(1000);
        Assert.True(f.Game.powerUpBadgeObject!.ActiveSelf);
        Open(f);
        // 1000 coins reach the prices 500 and 150 but not 4000.
        Assert.True(Shown(PowerUpType.AdditionalComboLimit).buyable);
        Assert.True(Shown(PowerUpType.AdditionalRocketJumpCount).buyable);
        Assert.False(Shown(PowerUpType.JustJumpPointBonus).buyable);

        Buy(f, PowerUpType.AdditionalRocketJumpCount);
        // 1000 - 150 = 850. The combo limit then takes 500 and leaves 350, too little for its next
        // price of 1000.
        Assert.Equal(850, PointManager.ownPoint);
        Assert.Equal(("LV.2", "13", "+1", "300", true, false, false), Shown(PowerUpType.AdditionalRocketJumpCount));
        Assert.Contains("Powerup_click_Rocket_upgrade", events);

        Buy(f, PowerUpType.AdditionalComboLimit);
        Assert.Equal(350, PointManager.ownPoint);
        Assert.Equal("350", Dialog!.coinText!.text);
        Assert.Equal(("LV.2", "6", "+1", "1000", false, true, false), Shown(PowerUpType.AdditionalComboLimit));
        // The rocket's next level (300) is still in reach; the record says so on disk too.
        Assert.True(Shown(PowerUpType.AdditionalRocketJumpCount).buyable);
        Assert.Contains("Powerup_click_Justjump_upgrade", events);
        // Reset drops the record held in memory, so the next read has to load what the purchases
        // saved.
        GameDataManager.Reset();
        var stored = GameDataManager.GameData;
        Assert.Equal(350, stored.point);
        Assert.Equal(2, stored.GetPowerUpLevel(PowerUpType.AdditionalRocketJumpCount));
        Assert.Equal(2, stored.GetPowerUpLevel(PowerUpType.AdditionalComboLimit));
        Assert.Equal(1, stored.GetPowerUpLevel(PowerUpType.JustJumpPointBonus));

        // Closed with its control: the title's badge follows the coins left.
        GameHost.TapOn(f.host, "CloseButton");
        f.host.StepSeconds(0.6f);
        Assert.False(SceneManager.IsLoaded("PowerUpDialog"));
        Assert.True(f.Game.powerUpBadgeObject.ActiveSelf); // 300 for the rocket
        // 350 - 100 = 250 falls below the rocket's 300, the cheapest next level, and the badge
        // goes out without the dialog being opened again.
        PointManager.Instance!.SubPoint(100);
        Assert.False(f.Game.powerUpBadgeObject.ActiveSelf);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_last_level_shows_max_and_no_price_and_the_dialog_can_buy_no_further()
    {
        using var f = RoundFixture.AtTitle();
        // One level below the rocket's top of 8, so a single purchase reaches it. The shield
        // starts at its top of 3.
        GameDataManager.GameData.powerUpDictionary[(int)PowerUpType.AdditionalRocketJumpCount] = 7;
        GameDataManager.GameData.powerUpDictionary[(int)PowerUpType.AdditionalShieldReflectCount] = 3;
        PointManager.Instance!.ChangePoint(10000);
        Open(f);
        Assert.Equal(("LV.MAX", "3", null, null, false, false, true), Shown(PowerUpType.AdditionalShieldReflectCount));
        Buy(f, PowerUpType.AdditionalRocketJumpCount);
        Assert.Equal(10000 - 6300, PointManager.ownPoint);
        // The value rises by one per level: 12 at level 1 gives 12 + 7 = 19 at level 8, and the
        // shield's 1 gives 3 at level 3.
        Assert.Equal(("LV.MAX", "19", null, null, false, false, true), Shown(PowerUpType.AdditionalRocketJumpCount));

        // Asked directly, at the old price or any other, a kind at its top takes nothing.
        Dialog!.Buy(PowerUpType.AdditionalRocketJumpCount, 6300);
        // A price of 0 is affordable with any balance, so it is the level and not the coins that
        // stops this purchase.
        Dialog.Buy(PowerUpType.AdditionalShieldReflectCount, 0);
        Assert.Equal(3700, PointManager.ownPoint);
        Assert.Equal(8, GameDataManager.GameData.GetPowerUpLevel(PowerUpType.AdditionalRocketJumpCount));
        Assert.Equal(3, GameDataManager.GameData.GetPowerUpLevel(PowerUpType.AdditionalShieldReflectCount));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_price_from_an_earlier_set_up_buys_at_the_level_the_player_has_now()
    {
        using var f = AtTitleWithCoins(500);
        Open(f);
        // Twice within one frame, as two quick taps before the node was set up again would.
        Dialog!.Buy(PowerUpType.AdditionalRocketJumpCount, 150);
        // The second call still names 150, but the level is now 2 and its price 300. The purchase
        // goes through at the current price with a warning, leaving 500 - 150 - 300 = 50.
        Dialog.Buy(PowerUpType.AdditionalRocketJumpCount, 150);
        Assert.Equal(500 - 150 - 300, PointManager.ownPoint);
        Assert.Equal(3, GameDataManager.GameData.GetPowerUpLevel(PowerUpType.AdditionalRocketJumpCount));
        Assert.Single(f.host.Warnings, w => w.Contains("was offered at 150"));
        // Too few coins for the next (900): nothing changes.
        Dialog.Buy(PowerUpType.AdditionalRocketJumpCount, 900);
        // The 900 is the current price at level 3, so it is the balance of 50 that refuses it.
        Assert.Equal(50, PointManager.ownPoint);
        Assert.Equal(3, GameDataManager.GameData.GetPowerUpLevel(PowerUpType.AdditionalRocketJumpCount));
        f.AssertNoErrors();
    }

    /// <summary>
    /// The array holds pairs of power-up key and level. With key 2 at its top of 8, the rocket's
    /// prices run on: 300 is 150 * 2 * 1, 900 is 150 * 3 * 2, 6300 is 150 * 7 * 6, and 150 * 8 * 7
    /// makes the 8400 that lights the badge.
    /// </summary>
    [Theory]
    [InlineData(149, new int[0], false)]
    [InlineData(150, new int[0], true)]
    // The coin power-up's price alone never lights the badge …
    [InlineData(4000, new[] { 0, 6, 2, 8, 3, 3 }, false)]
    // … and a kind at its top is not looked at as such: its price by the formula counts.
    [InlineData(8400, new[] { 0, 6, 2, 8, 3, 3 }, true)]
    public void The_title_badge_shows_when_the_coins_buy_a_combo_rocket_or_shield_level(int coins, int[] levels, bool shown)
    {
        using var f = RoundFixture.AtTitle();
        // Steps through the pairs; an empty array leaves the kinds at level 1, where 150 is the
        // lowest price and 149 just misses it.
        for (int i = 0; i + 1 < levels.Length; i += 2) GameDataManager.GameData.powerUpDictionary[levels[i]] = levels[i + 1];
        PointManager.Instance!.ChangePoint(coins);
        // No frame is stepped after the change of coins, so the badge must follow it at once.
        Assert.Equal(shown, f.Game.powerUpBadgeObject!.ActiveSelf);
        // Once the round begins the badge no longer follows the coins.
        f.BeginRound();
        // 100000 coins would light the badge on the title. The cases expecting it dark therefore
        // prove that it has stopped following; the lit ones show that it is not put out.
        PointManager.Instance!.AddPoint(100000);
        Assert.Equal(shown, f.Game.powerUpBadgeObject.ActiveSelf);
        f.AssertNoErrors();
    }
}
