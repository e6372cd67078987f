using Tofu.Engine;
using Tofu.Game.Tests.Scenes;

namespace Tofu.Game.Tests.Round;

/// <summary>The continue offer after a miss, played through the headless host as a player meets it.</summary>
public class ContinueTests
{
    /// <summary>A rewarded video that is ready or not and, when asked, answers at the start of a later frame as the network does.</summary>
    sealed class FakeVideos : IDisposable
    {
        public bool ready = true;
        public bool watched = true;
        public readonly List<int> asked = new();

        public FakeVideos()
        {
            RewardAds.isLoaded = () => ready;
            RewardAds.show = (type, callback) =>
            {
                asked.Add(type);
                bool result = watched;
                Runtime.Current.PostToMainThread(() => callback(result));
            };
        }

        public void Dispose()
        {
            RewardAds.isLoaded = null;
            RewardAds.show = null;
        }
    }

    /// <summary>Counts the rounds that end while it is held.</summary>
    sealed class RoundsEnded : IDisposable
    {
        public int count;
        public RoundsEnded() => GameManager.RoundEnded += OnEnded;
        void OnEnded(GameManager _) => count++;
        public void Dispose() => GameManager.RoundEnded -= OnEnded;
    }

    static int Logged(string name) => Debug.Messages(LogLevel.Info).Count(m => m == "Event: " + name);

    /// <summary>Two counted landings, then a block from the side at her feet; plays until the controller has the miss.</summary>
    static GameManager MissAfterTwoLandings(RoundFixture f)
    {
        f.BeginRound();
        f.LandJust();
        f.LandJust();
        var game = f.Game;
        f.Send(speed: 8f, side: SpawnPositionType.Right);
        Assert.True(f.host.StepUntil(() => game.state == GameState.Result, 600), "she was never hit");
        return game;
    }

    static bool OfferOpen => SceneManager.IsLoaded(GameScenes.ContinueDialog.SceneName());

    [Fact]
    public void A_paid_continue_puts_her_back_on_the_stack_once_and_a_second_miss_offers_nothing()
    {
        using var videos = new FakeVideos();
        using var f = RoundFixture.AtTitle();
        int plays = GameDataManager.GameData.playCount;
        using var ended = new RoundsEnded();
        var game = MissAfterTwoLandings(f);
        Assert.True(f.host.StepUntil(() => OfferOpen, 120), "no continue was offered");
        Assert.Equal(1, Logged("IAA_RV_Show_Revive"));
        // The round holds while the offer is open; the offer's own time runs on.
        Assert.Equal(0f, Time.TimeScale);
        float camera = game.cameraPivot!.size;
        f.host.StepSeconds(1f);
        Assert.Equal(GameState.Result, game.state);
        Assert.Equal(camera, game.cameraPivot.size);

        GameHost.TapOn(f.host, "YesButton");
        Assert.True(f.host.StepUntil(() => game.state == GameState.Jumping, 120), "the continue was not granted");
        Assert.Equal(new[] { RewardAds.Continue }, videos.asked);
        Assert.Equal(1, Logged("IAA_RV_Click_Revive"));
        Assert.Equal(1, Logged("IAA_RV_Buy_Revive"));
        Assert.Equal(1, Logged("IAA_RV_BuyAll"));
        Assert.True(game.isContinued);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(f.Spawner.tofuQueue);
        Assert.True(game.continueCountDownObject!.ActiveSelf);

        // She falls onto the stack and stays on it: nothing left of the miss hits her again.
        f.host.StepSeconds(3.2f);
        Assert.Equal(GameState.Jumping, game.state);
        Assert.False(f.Girl.IsJumping);
        Assert.False(game.continueCountDownObject.ActiveSelf);
        Assert.False(OfferOpen);
        Assert.Equal(3, f.Score);
        Assert.Equal(2, game.LandedCount);
        Assert.Equal(2f * 2f, f.Girl.Transform.Position.Y, 1);
        // Under the view it had: the result zoom waits for the offer and never began.
        Assert.Equal(camera, game.cameraPivot.size);

        // The round goes on: a landing counts.
        f.Spawner.ResetTofuQueue(true);
        f.host.Step();
        f.LandJust();
        Assert.Equal(GameState.Jumping, game.state);
        Assert.Equal(3, game.LandedCount);

        f.Send(speed: 8f, side: SpawnPositionType.Right);
        Assert.True(f.host.StepUntil(() => game.state == GameState.Result, 600), "the second miss never came");
        Assert.True(f.host.StepUntil(() => !game.IsAlive, 60 * 8), "the round never ended");
        Assert.Equal(1, Logged("IAA_RV_Show_Revive"));
        Assert.Single(videos.asked);
        Assert.Equal(1, ended.count);
        Assert.Equal(plays + 1, GameDataManager.GameData.playCount);
        f.AssertNoErrors();
    }

