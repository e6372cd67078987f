using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The remove-ads offer: a happy tofu waving off an advertisement board, what the purchase does
/// (no more ads between rounds; videos for rewards stay), the store's price on a ribbon, the
/// purchase button, and a close control in the window's corner.
/// </summary>
public static class DeleteAdDialogScene
{
    public const int SortingOrder = 110;
    public static readonly Vector2 WindowSize = new(620f, 900f);
    /// <summary>Canvas units kept free above and below the window.</summary>
    public const float ScreenMargin = 40f;
    public static readonly Vector2 ArtSize = new(360f, 260f);
    public static readonly Vector2 PriceSize = new(300f, 84f);
    public static readonly Vector2 PurchaseSize = new(440f, 116f);
    public static readonly Vector2 CloseSize = new(84f, 84f);
    const float TextWidth = 540f;

    public static readonly Sprite NoAdsSprite = new("Sprites/DeleteAdDialog/no_ads", new Vector2(3.6f, 2.6f));

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog(nameof(GameScenes.DeleteAdDialog), WindowSize, SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);
        var manager = frame.Canvas.GameObject.AddComponent<DeleteAdDialogManager>();
        manager.dialogAnimator = frame.Animator;

        var content = frame.Content;
        float top = WindowSize.Y * 0.5f;
        var title = GameUI.Title(content, UiWords.GetWordUI(UiWords.RemoveAds), new Vector2(0f, top - 78f), TextWidth);
        GameUI.FitWidth(title, TextWidth, 34f);
        GameUI.Picture(content, "NoAds", NoAdsSprite, ArtSize, new Vector2(0f, top - 270f));

        var message = GameUI.Label(content, "Message", UiWords.GetWordUI(UiWords.RemoveAdsMessage), 30f, Palette.Ink,
            new Vector2(TextWidth, 96f), new Vector2(0f, top - 462f), TextAnchor.MiddleCenter, FontStyle.Bold);
        GameUI.FitWidth(message, TextWidth * 2f - 40f, 20f);
        var videos = GameUI.Label(content, "VideosStay", UiWords.GetWordUI(UiWords.RewardVideosStay), 24f, Palette.SoftInk,
            new Vector2(TextWidth, 70f), new Vector2(0f, top - 546f), TextAnchor.MiddleCenter, FontStyle.Normal);
        GameUI.FitWidth(videos, TextWidth * 2f - 40f, 17f);

        // The price as the store writes it, on a pink ribbon over the purchase button.
        var price = GameUI.CreateRect(content, "Price", PriceSize, new Vector2(0f, -top + 238f));
        var priceImage = price.GameObject.AddComponent<Image>();
        priceImage.sprite = GameUI.Pill(PriceSize.Y);
        priceImage.type = ImageType.Sliced;
        priceImage.color = Palette.White;
        priceImage.raycastTarget = false;
        manager.priceLabel = GameUI.Label(price.Transform, "PriceLabel", DeleteAdDialogManager.DefaultPriceText(DeleteAdDialogManager.PayData),
            44f, Palette.Pink, new Vector2(PriceSize.X - 30f, PriceSize.Y), new Vector2(0f, 2f));

        manager.purchaseButton = GameUI.Button(content, "PurchaseButton", UiWords.GetWordUI(UiWords.Purchase), PurchaseSize,
            new Vector2(0f, -top + 110f), ButtonStyle.Confirm, manager.OnPurchaseNoAds);

        GameUI.IconButton(content, "CloseButton", GameUI.Icon("close"), CloseSize,
            new Vector2(WindowSize.X * 0.5f - 16f, top - 16f), ButtonStyle.Plain, manager.OnHide);
    }
}
