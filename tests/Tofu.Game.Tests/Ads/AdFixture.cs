using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Platform;

namespace Tofu.Game.Tests.Ads;

/// <summary>The game on its title screen with the stand-in advertising network, and a player's ways with an advertisement.</summary>
internal sealed class AdFixture : IDisposable
{
    public readonly RoundFixture round;

    public AdFixture(AdFill fill = AdFill.Fill, bool waitForAds = true)
    {
        // The network answers so from its first load on.
        AdMediation.StartFill = fill;
        try { round = RoundFixture.AtTitle(); }
        finally { AdMediation.StartFill = AdFill.Fill; }
        Assert.Equal(fill, Network.Fill);
        if (waitForAds)
            Assert.True(Host.StepUntil(() => Ads.IsLoadedRewardVideo() && Ads.IsLoadedInterstitial(), 120), "the advertisements never loaded");
    }

    public HeadlessHost Host => round.host;
    public AdManager Ads => AdManager.Instance!;
    public StandInAdNetwork Network => AdMediation.StandIn!;
    public GameData Record => GameDataManager.GameData;

    /// <summary>Every answer a request got, in order.</summary>
    public sealed class Answers
    {
        public readonly List<bool> results = new();
        public readonly List<int> frames = new();
        public Action<bool> Callback => r => { results.Add(r); frames.Add(Time.FrameCount); };
    }

    public Answers Request(AdRewardType type = AdRewardType.Continue)
    {
        var answers = new Answers();
        Ads.ShowRewardVideo(type, answers.Callback);
        return answers;
    }

    /// <summary>Plays until the advertisement is on the screen.</summary>
    public StandInAd WaitForAd() => WaitForAdWithin(10);

    public StandInAd WaitForAdWithin(int frames)
    {
        Assert.True(Host.StepUntil(() => Network.ShowingAd is not null, frames), "no advertisement came up");
        return Network.ShowingAd!;
    }

    /// <summary>Taps the close control where a finger would.</summary>
    public void TapClose(StandInAd ad)
    {
        Assert.True(ad.CanClose, "the close control is not there");
        Host.Tap(ad.CloseTapPoint);
        Host.Step(2);
        Assert.True(ad.IsClosed, "the tap did not close the advertisement");
    }

    /// <summary>Watches a rewarded advertisement until it pays, then closes it.</summary>
    public void WatchToTheEnd(StandInAd ad)
    {
        Assert.True(Host.StepUntil(() => ad.RewardGranted, (int)(ad.Seconds * 60f) + 10), "the advertisement never paid");
        Host.Step(5);
        TapClose(ad);
    }

    public void AssertClockAsBefore(float timeScale)
    {
        Assert.False(Time.IsPaused, "the game clock is still held");
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.False(Ads.isPausing);
    }

    public void Dispose() => round.Dispose();
}
