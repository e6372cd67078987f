using System.Globalization;
using System.Text;
using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>What the stand-in can be told to get wrong, for tests of the game's failure paths.</summary>
[Flags]
public enum StandInFaults
{
    None = 0,
    /// <summary>"initSDK" never answers "onInitSuccess".</summary>
    Initialize = 1,
    /// <summary>Every payment is declined at once ("onPayFailed"), without a prompt.</summary>
    Payment = 2,
    /// <summary>Product queries get no answer, as when the store cannot be reached.</summary>
    ProductQuery = 4,
    /// <summary>The review service answers its request with an error.</summary>
    Review = 8,
    /// <summary>Every share reports failure ("1").</summary>
    Share = 16,
    /// <summary>The device has no vibrator.</summary>
    Vibrator = 32,
}

/// <summary>
/// The desktop's stand-in for the phone: the application's activity and the publisher's native SDK
/// behind it, the store's payment and review sheets, the vibrator and the share sheet. It answers
/// through the same named calls as the real thing, one frame later, and records every call it
/// receives in <see cref="EventJournal.FileName"/>.
/// </summary>
public sealed class DesktopActivity : IAndroidActivity
{
    public const string InitAnswer = "onInitSuccess";
    public const string PaySuccessAnswer = "onPaySuccess";
    public const string PayFailedAnswer = "onPayFailed";
    public const string PayCancelAnswer = "onPayCancel";
    public const string ProductQueryAnswer = "onResultProductQuery";
    public const string ShareAnswer = "OnShareManagerResult";
    public const string DeepLinkAnswer = "OnDeepLinkActivated";
    /// <summary>The error name the review service answers with when it is told to fail.</summary>
    public const string ReviewError = "PLAY_STORE_NOT_FOUND";

    readonly Runtime runtime;
    readonly List<StandInPrompt> prompts = new(2);
    StandInHost? host;
    int orderCount;

    public DesktopActivity(StandInSettings? settings = null)
    {
        runtime = Runtime.Current;
        Settings = settings ?? StandInSettings.Load();
        ApiLevel = Settings.apiLevel;
    }

    public StandInSettings Settings { get; }
    public EventJournal Journal { get; } = new();
    public StandInFaults Faults { get; set; }

    /// <summary>The Android API level the device reports (a setting of the stand-in; tests use 25, 27 and 29).</summary>
    public int ApiLevel { get; set; }

    public bool Initialized { get; private set; }
    public bool LoggedIn { get; private set; }
    public bool Portrait { get; private set; } = true;

    /// <summary>The open prompt the back key goes to (the newest), or null.</summary>
    internal StandInPrompt? TopPrompt
    {
        get
        {
            prompts.RemoveAll(p => p.IsAnswered || !p.IsAlive);
            return prompts.Count == 0 ? null : prompts[^1];
        }
    }

    /// <summary>Whether the payment sheet is open.</summary>
    public bool StorePromptOpen => TopPrompt is not null && prompts.Exists(p => p is StorePrompt && !p.IsAnswered && p.IsAlive);

    /// <summary>Whether the review card is open.</summary>
    public bool ReviewPromptOpen => TopPrompt is not null && prompts.Exists(p => p is ReviewPrompt && !p.IsAnswered && p.IsAlive);

    public int SdkInt => ApiLevel;

    // ------------------------------------------------------------------ the publisher's SDK

    public void CallStatic(string method) => CallStatic(method, null);

    public void CallStatic(string method, string? argument)
    {
        Journal.Append(method, argument);
        switch (method)
        {
            case "initSDK":
                Initialized = true;
                if ((Faults & StandInFaults.Initialize) == 0) AnswerPublisher(InitAnswer, "Talvek SDK is ready.");
                break;
            case "doSilentLogin":
                // The SDK logs in on its own; the game hears nothing back.
                if (!Initialized) Debug.LogWarning("StandIn: doSilentLogin before initSDK; the login waits for the SDK.");
                LoggedIn = Initialized;
                break;
            case "doFirebaseStartGameEvent":
            case "doAdjustStartGameEvent":
            case "doFbStartGameEvent":
            case "doAdjustAdRevenue":
            case "doAdjustCustomAdRevenue":
            case "doFbCustomEvent":
            case "doFirebaseAdRevenue":
            case "doFbLogPurchase":
            case "doFirebaseSpentEvent":
                // Reports: the journal line is the whole effect.
                break;
            case "doGooglePay":
                Pay(argument);
                break;
            case "doGetProducts":
                QueryProducts(argument);
                break;
            case "doOpenSpecialButton":
                if (Settings.specialPageUrl.Length > 0) Application.OpenURL(Settings.specialPageUrl);
                break;
            default:
                Debug.LogWarning($"StandIn: the activity has no static method {method}.");
                break;
        }
    }

