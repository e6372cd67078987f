/*
 * Plays both ends of a purchase without a store: each test builds a BridgeRig over a recording
 * Java side, starts a payment or query on rig.sdk, then gives the store's answer itself, either by
 * calling the answer method or by name through ReceiveNativeMessage. What the bridge sent is read
 * from rig.Calls in order, what the game heard from variables the handlers change, and refused
 * answers from rig.host.Warnings. A frame is stepped before purchase reports are checked.
 */
using Tofu.Engine;

namespace Tofu.Publisher.Tests.Bridge;

/// <summary>Payments and product queries: the order id, the answers (each payment answered once) and the product cache.</summary>
public sealed class PaymentTests
{
    /// <summary>
    /// The store's possible answers under short names, which the rows below string together. They
    /// are judged against a payment for BridgeRig.Product: "other" is well formed but names another
    /// product and "nogoods" names none, so both must end as a failure, like the unreadable ones.
    /// </summary>
    static readonly Dictionary<string, (string method, string argument)> answers = new()
    {
        ["success"] = ("onPaySuccess", "{\"orderId\":\"GPA.1\",\"orderNo\":\"N1\",\"goodsId\":\"" + BridgeRig.Product + "\",\"extraParams\":\"\"}"),
        ["garbage"] = ("onPaySuccess", "{\"orderId\":"),
        ["empty"] = ("onPaySuccess", ""),
        ["other"] = ("onPaySuccess", "{\"orderId\":\"GPA.2\",\"orderNo\":\"N2\",\"goodsId\":\"com.test.other\",\"extraParams\":\"\"}"),
        ["nogoods"] = ("onPaySuccess", "{\"orderId\":\"GPA.3\",\"orderNo\":\"N3\"}"),
        ["failed"] = ("onPayFailed", "declined"),
        ["cancel"] = ("onPayCancel", "cancelled"),
    };

    /// <summary>
    /// Each sequence is played in order against one payment, and expected is the letter of the
    /// handler that ran. In "cancel,failed,success" the cancel appends "C" and uses up the payment,
    /// so the two later answers add nothing and the outcome stays "C".
    /// </summary>
    [Theory]
    [InlineData("success", "S")]
    [InlineData("success,success", "S")]
    [InlineData("garbage", "F")]
    [InlineData("empty", "F")]
    [InlineData("other", "F")]
    [InlineData("nogoods", "F")]
    [InlineData("failed", "F")]
    [InlineData("failed,success", "F")]
    [InlineData("garbage,success", "F")]
    [InlineData("cancel", "C")]
    [InlineData("cancel,failed,success", "C")]
    public void APaymentAnswerRunsAtMostOneHandlerOnce(string sequence, string expected)
    {
        using var rig = BridgeRig.Recording();
        // Handlers append instead of setting a flag, so a second run would show as "SS" or "FS"
        // and fail the comparison.
        var outcome = "";
        rig.sdk.DoPay(BridgeRig.NoAds(), _ => outcome += "S", () => outcome += "F", () => outcome += "C");
        foreach (var key in sequence.Split(','))
        {
            var (method, argument) = answers[key];
            // True says only that the method name is known; the second "success" of a pair also
            // returns true though no payment waits for it any more.
            Assert.True(rig.sdk.ReceiveNativeMessage(method, argument));
        }
        rig.host.Step();
        Assert.Equal(expected, outcome);
        // The purchase is reported exactly when, and as often as, it succeeded.
        Assert.Equal(expected == "S" ? 1 : 0, rig.Calls.Count(c => c.StartsWith("doFbLogPurchase", StringComparison.Ordinal)));
        // One answer clears all three handlers, including the two that did not run; that is what
        // makes later answers harmless.
        Assert.Null(rig.sdk.onPurchaseSuccess);
        Assert.Null(rig.sdk.onPurchaseFailed);
        Assert.Null(rig.sdk.onPurchaseCancel);
    }

