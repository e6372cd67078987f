/*
 * Lays out the coin dialog and wires it to the ApartmentCoinDialogManager that
 * RewardDialogLayout.Begin returns along with the frame and pivot. Build stores the two figure
 * texts and the two collect buttons in the manager's fields and passes its methods as click
 * handlers. The figures come later from the manager's Refresh, which silently skips a text field
 * left null.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The coin dialog: a heap of coins spilling from the bag under the ribbon, the coins waiting,
/// a big doubled collect with the video mark and its doubled figure, a plain collect, and the
/// close control.
/// </summary>
public static class ApartmentCoinDialogScene
{
    public const int SortingOrder = 110;
    public static readonly Vector2 WindowSize = new(620f, 860f);
    static readonly Vector2 AdButtonSize = new(470f, 130f);
    static readonly Vector2 PlainButtonSize = new(340f, 92f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (frame, manager, pivot) = RewardDialogLayout.Begin<ApartmentCoinDialogManager>("ApartmentCoinDialog", WindowSize, SortingOrder,
            UiWords.RoomCoins, WindowSize.Y * 0.5f - 240f);
        var content = frame.Content;
        // Half the window height, 430, so heights count from the centre: top - 420 puts the pill
        // at 10, and -top + 90 puts the plain button at -340.
        float top = WindowSize.Y * 0.5f;
        GameUI.Picture(pivot.Transform, "CoinPile", ApartmentArt.CoinPile, new Vector2(330f, 203f), new Vector2(0f, -10f));

        // The coins of a plain collect, on a pill under the heap.
        var amount = GameUI.Panel(content, "Amount", new Vector2(300f, 84f), new Vector2(0f, top - 420f), Palette.White);
        amount.raycastTarget = false;
        GameUI.Picture(amount.Transform, "Coin", MainSceneBuilder.CoinSprite, new Vector2(56f, 56f), new Vector2(-100f, 2f));
        manager.rewardText = GameUI.Label(amount.Transform, "RewardText", "0", 46f, Palette.Ink, new Vector2(190f, 72f), new Vector2(30f, 0f));

        GameUI.Label(content, "Message", UiWords.GetWordUI(UiWords.DoubleByVideo), 26f, Palette.SoftInk,
            new Vector2(540f, 66f), new Vector2(0f, top - 500f), TextAnchor.MiddleCenter, FontStyle.Normal);
        // The button's own caption is empty because its icon, wording and figure are separate
        // children. Centred at -198 and 130 high, it ends at -263, 31 above the plain button's top
        // edge.
        var ad = GameUI.Button(content, "AdRewardButton", "", AdButtonSize, new Vector2(0f, -top + 232f), ButtonStyle.Confirm,
            manager.OnAdReward);
        GameUI.Picture(ad.Transform, "Video", GameUI.Icon(RewardDialogLayout.VideoIcon), new Vector2(62f, 62f), new Vector2(-175f, 4f));
        var label = GameUI.Label(ad.Transform, "Label", UiWords.GetWordUI(UiWords.CollectDouble), 34f, Palette.White,
            new Vector2(250f, 60f), new Vector2(-20f, 20f));
        // The label's box starts at -145, just where the video icon ends, so wording wider than
        // 250 would run into it.
        GameUI.FitWidth(label, 250f, 22f);
        GameUI.Picture(ad.Transform, "Coin", MainSceneBuilder.CoinSprite, new Vector2(40f, 40f), new Vector2(-60f, -30f));
        // Refresh rewrites this only when the plain total changes, multiplying that total and
        // capping it at int.MaxValue.
        manager.adRewardText = GameUI.Label(ad.Transform, "AdRewardText", "0", 36f, Palette.White, new Vector2(200f, 50f), new Vector2(50f, -30f));
        manager.adRewardButton = ad;
        manager.rewardButton = GameUI.Button(content, "RewardButton", UiWords.GetWordUI(UiWords.Collect), PlainButtonSize,
            new Vector2(0f, -top + 90f), ButtonStyle.Plain, manager.OnReward);
        RewardDialogLayout.CloseControl(content, WindowSize, manager.OnHide);
    }
}
