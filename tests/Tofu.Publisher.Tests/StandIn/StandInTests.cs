/*
 * Exercises the desktop replacement for the Android activity: the timing of its answers, its
 * journal of calls, its store with the payment sheet, and the shake that stands for a vibration.
 * Tests call it directly through AndroidPlayer or through the SDK bridge of a BridgeRig, then
 * advance frames with Step, because answers arrive in a later frame than the call. Handlers note
 * what they hear in a list or a string, so a missing, doubled or misplaced answer shows up in the
 * comparison.
 */
using System.Numerics;
using System.Text.Json;
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Publisher.Tests.StandIn;

/// <summary>The desktop stand-in of the phone: answers a frame later, records every call, and its store.</summary>
public sealed class StandInTests
{
    /// <summary>A scene object that notes each answer with the frame it came in.</summary>
    sealed class AnswerRecorder : Behaviour, INativeMessageReceiver
    {
        /// <summary>
        /// Entries read "frame:method", for example "1:onInitSuccess", so one comparison checks
        /// order and timing together.
        /// </summary>
        public readonly List<string> heard = new();
        public Action<string, string>? onAnswer;

        public bool ReceiveNativeMessage(string method, string argument)
        {
            // Noted before the hook runs, so a hook that makes a new call finds its own answer
            // already in the list.
            heard.Add(Time.FrameCount + ":" + method);
            onAnswer?.Invoke(method, argument);
            return true;
        }
    }

    /// <summary>
    /// With the first call in frame N, onInitSuccess comes in N+1. Its hook then asks for two
    /// products, and their two answers, one per product, come in N+2.
    /// </summary>
    [Fact]
    public void AnswersComeAtTheStartOfTheNextFrameNeverInsideTheCall()
    {
        using var host = new HeadlessHost();
        var receiver = new GameObject("TalvekSDK").AddComponent<AnswerRecorder>();
        var java = AndroidPlayer.CurrentActivity!;
        // The value -1 means not yet happened; frame numbers and counts are never negative.
        int callFrame = -1, heardBeforeUpdate = -1;
        var probe = new GameObject("Probe").AddComponent<FrameProbe>();
        probe.onUpdate = () =>
        {
            if (callFrame < 0)
            {
                callFrame = Time.FrameCount;
                java.CallStatic("initSDK");
                Assert.Empty(receiver.heard);
            }
            else if (heardBeforeUpdate < 0)
            {
                // Runs in the Update after the call. A count of 1 here proves the answer was
                // delivered before that frame's Update, not after it.
                heardBeforeUpdate = receiver.heard.Count;
            }
        };
        // An answer's own call is answered a frame later again.
        receiver.onAnswer = (method, _) =>
        {
            if (method == "onInitSuccess") java.CallStatic("doGetProducts", "[\"p1\",\"p2\"]");
        };
        host.Step(4);
        Assert.Equal(new[]
        {
            $"{callFrame + 1}:onInitSuccess",
            $"{callFrame + 2}:onResultProductQuery",
            $"{callFrame + 2}:onResultProductQuery",
        }, receiver.heard);
        Assert.Equal(1, heardBeforeUpdate);
    }

    [Fact]
    public void EveryCallIsOneJsonLineOfEventsJsonlWithItsTimeAndArgumentAsSent()
    {
        // The clock is fixed and kept from following frames, so all rows carry the same time; the
        // 89 milliseconds must appear padded as .089.
        using var host = new HeadlessHost(utcNow: new DateTime(2025, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc));
        host.ClockFollowsFrames = false;
        var java = AndroidPlayer.StandIn!;
        // Already JSON text with quotes, backslashes and a non-ASCII letter. The journal has to
        // escape it once more, so that parsing the row gives back this exact string and the row
        // stays on one line.
        const string awkward = "{\"goodsID\":\"x\",\"productName\":\"Line one\\nline \\\"two\\\" ü\"}";
        java.CallStatic("initSDK");
        java.CallStatic("doFirebaseStartGameEvent", "fa_start");
        java.CallStatic("doGooglePay", awkward);
        java.GetVibrator()!.Vibrate(VibrationEffect.CreatePredefined(VibrationEffect.EFFECT_TICK));

        var lines = File.ReadAllLines(Path.Combine(host.DataDir, EventJournal.FileName));
        Assert.Equal(4, lines.Length);
        var rows = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(rows, r => Assert.Equal("2025-03-04T05:06:07.089Z", r.GetProperty("time").GetString()));
        Assert.Equal(new[] { "initSDK", "doFirebaseStartGameEvent", "doGooglePay", "vibrate" }, rows.Select(r => r.GetProperty("method").GetString()));
        // A call without an argument is written as JSON null, which keeps it distinct from an
        // empty text.
        Assert.Equal(JsonValueKind.Null, rows[0].GetProperty("argument").ValueKind);
        Assert.Equal("fa_start", rows[1].GetProperty("argument").GetString());
        Assert.Equal(awkward, rows[2].GetProperty("argument").GetString());
        Assert.Equal("EFFECT_TICK", rows[3].GetProperty("argument").GetString());
    }