    void AnswerPublisher(string method, string argument) => Answer(Settings.publisherReceiver, method, argument);

    void Answer(string receiver, string method, string argument) => NativeMessages.Send(runtime, receiver, method, argument);

    void Pay(string? payDataJson)
    {
        if (!TryReadPayData(payDataJson, out var goodsId, out var productName, out var orderNo, out var amount, out var currency))
        {
            AnswerPublisher(PayFailedAnswer, "The payment data cannot be read.");
            return;
        }
        if ((Faults & StandInFaults.Payment) != 0)
        {
            AnswerPublisher(PayFailedAnswer, "The payment was declined.");
            return;
        }
        if (StorePromptOpen)
        {
            AnswerPublisher(PayFailedAnswer, "Another payment is in progress.");
            return;
        }
        var product = Settings.Product(goodsId);
        // A store's sheet names a product it lists by its own title; the game's name for it is only a fallback.
        string title = Settings.Lists(goodsId) && product.title.Length > 0 ? product.title
            : productName.Length > 0 ? productName : product.title;
        string price = product.formattedPrice.Length > 0 ? product.formattedPrice
            : amount.ToString("0.00", CultureInfo.InvariantCulture) + " " + currency;
        var prompt = StorePrompt.Show(title, price, answer =>
        {
            Journal.Append("storePrompt", answer.ToString());
            switch (answer)
            {
                case StorePromptAnswer.Buy:
                    AnswerPublisher(PaySuccessAnswer, PaySuccessJson(NextOrderId(), orderNo, goodsId));
                    break;
                case StorePromptAnswer.Cancel:
                    AnswerPublisher(PayCancelAnswer, "The player cancelled the payment.");
                    break;
                default:
                    AnswerPublisher(PayFailedAnswer, "The payment was declined.");
                    break;
            }
        });
        OpenPrompt(prompt);
    }

    static bool TryReadPayData(string? json, out string goodsId, out string productName, out string orderNo, out double amount, out string currency)
    {
        goodsId = productName = orderNo = currency = "";
        amount = 0;
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            goodsId = Str(root, "goodsID");
            productName = Str(root, "productName");
            orderNo = Str(root, "productOrderId");
            currency = Str(root, "suggestCurrency");
            if (root.TryGetProperty("amount", out var a) && a.ValueKind == JsonValueKind.Number) amount = a.GetDouble();
            return goodsId.Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static string Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    string NextOrderId()
    {
        orderCount++;
        return string.Create(CultureInfo.InvariantCulture, $"GPA.{Clock.UtcNow:yyyyMMdd}-{Environment.ProcessId % 10000:0000}-{orderCount:00000}");
    }

    static string PaySuccessJson(string orderId, string orderNo, string goodsId) => Json(w =>
    {
        w.WriteString("orderId", orderId);
        w.WriteString("orderNo", orderNo);
        w.WriteString("goodsId", goodsId);
        w.WriteString("extraParams", "");
    });

    void QueryProducts(string? idsJson)
    {
        var ids = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(idsJson ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array");
            foreach (var e in doc.RootElement.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } id) ids.Add(id);
        }
        catch (JsonException)
        {
            Debug.LogWarning("StandIn: doGetProducts needs a JSON array of product ids; the query is not answered.");
            return;
        }
        if ((Faults & StandInFaults.ProductQuery) != 0) return;
        // One answer per product, as the store gives them.
        foreach (var id in ids)
        {
            var p = Settings.Product(id);
            AnswerPublisher(ProductQueryAnswer, Json(w =>
            {
                w.WriteString("productId", id);
                w.WriteString("formattedPrice", p.formattedPrice);
                w.WriteString("currencyCode", p.currencyCode);
                w.WriteNumber("amountMicros", p.amountMicros);
            }));
        }
    }

