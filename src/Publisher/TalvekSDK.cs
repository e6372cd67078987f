using System.Globalization;
using System.Text.Json;
using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Publisher;

/// <summary>
/// The game's only door to the publisher's SDK: login, event and revenue reports on three
/// channels (web analytics, attribution, social), payments, product queries and the special
/// button. Calls go to static methods of the Android activity with plain strings; answers come
/// back as the named methods below. Off Android nothing is called.
/// Event, purchase and social revenue reports are queued and made at the end of the frame.
/// </summary>
public sealed class TalvekSDK : SingletonBehaviour<TalvekSDK>, INativeMessageReceiver
{
    public const string TotalIAAEvent = "Total_IAA";
    public const string TotalIAPEvent = "Total_IAP";
    public const string RevenueCurrency = "USD";
    /// <summary>UTC time form of a payment's order id: 17 digits down to the millisecond.</summary>
    public const string ProductOrderIdFormat = "yyyyMMddHHmmssfff";

    static readonly JsonSerializerOptions Json = JsonHelper.Options;

    // ---- run time ----
    /// <summary>The running activity, taken by <see cref="Initialize"/>; null off Android.</summary>
    public IAndroidActivity? activity;
    public bool initialized;
    public Action<PaySuccessResponse>? onPurchaseSuccess;
    public Action? onPurchaseFailed;
    public Action? onPurchaseCancel;
    public Action<List<ProductDetail>>? onGetProducts;
    /// <summary>Every product detail received in this run, one per product id, the first kept.</summary>
    public readonly List<ProductDetail> cacheProducts = new();
    public Action<string[]>? onRestoreSuccessAction;
    /// <summary>The payment the pending handlers belong to.</summary>
    public PayData? pendingPayData;

    readonly List<(string method, string argument)> endOfFrameCalls = new(8);
    readonly List<(string method, string argument)> callsToMake = new(8);
    Action? makeQueuedCalls;

    static bool OnAndroid => Application.Platform == RuntimePlatform.Android;

    /// <summary>Where static calls go: the activity's class, reachable on Android before the activity itself is taken.</summary>
    IAndroidActivity? ActivityClass => OnAndroid ? activity ?? AndroidPlayer.CurrentActivity : null;

    // ------------------------------------------------------------------ start-up

    public void Initialize()
    {
        if (initialized) return;
        if (OnAndroid)
        {
            activity = AndroidPlayer.CurrentActivity;
            activity?.CallStatic("initSDK");
        }
        initialized = true;
    }

    public void SilentLogin()
    {
        if (!initialized) Initialize();
        if (OnAndroid) ActivityClass?.CallStatic("doSilentLogin");
    }

    // ------------------------------------------------------------------ events

    public void LogEvent(string eventName)
    {
        var data = TalvekEventDataManager.GetEventDataByEventName(eventName);
        if (data is null)
        {
            Debug.LogWarning("TalvekEventData is not found. eventName: " + eventName);
            return;
        }
        LogEvent(data);
    }

