using System.Globalization;
using Tofu.Engine;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Sells the removal of advertisements. The price comes from the store (its own currency and
/// format); a payment that goes through removes interstitials for good and closes the dialog by
/// itself, one that fails or is cancelled only gives the purchase button back.
/// </summary>
public sealed class DeleteAdDialogManager : DialogManagerParent
{
    public const string CallbackTag = "DeleteAdDialogCallback";
    public const string ProductSuffix = ".no_ads";
    public const string ProductName = "no_ads";
    /// <summary>The price asked when the store does not answer the product query.</summary>
    public const double DefaultAmount = 2.99;
    public const string DefaultCurrency = "USD";

    public const string ShowEvent = "IAP_Show_noads";
    public const string ButtonEvent = "Button_Click_Noad";
    public const string ClickEvent = "IAP_Click_noads";
    public const string BuyEvent = "IAP_Buy_noads";
    /// <summary>Logged on platforms that do not report the purchase through the store themselves.</summary>
    public const string PurchaseEvent = "Purchase";

    static PayData? payData;

    /// <summary>The run's one payment request for the product; the store's price replaces its amount and currency.</summary>
    public static PayData PayData => payData ??= new PayData
    {
        goodsID = ProductId,
        productName = ProductName,
        amount = DefaultAmount,
        suggestCurrency = DefaultCurrency,
    };

    /// <summary>The store's id of the product: the publisher's prefix and ".no_ads".</summary>
    public static string ProductId
    {
        get
        {
            var prefix = AppSettings.ProductPrefix;
            if (prefix.Length > 0) return prefix + ProductSuffix;
            Debug.LogWarning("DeleteAdDialog: the setting ProductPrefix is missing; the product is asked for as " + ProductName + ".");
            return ProductName;
        }
    }

    /// <summary>The price shown before the store has answered: the request's own amount and currency.</summary>
    public static string DefaultPriceText(PayData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.amount.ToString("0.00", CultureInfo.InvariantCulture) + " " + (data.suggestCurrency ?? DefaultCurrency);
    }

    // ---- set in the scene ----
    public Text? priceLabel;
    public Button? purchaseButton;

    // ---- run time ----
    Action<List<ProductDetail>>? onProducts;
    bool closed;

    /// <summary>Queues the dialog; <paramref name="onClose"/> runs once it has closed.</summary>
    public static void ShowDialog(Action? onClose) =>
        DialogManager.ShowDialogScene(GameScenes.DeleteAdDialog, () => LocalCacheManager.Save(CallbackTag, onClose), DialogCategory.Other);

    /// <summary>Forgets the run's payment request (a new run of the game in the same process).</summary>
    public static void ResetForNewRun() => payData = null;

    protected override void Awake()
    {
        base.Awake();
        onProducts = OnProducts;
        if (TalvekSDK.ExistsInstance)
        {
            // The bridge answers from its cache once it holds any product (a campaign's bundle, say);
            // the store is asked again while the cache lacks this one, or its price would never come.
            var sdk = TalvekSDK.Instance!;
            var id = PayData.goodsID;
            bool cached = sdk.cacheProducts.Exists(d => string.Equals(d.productId, id, StringComparison.Ordinal));
            sdk.GetProducts(new List<PayData> { PayData }, onProducts, force: !cached);
        }
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    void OnProducts(List<ProductDetail> details)
    {
        var data = PayData;
        foreach (var detail in details)
        {
            if (!string.Equals(detail.productId, data.goodsID, StringComparison.Ordinal)) continue;
            data.amount = detail.amountMicros / 1_000_000.0;
            data.suggestCurrency = detail.currencyCode;
            // The store's answer may come after the dialog has gone.
            if (priceLabel is not null && EngineObject.Exists(priceLabel) && !string.IsNullOrEmpty(detail.formattedPrice))
                priceLabel.text = detail.formattedPrice;
            return;
        }
    }

    /// <summary>The purchase button: one payment at a time, and the button comes back if it does not go through.</summary>
    public void OnPurchaseNoAds()
    {
        if (isHiding) return;
        GameEvents.Log(ClickEvent);
        if (purchaseButton is not null) purchaseButton.Interactable = false;
        if (!TalvekSDK.ExistsInstance)
        {
            EnablePurchase();
            return;
        }
        TalvekSDK.Instance!.DoPay(PayData, OnPaid, EnablePurchase, EnablePurchase);
    }

    void OnPaid(PaySuccessResponse response)
    {
        _ = response;
        if (Application.Platform != RuntimePlatform.Android) GameEvents.Log(PurchaseEvent);
        GameEvents.Log(BuyEvent);
        OnSuccessPurchaseNoAds();
        GameSounds.PlaySE(GameSounds.PowerUp);
        if (IsAlive && !isHiding) HideByBackAction();
    }

    void EnablePurchase()
    {
        if (purchaseButton is not null && EngineObject.Exists(purchaseButton)) purchaseButton.Interactable = true;
    }

    /// <summary>Advertisements are removed for good: the record says so and is saved at once.</summary>
    public static void OnSuccessPurchaseNoAds()
    {
        GameDataManager.GameData.isDeleteAd = true;
        GameDataManager.SaveGameData();
    }

    /// <summary>The close control: consumes the dialog's back action, which hides it.</summary>
    public void OnHide() => HideByBackAction();

    protected override void OnHided()
    {
        if (closed) return;
        closed = true;
        CloseAfterHide(DialogManager.HideDialog, GameScenes.DeleteAdDialog, CallbackTag);
    }
}
