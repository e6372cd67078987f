/*
 * Plays rounds up to a miss and checks what becomes of the continue offer: paid for, not
 * available, refused in several ways, or taken by the bot. Videos chooses how the advertising
 * network answers and taps its advertisement, while RoundFixture drives the round and
 * MissAfterTwoLandings brings it to the result state. Results are read from the game state, the
 * clock, the saved counters, the network's requests and the event log. Videos sets a static value
 * that the network takes as the run starts, so it has to be created before the fixture.
 */
using Tofu.Engine;
using Tofu.Platform;
using Tofu.Game.Tests.Scenes;

namespace Tofu.Game.Tests.Round;

/// <summary>The continue offer after a miss, played through the headless host as a player meets it.</summary>
public class ContinueTests
{
    /// <summary>
    /// The desktop's advertising network as the run starts with it (<see cref="AdMediation.StartFill"/>),
    /// and a player's hand on its full-screen advertisement.
    /// </summary>
    sealed class Videos : IDisposable
    {
        public Videos(AdFill fill) => AdMediation.StartFill = fill;

        public static StandInAdNetwork Network => AdMediation.StandIn!;

        /// <summary>
        /// Answers the advertisement now showing, stepping up to 120 frames for it, so callers can
        /// tap Yes and come straight here.
        /// </summary>
        public static StandInAd WaitForAd(HeadlessHost host)
        {
            Assert.True(host.StepUntil(() => Network.ShowingAd is not null, 120), "no advertisement came up");
            return Network.ShowingAd!;
        }

        /// <summary>Watches the advertisement until it pays, then closes it.</summary>
        public static void WatchToTheEnd(HeadlessHost host)
        {
            var ad = WaitForAd(host);
            // Both conditions are needed: closing before the reward would test a refusal, and a
            // tap before CanClose would not be a close. The limit is 1,800 frames.
            Assert.True(host.StepUntil(() => ad.RewardGranted && ad.CanClose, 60 * 30), "the advertisement never paid");
            host.Tap(ad.CloseTapPoint);
            host.Step(2);
        }

        /// <summary>Closes the advertisement a second after it came up, before it pays.</summary>
        public static void CloseEarly(HeadlessHost host)
        {
            var ad = WaitForAd(host);
            host.StepSeconds(1f);
            // Proves that the tap falls in the window where the advertisement can be closed but
            // has not paid; outside it the test would exercise another case.
            Assert.True(ad.CanClose && !ad.RewardGranted);
            host.Tap(ad.CloseTapPoint);
            host.Step(2);
        }

        /// <summary>
        /// StartFill is static and would carry over into the next test. Declared ahead of the
        /// fixture, this object is disposed after it, so the host is gone before the value changes
        /// back.
        /// </summary>
        public void Dispose() => AdMediation.StartFill = AdFill.Fill;
    }

    /// <summary>Counts the rounds that end while it is held.</summary>
    sealed class RoundsEnded : IDisposable
    {
        public int count;
        /// <summary>
        /// RoundEnded is a static event, so the handler has to be removed in Dispose or it would go
        /// on counting in later tests.
        /// </summary>
        public RoundsEnded() => GameManager.RoundEnded += OnEnded;
        void OnEnded(GameManager _) => count++;
        public void Dispose() => GameManager.RoundEnded -= OnEnded;
    }

    /// <summary>
    /// Compares the whole message, so a longer event name that begins the same is not counted. The
    /// result is a running total: an unchanged number after a later step means that the event did
    /// not come again.
    /// </summary>
    static int Logged(string name) => Debug.Messages(LogLevel.Info).Count(m => m == "Event: " + name);

    /// <summary>Two counted landings, then a block from the side at her feet; plays until the controller has the miss.</summary>
    static GameManager MissAfterTwoLandings(RoundFixture f)
    {
        f.BeginRound();
        f.LandJust();
        f.LandJust();
        var game = f.Game;
        // No tap follows, so she stands still and the block runs into her. The earlier landings
        // used the left side at the default speed of 5.
        f.Send(speed: 8f, side: SpawnPositionType.Right);
        Assert.True(f.host.StepUntil(() => game.state == GameState.Result, 600), "she was never hit");
        return game;
    }

    static bool OfferOpen => SceneManager.IsLoaded(GameScenes.ContinueDialog.SceneName());

    /// <summary>
    /// Counts requests to show, not successful shows, so a video that fails to show still counts as
    /// 1.
    /// </summary>
    static int RewardedShows => Videos.Network.Requests.Count(r => r.Method == "ShowRewardedAd");