    [Fact]
    public void APaymentCarriesTheUtcTimeAsItsOrderIdAndASuccessReportsThePurchaseBeforeTheGameHearsIt()
    {
        // The clock is fixed so the order id can be foretold: 2024-01-02 03:04:05.678 becomes the
        // digits 20240102030405678, down to the millisecond.
        using var rig = BridgeRig.Recording(new DateTime(2024, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc));
        var pay = BridgeRig.NoAds();
        string? heard = null;
        // Starts at -1, which no list count can be, so a handler that never ran cannot pass the
        // last check.
        int reportsWhenHeard = -1;
        rig.sdk.DoPay(pay, r =>
        {
            heard = r.orderNo;
            reportsWhenHeard = rig.Calls.Count;
        }, null, null);

        // DoPay writes the order id into the caller's own PayData, and the same id goes out in the
        // call to Java.
        Assert.Equal("20240102030405678", pay.productOrderId);
        Assert.Equal("doGooglePay({\"goodsID\":\"com.test.no_ads\",\"productName\":\"Remove ads\",\"productOrderId\":\"20240102030405678\",\"amount\":4.99,\"suggestCurrency\":\"USD\"})",
            Assert.Single(rig.Calls));

        rig.sdk.onPaySuccess(answers["success"].argument);
        Assert.Equal("N1", heard);
        rig.host.Step();
        // The order id reported is the product id; the order number is not sent.
        Assert.Equal(new[]
        {
            "doAdjustStartGameEvent(adj_iap)",
            "doFbLogPurchase({\"eventName\":\"fb_iap\",\"orderId\":\"com.test.no_ads\",\"orderNo\":\"\",\"value\":4.99,\"currencyCode\":\"USD\"})",
            "doFirebaseSpentEvent({\"eventName\":\"fa_iap\",\"orderId\":\"com.test.no_ads\",\"orderNo\":\"\",\"value\":4.99,\"currencyCode\":\"USD\"})",
        }, rig.Calls.Skip(1));
        // The one call recorded when the handler ran is doGooglePay; the three reports are in the
        // list by the end of the stepped frame.
        Assert.Equal(1, reportsWhenHeard);
    }

    [Fact]
    public void ANewPaymentReplacesTheHandlersOfTheLastAndAnAnswerWithNoPaymentWaitingIsIgnored()
    {
        using var rig = BridgeRig.Recording();
        var outcome = "";
        rig.sdk.onPaySuccess(answers["success"].argument);
        Assert.Equal(new[] { "onPaySuccess: no payment is waiting; the answer is ignored." }, rig.host.Warnings);

        var other = BridgeRig.NoAds();
        other.goodsID = "com.test.other";
        // Capitals mark failure. The answer names the second payment's product, so had the first
        // payment still been waiting, the mismatch would have run its failure handler and given
        // "A" instead of "b".
        rig.sdk.DoPay(BridgeRig.NoAds(), _ => outcome += "a", () => outcome += "A", () => outcome += "a");
        rig.sdk.DoPay(other, _ => outcome += "b", () => outcome += "B", () => outcome += "b");
        rig.sdk.onPaySuccess(answers["other"].argument);
        Assert.Equal("b", outcome);
    }

    /// <summary>
    /// Builds one product answer as Java sends it. Micros are millionths of the currency unit, so
    /// 4_990_000 stands for 4.99; id and price go in unescaped and must not hold quotes.
    /// </summary>
    static string Detail(string id, string price, long micros) =>
        $"{{\"productId\":\"{id}\",\"formattedPrice\":\"{price}\",\"currencyCode\":\"USD\",\"amountMicros\":{micros}}}";

