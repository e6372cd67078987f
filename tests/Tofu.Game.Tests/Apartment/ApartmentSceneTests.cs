/*
 * Plays the apartment scene as a player would, through real scene loads, taps and frames. A test
 * starts the game at the title, shapes the saved record, opens the apartment with or without
 * handed-off blocks, and then steps the host until the expected state appears. The record and the
 * block count in the cache are shared static state that the scene reads as it opens, so they must
 * be set before the load. A last class plays a whole round with the bot and follows its landed
 * blocks into the building and back to the title.
 */
using Tofu.Engine;
using Tofu.Game;
using Tofu.Game.UI;
using Tofu.Platform;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Apartment;

/// <summary>The apartment played through the headless host: hand-offs, visits, the coin bag and its dialog, the title's badge.</summary>
public sealed class ApartmentSceneTests
{
    static List<ApartmentData> Rows => ApartmentRules.Rows();
    /// <summary>
    /// This is the game's live record, not a copy: what a test writes here is what the scene works
    /// on.
    /// </summary>
    static GameData Record => GameDataManager.GameData;
    /// <summary>
    /// Usable only once the apartment scene is up, which is what Open waits for.
    /// </summary>
    static ApartmentManager Manager => ApartmentManager.Instance!;

    /// <summary>
    /// Saves the count before the load because the scene picks it up from the cache; 0 saves
    /// nothing and makes a plain visit. The two extra frames let the new scene get going before a
    /// test looks at it.
    /// </summary>
    static void Open(HeadlessHost host, int handed)
    {
        if (handed > 0) LocalCacheManager.Save(Const.StackedObjectCountTag, handed);
        Transitions.LoadScene(GameScenes.Apartment);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Apartment" && ApartmentManager.ExistsInstance, 300), "the apartment never came");
        host.Step(2);
    }