    [Fact]
    public void A_paid_continue_puts_her_back_on_the_stack_once_and_a_second_miss_offers_nothing()
    {
        using var videos = new Videos(AdFill.Fill);
        using var f = RoundFixture.AtTitle();
        // Read before the round starts, because the saved count is later expected to be exactly
        // one higher.
        int plays = GameDataManager.GameData.playCount;
        using var ended = new RoundsEnded();
        var game = MissAfterTwoLandings(f);
        Assert.True(f.host.StepUntil(() => OfferOpen, 120), "no continue was offered");
        Assert.Equal(1, Logged("IAA_RV_Show_Revive"));
        // The round holds while the offer is open; the offer's own time runs on.
        Assert.Equal(0f, Time.TimeScale);
        // Taken while the offer is open, as the reference for two checks: after a second of
        // holding, and again once she is back on the stack.
        float camera = game.cameraPivot!.size;
        f.host.StepSeconds(1f);
        Assert.Equal(GameState.Result, game.state);
        Assert.Equal(camera, game.cameraPivot.size);

        GameHost.TapOn(f.host, "YesButton");
        Videos.WatchToTheEnd(f.host);
        Assert.Equal(1, Logged("IAA_RV_Click_Revive"));
        Assert.True(f.host.StepUntil(() => game.state == GameState.Jumping, 120), "the continue was not granted");
        Assert.Equal(1, RewardedShows);
        Assert.Equal(1, Logged("IAA_RV_Buy_Revive"));
        Assert.Equal(1, Logged("IAA_RV_BuyAll"));
        Assert.True(game.isContinued);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Time.IsPaused);
        // The block that hit her must be gone from the queue, or it could hit her again as she
        // comes back.
        Assert.Empty(f.Spawner.tofuQueue);
        Assert.True(game.continueCountDownObject!.ActiveSelf);

