/*
 * Supplies the event names that ShippedContentTests hands to MasterDataCheck.Check along with the
 * loaded tables. Names joins a hand-kept list with three ad names built from each entry of
 * RewardedPurposes, so a new rewarded purpose is added once, in the first array.
 */
namespace Tofu.Game.Tests.Content;

/// <summary>Every event name the game logs by name (the mission stage events are added per stage by the check).</summary>
static class LoggedEvents
{
    /// <summary>
    /// Must stay declared above Names: static fields are initialised in textual order, and below it
    /// this would still be null when SelectMany reads it, failing the whole type.
    /// </summary>
    static readonly string[] RewardedPurposes =
    {
        "Revive", "Rocket", "Shield", "Skin_Get", "Petegg_Get", "Hatch_Speedup", "Pomble_House_Coin",
        "mansion_coin", "Specialevent", "Challenge_Revive", "Challenge_Skip",
    };

    /// <summary>
    /// The 11 purposes add 33 names to the literal ones: "Revive" gives IAA_RV_Show_Revive,
    /// IAA_RV_Click_Revive and IAA_RV_Buy_Revive. ToArray runs the query once, so readers share a
    /// finished list.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Button_Click_Event", "Button_Click_Hatch", "Button_Click_Loginbonus", "Button_Click_Mansion",
        "Button_Click_Noad", "Button_Click_Powerup", "Button_Click_Talvek",
        "Game_Challenge_Interface", "Game_FinishGame", "Game_Hatch_Break", "Game_Hatch_Interface",
        "Game_Login_Bonus", "Game_Loginbonus_Interface", "Game_Main_Interface", "Game_Mansion_Coinbag_Click",
        "Game_Mansion_Coinbag_Show", "Game_Mansion_Interface", "Game_Petegg_Get", "Game_Pomble_House",
        "Game_Pomble_House_Gacha", "Game_Specialevent_Interface", "Game_StartGame", "Login",
        "Open_Game_3D_in_Row", "Normal_Click_mansion_coin",
        "IAA_IS_Show_Main", "IAA_IS_Show_Challenge", "IAA_IS_ShowAll", "IAA_RV_BuyAll",
        "Watch_Ads_1x", "Watch_Ads_2x", "Watch_Ads_3x", "Watch_Ads_5x", "Watch_Ads_10x", "Watch_Ads_15x",
        "Watch_Ads_20x", "Watch_RV_2D_in_Row", "Watch_RV_3D_in_Row", "Watch_RV_at_1s_Day",
        "Total_IAA", "Total_IAP",
        "IAP_Show_noads", "IAP_Click_noads", "IAP_Buy_noads", "IAP_Show_Specialevent_Bundle",
        "IAP_Click_Specialevent_Bundle", "IAP_Buy_Specialevent_Bundle", "Purchase",
        "Powerup_Interface", "Powerup_click_Justjump_upgrade", "Powerup_click_Rocket_upgrade", "Powerup_click_Shield_upgrade",
        "Skin_Click_Interface", "Skin_Pomble_Interface", "Skin_Table_Interface", "Skin_Fennow_Interface", "Skin_Pet_Interface",
    }.Concat(RewardedPurposes.SelectMany(p => new[] { "IAA_RV_Show_" + p, "IAA_RV_Click_" + p, "IAA_RV_Buy_" + p })).ToArray();
}
