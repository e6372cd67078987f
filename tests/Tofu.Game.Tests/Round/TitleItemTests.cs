/*
 * Follows the title's rocket and shield from the offer, through the video that pays for them, to
 * the round that uses them. The play count alone decides whether a title makes the offer, so the
 * tests search for a count that does and one that does not, and ReloadTitle brings up a title for
 * either. Bought items live as flags in the record, which is why they outlast both a reload of the
 * record and a new title. The event log shows how often each step happened.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;

namespace Tofu.Game.Tests.Round;

/// <summary>The title's rocket and shield: offered for a video, kept in the record, spent by the next round.</summary>
public class TitleItemTests
{
    /// <summary>
    /// The match is exact and covers the log so far, so an expected 1 also fails when an event is
    /// sent twice.
    /// </summary>
    static int Logged(string name) => Debug.Messages(LogLevel.Info).Count(m => m == "Event: " + name);

    /// <summary>Sets the play count and brings the title up again, as the next visit of the main screen would.</summary>
    static void ReloadTitle(RoundFixture f, int playCount)
    {
        // Set before the load, so that the new title decides on its offer from this count.
        GameDataManager.GameData.playCount = playCount;
        var old = f.Game;
        GameHost.Transitions.LoadScene(GameScenes.Main);
        // The old controller may itself be Waiting, so without the IsAlive check the wait could
        // end before the reload had happened.
        Assert.True(f.host.StepUntil(() => !old.IsAlive && GameManager.ExistsInstance && f.Game.state == GameState.Waiting, 600), "the title did not come back");
        f.host.Step(2);
    }

    static bool Shows(GameObject? o) => o is not null && o.ActiveInHierarchy;

    [Fact]
    public void The_offer_comes_from_three_rounds_on_and_is_the_same_for_the_same_play_count()
    {
        for (int plays = 0; plays < 3; plays++) Assert.False(GameManager.ShowsTitleAdItems(plays));
        int offered = 0;
        for (int plays = 3; plays < 200; plays++)
        {
            bool shows = GameManager.ShowsTitleAdItems(plays);
            // Asking twice must give the same answer, or an offer could come and go between two
            // visits with no round played.
            Assert.Equal(shows, GameManager.ShowsTitleAdItems(plays));
            if (shows) offered++;
        }
        // About three tries in ten offer them.
        Assert.InRange(offered, 30, 90);
    }

    [Fact]
    public void A_bought_rocket_and_shield_wait_in_the_record_and_the_next_round_spends_both_once()
    {
        // The range covers 3 to 52, and First throws if no count in it makes the offer.
        int offerCount = Enumerable.Range(3, 50).First(GameManager.ShowsTitleAdItems);
        int quietCount = Enumerable.Range(offerCount + 1, 50).First(n => !GameManager.ShowsTitleAdItems(n));
        using var f = RoundFixture.AtTitle();
        ReloadTitle(f, offerCount);
        var game = f.Game;
        var rocket = game.adItemRocketButton!;
        var shield = game.adItemShieldButton!;
        Assert.Equal(1, Logged("IAA_RV_Show_Rocket"));
        Assert.Equal(1, Logged("IAA_RV_Show_Shield"));
        Assert.True(Shows(rocket.button!.GameObject) && !Shows(rocket.enabledObject));

        // Each offer is a video; watching it to the end earns the item.
        foreach (var (item, name) in new[] { (rocket, "Rocket"), (shield, "Shield") })
        {
            // The network loads the next video a moment after the last one.
            Assert.True(f.host.StepUntil(() => AdManager.Instance!.IsLoadedRewardVideo(), 120), "no video was ready");
            f.host.Tap(item.button!.RectTransform.ScreenRect.Center);
            f.host.Step(2);
            // The tap on the offer must not also count as the tap that starts the round.
            Assert.Equal(GameState.Waiting, game.state);
            Assert.Equal(1, Logged("IAA_RV_Click_" + name));
            var network = AdMediation.StandIn!;
            // Closing is tapped only once the reward is granted and the video can be closed; the
            // limit is 1800 frames.
            Assert.True(f.host.StepUntil(() => network.ShowingAd is { RewardGranted: true, CanClose: true }, 60 * 30), "the video never paid");
            f.host.Tap(network.ShowingAd!.CloseTapPoint);
            Assert.True(f.host.StepUntil(() => item.IsEnabled, 120), "the item was not given");
            Assert.Equal(1, Logged("IAA_RV_Buy_" + name));
            Assert.True(!Shows(item.button.GameObject) && Shows(item.enabledObject));
        }
        Assert.Equal(2, Logged("IAA_RV_BuyAll"));
        // Saved at once: a reload of the record still has them.
        GameDataManager.Reset();
        var record = GameDataManager.GameData;
        Assert.True(record.enableAdRocket && record.enableAdShield);

        // The next title, without an offer, shows them ready.
        ReloadTitle(f, quietCount);
        game = f.Game;
        Assert.True(Shows(game.adItemRocketButton!.enabledObject) && !Shows(game.adItemRocketButton.button!.GameObject));
        Assert.True(Shows(game.adItemShieldButton!.enabledObject));

        int rockets = record.rocketCount, shields = record.shieldCount;
        f.host.Tap(AutoplayBot.StartPoint());
        // Both go at once: the shield is up and the rocket starts the round.
        Assert.True(f.host.StepUntil(() => game.state == GameState.Rocket, 30), "the round did not start with the rocket");
        Assert.True(f.Girl.IsShielded);
        // The power-up's value comes on top of one basic reflection, so a value of 0 still gives a
        // shield that works once.
        Assert.Equal(game.shieldRefrectableCount, record.GetPowerUpParameter(PowerUpType.AdditionalShieldReflectCount) + 1);
        Assert.False(record.enableAdRocket || record.enableAdShield);
        Assert.Equal(rockets + 1, record.rocketCount);
        Assert.Equal(shields + 1, record.shieldCount);
        Assert.True(f.host.StepUntil(() => game.state == GameState.Jumping, 60 * 10), "the rocket never ended");
        // The title's rocket has its own length, RocketContinueTofuCount, while a rocket block in
        // the round uses RocketJumpCount.
        Assert.Equal(Const.RocketContinueTofuCount, f.Spawner.LandedTofuCount);

        // The round after has neither.
        ReloadTitle(f, quietCount);
        Assert.False(Shows(f.Game.adItemRocketButton!.enabledObject) || Shows(f.Game.adItemShieldButton!.enabledObject));
        Assert.False(Shows(f.Game.adItemRocketButton.button!.GameObject));
        f.BeginRound();
        Assert.Equal(GameState.Jumping, f.Game.state);
        Assert.False(f.Girl.IsShielded);
        // Still one more than before the purchase: the second round started without spending
        // anything.
        Assert.Equal(rockets + 1, GameDataManager.GameData.rocketCount);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_video_that_fails_leaves_the_offer_as_it_was()
    {
        int offerCount = Enumerable.Range(3, 50).First(GameManager.ShowsTitleAdItems);
        // This setting is static, so it is made before the host starts and put back in the finally
        // block; otherwise later tests would get failing videos too.
        AdMediation.StartFill = AdFill.Fail;
        try
        {
            using var f = RoundFixture.AtTitle();
            ReloadTitle(f, offerCount);
            var rocket = f.Game.adItemRocketButton!;
            f.host.Tap(rocket.button!.RectTransform.ScreenRect.Center);
            f.host.StepSeconds(3f);
            Assert.Equal(1, Logged("IAA_RV_Click_Rocket"));
            Assert.Equal(0, Logged("IAA_RV_Buy_Rocket"));
            Assert.False(rocket.IsEnabled);
            Assert.True(Shows(rocket.button.GameObject));
            Assert.False(GameDataManager.GameData.enableAdRocket);
            Assert.Equal(GameState.Waiting, f.Game.state);
            // A failed video must not leave the game paused, or the title would be stuck.
            Assert.False(Time.IsPaused);
            f.AssertNoErrors();
        }
        finally
        {
            AdMediation.StartFill = AdFill.Fill;
        }
    }
}