    static string Json(Action<Utf8JsonWriter> members)
    {
        using var stream = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    // ------------------------------------------------------------------ the activity's own methods

    public float GetWidthPixels()
    {
        Journal.Append("getWidthPixels", null);
        return Screen.Width;
    }

    public float GetHeightPixels()
    {
        Journal.Append("getHeightPixels", null);
        return Screen.Height;
    }

    public void ForceOrientationLandscape()
    {
        Journal.Append("forceOrientationLandscape", null);
        // The desktop window keeps the game's portrait screen; the request is only recorded.
        Portrait = false;
    }

    public void ForceOrientationPortrait()
    {
        Journal.Append("forceOrientationPortrait", null);
        Portrait = true;
    }

    public IVibrator? GetVibrator() => (Faults & StandInFaults.Vibrator) != 0 ? null : new DesktopVibrator(this);

    public void PostTwitterOrFacebook(bool toTwitter, string message, string url, string imagePath)
    {
        Journal.Append("postTwitterOrFacebook", Json(w =>
        {
            w.WriteBoolean("twitter", toTwitter);
            w.WriteString("message", message);
            w.WriteString("url", url);
            w.WriteString("imagePath", imagePath);
        }));
        Share(imagePath);
    }

    public void CreateChooser(string message, string imagePath)
    {
        Journal.Append("createChooser", Json(w =>
        {
            w.WriteString("message", message);
            w.WriteString("imagePath", imagePath);
        }));
        Share(imagePath);
    }

    /// <summary>Opens the picture with the system's handler; answers "0" once it has taken it, "1" when it failed.</summary>
    void Share(string imagePath)
    {
        if ((Faults & StandInFaults.Share) != 0)
        {
            Answer(Settings.shareReceiver, ShareAnswer, "1");
            return;
        }
        var receiver = Settings.shareReceiver;
        SystemHandler.Open(imagePath, ok => NativeMessages.Send(runtime, receiver, ShareAnswer, ok ? "0" : "1"));
    }

    public IReviewManager CreateReviewManager() => new DesktopReviewManager(this);

    // ------------------------------------------------------------------ deep links

    /// <summary>Delivers a deep link to the game by name ("OnDeepLinkActivated"), one frame later.</summary>
    public void DeliverDeepLink(string url)
    {
        Journal.Append("deepLink", url);
        Answer(Settings.deepLinkReceiver, DeepLinkAnswer, url);
    }

    /// <summary>Delivers a deep link once the scene <paramref name="sceneName"/> is up (a link that started the app).</summary>
    public void DeliverDeepLinkWhenActive(string url, string sceneName) => EnsureHost().DeliverWhenActive(url, sceneName);

    // ------------------------------------------------------------------ parts

    internal StandInHost EnsureHost()
    {
        if (host is not null && host.IsAlive) return host;
        var go = new GameObject(StandInHost.ObjectName);
        SceneManager.DontDestroyOnLoad(go);
        host = go.AddComponent<StandInHost>();
        host.activity = this;
        return host;
    }

    internal void OpenPrompt(StandInPrompt prompt)
    {
        prompts.Add(prompt);
        EnsureHost();
    }

    /// <summary>Answers the open payment sheet as the player would (tests, the autoplay bot).</summary>
    public bool AnswerStorePrompt(StorePromptAnswer answer)
    {
        foreach (var p in prompts)
        {
            if (p is StorePrompt s && !s.IsAnswered && s.IsAlive)
            {
                s.Answer(answer);
                return true;
            }
        }
        return false;
    }

    sealed class DesktopVibrator : IVibrator
    {
        readonly DesktopActivity activity;

        public DesktopVibrator(DesktopActivity activity) => this.activity = activity;

        public void Vibrate(VibrationEffect effect)
        {
            ArgumentNullException.ThrowIfNull(effect);
            activity.Journal.Append("vibrate", effect.ToString());
            var host = activity.EnsureHost();
            switch (effect.Predefined)
            {
                case VibrationEffect.EFFECT_TICK: host.Shake(10, 0.35f); break;
                case VibrationEffect.EFFECT_CLICK: host.Shake(20, 0.6f); break;
                case VibrationEffect.EFFECT_HEAVY_CLICK: host.Shake(50, 1f); break;
                case VibrationEffect.EFFECT_DOUBLE_CLICK: host.Shake(40, 0.8f, pulses: 2); break;
                default: host.Shake(effect.Milliseconds, 0.7f); break;
            }
        }

        public void Vibrate(long milliseconds)
        {
            activity.Journal.Append("vibrate", string.Create(CultureInfo.InvariantCulture, $"{milliseconds} ms"));
            activity.EnsureHost().Shake(milliseconds, 0.7f);
        }
    }

    sealed class DesktopReviewManager : IReviewManager
    {
        readonly DesktopActivity activity;

        public DesktopReviewManager(DesktopActivity activity) => this.activity = activity;

        public void RequestReviewFlow(Action<ReviewInfo?, string?> onComplete)
        {
            ArgumentNullException.ThrowIfNull(onComplete);
            activity.Journal.Append("requestReviewFlow", null);
            bool fail = (activity.Faults & StandInFaults.Review) != 0;
            activity.runtime.PostToMainThread(() =>
            {
                if (fail) onComplete(null, ReviewError);
                else onComplete(new ReviewInfo(), null);
            });
        }

        public void LaunchReviewFlow(ReviewInfo info, Action<string?> onComplete)
        {
            ArgumentNullException.ThrowIfNull(info);
            ArgumentNullException.ThrowIfNull(onComplete);
            activity.Journal.Append("launchReviewFlow", null);
            var prompt = ReviewPrompt.Show(stars =>
            {
                activity.Journal.Append("reviewPrompt", stars.ToString(CultureInfo.InvariantCulture));
                activity.runtime.PostToMainThread(() => onComplete(null));
            });
            activity.OpenPrompt(prompt);
        }
    }
}