    /// <summary>
    /// Replaces the record's rooms with the first rows, each exactly full and last collected the
    /// given number of seconds ago. It must run after the host has started and before the scene
    /// opens, and the number of rooms may not exceed the number of rows.
    /// </summary>
    static void FinishRooms(int rooms, double waitingSeconds)
    {
        Record.apartmentRoomDataList.Clear();
        var since = TimeStamp.FromUtc(Clock.UtcNow.AddSeconds(-waitingSeconds));
        for (int i = 0; i < rooms; i++)
            Record.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = Rows[i].id, stackedCount = Rows[i].requiredStackObjectCount, lastRewardTime = since });
    }

    /// <summary>
    /// The scene's name alone is not enough: the game manager must also exist and be waiting for a
    /// round.
    /// </summary>
    static bool AtTitle() => SceneManager.GetActiveScene()?.Name == "Main" && GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting;

    /// <summary>
    /// Goes through a real screen tap, so a button that is hidden or covered fails here, where
    /// calling its handler would not. The frames afterwards let the press be handled.
    /// </summary>
    static void Press(HeadlessHost host, Button? button)
    {
        Assert.True(button is not null && button.GameObject.ActiveInHierarchy, "the button is not on screen");
        host.Tap(button!.GameObject.GetRectTransform().ScreenRect.Center);
        host.Step(3);
    }

    [Fact]
    public void A_first_visit_with_more_blocks_than_the_first_room_needs_completes_it_offers_its_reward_and_starts_the_next()
    {
        using var host = StartAtMain();
        Record.apartmentRoomDataList.Clear();
        int first = Rows[0].requiredStackObjectCount;
        var reward = Collectibles.Find(Rows[0].rewardAvatarId)!;
        bool ended = false;
        void OnEnded() => ended = true;
        // The event is static and outlives this test's host, so the handler is removed in the
        // finally block even when an assertion fails.
        ApartmentManager.HandOffEnded += OnEnded;
        try
        {
            Open(host, first + 5);
            // Shared out and saved before anything falls: a crash now loses no block.
            Assert.Equal(new[] { first, 5 }, Record.apartmentRoomDataList.Select(r => r.stackedCount));
            // While blocks are being handed over the player can neither use the buttons nor
            // scroll.
            Assert.False(Manager.canvas!.GameObject.ActiveSelf);
            Assert.False(Manager.apartmentTouchManager!.isEnable);
            var area = Manager.apartmentStackArea!;
            Assert.True(host.StepUntil(() => OfferDialogs.Top is GetRewardDialogManager, 60 * 20), "the room's reward was never offered");
            Assert.Equal(1, Manager.roomCount);
            // By the time the reward is offered the stack area has already been set up for the
            // second room, though its blocks wait until the dialog is closed.
            Assert.Equal(Rows[1].requiredStackObjectCount, area.maxStackObjectCount);
            var dialog = (GetRewardDialogManager)OfferDialogs.Top!;
            Assert.Equal(reward.id, dialog.avatarData!.id);
            Press(host, dialog.closeButton);
            // Declined: marked shown, not owned, still to be had on the collection screen.
            Assert.True(host.StepUntil(() => area.stackedObjectCount == 5 && area.PendingLandings == 0, 60 * 10), "the rest never fell into the next room");
            Assert.True(Record.HasShowAvatar(reward));
            Assert.False(Record.HasAvatar(reward));
            Assert.True(host.StepUntil(AtTitle, 60 * 10), "the hand-off never went back to the title");
            Assert.True(ended);
            // The same counts as before the fall: a landing is only shown and is not added to the
            // record a second time.
            Assert.Equal(new[] { first, 5 }, Record.apartmentRoomDataList.Select(r => r.stackedCount));
        }
        finally
        {
            ApartmentManager.HandOffEnded -= OnEnded;
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_settled_pile_leaves_the_physics_world_and_rests_and_a_visit_shows_only_what_can_be_seen()
    {
        using var host = StartAtMain();
        FinishRooms(5, 0);
        Record.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = Rows[5].id, stackedCount = 300 });
        // 300 blocks and 40 more make 340 of the 350 needed, so the room stays unfinished and no
        // reward dialog interrupts the settling.
        Open(host, 40);
        var area = Manager.apartmentStackArea!;
        // The room needs 350: four rows deep, forty a level; the seven full levels show their front row, the top two all.
        Assert.Equal(4, area.Rows);
        int shown = area.stackedObjects.Count - 40;
        // At forty a level, 300 blocks are seven full levels and 20 on top. The six lowest show
        // ten each; the seventh's 40 and the top 20 are shown whole: 60 + 60 = 120. The 40 falling
        // blocks were taken off above.
        Assert.Equal(6 * 10 + 60, shown);
        // Both conditions are needed: nothing left in the air, and each block counted, 300 + 40.
        bool settled = host.StepUntil(() => area.PendingLandings == 0 && area.stackedObjectCount == 340, 60 * 15);
        Assert.True(settled, $"the blocks never settled: {area.PendingLandings} in the air, {area.stackedObjectCount} counted, {Runtime.Current.Physics.BodyCount} bodies, active {area.GameObject.ActiveInHierarchy}");
        host.Step(30);
        Assert.Equal(0, Runtime.Current.Physics.BodyCount);
        Assert.Equal(0, Runtime.Current.Physics.ColliderCount);
        foreach (var block in area.stackedObjects)
        {
            Assert.False(block.Enabled);
            Assert.True(block.spriteRenderer!.Resting, $"block {block.index} is not resting (falling {block.isFalling}, animator {block.animator?.Enabled})");
            // An exact comparison: a settled block sits on its computed place, not where the
            // physics happened to leave it.
            Assert.Equal(area.IndexToPosition(block.index), block.Transform.Position);
        }
        Assert.True(host.StepUntil(AtTitle, 60 * 10));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Ten columns by three rows make thirty a level. For index 249: level 249 / 30 = 8, the
    /// remainder 9 is below ten so it is row 0, and the column is 9.
    /// </summary>
    [Theory]
    // index → column, level, depth row (0 the back one) for a room of 250 (three rows, thirty a level)
    [InlineData(0, 0, 0, 0)]
    [InlineData(9, 9, 0, 0)]
    [InlineData(10, 0, 0, 1)]
    [InlineData(29, 9, 0, 2)]
    [InlineData(30, 0, 1, 0)]
    [InlineData(249, 9, 8, 0)]
    public void A_block_stands_in_its_column_on_its_level_and_rows_further_back_stand_higher(int index, int column, int level, int row)
    {
        using var host = new HeadlessHost();
        var area = new GameObject("Area").AddComponent<ApartmentStackArea>();
        area.Transform.Position = new System.Numerics.Vector3(1f, 2f, 0f);
        area.startOffset = new System.Numerics.Vector3(-3.825f, 0.22f, 0f);
        // Sets the depth to three rows for 250 blocks; positions depend on it, so it comes before
        // IndexToPosition.
        area.Reset(250);
        var s = area.stackSizeWHD;
        // Depth is drawn as height: back row 0 is raised by two steps of Z, row 1 by one and the
        // front row 2 by none.
        var expected = new System.Numerics.Vector3(1f - 3.825f + s.X * column, 2f + 0.22f + s.Y * level + s.Z * (3 - 1 - row), 0f);
        var at = area.IndexToPosition(index);
        Assert.Equal(expected.X, at.X, 4);
        Assert.Equal(expected.Y, at.Y, 4);
    }

    /// <summary>
    /// The figures fit one row for each hundred blocks begun, up to the limit passed in: 101 needs
    /// 2, and 800 would need 8 but is held at 5.
    /// </summary>
    [Theory]
    [InlineData(250, 3)]
    [InlineData(800, 5)]
    [InlineData(30, 1)]
    [InlineData(101, 2)]
    public void A_room_s_pile_is_as_many_rows_deep_as_it_needs_hundreds_of_blocks(int required, int rows) =>
        Assert.Equal(rows, ApartmentStackArea.DepthRows(required, 5));

    [Fact]
    public void A_visit_without_blocks_scrolls_up_to_the_pile_and_the_back_key_goes_to_the_title()
    {
        using var host = StartAtMain();
        FinishRooms(2, 0);
        Open(host, 0);
        var touch = Manager.apartmentTouchManager!;
        Assert.True(touch.isEnable);
        Assert.Equal(0f, touch.CameraHeight);
        // A plain visit can scroll just as far as the middle of the pile being built.
        Assert.Equal(Manager.apartmentStackArea!.CenterPosition.Y, touch.ScrollMax, 3);
        Assert.Equal(2, Manager.roomCount);
        // A press on a button starts no drag, even when the finger goes on over the building.
        var back = GameObject.Find("BackButton")!.GetRectTransform().ScreenRect.Center;
        host.PointerDown(back);
        host.Step();
        // The 400 pixels would scroll the view if the press had been taken as the start of a drag.
        host.PointerMove(back - new System.Numerics.Vector2(0f, 400f));
        host.Step(3);
        Assert.False(touch.isTapping);
        Assert.Equal(0f, touch.CameraHeight);
        host.PointerUp();
        host.Step(2);
        // A tap on a room makes its resident cheer.
        var resident = Manager.apartmentRooms[0].residentAnimator!;
        // A point inside the room, found in the world and turned into screen pixels, so the tap
        // lands on the room wherever the camera is.
        var roomMiddle = Manager.mainCamera!.WorldToScreenPoint(Manager.apartmentRooms[0].Transform.Position + new System.Numerics.Vector3(-2f, 2f, 0f));
        host.Tap(new System.Numerics.Vector2(roomMiddle.X, roomMiddle.Y));
        host.Step(3);
        Assert.Equal("Glad", resident.CurrentStateName);
        PressBack(host);
        Assert.True(host.StepUntil(AtTitle, 300));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_finished_building_is_shown_whole_with_its_roof_and_rounds_no_longer_come_here()
    {
        using var host = StartAtMain();
        FinishRooms(Rows.Count, 0);
        Assert.False(ApartmentRules.TakesBlocks(Rows, Record, 50));
        Open(host, 0);
        Assert.False(Manager.apartmentStackArea!.GameObject.ActiveSelf);
        Assert.True(Manager.roof!.GameObject.ActiveSelf);
        // With no pile to stop at, the range covers the height of every room.
        Assert.Equal(Manager.apartmentHeight * Rows.Count, Manager.apartmentTouchManager!.ScrollMax, 3);
        // Distinct names as many as rows means no two rooms share a prefab.
        Assert.Equal(Rows.Count, Manager.apartmentRooms.Select(r => r.apartmentData!.roomPrefabName).Distinct().Count());
        // Each resident stands in front of her own room and behind the room above (a model's group sorts beside the room's).
        foreach (var room in Manager.apartmentRooms)
        {
            int roomOrder = room.sortingGroup!.sortingOrder;
            int residentOrder = room.residentAnimator!.GetComponent<SortingGroup>()!.sortingOrder;
            // Both ends are left out: a resident on her room's own order, or a full step above it,
            // would fail.
            Assert.InRange(residentOrder, roomOrder + 1, roomOrder + ApartmentRoom.OrderStep - 1);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_coin_bag_shows_once_a_coin_is_waiting_and_its_dialog_collects_plainly_or_doubled_once_per_tap()
    {
        // No video ever loads: the doubled collect fails.
        AdMediation.StartFill = AdFill.NoFill;
        // Declared apart from its start so that the fill setting can be put back at once: it is
        // static, and the next test would otherwise start without ads too.
        HeadlessHost host;
        try { host = StartAtMain(); }
        finally { AdMediation.StartFill = AdFill.Fill; }
        using var _ = host;
        // Two steps of the first room (10 each) and one of the second (15).
        FinishRooms(2, 0);
        Record.apartmentRoomDataList[0].lastRewardTime = TimeStamp.FromUtc(Clock.UtcNow.AddSeconds(-2 * Rows[0].rewardInterval - 5));
        // Two seconds short of a full step, so this room pays nothing at first and its 15 coins
        // fall due while the dialog is open: 20 becomes 35.
        Record.apartmentRoomDataList[1].lastRewardTime = TimeStamp.FromUtc(Clock.UtcNow.AddSeconds(-Rows[1].rewardInterval + 2));
        Record.point = 100;
        // The balance is held in two places, the record and the point manager; both are set here
        // and both are checked after collecting.
        PointManager.ownPoint = 100;
        Open(host, 0);
        Assert.True(Manager.rewardButon!.GameObject.ActiveSelf);
        Press(host, Manager.rewardButon);
        Assert.True(host.StepUntil(() => OfferDialogs.Top is ApartmentCoinDialogManager, 120), "the coin dialog never came");
        var dialog = (ApartmentCoinDialogManager)OfferDialogs.Top!;
        host.Step(20);
        Assert.Equal("20", dialog.rewardText!.text);
        Assert.Equal("40", dialog.adRewardText!.text);
        Assert.False(Manager.canvas!.GameObject.ActiveSelf);
        // The second room's step falls while the dialog is open: both figures rise within a second.
        host.StepSeconds(3.5f);
        Assert.Equal("35", dialog.rewardText.text);
        Assert.Equal("70", dialog.adRewardText.text);

        // A video that fails leaves everything as it was.
        Press(host, dialog.adRewardButton);
        host.Step(30);
        // After a failed video the dialog must neither be gone nor on its way out, so the player
        // can still collect plainly.
        Assert.True(EngineObject.Exists(dialog) && !dialog.IsHiding);
        Assert.Equal("35", dialog.rewardText.text);
        Assert.Equal(100, Record.point);

        // Two quick taps on collect take the coins once.
        dialog.OnReward();
        dialog.OnReward();
        // The doubled collect is refused as well once the plain one has gone through. Only 100 +
        // 35 = 135 is reached.
        dialog.OnAdReward();
        Assert.Equal(135, Record.point);
        Assert.Equal(135, PointManager.ownPoint);
        Assert.Equal(0, ApartmentRules.TotalCoins(Record));
        Assert.True(host.StepUntil(() => !EngineObject.Exists(dialog) && Manager.canvas.GameObject.ActiveSelf, 120), "the dialog never closed");
        Assert.False(Manager.rewardButon.GameObject.ActiveSelf);
        // Checked again after closing, since the closing itself must not pay anything.
        Assert.Equal(135, Record.point);
        // The ticker shows the bag again once the rooms have made a coin.
        host.Clock.Advance(TimeSpan.FromSeconds(Rows[0].rewardInterval));
        // Moving the clock runs no frames; the ticker needs stepped time to notice the new coin.
        host.StepSeconds(1.5f);
        Assert.True(Manager.rewardButon.GameObject.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_doubled_collect_pays_twice_the_coins_once_the_video_has_paid()
    {
        AdMediation.StartFill = AdFill.Fill;
        using var host = StartAtMain();
        // Three steps of 10 are 30 coins, doubled to 60. The odd second keeps the time clear of
        // the step's edge.
        FinishRooms(1, Rows[0].rewardInterval * 3 + 1);
        Record.point = 0;
        Open(host, 0);
        // The doubled collect needs a loaded video, so the test waits for one before opening the
        // dialog.
        Assert.True(host.StepUntil(() => AdManager.Instance!.IsLoadedRewardVideo(), 300));
        Press(host, Manager.rewardButon);
        Assert.True(host.StepUntil(() => OfferDialogs.Top is ApartmentCoinDialogManager, 120));
        var dialog = (ApartmentCoinDialogManager)OfferDialogs.Top!;
        host.Step(20);
        Press(host, dialog.adRewardButton);
        // Waits for the reward as well as the close button, since it is the reward that lets the
        // dialog pay.
        Assert.True(host.StepUntil(() => AdMediation.StandIn?.ShowingAd is { CanClose: true, RewardGranted: true }, 60 * 60), "no video was shown to its end");
        host.Tap(AdMediation.StandIn!.ShowingAd!.CloseTapPoint);
        Assert.True(host.StepUntil(() => !EngineObject.Exists(dialog), 180), "the dialog stayed after the video paid");
        Assert.Equal(60, Record.point);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void The_title_badge_shows_when_the_rooms_hold_a_hundred_coins(int coins, bool shown)
    {
        using var host = StartAtMain();
        // The first room pays 10 a step: the badge lights at 10 steps.
        FinishRooms(1, Rows[0].rewardInterval * (coins / 10) + 1);
        // A room paying tens cannot hold 99 coins, so this case runs at nine whole steps, 90
        // coins, the nearest it gets below a hundred.
        if (coins % 10 != 0) Record.apartmentRoomDataList[0].lastRewardTime = TimeStamp.FromUtc(Clock.UtcNow.AddSeconds(-Rows[0].rewardInterval * 9 - 1));
        Transitions.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => AtTitle() && GameManager.Instance!.apartmentRewardBadgeObject is not null, 300));
        host.Step(3);
        Assert.Equal(shown, GameManager.Instance!.apartmentRewardBadgeObject!.ActiveSelf);
        if (!shown)
        {
            // One more interval makes the tenth step, and the badge must light without the title
            // being loaded again.
            host.Clock.Advance(TimeSpan.FromSeconds(Rows[0].rewardInterval));
            host.StepSeconds(1.5f);
            Assert.True(GameManager.Instance!.apartmentRewardBadgeObject!.ActiveSelf);
        }
        Assert.Empty(host.Errors);
    }
}

/// <summary>
/// Ties the round and the apartment together: the count reported when the bot's round ends is
/// compared with the blocks that turn up in the rooms.
/// </summary>
public sealed class ApartmentAfterRoundTests
{
    [Fact]
    public void A_round_s_landed_blocks_go_to_the_apartment_and_the_bot_gets_back_to_the_title_as_a_player_would()
    {
        using var run = new Autoplay.AutoplayedRun(seed: 1);
        // Stays -1 if the round never reports its end, so the check for more than 0 catches that
        // as well as a round without landings.
        int landed = -1;
        void OnEnded(GameManager game) => landed = game.LandedCount;
        GameManager.RoundEnded += OnEnded;
        try
        {
            run.Play(1, _ => { });
        }
        finally
        {
            GameManager.RoundEnded -= OnEnded;
        }
        var host = run.host;
        Assert.True(landed > 0);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Apartment", 60 * 30), "the apartment never came after the round");
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main" && GameManager.ExistsInstance
            && GameManager.Instance!.state != GameState.None, 60 * 60), "the bot never got back to the title");
        var rows = ApartmentRules.Rows();
        int placed = GameDataManager.GameData.apartmentRoomDataList.Sum(r => r.stackedCount);
        // Blocks beyond what the whole building needs are dropped, hence the smaller of the two
        // numbers.
        Assert.Equal(Math.Min(landed, rows.Sum(r => r.requiredStackObjectCount)), placed);
        // The cached count must be gone after use, or the next visit would hand over the same
        // blocks again.
        Assert.False(LocalCacheManager.Exists(Const.StackedObjectCountTag));
        Assert.Empty(host.Errors);
    }
}
