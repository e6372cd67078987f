using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Game.Tests.Ads;

/// <summary>The stand-in network answers as the SDK does: on later frames, never inside the call, in the SDK's order.</summary>
public sealed class StandInNetworkTests
{
    const string Key = "TfTwr8sQ2kLmN4pX7vB1cZ9hJ3gF6dS0aWqErTyUiOpAsDfGhJkLzXcVbNm_12345678901234567890qwerty";
    const string Unit = "0123456789abcdef";

    [Fact]
    public void Every_answer_comes_on_a_later_frame_and_a_rewarded_ad_pays_before_it_is_hidden()
    {
        using var host = new HeadlessHost();
        var network = new StandInAdNetwork(host.Runtime, new StandInAdSettings { loadSeconds = 0.5f, rewardedSeconds = 1f });
        var heard = new List<(string what, int frame)>();
        network.SdkInitialized += () => heard.Add(("initialised", Time.FrameCount));
        var r = network.Rewarded;
        r.Loaded += (id, _) => heard.Add(("loaded " + id, Time.FrameCount));
        r.Displayed += (_, info) => heard.Add(("displayed " + info.AdFormat, Time.FrameCount));
        // The invariant culture keeps the decimal point, so the text compared further down is the
        // same on every machine.
        r.RevenuePaid += (_, info) => heard.Add(("revenue " + info.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture), Time.FrameCount));
        r.RewardReceived += (_, _, _) => heard.Add(("reward", Time.FrameCount));
        r.Hidden += (_, _) => heard.Add(("hidden", Time.FrameCount));

        network.SetSdkKey(Key);
        network.InitializeSdk();
        Assert.Empty(heard);
        host.Step();
        Assert.Equal(("initialised", host.Frame), heard[^1]);

        int asked = host.Frame;
        network.LoadRewardedAd(Unit);
        Assert.True(host.StepUntil(() => network.IsRewardedAdReady(Unit), 60));
        Assert.Equal("loaded " + Unit, heard[^1].what);
        // Half a second of loading is 30 frames at 60 a second; the two spare frames leave room
        // for the answer to be passed on.
        Assert.InRange(heard[^1].frame - asked, 30, 32);

        heard.Clear();
        network.ShowRewardedAd(Unit);
        Assert.Empty(heard);
        Assert.False(network.IsRewardedAdReady(Unit), "a shown advertisement is used up");
        var ad = network.ShowingAd!;
        Assert.True(host.StepUntil(() => ad.RewardGranted, 90));
        host.Step();
        ad.Close();
        // Close has been called by now, yet "hidden" is missing from the list: it is heard only
        // after the next step.
        Assert.Equal(new[] { "displayed REWARDED", "revenue 0.0125", "reward" }, heard.Select(h => h.what));
        host.Step();
        Assert.Equal("hidden", heard[^1].what);
        Assert.Null(network.ShowingAd);
    }

    [Fact]
    public void Showing_with_nothing_ready_fails_to_display_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var network = new StandInAdNetwork(host.Runtime);
        var failures = new List<int>();
        network.Interstitial.DisplayFailed += (_, error, _) => failures.Add(error.Code);
        network.SetSdkKey(Key);
        network.InitializeSdk();
        host.Step();
        network.ShowInterstitial(Unit);
        Assert.Empty(failures);
        host.Step();
        Assert.Equal(new[] { AdError.NotReady }, failures);
        Assert.Null(network.ShowingAd);
    }
}