    [Fact]
    public void Without_a_ready_video_no_continue_is_offered_and_the_round_ends()
    {
        using var videos = new FakeVideos { ready = false };
        using var f = RoundFixture.AtTitle();
        int plays = GameDataManager.GameData.playCount;
        var game = MissAfterTwoLandings(f);
        Assert.True(f.host.StepUntil(() => !game.IsAlive, 60 * 8), "the round never ended");
        Assert.Equal(0, Logged("IAA_RV_Show_Revive"));
        Assert.Empty(videos.asked);
        Assert.Equal(plays + 1, GameDataManager.GameData.playCount);
        f.AssertNoErrors();
    }

    public enum Refusal { VideoFailed, Declined, TimedOut, ClosedAfterHalfTime, BackKey }

    [Theory]
    [InlineData(Refusal.VideoFailed)]
    [InlineData(Refusal.Declined)]
    [InlineData(Refusal.TimedOut)]
    [InlineData(Refusal.ClosedAfterHalfTime)]
    [InlineData(Refusal.BackKey)]
    public void A_refused_or_failed_continue_ends_the_round_once_with_the_clock_as_it_was(Refusal refusal)
    {
        using var videos = new FakeVideos { watched = refusal != Refusal.VideoFailed };
        using var f = RoundFixture.AtTitle();
        int plays = GameDataManager.GameData.playCount;
        using var ended = new RoundsEnded();
        var game = MissAfterTwoLandings(f);
        Assert.True(f.host.StepUntil(() => OfferOpen, 120), "no continue was offered");
        // What a player takes to see it pop in.
        f.host.StepSeconds(0.4f);
        switch (refusal)
        {
            case Refusal.VideoFailed:
                GameHost.TapOn(f.host, "YesButton");
                break;
            case Refusal.Declined:
                GameHost.TapOn(f.host, "NoButton");
                break;
            case Refusal.TimedOut:
                // Not at 4.9 real seconds, by 5.
                f.host.StepSeconds(4.2f);
                Assert.True(OfferOpen);
                Assert.Equal(GameState.Result, game.state);
                break;
            case Refusal.ClosedAfterHalfTime:
                f.host.StepSeconds(1.9f);
                Assert.Null(GameObject.Find("CloseButton"));
                f.host.StepSeconds(0.3f);
                GameHost.TapOn(f.host, "CloseButton");
                break;
            case Refusal.BackKey:
                GameHost.PressBack(f.host, 0.1f);
                break;
        }
        Assert.True(f.host.StepUntil(() => !OfferOpen, 120), "the offer never closed");
        // A video's answer comes a frame later.
        f.host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        Assert.Equal(GameState.Result, game.state);
        Assert.True(f.host.StepUntil(() => !game.IsAlive, 60 * 8), "the round never ended");
        Assert.Equal(1, ended.count);
        Assert.Equal(plays + 1, GameDataManager.GameData.playCount);
        Assert.Equal(refusal == Refusal.VideoFailed ? 1 : 0, videos.asked.Count);
        Assert.Equal(refusal == Refusal.VideoFailed ? 1 : 0, Logged("IAA_RV_Click_Revive"));
        Assert.Equal(0, Logged("IAA_RV_Buy_Revive"));
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, GameHost.Back.Count);
        f.AssertNoErrors();
    }
}
