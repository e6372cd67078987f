/*
 * Checks the gacha at three depths: the price and video-reward formulas as plain numbers, the
 * weighted draw over many seeded tries, and the screen itself driven by taps through the headless
 * host. The screen tests put coins and the draw count into the record first, then go through
 * Enter, because the price and the buttons are judged as soon as the gacha opens. From there Press
 * sends real taps, and the live record, the title's own coin count and, through Stored, the saved
 * file are compared. The record, PointManager.ownPoint and AtomicFile.FaultHook are static, so
 * what one step leaves there is seen by the next.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Ads;
using Tofu.Platform;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Collection;

/// <summary>The gacha: its prices, its draw among the items not owned, and the screen as a player meets it.</summary>
public sealed class GachaTests : IDisposable
{
    /// <summary>
    /// The hook is static and xUnit disposes the class after each case, so a test that fails while
    /// the hook still throws does not break the saves of the tests after it.
    /// </summary>
    public void Dispose() => AtomicFile.FaultHook = null;

    /// <summary>
    /// The first number counts the draws already made, so 0 asks for the price of the first draw.
    /// In the later rows each draw adds 500: 6000 at 21, 6500 at 22, 7000 at 23, and seven draws
    /// on, 10500 at 30.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 100)]
    [InlineData(2, 300)]
    [InlineData(3, 600)]
    [InlineData(4, 900)]
    [InlineData(21, 6000)]
    [InlineData(22, 6500)]
    [InlineData(23, 7000)]
    [InlineData(30, 10500)]
    public void The_price_of_the_next_draw_rises_with_every_draw(int gachaCount, int price) =>
        Assert.Equal(price, GameLogic.GachaCost(gachaCount));

    /// <summary>
    /// The rows fit 30 coins plus 100 for each draw made and 20 for each video seen: 10 videos and
    /// 3 draws give 30 + 300 + 200 = 530. Fourteen draws give 1430, still under the limit, while
    /// fifteen would give 1530 and are held at 1500.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(10, 3, 530)]
    [InlineData(100, 20, 1500)]
    [InlineData(0, 14, 1430)]
    [InlineData(0, 15, 1500)]
    public void A_free_coins_video_pays_more_with_every_draw_and_video_up_to_1500(int adCount, int gachaCount, int coins) =>
        Assert.Equal(coins, GameLogic.GachaAdReward(adCount, gachaCount));

    /// <summary>
    /// Runs on a record of its own and calls the draw directly, with no host or screen. The
    /// observed counts are held against the share each weight should get.
    /// </summary>
    [Fact]
    public void Over_many_seeded_draws_each_item_left_comes_as_often_as_its_weight_says_and_owned_items_never()
    {
        var record = GameDataManager.CreateData();
        record.OnDeserialized();
        var pool = Collectibles.OfCondition(AcquisitionCondition.Gacha);
        // One item becomes owned below, so three leave at least two whose weights can be told
        // apart.
        Assert.True(pool.Count >= 3, "the table needs a few gacha items");
        var owned = pool[0];
        record.AddAvatar(owned);
        var left = GachaManager.GetChooseableDataList(record);
        // Both sides are compared as sequences, so the list must also keep the order of the pool,
        // not just leave out the owned item.
        Assert.Equal(pool.Where(a => a.id != owned.id).Select(a => a.id), left.Select(a => a.id));

        const int draws = 60000;
        // A fixed seed keeps the counts from changing between runs. The full name is needed
        // because System has a Random too.
        global::Tofu.Engine.Random.InitState(7);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < draws; i++)
        {
            var item = left.RandomChooseRatio()!;
            counts[item.id] = counts.GetValueOrDefault(item.id) + 1;
        }
        // Summed as double, so the division below gives a fraction even where the weights are
        // whole numbers.
        double total = left.Sum(a => (double)a.ratio);
        Assert.DoesNotContain(owned.id, counts.Keys);
        foreach (var a in left)
        {
            // The count of an item drawn with chance p spreads around draws * p with a standard
            // deviation of sqrt(draws * p * (1 - p)). With p = 0.1 that is 6000 expected and about
            // 73 of spread, so anything within about 367 passes. Five deviations are wide enough
            // for chance and narrow enough to catch a wrong weight.
            double p = a.ratio / total;
            double sigma = Math.Sqrt(draws * p * (1 - p));
            Assert.InRange(counts.GetValueOrDefault(a.id), draws * p - 5 * sigma, draws * p + 5 * sigma);
        }
    }

    /// <summary>Goes from the title to the gacha by its button, as a player does.</summary>
    static GachaManager Enter(HeadlessHost host)
    {
        TapOn(host, "GachaButton");
        // The manager and the scene name are both awaited, since Instance is used right after; the
        // extra steps let the screen settle before its texts are read.
        Assert.True(host.StepUntil(() => GachaManager.ExistsInstance && SceneManager.GetActiveScene()?.Name == "Gacha", 120), "the gacha did not open");
        host.Step(3);
        return GachaManager.Instance!;
    }

    /// <summary>The coins of the title: the title keeps its own count and saves it when left.</summary>
    static void SetCoins(int coins)
    {
        // Both counts are set: coins put only in the record would be overwritten by ownPoint when
        // Enter leaves the title.
        GameDataManager.GameData.point = coins;
        PointManager.ownPoint = coins;
    }

    /// <summary>
    /// Demands an interactable button as well as a visible one, then taps its centre on the screen
    /// instead of calling its handler, so a covered or misplaced button fails here too.
    /// </summary>
    static void Press(HeadlessHost host, Button? button)
    {
        Assert.True(button is not null && button.GameObject.ActiveInHierarchy && button.Interactable, "the button cannot be pressed");
        host.Tap(button!.GameObject.GetRectTransform().ScreenRect.Center);
        host.Step(3);
    }

    static GameData Stored()
    {
        // The storage manager is reset before the load, so the answer comes from what was saved,
        // and it is parsed into a separate GameData that leaves the live record alone.
        KorvuStorageManager.Reset();
        return GameDataManager.StringToGameData(KorvuStorageManager.Load<string>(KorvuStorageFilename.Main_Data, Const.GameDataTag));
    }

    /// <summary>
    /// Follows one purse all the way: 99 coins, plus 130 from the video, is 229; less the price of
    /// 100 it is 129, which does not reach the next price of 300.
    /// </summary>
    [Fact]
    public void Short_of_coins_a_free_coins_video_pays_for_the_draw_that_then_plays_takes_the_price_and_saves_the_new_item()
    {
        using var f = new AdFixture();
        var host = f.Host;
        var record = f.Record;
        // One coin short of the price at a draw count of 1, so the button must be refused by the
        // narrowest margin.
        SetCoins(99);
        record.gachaCount = 1;
        var gacha = Enter(host);

        Assert.Equal("100", gacha.costText!.text);
        Assert.False(gacha.gachaButton!.Interactable, "99 coins do not pay for a draw of 100");
        Assert.Equal("+130", gacha.adRewardText!.text);

        Press(host, gacha.adRewardButton);
        // The video may already be up after the steps in Press; if not, the fixture waits for it.
        f.WatchToTheEnd(f.Network.ShowingAd ?? f.WaitForAd());
        Assert.True(host.StepUntil(() => record.point == 229, 30), "the video's coins did not come");
        Assert.Equal(229, Stored().point);
        Assert.Equal("+130", gacha.adRewardResultText!.text);
        Assert.True(gacha.adRewardResultText.GameObject.ActiveInHierarchy);
        Assert.True(gacha.gachaButton.Interactable);
        // The next video waits its cooldown, and the screen says how long.
        Assert.False(gacha.adRewardButton!.Interactable);
        Assert.True(gacha.adRewardRemainingTimeText!.GameObject.ActiveInHierarchy);
        Assert.True(host.StepUntil(() => gacha.adRewardButton.Interactable, 120), "the free coins never came back");
        // One video has now been seen and the draw count is still 1, so the offer must have grown
        // from the +130 shown before.
        Assert.Equal("+" + GameLogic.GachaAdReward(1, 1), gacha.adRewardText.text);

        // A copy, because the draw adds to avatarIdList and the check below needs the list as it
        // was.
        var before = new HashSet<int>(record.avatarIdList);
        Press(host, gacha.gachaButton);
        Assert.True(gacha.IsDrawing);
        var item = gacha.drawnAvatar!;
        Assert.Equal(AcquisitionCondition.Gacha, item.Condition);
        Assert.DoesNotContain(item.id, before);
        // Price, count and item are settled and saved on the press itself, before the animation
        // has played: 229 - 100 = 129 coins and a second draw. Leaving during the animation would
        // then lose nothing.
        Assert.Equal((129, 2), (record.point, record.gachaCount));
        var stored = Stored();
        Assert.Equal((129, 2), (stored.point, stored.gachaCount));
        Assert.Contains(item.id, stored.avatarIdArray!);
        Assert.Contains(item.id, record.newAvatarIdList);
        // Not worn: the drawn item waits in the collection, marked new.
        Assert.NotEqual(item.id, record.WornId(item.Category));
        // The three are joined by "or" under a False, so a single button left visible during the
        // draw fails.
        Assert.False(gacha.gachaButton.GameObject.ActiveSelf || gacha.backButton!.GameObject.ActiveSelf || gacha.adRewardButton.GameObject.ActiveSelf);
        // The count stood at 1 before this draw, so it was not the first.
        Assert.False(LocalCacheManager.Exists(Const.FirstGachaTag), "only the first draw ever asks for a review");

        // While it plays the back key does nothing; the name comes with the prize.
        PressBack(host, 0.5f);
        Assert.Equal("Gacha", SceneManager.GetActiveScene()?.Name);
        Assert.True(host.StepUntil(() => gacha.nameText!.Transform.Parent!.GameObject.ActiveInHierarchy, 60 * 5), "the prize's name never showed");
        Assert.Equal(item.Name, gacha.nameText!.text);
        Assert.True(host.StepUntil(() => !gacha.IsDrawing, 60 * 5), "the draw never ended");
        Assert.True(gacha.backButton!.GameObject.ActiveSelf && gacha.gachaButton.GameObject.ActiveSelf);
        Assert.Equal("300", gacha.costText.text);
        Assert.False(gacha.gachaButton.Interactable);
        // The title's count must follow the spending, or going back would save an outdated amount
        // over the 129.
        Assert.Equal(129, PointManager.ownPoint);

        PressBack(host);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 120), "the back key did not lead to the title");
        f.round.AssertNoErrors();
    }

    [Fact]
    public void The_last_item_drawn_leaves_the_machine_showing_it_is_complete_with_only_the_way_back()
    {
        using var f = Round.RoundFixture.AtTitle();
        var host = f.host;
        var record = GameDataManager.GameData;
        var pool = Collectibles.OfCondition(AcquisitionCondition.Gacha);
        // Owning everything except pool[0] makes the draw certain, so its result can be named
        // below.
        foreach (var a in pool.Skip(1)) record.AddAvatar(a);
        SetCoins(100000);
        record.gachaCount = 0;
        var gacha = Enter(host);
        Assert.False(gacha.shatter!.ActiveSelf);

        Press(host, gacha.gachaButton);
        Assert.Equal(pool[0].id, gacha.drawnAvatar!.id);
        // The gacha only leaves the tag behind; the title acts on it later, which the end of this
        // test checks.
        Assert.True(LocalCacheManager.Exists(Const.FirstGachaTag), "the first draw asks for a review on the title");
        Assert.True(host.StepUntil(() => !gacha.IsDrawing, 60 * 6), "the draw never ended");
        Assert.True(gacha.shatter.ActiveInHierarchy);
        Assert.False(gacha.gachaButton!.GameObject.ActiveSelf);
        Assert.False(gacha.adRewardButton!.GameObject.ActiveSelf);
        Assert.False(gacha.adRewardRemainingTimeText!.GameObject.ActiveInHierarchy);
        Assert.True(gacha.backButton!.GameObject.ActiveSelf);

        // Another press (a stale tap, a script) takes nothing.
        gacha.OnGacha();
        // The handler is called directly because the button is hidden by now. The count stays 1
        // and the coins stay at 99980, so the price of 20 was taken once.
        Assert.False(gacha.IsDrawing);
        Assert.Equal((100000 - 20, 1), (record.point, record.gachaCount));
        Assert.Single(host.Warnings, w => w.Contains("nothing is left to draw", StringComparison.Ordinal));

        TapOn(host, "BackButton");
        // Reaching the scene is not enough: the title handles the tag while it starts, so the wait
        // goes on until it is in its Waiting state.
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main" && GameManager.ExistsInstance
            && GameManager.Instance!.state == GameState.Waiting, 600));
        Assert.False(LocalCacheManager.Exists(Const.FirstGachaTag), "the review was not asked for");
        f.AssertNoErrors();
    }

    [Fact]
    public void A_draw_that_cannot_be_saved_is_undone_and_keeps_the_coins()
    {
        using var f = Round.RoundFixture.AtTitle();
        var host = f.host;
        var record = GameDataManager.GameData;
        SetCoins(500);
        record.gachaCount = 0;
        var gacha = Enter(host);
        // Copies of both lists, since the draw changes them in place before the failed save makes
        // it take the change back.
        var owned = new List<int>(record.avatarIdList);
        var fresh = new List<int>(record.newAvatarIdList);

        // Makes each save that passes the hook fail as on a full disk. It is lifted right after
        // the press, so the steps that follow can write again.
        AtomicFile.FaultHook = (_, _) => throw new IOException("No space left on device");
        Press(host, gacha.gachaButton);
        AtomicFile.FaultHook = null;

        Assert.False(gacha.IsDrawing);
        Assert.Equal((500, 0), (record.point, record.gachaCount));
        Assert.Equal(owned, record.avatarIdList);
        Assert.Equal(fresh, record.newAvatarIdList);
        // The undo has to reach the title's count as well as the record, or the 20 coins would be
        // lost on the way back.
        Assert.Equal(500, PointManager.ownPoint);
        Assert.True(gacha.gachaButton!.GameObject.ActiveSelf && gacha.gachaButton.Interactable);
        Assert.False(LocalCacheManager.Exists(Const.FirstGachaTag));
        Assert.Contains(host.Warnings, w => w.Contains("could not be saved", StringComparison.Ordinal));
        host.Step(3);
        Assert.True(SceneManager.IsLoaded("SaveFailedDialog"), "the player is told that the save failed");
    }

    [Fact]
    public void A_failed_video_pays_nothing_and_leaves_the_buttons_as_they_were()
    {
        // No ad will ever fill here, so the fixture is told not to wait for one.
        using var f = new AdFixture(AdFill.NoFill, waitForAds: false);
        var host = f.Host;
        var record = f.Record;
        SetCoins(10);
        record.gachaCount = 0;
        var gacha = Enter(host);
        Press(host, gacha.adRewardButton);
        // Time for the request to fail and for any wrong payment or result text to appear.
        host.StepSeconds(3f);
        Assert.Equal(10, record.point);
        Assert.Equal(0, record.AdCountReward);
        Assert.False(gacha.gachaButton!.Interactable);
        // No video was watched, so no cooldown may start and the player can try again at once.
        Assert.True(gacha.adRewardButton!.Interactable);
        Assert.False(gacha.adRewardResultText!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// At 2 draws the price is 300 and a first video pays 230. So 70 coins reach exactly 300 and
    /// badge the button, while 50 reach 280 and do not. With everything owned no number of coins
    /// helps.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool> Badges => new()
    {
        // case, coins, draws made, items all owned, the badge shows
        { "coins pay the draw", 300, 2, false, true },
        { "a video makes up the rest", 70, 2, false, true },
        { "a video does not make up the rest", 50, 2, false, false },
        { "everything owned", 100000, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_title_badges_the_gacha_button_while_a_draw_is_within_reach(string what, int coins, int draws, bool allOwned, bool shows)
    {
        // The text serves to name the case in the test list; the discard marks it as deliberately
        // unused.
        _ = what;
        using var host = StartAtMain();
        var record = GameDataManager.GameData;
        SetCoins(coins);
        record.gachaCount = draws;
        if (allOwned) foreach (var a in Collectibles.OfCondition(AcquisitionCondition.Gacha)) record.AddAvatar(a);
        // The title is loaded afresh so that it judges the badge from the changed record. Leaving
        // the old one saves ownPoint, which SetCoins has already brought in line.
        Transitions.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting, 600));
        Assert.Equal(shows, GameManager.Instance!.gachaBadgeObject!.ActiveSelf);
        Assert.Empty(host.Errors);
    }
}