    [Fact]
    public void ProductDetailsAreCachedOncePerProductAndTheCacheAnswersAtOnceUntilForced()
    {
        using var rig = BridgeRig.Recording();
        var list = new List<PayData> { BridgeRig.NoAds(), new() { goodsID = "com.test.bundle" } };
        var heard = new List<string>();
        void Handler(List<ProductDetail> d) => heard.Add(string.Join(",", d.Select(p => p.productId + "=" + p.formattedPrice)));

        // Initialize has to come first: without it a query sends nothing to Java, as the next test
        // shows.
        rig.sdk.Initialize();
        rig.sdk.GetProducts(list, Handler, force: false);
        // Nothing has answered yet, so a second query asks again.
        rig.sdk.GetProducts(list, Handler, force: false);
        Assert.Equal(new[] { "initSDK", "doGetProducts([\"com.test.no_ads\",\"com.test.bundle\"])", "doGetProducts([\"com.test.no_ads\",\"com.test.bundle\"])" }, rig.Calls);

        // Each answer runs the handler with the whole cache so far, so three answers give three
        // entries, and the two queries do not make it run twice per answer. The repeated product
        // is heard again at its first price: $9.99 does not replace $4.99.
        rig.sdk.onResultProductQuery(Detail("com.test.no_ads", "$4.99", 4_990_000));
        rig.sdk.onResultProductQuery(Detail("com.test.no_ads", "$9.99", 9_990_000));
        rig.sdk.onResultProductQuery(Detail("com.test.bundle", "$2.99", 2_990_000));
        Assert.Equal(new[]
        {
            "com.test.no_ads=$4.99",
            "com.test.no_ads=$4.99",
            "com.test.no_ads=$4.99,com.test.bundle=$2.99",
        }, heard);
        Assert.Equal(4_990_000, rig.sdk.cacheProducts[0].amountMicros);

        heard.Clear();
        // With both products cached the handler runs inside the call, and the count stays at
        // three: initSDK and the two earlier queries. Forcing then asks Java again although the
        // cache is full.
        rig.sdk.GetProducts(list, Handler, force: false);
        Assert.Equal(new[] { "com.test.no_ads=$4.99,com.test.bundle=$2.99" }, heard);
        Assert.Equal(3, rig.Calls.Count);
        rig.sdk.GetProducts(list, Handler, force: true);
        Assert.Equal(4, rig.Calls.Count);
    }

    [Fact]
    public void AProductQueryBeforeTheBridgeTookTheActivityAsksNothing()
    {
        // Initialize is left out on purpose, so the query must not reach Java. The unreadable
        // answer that follows must warn without running the handler.
        using var rig = BridgeRig.Recording();
        int heard = 0;
        rig.sdk.GetProducts(new List<PayData> { BridgeRig.NoAds() }, _ => heard++, force: false);
        rig.sdk.onResultProductQuery("not json");
        Assert.Empty(rig.Calls);
        Assert.Equal(0, heard);
        Assert.Equal(new[] { "onResultProductQuery: the product detail cannot be read; it is ignored." }, rig.host.Warnings);
    }

    /// <summary>
    /// Names must match exactly, including case: "onAdLoadedinterstitial" and "OnPaySuccess" are
    /// refused. So is "DoPay", though the SDK object has a method of that name, which keeps the
    /// Java side to the answers meant for it.
    /// </summary>
    [Theory]
    [InlineData("onInitSuccess", true)]
    [InlineData("onRestoreSuccess", true)]
    [InlineData("onRestoreFail", true)]
    [InlineData("onAdLoaded", true)]
    [InlineData("onUserRewarded", true)]
    [InlineData("onAdDisplayFailedInterstitial", true)]
    [InlineData("onAdHiddenInterstitial", true)]
    [InlineData("onAdLoadedinterstitial", false)]
    [InlineData("Interstitial", false)]
    [InlineData("DoPay", false)]
    [InlineData("LogEvent", false)]
    [InlineData("OnPaySuccess", false)]
    [InlineData("", false)]
    public void OnlyTheSdksNamedAnswersAreRun(string method, bool known)
    {
        using var rig = BridgeRig.Recording();
        int ran = 0;
        // A payment is left waiting so the test can show that none of these names, known or not,
        // answers it or clears its handlers.
        rig.sdk.DoPay(BridgeRig.NoAds(), _ => ran++, () => ran++, () => ran++);
        Assert.Equal(known, rig.sdk.ReceiveNativeMessage(method, "x"));
        Assert.Equal(0, ran);
        Assert.NotNull(rig.sdk.onPurchaseSuccess);
        Assert.Empty(rig.host.Warnings);
    }
}