    [Fact]
    public void AJournalThatCannotBeWrittenIsOneWarningAndTheCallsGoOn()
    {
        using var host = new HeadlessHost();
        var java = AndroidPlayer.StandIn!;
        // A plain file where a folder is expected makes writing beneath it fail.
        var blocker = Path.Combine(host.DataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        java.Journal.Folder = blocker;
        var receiver = new GameObject("TalvekSDK").AddComponent<AnswerRecorder>();
        java.CallStatic("initSDK");
        java.CallStatic("doAdjustStartGameEvent", "a");
        host.Step();
        var warning = Assert.Single(host.Warnings);
        Assert.StartsWith("EventJournal: events.jsonl cannot be written", warning);
        // A new host starts at frame 0, so the answer falls in frame 1. The failed journal does
        // not hold it back, and the event call gets no answer.
        Assert.Equal(new[] { "1:onInitSuccess" }, receiver.heard);

        // Null returns the journal to its usual folder. Only "b" is found there, so calls that
        // failed to be written are not made up for later.
        java.Journal.Folder = null;
        java.CallStatic("doAdjustStartGameEvent", "b");
        Assert.Single(File.ReadAllLines(java.Journal.FilePath));
    }

    [Fact]
    public void TheStoreAnswersAProductQueryFromItsCatalogueOncePerProduct()
    {
        using var rig = BridgeRig.OverStandIn();
        var list = new List<PayData> { BridgeRig.NoAds(), new() { goodsID = "com.test.unlisted" } };
        // Prices count in millionths: 4990000 is $4.99. The other product is deliberately left out
        // of the catalogue and gets the store's fallback of $2.99.
        rig.StandIn.Settings.products.Add(new StandInProduct { productId = BridgeRig.Product, title = "Remove ads", formattedPrice = "$4.99", currencyCode = "USD", amountMicros = 4_990_000 });
        int answers = 0;
        List<ProductDetail>? last = null;
        rig.sdk.Initialize();
        rig.sdk.GetProducts(list, d => { answers++; last = d; }, force: false);
        Assert.Equal(0, answers);
        rig.host.Step();
        // The callback runs once per product, and the last list it receives holds both.
        Assert.Equal(2, answers);
        Assert.Equal(new[] { "com.test.no_ads $4.99 4990000 USD", "com.test.unlisted $2.99 2990000 USD" },
            last!.Select(p => $"{p.productId} {p.formattedPrice} {p.amountMicros} {p.currencyCode}"));
        Assert.Empty(rig.host.Warnings);
    }

    /// <summary>
    /// The letters are those the handlers below append: S for success, followed by the product id,
    /// F for failure and C for cancelled. The back key counts as cancelling.
    /// </summary>
    [Theory]
    [InlineData("BuyButton", "S")]
    [InlineData("CancelButton", "C")]
    [InlineData("FailButton", "F")]
    [InlineData("back key", "C")]
    public void ThePaymentSheetAnswersOnceAsThePlayerChose(string choice, string expected)
    {
        using var rig = BridgeRig.OverStandIn();
        var outcome = "";
        bool backSeenByGame = false;
        var game = new GameObject("Game").AddComponent<FrameProbe>();
        // Accumulates over frames, so a back press seen in a single frame is not lost by the time
        // it is checked.
        game.onUpdate = () => backSeenByGame |= Input.BackKeyDown;
        rig.sdk.Initialize();
        rig.sdk.DoPay(BridgeRig.NoAds(), r => outcome += "S" + r.goodsId, () => outcome += "F", () => outcome += "C");
        // Twenty frames without input show that the sheet waits for the player and does not answer
        // by itself.
        rig.host.Step(20);
        Assert.True(rig.StandIn.StorePromptOpen);
        Assert.Equal("", outcome);

        if (choice == "back key") rig.host.PressKey(KeyCode.Escape);
        else rig.host.Tap(GameObject.Find(choice)!.GetRectTransform().ScreenRect.Center);
        rig.host.Step(4);
        Assert.Equal(expected == "S" ? "S" + BridgeRig.Product : expected, outcome);
        Assert.False(rig.StandIn.StorePromptOpen);
        Assert.Null(GameObject.Find("StandInStorePrompt"));
        // The sheet has to use up the back key itself; otherwise one press would also act on the
        // game behind it.
        Assert.False(backSeenByGame);

        // The sheet is gone: a second press reaches the game and answers nothing more.
        rig.host.PressKey(KeyCode.Escape);
        rig.host.Step(2);
        Assert.True(backSeenByGame);
        Assert.Equal(expected == "S" ? "S" + BridgeRig.Product : expected, outcome);
        Assert.Empty(rig.host.Warnings);
        Assert.Empty(rig.host.Errors);
    }

    /// <summary>
    /// Capitals belong to the first and third payments, small letters to the second, so the string
    /// shows whose handler ran. The trace is "", then "f" for the refused second payment, still "f"
    /// after the first sheet is cancelled, and "fF" after the forced failure.
    /// </summary>
    [Fact]
    public void AStandInToldToFailDeclinesPaymentsWithoutAPromptAndRefusesASecondPaymentWhileOneIsOpen()
    {
        using var rig = BridgeRig.OverStandIn();
        var outcome = "";
        rig.sdk.Initialize();
        rig.sdk.DoPay(BridgeRig.NoAds(), _ => outcome += "S", () => outcome += "F", () => outcome += "C");
        rig.host.Step();
        rig.sdk.DoPay(BridgeRig.NoAds(), _ => outcome += "s", () => outcome += "f", () => outcome += "c");
        rig.host.Step();
        Assert.Equal("f", outcome);
        // True means an open sheet took the answer, so the missing "C" is not due to the sheet
        // having been closed already.
        Assert.True(rig.StandIn.AnswerStorePrompt(StorePromptAnswer.Cancel));
        rig.host.Step();
        // The first sheet's answer finds no payment waiting: the refused one took the handlers.
        Assert.Equal("f", outcome);

        // Set only after the first sheet is gone, so the failure below comes from the fault and
        // not from a payment still open.
        rig.StandIn.Faults = StandInFaults.Payment;
        rig.sdk.DoPay(BridgeRig.NoAds(), _ => outcome += "S", () => outcome += "F", () => outcome += "C");
        rig.host.Step();
        Assert.Equal("fF", outcome);
        Assert.False(rig.StandIn.StorePromptOpen);
    }

    [Fact]
    public void AVibrationShakesThePictureBrieflyAndLeavesItWhereItWas()
    {
        using var host = new HeadlessHost();
        var vibrator = AndroidPlayer.StandIn!.GetVibrator()!;
        vibrator.Vibrate(VibrationEffect.CreatePredefined(VibrationEffect.EFFECT_HEAVY_CLICK));
        float largest = 0f;
        int shakenFrames = 0;
        // Sixty frames are well beyond the 24 the shake may last, so the loop sees both its whole
        // course and the rest after it.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float d = Screen.PictureOffset.Length();
            largest = MathF.Max(largest, d);
            if (d > 0f) shakenFrames++;
        }
        // At least one pixel, to be visible, and at most one percent of the height: on a screen
        // 1000 high that is 1 to 10.
        Assert.InRange(largest, 1f, 0.01f * Screen.Height);
        Assert.InRange(shakenFrames, 3, 24);
        // Compared exactly, because any remainder would leave the picture displaced for good.
        Assert.Equal(Vector2.Zero, Screen.PictureOffset);
    }
}