    public void LogEvent(int eventId)
    {
        var data = TalvekEventDataManager.GetEventDataById(eventId);
        if (data is null)
        {
            Debug.LogWarning("TalvekEventData is not found. eventId: " + eventId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        LogEvent(data);
    }

    public void LogEvent(TalvekEventData? eventData)
    {
        if (!initialized) Initialize();
        if (eventData is null || !OnAndroid) return;
        QueueCall("doFirebaseStartGameEvent", eventData.firebaseToken);
        QueueCall("doAdjustStartGameEvent", eventData.adjustTokenForAndroid);
        QueueCall("doFbStartGameEvent", eventData.facebookToken);
    }

    public void LogStartChallengeEvent(int stage) =>
        LogStageEvent(TalvekEventDataManager.GetStageStartEventData(stage), "LogStartChallengeEvent", stage);

    public void LogChallengeFinishEvent(int stage) =>
        LogStageEvent(TalvekEventDataManager.GetStageFinishEventData(stage), "GetStageFinishEventData", stage);

    public void LogChallengeFailedEvent(int stage) =>
        LogStageEvent(TalvekEventDataManager.GetStageFailedEventData(stage), "LogChallengeFailedEvent", stage);

    void LogStageEvent(TalvekEventData? data, string what, int stage)
    {
        if (data is null)
        {
            Debug.LogWarning("TalvekEventData is not found. " + what + ": " + stage.ToString(CultureInfo.InvariantCulture));
            return;
        }
        LogEvent(data);
    }

    // ------------------------------------------------------------------ revenue

    /// <summary>An advertisement's revenue, reported four ways (called with "Total_IAA").</summary>
    public void LogAdRevenue(string eventName, AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        LogAdjustAdRevenue(adInfo);
        LogAdjustCustomAdRevenue(eventName, adInfo.Revenue, RevenueCurrency);
        LogFbAdRevenue(eventName, adInfo);
        LogFirebaseAdRevenue(adInfo);
    }

    public void LogAdjustAdRevenue(AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var json = Serialize(new AdjustAdRevenueData
        {
            adRevenue = adInfo.Revenue,
            networkName = adInfo.NetworkName,
            adUnitId = adInfo.AdUnitIdentifier,
            adPlacement = adInfo.Placement,
        });
        CallNow("doAdjustAdRevenue", json);
    }

    public void LogAdjustCustomAdRevenue(string eventName, double value, string currencyCode)
    {
        var data = FindForRevenue(eventName);
        if (data is null) return;
        var json = Serialize(new AdjustCustomAdRevenueData { eventName = data.adjustTokenForAndroid, value = value, currencyCode = currencyCode });
        CallNow("doAdjustCustomAdRevenue", json);
    }

    public void LogFbAdRevenue(string eventName, AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var data = FindForRevenue(eventName);
        if (data is null) return;
        var json = Serialize(new FbAdRevenueData
        {
            eventName = data.facebookToken,
            orderId = adInfo.AdFormat,
            value = adInfo.Revenue,
            currencyCode = RevenueCurrency,
        });
        if (OnAndroid) QueueCall("doFbCustomEvent", json);
    }

    public void LogFirebaseAdRevenue(AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var json = Serialize(new FirebaseAdRevenueData
        {
            adRevenue = adInfo.Revenue,
            networkName = adInfo.NetworkName,
            adUnitId = adInfo.AdUnitIdentifier,
            adFormat = adInfo.AdFormat,
        });
        CallNow("doFirebaseAdRevenue", json);
    }

    /// <summary>A purchase's revenue. The order number is not sent: the report carries "" there.</summary>
    public void LogPurchaseEvent(string eventName, string? orderId, string? orderNo, double value, string? currencyCode)
    {
        _ = orderNo;
        var data = TalvekEventDataManager.GetEventDataByEventName(eventName);
        if (data is null)
        {
            Debug.LogWarning("TalvekEventData is not found. eventName: " + eventName);
            return;
        }
        var report = new LogEventData { orderId = orderId, orderNo = "", value = value, currencyCode = currencyCode };
        report.eventName = data.facebookToken;
        var social = Serialize(report);
        report.eventName = data.firebaseToken;
        var analytics = Serialize(report);
        if (!OnAndroid) return;
        QueueCall("doAdjustStartGameEvent", data.adjustTokenForAndroid);
        QueueCall("doFbLogPurchase", social);
        QueueCall("doFirebaseSpentEvent", analytics);
    }

    TalvekEventData? FindForRevenue(string eventName)
    {
        var data = TalvekEventDataManager.GetEventDataByEventName(eventName);
        if (data is null) Debug.LogWarning("TalvekEventData is not found. eventName: " + eventName);
        return data;
    }

    // ------------------------------------------------------------------ payments and products

    /// <summary>
    /// Starts a payment. The handlers replace those of an earlier payment; the answer runs at most
    /// one of them, once. A success reports the purchase ("Total_IAP") before <paramref name="onSuccess"/>.
    /// </summary>
    public void DoPay(PayData payData, Action<PaySuccessResponse>? onSuccess, Action? onFailed, Action? onCancel)
    {
        ArgumentNullException.ThrowIfNull(payData);
        payData.productOrderId = Clock.UtcNow.ToString(ProductOrderIdFormat, CultureInfo.InvariantCulture);
        pendingPayData = payData;
        onPurchaseSuccess = response =>
        {
            // The order id reported is the store's product id.
            LogPurchaseEvent(TotalIAPEvent, payData.goodsID, response.orderNo, payData.amount, payData.suggestCurrency);
            onSuccess?.Invoke(response);
        };
        onPurchaseFailed = onFailed;
        onPurchaseCancel = onCancel;
        if (OnAndroid) ActivityClass?.CallStatic("doGooglePay", Serialize(payData));
    }

    /// <summary>
    /// Asks for the products' details unless the cache already answers (and <paramref name="force"/>
    /// is false). The SDK answers once per product; every answer runs the handler with the whole cache.
    /// </summary>
    public void GetProducts(List<PayData> payDataList, Action<List<ProductDetail>>? onSuccess, bool force)
    {
        ArgumentNullException.ThrowIfNull(payDataList);
        onGetProducts = onSuccess;
        if (cacheProducts.Count == 0 || force)
        {
            if (activity is null) return;
            var ids = new string?[payDataList.Count];
            for (int i = 0; i < ids.Length; i++) ids[i] = payDataList[i]?.goodsID;
            activity.CallStatic("doGetProducts", JsonSerializer.Serialize(ids, Json));
            return;
        }
        onSuccess?.Invoke(new List<ProductDetail>(cacheProducts));
    }

    /// <summary>Keeps the restore handler; restores are only logged.</summary>
    public void RestorePurchase(Action<string[]>? onSuccess) => onRestoreSuccessAction = onSuccess;

    public void OpenSpecialButton()
    {
        if (OnAndroid) ActivityClass?.CallStatic("doOpenSpecialButton", Serialize(new SpecialData { accountID = "", serverID = "" }));
    }

    // ------------------------------------------------------------------ answers of the SDK

    public void onInitSuccess(string message) => _ = message;

    public void onPaySuccess(string json)
    {
        var success = onPurchaseSuccess;
        var failed = onPurchaseFailed;
        var expected = pendingPayData?.goodsID;
        bool waiting = success is not null || failed is not null || onPurchaseCancel is not null;
        ClearPayment();
        if (!waiting)
        {
            Debug.LogWarning("onPaySuccess: no payment is waiting; the answer is ignored.");
            return;
        }
        var response = Deserialize<PaySuccessResponse>(json);
        if (response is null)
        {
            Debug.LogWarning("onPaySuccess: the answer cannot be read; the payment counts as failed.");
            failed?.Invoke();
            return;
        }
        if (!string.Equals(response.goodsId, expected, StringComparison.Ordinal))
        {
            Debug.LogWarning("onPaySuccess: the answer is for another product than the one paid for; the payment counts as failed.");
            failed?.Invoke();
            return;
        }
        success?.Invoke(response);
    }

    public void onPayFailed(string message)
    {
        Debug.Log("onPayFailed: " + message);
        var failed = onPurchaseFailed;
        ClearPayment();
        failed?.Invoke();
    }

    public void onPayCancel(string message)
    {
        Debug.Log("onPayCancel: " + message);
        var cancel = onPurchaseCancel;
        ClearPayment();
        cancel?.Invoke();
    }

    public void onRestoreSuccess(string message) => Debug.Log("onRestoreSuccess: " + message);

    public void onRestoreFail(string message) => Debug.Log("onRestoreFail: " + message);

    public void onResultProductQuery(string json)
    {
        var detail = Deserialize<ProductDetail>(json);
        if (detail is null || string.IsNullOrEmpty(detail.productId))
        {
            Debug.LogWarning("onResultProductQuery: the product detail cannot be read; it is ignored.");
            return;
        }
        bool known = false;
        for (int i = 0; i < cacheProducts.Count; i++)
        {
            if (!string.Equals(cacheProducts[i].productId, detail.productId, StringComparison.Ordinal)) continue;
            known = true;
            break;
        }
        // The first detail of a product stays.
        if (!known) cacheProducts.Add(detail);
        onGetProducts?.Invoke(new List<ProductDetail>(cacheProducts));
    }

    /// <summary>
    /// The SDK's answers by name. Only these names are run; the advertisement notifications are
    /// accepted and ignored.
    /// </summary>
    public bool ReceiveNativeMessage(string method, string argument)
    {
        switch (method)
        {
            case "onInitSuccess": onInitSuccess(argument); return true;
            case "onPaySuccess": onPaySuccess(argument); return true;
            case "onPayFailed": onPayFailed(argument); return true;
            case "onPayCancel": onPayCancel(argument); return true;
            case "onRestoreSuccess": onRestoreSuccess(argument); return true;
            case "onRestoreFail": onRestoreFail(argument); return true;
            case "onResultProductQuery": onResultProductQuery(argument); return true;
            default: return IsIgnoredAdNotification(method);
        }
    }

    static readonly string[] adNotifications =
    {
        "onUserRewarded", "onRewardedVideoStarted", "onRewardedVideoCompleted", "onAdLoaded", "onAdDisplayed",
        "onAdHidden", "onAdClicked", "onAdLoadFailed", "onAdDisplayFailed",
    };

    /// <summary>The SDK's own advertisement notifications (the game hears those from the mediation SDK).</summary>
    public static bool IsIgnoredAdNotification(string method)
    {
        foreach (var n in adNotifications)
        {
            if (method.Length == n.Length && string.Equals(method, n, StringComparison.Ordinal)) return true;
            if (method.Length == n.Length + 12 && method.StartsWith(n, StringComparison.Ordinal) && method.EndsWith("Interstitial", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ inner workings

    void ClearPayment()
    {
        onPurchaseSuccess = null;
        onPurchaseFailed = null;
        onPurchaseCancel = null;
        pendingPayData = null;
    }

    void CallNow(string method, string json)
    {
        if (OnAndroid) ActivityClass?.CallStatic(method, json);
    }

    /// <summary>Queues a call for the end of this frame; calls keep the order they were queued in.</summary>
    void QueueCall(string method, string? argument)
    {
        if (endOfFrameCalls.Count == 0) Runtime.Current.EndOfFrame(makeQueuedCalls ??= MakeQueuedCalls);
        endOfFrameCalls.Add((method, argument ?? ""));
    }

    void MakeQueuedCalls()
    {
        callsToMake.Clear();
        callsToMake.AddRange(endOfFrameCalls);
        endOfFrameCalls.Clear();
        var target = ActivityClass;
        for (int i = 0; i < callsToMake.Count; i++) target?.CallStatic(callsToMake[i].method, callsToMake[i].argument);
        callsToMake.Clear();
    }

    static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Json);

    static T? Deserialize<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Json);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}
