/*
 * Tests what the publisher SDK wrapper sends over its bridge, in which order and at what point of
 * the frame. Each test builds a recording BridgeRig, calls the SDK, steps the host and compares
 * the recorded calls as text. Initialisation and most ad revenue reports go out at once, while
 * events and the social revenue report wait for the end of the frame, so a test has to step the
 * host before it can see them.
 */
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Publisher.Tests.Bridge;

/// <summary>Events and revenue reports: what is called, in which order, and when in the frame.</summary>
public sealed class EventQueueTests
{
    [Fact]
    public void AnEventInitialisesTheBridgeAtOnceAndMakesItsThreeCallsInOrderAtTheEndOfTheFrame()
    {
        using var rig = BridgeRig.Recording();
        // Minus one means not measured yet; zero would be a valid count.
        int callsInLateUpdate = -1;
        var probe = new GameObject("Probe").AddComponent<FrameProbe>();
        probe.onUpdate = () =>
        {
            // Unhooks itself first, so the event is logged in one frame only.
            probe.onUpdate = null;
            rig.sdk.LogEvent("Game_StartGame");
        };
        probe.onLateUpdate = () =>
        {
            // Keeps the first frame's count, as the later steps run this callback again.
            if (callsInLateUpdate >= 0) return;
            callsInLateUpdate = rig.Calls.Count;
        };
        rig.host.Step();

        Assert.True(rig.sdk.initialized);
        // Only the initialisation was made inside the frame's work; the event came after it.
        Assert.Equal(1, callsInLateUpdate);
        Assert.Equal(new[]
        {
            "initSDK",
            "doFirebaseStartGameEvent(fa_start)",
            "doAdjustStartGameEvent(adj_start)",
            "doFbStartGameEvent(fb_start)",
        }, rig.Calls);
        // Two more frames add nothing, so the queue was emptied when it was sent.
        rig.host.Step(2);
        Assert.Equal(4, rig.Calls.Count);
    }

    [Fact]
    public void EventsOfOneFrameKeepTheirOrderAndAreLookedUpByIdAndStage()
    {
        using var rig = BridgeRig.Recording();
        // Initialising up front gives a single initSDK; the two events after it do not repeat it.
        rig.sdk.Initialize();
        // Looked up by id, and the next one by stage. The three calls of the first event all come
        // before those of the second, so calls are grouped by event and not by receiver.
        rig.sdk.LogEvent(2);
        rig.sdk.LogStartChallengeEvent(3);
        rig.host.Step();
        Assert.Equal(new[]
        {
            "initSDK",
            "doFirebaseStartGameEvent(fa_iap)", "doAdjustStartGameEvent(adj_iap)", "doFbStartGameEvent(fb_iap)",
            "doFirebaseStartGameEvent(fa_s3)", "doAdjustStartGameEvent(adj_s3)", "doFbStartGameEvent(fb_s3)",
        }, rig.Calls);
    }

    /// <summary>
    /// Each row pairs the exact warning with the call that raises it. The lower-case
    /// "game_startgame" shows that names are matched by case, and some warnings carry the name of
    /// the method that did the lookup.
    /// </summary>
    public static TheoryData<string, Action<TalvekSDK>> UnknownEvents => new()
    {
        { "TalvekEventData is not found. eventName: No_Such_Event", sdk => sdk.LogEvent("No_Such_Event") },
        { "TalvekEventData is not found. eventName: game_startgame", sdk => sdk.LogEvent("game_startgame") },
        { "TalvekEventData is not found. eventId: 999", sdk => sdk.LogEvent(999) },
        { "TalvekEventData is not found. LogStartChallengeEvent: 7", sdk => sdk.LogStartChallengeEvent(7) },
        { "TalvekEventData is not found. GetStageFinishEventData: 7", sdk => sdk.LogChallengeFinishEvent(7) },
        { "TalvekEventData is not found. LogChallengeFailedEvent: 7", sdk => sdk.LogChallengeFailedEvent(7) },
        { "TalvekEventData is not found. eventName: Nope", sdk => sdk.LogPurchaseEvent("Nope", "id", "no", 1.0, "USD") },
        { "TalvekEventData is not found. eventName: Nope", sdk => sdk.LogFbAdRevenue("Nope", new AdInfo()) },
    };

    [Theory]
    [MemberData(nameof(UnknownEvents))]
    public void AnEventWithoutATableRowIsAWarningAndNoCall(string warning, Action<TalvekSDK> log)
    {
        using var rig = BridgeRig.Recording();
        log(rig.sdk);
        rig.host.Step(2);
        Assert.Equal(new[] { warning }, rig.host.Warnings);
        // Not even initSDK is recorded, so a failed lookup leaves the bridge untouched.
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void AdRevenueGoesFourWaysWithOnlyTheSocialReportAtTheEndOfTheFrame()
    {
        using var rig = BridgeRig.Recording();
        var ad = new AdInfo { Revenue = 0.0125, NetworkName = "Net", AdUnitIdentifier = "unit1", Placement = "Revive", AdFormat = "REWARDED" };
        rig.sdk.LogAdRevenue(TalvekSDK.TotalIAAEvent, ad);
        // Copies the list before the step, so that the calls made at once can be told from the one
        // that follows.
        var atOnce = rig.Calls.ToList();
        rig.host.Step();
        Assert.Equal(new[]
        {
            "doAdjustAdRevenue({\"adRevenue\":0.0125,\"networkName\":\"Net\",\"adUnitId\":\"unit1\",\"adPlacement\":\"Revive\"})",
            "doAdjustCustomAdRevenue({\"eventName\":\"adj_iaa\",\"value\":0.0125,\"currencyCode\":\"USD\"})",
            "doFirebaseAdRevenue({\"adRevenue\":0.0125,\"networkName\":\"Net\",\"adUnitId\":\"unit1\",\"adFormat\":\"REWARDED\"})",
        }, atOnce);
        // The social report is the fourth and last call, and it carries the ad format in its
        // orderId field.
        Assert.Equal("doFbCustomEvent({\"eventName\":\"fb_iaa\",\"orderId\":\"REWARDED\",\"value\":0.0125,\"currencyCode\":\"USD\"})", rig.Calls[^1]);
        Assert.Equal(4, rig.Calls.Count);
    }

    [Fact]
    public void OffAndroidTheBridgeCallsNothing()
    {
        using var rig = BridgeRig.Recording();
        Application.Platform = RuntimePlatform.WindowsPlayer;
        var answers = 0;
        rig.sdk.LogEvent("Game_StartGame");
        rig.sdk.SilentLogin();
        rig.sdk.LogAdRevenue(TalvekSDK.TotalIAAEvent, new AdInfo { Revenue = 1 });
        rig.sdk.LogPurchaseEvent(TalvekSDK.TotalIAPEvent, "a", "b", 1, "USD");
        // All three callbacks feed the same counter, so an answer of any kind would show.
        rig.sdk.DoPay(BridgeRig.NoAds(), _ => answers++, () => answers++, () => answers++);
        rig.sdk.GetProducts(new List<PayData> { BridgeRig.NoAds() }, _ => answers++, force: true);
        rig.sdk.OpenSpecialButton();
        rig.host.Step(3);
        // The SDK counts as initialised here although no initSDK call was recorded.
        Assert.True(rig.sdk.initialized);
        Assert.Empty(rig.Calls);
        // Off Android a payment or product request gets no answer at all, not even a failure, so a
        // caller must not wait for one.
        Assert.Equal(0, answers);
        Assert.Empty(rig.host.Warnings);
    }
}