        // She falls onto the stack and stays on it: nothing left of the miss hits her again.
        f.host.StepSeconds(3.2f);
        Assert.Equal(GameState.Jumping, game.state);
        Assert.False(f.Girl.IsJumping);
        Assert.False(game.continueCountDownObject.ActiveSelf);
        Assert.False(OfferOpen);
        // Two landings and the bonus of 1 for the second just landing in a row make 3; the
        // continue itself adds no score and no landing.
        Assert.Equal(3, f.Score);
        Assert.Equal(2, game.LandedCount);
        // Two landed blocks, each 2 high, put her at height 4, compared to one decimal place.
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
        // The totals are the same as before the second miss, so no new offer or video came. One
        // ended round and one more play show that a continued round counts once.
        Assert.Equal(1, Logged("IAA_RV_Show_Revive"));
        Assert.Equal(1, RewardedShows);
        Assert.Equal(1, ended.count);
        Assert.Equal(plays + 1, GameDataManager.GameData.playCount);
        Assert.Equal(1, GameDataManager.GameData.AdCountReward);
        f.AssertNoErrors();
    }

    [Fact]
    public void Without_a_ready_video_no_continue_is_offered_and_the_round_ends()
    {
        // With no video to be had, the miss has to lead straight to the end of the round; no tap
        // is made after it.
        using var videos = new Videos(AdFill.NoFill);
        using var f = RoundFixture.AtTitle();
        int plays = GameDataManager.GameData.playCount;
        var game = MissAfterTwoLandings(f);
        Assert.True(f.host.StepUntil(() => !game.IsAlive, 60 * 8), "the round never ended");
        Assert.Equal(0, Logged("IAA_RV_Show_Revive"));
        Assert.Equal(0, RewardedShows);
        Assert.Equal(plays + 1, GameDataManager.GameData.playCount);
        f.AssertNoErrors();
    }

    public enum Refusal { VideoFailedToShow, VideoClosedEarly, RewardNeverCame, Declined, TimedOut, ClosedAfterHalfTime, BackKey }

    /// <summary>
    /// The refusals that start with a tap on Yes. Only these may log the click and reach the
    /// network; the checks at the end expect 1 for them and 0 for the others.
    /// </summary>
    static bool Asks(Refusal r) => r is Refusal.VideoFailedToShow or Refusal.VideoClosedEarly or Refusal.RewardNeverCame;

    [Theory]
    [InlineData(Refusal.VideoFailedToShow)]
    [InlineData(Refusal.VideoClosedEarly)]
    [InlineData(Refusal.RewardNeverCame)]
    [InlineData(Refusal.Declined)]
    [InlineData(Refusal.TimedOut)]
    [InlineData(Refusal.ClosedAfterHalfTime)]
    [InlineData(Refusal.BackKey)]
    public void A_refused_or_failed_continue_ends_the_round_once_with_the_clock_as_it_was(Refusal refusal)
    {
        // Only two cases need a network that misbehaves. The others run with a video that would
        // pay, so the refusal comes from the player or from the time running out.
        using var videos = new Videos(refusal switch
        {
            Refusal.VideoFailedToShow => AdFill.Fail,
            Refusal.RewardNeverCame => AdFill.NoReward,
            _ => AdFill.Fill,
        });
        using var f = RoundFixture.AtTitle();
        int plays = GameDataManager.GameData.playCount;
        using var ended = new RoundsEnded();
        var game = MissAfterTwoLandings(f);
        Assert.True(f.host.StepUntil(() => OfferOpen, 120), "no continue was offered");
        // What a player takes to see it pop in.
        f.host.StepSeconds(0.4f);
        if (Asks(refusal)) GameHost.TapOn(f.host, "YesButton");
        // VideoFailedToShow has no case here: after the Yes tap there is nothing to close, and the
        // wait below covers the network's answer.
        switch (refusal)
        {
            case Refusal.VideoClosedEarly:
                Videos.CloseEarly(f.host);
                break;
            case Refusal.RewardNeverCame:
                // Watched to the end, and the reward event never comes.
                var ad = Videos.WaitForAd(f.host);
                // Waits on the running time, because RewardGranted would not turn true with this
                // fill and WatchToTheEnd would run into its limit.
                Assert.True(f.host.StepUntil(() => ad.Elapsed >= ad.Seconds && ad.CanClose, 60 * 30));
                f.host.Tap(ad.CloseTapPoint);
                break;
            case Refusal.Declined:
                GameHost.TapOn(f.host, "NoButton");
                break;
            case Refusal.TimedOut:
                // Not at 4.9 real seconds, by 5.
                f.host.StepSeconds(4.2f);
                // The 0.4 seconds above and these 4.2 make 4.6, so the offer must still be open.
                // The wait below then sees it close with no tap.
                Assert.True(OfferOpen);
                Assert.Equal(GameState.Result, game.state);
                break;
            case Refusal.ClosedAfterHalfTime:
                // The button appears between 2.3 seconds (0.4 + 1.9) and 2.6 seconds, around half
                // of the offer's 5.
                f.host.StepSeconds(1.9f);
                Assert.Null(GameObject.Find("CloseButton"));
                f.host.StepSeconds(0.3f);
                GameHost.TapOn(f.host, "CloseButton");
                break;
            case Refusal.BackKey:
                GameHost.PressBack(f.host, 0.1f);
                break;
        }
        // A failed video answers after its grace of 60 frames.
        Assert.True(f.host.StepUntil(() => !OfferOpen && Logged("Game_FinishGame") == 2, 180), "the round was not let go");
        // The score is 3 and the speed first grows at 5, so the clock as it was means a scale of 1
        // and a physics step of 0.02.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        Assert.False(Time.IsPaused);
        Assert.Equal(GameState.Result, game.state);
        Assert.True(f.host.StepUntil(() => !game.IsAlive, 60 * 8), "the round never ended");
        Assert.Equal(1, ended.count);
        Assert.Equal(plays + 1, GameDataManager.GameData.playCount);
        Assert.Equal(Asks(refusal) ? 1 : 0, RewardedShows);
        Assert.Equal(Asks(refusal) ? 1 : 0, Logged("IAA_RV_Click_Revive"));
        Assert.Equal(0, Logged("IAA_RV_Buy_Revive"));
        Assert.Equal(0, GameDataManager.GameData.AdCountReward);
        Assert.False(DialogManager.isShowing);
        // No dialog's back action is left behind; the apartment the round's blocks went to holds its own.
        Assert.Equal(ApartmentManager.ExistsInstance ? 1 : 0, GameHost.Back.Count);
        f.AssertNoErrors();
    }

    [Fact]
    public void Autoplayed_rounds_take_their_continues_and_repeat_exactly_under_the_same_seed()
    {
        (string[] lines, int continues) Play()
        {
            // Each call has its own counter and handler, so the two runs can be compared.
            int continues = 0;
            void OnEvent(string name)
            {
                if (name == GameManager.BuyReviveEvent) continues++;
            }
            GameEvents.Logged += OnEvent;
            try
            {
                var output = new StringWriter();
                int code = AutoplayRunner.Run(new AutoplayOptions { rounds = 3, seed = 5, output = output });
                var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                Assert.True(code == AutoplayRunner.Succeeded, string.Join("\n", lines));
                return (lines, continues);
            }
            finally
            {
                // The event is static; a handler left on it would still be called during the
                // second run.
                GameEvents.Logged -= OnEvent;
            }
        }

        var first = Play();
        // Each round continued once and is still one line.
        Assert.Equal(3, first.continues);
        Assert.Equal(3, first.lines.Length);
        for (int i = 0; i < first.lines.Length; i++)
            Assert.Matches($"^round {i + 1}: score \\d+, landed \\d+, just \\d+, frames \\d+$", first.lines[i]);
        var second = Play();
        Assert.Equal(first.lines, second.lines);
        // The printed line has no field for continues, so their number is compared separately.
        Assert.Equal(first.continues, second.continues);
    }
}
