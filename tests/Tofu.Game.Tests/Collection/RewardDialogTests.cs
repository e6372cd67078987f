/*
 * Plays the reward, avatar-block, pet-egg and hatching dialogs, both opened directly and as the
 * game itself offers them. A test that opens a dialog directly passes its own callbacks: a stored
 * answer stands for the outcome of the video, and a counter shows that closing is reported once.
 * The tests that go through the game end a round or call CheckGetAvatar and then read the record,
 * the loaded scenes and the logged events for the order of things. Each waits until a dialog
 * exists and is not hiding before touching it, because a dialog's scene loads over several steps
 * and a closing one can still be found.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Game.UI;
using Tofu.Platform;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Collection.DialogPlay;

namespace Tofu.Game.Tests.Collection;

/// <summary>The reward dialogs and the offers that show them, played through the headless host.</summary>
public sealed class RewardDialogTests
{
    /// <summary>
    /// Throws on an id the table lacks, so a changed table is reported here and not as a null
    /// inside a dialog.
    /// </summary>
    static AvatarData Item(int id) => Collectibles.Find(id) ?? throw new InvalidOperationException("no item " + id);

    /// <summary>
    /// The order matters because each offer has to be answered before the next one comes, and the
    /// title must not return in between.
    /// </summary>
    [Fact]
    public void The_end_of_a_round_offers_the_block_reward_then_each_earned_item_in_table_order_then_the_title()
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        // The round makes it 50 plays: item 15 (20 plays) and 1003 (50 plays) are both earned by then.
        record.playCount = 49;
        // Keeps the logged events in order, so that the offers can be counted and placed against
        // the title's own event at the end.
        var shown = new List<string>();
        void OnEvent(string e) => shown.Add(e);
        GameEvents.Logged += OnEvent;
        try
        {
            f.BeginRound();
            f.LandJust();
            // Set by hand in place of landing on an avatar block; the end of the round takes its
            // offer from this field.
            f.Game.succeededSpecialTofuType = TofuType.Avatar;
            // Kept to tell later whether the title has been loaded again: this object stays alive
            // through the offers and dies when its scene is replaced.
            var first = f.Game;
            f.Send(speed: 8f, side: SpawnPositionType.Right);

            Assert.True(f.host.StepUntil(() => Dialog<AdRewardAvatarDialogManager>() is { IsHiding: false }, 60 * 8), "no avatar-block offer");
            var block = Dialog<AdRewardAvatarDialogManager>()!;
            Assert.Equal(AcquisitionCondition.AdRewardTofu, block.avatarData!.Condition);
            Assert.False(record.HasAvatar(block.avatarData));
            Assert.Equal(0f, Time.TimeScale);
            // The host steps on although game time is stopped, so an earned item that did not wait
            // would show up within these two seconds. The play count is still 49, as the round is
            // not counted until the offer is answered.
            f.host.StepSeconds(2f);
            // The round waits for the answer: the earned items come after it.
            Assert.False(Loaded(GameScenes.GetRewardDialog));
            Assert.Equal(49, record.playCount);
            Press(f.host, Find<Button>(block, "NoButton"));

            Assert.True(f.host.StepUntil(() => Dialog<GetRewardDialogManager>() is { IsHiding: false }, 60 * 10), "no earned item was offered");
            Assert.Equal(1f, Time.TimeScale);
            // The count rises to 50 after the answer, and that is what makes item 1003 due
            // together with item 15.
            Assert.Equal(50, record.playCount);
            var offer = Dialog<GetRewardDialogManager>()!;
            Assert.Equal(15, offer.avatarData!.id);
            Assert.False(f.Game.canvas!.GameObject.ActiveSelf);
            Press(f.host, offer.closeButton);

            // The first dialog may still be found while it closes, so the wait asks for a
            // different object.
            Assert.True(f.host.StepUntil(() => Dialog<GetRewardDialogManager>() is { IsHiding: false } d && d != offer, 120), "the second item was not offered");
            var second = Dialog<GetRewardDialogManager>()!;
            Assert.Equal(1003, second.avatarData!.id);
            // The old scene must survive between two offers; loading the title here would cut off
            // the second.
            Assert.True(first.IsAlive);
            Press(f.host, second.closeButton);

            Assert.True(f.host.StepUntil(() => !first.IsAlive, 120), "the title did not come after the last offer");
            Assert.True(f.host.StepUntil(() => GameManager.ExistsInstance && f.Game.state == GameState.Waiting, 600));
            Assert.False(Loaded(GameScenes.GetRewardDialog));
            // Declined: shown (never offered again on the title), not owned.
            Assert.Contains(15, record.avatarIdListShowed);
            Assert.Contains(1003, record.avatarIdListShowed);
            Assert.False(record.HasAvatar(15));
            Assert.False(record.HasAvatar(block.avatarData));
            Assert.Null(Dialog<GetRewardDialogManager>());
            // The block's offer, then one per earned item, and only then the title again.
            Assert.Equal(3, shown.Count(e => e == GetRewardDialogManager.ShowEvent));
            // Comparing the last position of each event puts the title after the final offer. An
            // event that was not logged gives -1, so a missing title event fails as well.
            Assert.True(shown.LastIndexOf(GetRewardDialogManager.ShowEvent) < shown.LastIndexOf(GameManager.MainInterfaceEvent));
            f.AssertNoErrors();
        }
        finally
        {
            // The event is static; a handler left on it would go on collecting from later tests.
            GameEvents.Logged -= OnEvent;
        }
    }

    /// <summary>
    /// Takes one dialog through a failed video and then a watched one. The close callback returns
    /// true, which tells the dialog that its caller will change the scene, so it must not unload
    /// its own.
    /// </summary>
    [Fact]
    public void The_reward_dialog_stays_open_after_a_failed_video_plays_its_success_after_a_watched_one_and_leaves_its_scene_to_a_caller_that_moves_on()
    {
        using var f = RoundFixture.AtTitle();
        // Holds the callback the dialog hands over when a video is asked for; calling it with
        // false or true plays the video's failure or success at a moment the test picks.
        Action<bool>? answer = null;
        int closes = 0;
        GetRewardDialogManager.ShowDialog(Item(12), a => answer = a, () => { closes++; return true; });
        Assert.True(f.host.StepUntil(() => Dialog<GetRewardDialogManager>() is { } d && !d.IsHiding, 60));
        var dialog = Dialog<GetRewardDialogManager>()!;
        Assert.Equal("Sporty", dialog.nameText!.text);
        Assert.Equal("Reach a best score of 100", dialog.acquisitionConditionText!.text);
        // NextChoice follows the state of the dialog: the video button at first, nothing while an
        // answer is awaited, the close button once the item is got.
        Assert.Same(dialog.adButton, dialog.NextChoice);

        Press(f.host, dialog.adButton);
        Assert.NotNull(answer);
        Assert.Null(dialog.NextChoice);
        // Pressed again while the first request is unanswered; the dialog must still take the
        // failure that follows.
        Press(f.host, dialog.adButton);
        answer!(false);
        f.host.StepSeconds(2f);
        Assert.False(dialog.Got);
        Assert.True(dialog.adButton!.GameObject.ActiveInHierarchy);
        // The seal lies at scale zero until the item is got, so this shows that the success
        // animation did not start.
        Assert.Equal(Vector3.Zero, Find<RectTransform>(dialog, RewardDialogParts.SealName)!.Transform.LocalScale);

        // Cleared so that the next call can only use a new request; if the button had stayed dead
        // after the failure, the call below would fail on null.
        answer = null;
        Press(f.host, dialog.adButton);
        answer!(true);
        // Waits out the success animation, with half a second to spare, before its final scale is
        // read.
        f.host.StepSeconds(RewardDialogParts.GetSeconds + 0.5f);
        Assert.True(dialog.Got);
        Assert.Equal(Vector3.One, Find<RectTransform>(dialog, RewardDialogParts.SealName)!.Transform.LocalScale);
        Assert.Same(dialog.closeButton, dialog.NextChoice);

        GameHost.PressBack(f.host);
        // The back key must do what the close button does, and do it once.
        Assert.Equal(1, closes);
        // The caller changes the scene itself: the dialog's scene waits for that.
        Assert.True(Loaded(GameScenes.GetRewardDialog));
        Assert.False(OverwrapDialogManager.isShowing);
        f.AssertNoErrors();
    }

    /// <summary>
    /// A watched video plays an effect before the dialog closes, a failed one closes it without the
    /// effect. Both must end closed, with the back key working again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_avatar_block_offer_holds_the_back_key_while_it_waits_and_closes_itself_after_the_video(bool watched)
    {
        using var f = RoundFixture.AtTitle();
        Action<bool>? answer = null;
        int closes = 0;
        AdRewardAvatarDialogManager.ShowDialog(Item(6), a => answer = a, () => closes++);
        Assert.True(f.host.StepUntil(() => Dialog<AdRewardAvatarDialogManager>() is { } d && !d.IsHiding, 60));
        var dialog = Dialog<AdRewardAvatarDialogManager>()!;
        Assert.Equal("Chef", dialog.nameTextArray[0]!.text);
        Press(f.host, dialog.yesButton);
        // The key is switched off from the press until the dialog is gone; closing earlier would
        // leave the video's answer with no dialog to take it.
        Assert.False(GameHost.Back.isEnable);
        GameHost.PressBack(f.host);
        Assert.False(dialog.IsHiding);
        answer!(watched);
        f.host.Step(2);
        // Two steps after the success the dialog must still be open with its effects swapped, and
        // the back key must not cut the effect short.
        if (watched)
        {
            Assert.False(dialog.IsHiding);
            Assert.True(dialog.afterEffect!.ActiveSelf);
            Assert.False(dialog.beforeEffect!.ActiveSelf);
            GameHost.PressBack(f.host, 0.5f);
            Assert.False(dialog.IsHiding);
            Assert.False(GameHost.Back.isEnable);
        }
        // Long enough for the effect to finish in the watched case, so one set of checks serves
        // both. A count of 1 also rules out a second close from the ignored back presses.
        f.host.StepSeconds(RewardDialogParts.GetSeconds + 1f);
        Assert.Equal(1, closes);
        Assert.False(Loaded(GameScenes.AdRewardAvatarDialog));
        Assert.True(GameHost.Back.isEnable);
        Assert.False(DialogManager.isShowing);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The overload decides the kind of offer: with just a close callback the egg is free, with a
    /// yes action before it the egg costs a video. Three showings in a row check that nothing of
    /// one carries over to the next.
    /// </summary>
    [Fact]
    public void The_pet_egg_offer_is_free_the_first_time_and_for_a_video_later()
    {
        using var f = RoundFixture.AtTitle();
        int closes = 0;
        AdRewardPetDialogManager.ShowDialog(Item(2002), () => closes++);
        Assert.True(f.host.StepUntil(() => Dialog<AdRewardPetDialogManager>() is { } d && !d.IsHiding, 60));
        var free = Dialog<AdRewardPetDialogManager>()!;
        Assert.True(free.isFree);
        Assert.True(free.freeGetButton!.GameObject.ActiveInHierarchy);
        Assert.All(free.unFreeGetButtons, b => Assert.False(b!.GameObject.ActiveInHierarchy));
        // No video answer is involved here: the press alone leads to the effect and then to the
        // close.
        Press(f.host, free.freeGetButton);
        f.host.StepSeconds(RewardDialogParts.GetSeconds + 1f);
        Assert.Equal(1, closes);

        Action<bool>? answer = null;
        AdRewardPetDialogManager.ShowDialog(Item(2003), a => answer = a, () => closes++);
        Assert.True(f.host.StepUntil(() => Dialog<AdRewardPetDialogManager>() is { } d && !d.IsHiding, 60));
        var paid = Dialog<AdRewardPetDialogManager>()!;
        Assert.False(paid.isFree);
        Assert.False(paid.freeGetButton!.GameObject.ActiveInHierarchy);
        Press(f.host, paid.unFreeGetButtons[0]);
        // Unlike the reward dialog, which stays open for another try, this offer closes on a
        // failed video, and the close count goes to 2.
        answer!(false);
        f.host.StepSeconds(1f);
        Assert.Equal(2, closes);
        Assert.False(Loaded(GameScenes.AdRewardPetDialog));

        // A free showing after a paid one stays free: the earlier yes action is not reused.
        AdRewardPetDialogManager.ShowDialog(Item(2004), () => closes++);
        Assert.True(f.host.StepUntil(() => Dialog<AdRewardPetDialogManager>() is { } d && !d.IsHiding, 60));
        Assert.True(Dialog<AdRewardPetDialogManager>()!.isFree);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The record does the real work here, while the callbacks join it to the dialogs as a caller
    /// would.
    /// </summary>
    [Fact]
    public void The_egg_dialog_counts_down_on_real_time_speeds_up_and_opens_into_the_pet_dialog_whose_closing_closes_both()
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        var pet = Item(2003);
        // Two speed-ups before the dialog opens leave 24 - 9.6 = 14.4 hours, so it starts with its
        // gauge at 0.4.
        record.ReceivePetEgg(pet);
        record.SpeedUpPetEgg();
        record.SpeedUpPetEgg();
        var events = new List<string>();
        void OnEvent(string e) => events.Add(e);
        GameEvents.Logged += OnEvent;
        int closes = 0;
        try
        {
            // Game time is stopped so that the countdown and the animations have to run on real
            // time, as they must when a round is paused. The finally block starts it again.
            TimeManager.Instance!.Stop();
            // The first callback speeds the egg up and has the dialog refresh itself, the second
            // hatches the pet and opens its dialog on top, the third counts closings. The pet
            // dialog's close runs PopAction, and since the test does not touch the egg dialog
            // again, that is what closes it.
            GetPetVideoDialogManager.ShowDialog(refresh =>
            {
                record.SpeedUpPetEgg();
                refresh();
            }, p =>
            {
                Assert.Same(pet, p);
                Assert.Same(pet, record.HatchPetEgg());
                GetPetDialogManager.ShowDialog(p, () => BackButtonManager.Instance!.PopAction());
            }, () => closes++);
            Assert.True(f.host.StepUntil(() => Dialog<GetPetVideoDialogManager>() is { } d && !d.IsHiding, 60));
            var egg = Dialog<GetPetVideoDialogManager>()!;
            Assert.Equal("Puppy", egg.nameText!.text);
            Assert.Contains(GetPetVideoDialogManager.SpeedUpShowEvent, events);
            Assert.Equal(0.4f, egg.petProgressGauge!.FillAmount, 2);
            // 14.4 hours, the seconds shown one up as in every countdown.
            Assert.Matches("^Hatches in 14:24:0[01]$", egg.petProgressText!.text);
            Assert.False(egg.eggOpenButton!.GameObject.ActiveInHierarchy);

            // Three more speed-ups bring the time down to zero: the egg can be opened.
            for (int i = 0; i < 3; i++)
            {
                // Each press takes 4.8 hours off through the callback above, with no video: 14.4 -
                // 3 * 4.8 = 0.
                Press(f.host, egg.eggAdButton);
                f.host.Step(2);
            }
            Assert.True(egg.eggOpenButton.GameObject.ActiveInHierarchy);
            Assert.False(egg.eggAdButton!.GameObject.ActiveInHierarchy);
            Assert.Equal(GetPetVideoDialogManager.OpenableTrigger, egg.eggAnimator!.CurrentStateName);

            Press(f.host, egg.eggOpenButton);
            Assert.True(f.host.StepUntil(() => Dialog<GetPetDialogManager>() is { } d && !d.IsHiding, 60));
            // The egg dialog stays loaded underneath; it goes together with the pet dialog.
            Assert.True(Loaded(GameScenes.GetPetVideoDialog));
            Assert.True(record.HasAvatar(pet));
            Assert.Equal(pet.id, record.petId);
            Press(f.host, Dialog<GetPetDialogManager>()!.closeButton);
            f.host.StepSeconds(1.5f);
            Assert.False(Loaded(GameScenes.GetPetDialog));
            Assert.False(Loaded(GameScenes.GetPetVideoDialog));
            // One closing for the whole chain, although two dialogs went away.
            Assert.Equal(1, closes);
            Assert.False(DialogManager.isShowing || OverwrapDialogManager.isShowing);
            f.AssertNoErrors();
        }
        finally
        {
            GameEvents.Logged -= OnEvent;
            // Runs before the fixture is disposed. The null check keeps a missing manager from
            // hiding the failure that led here.
            TimeManager.Instance?.Reset();
        }
    }

    [Fact]
    public void An_egg_whose_time_is_up_shows_its_open_button_at_once_without_the_speed_up_offer()
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        record.ReceivePetEgg(Item(2009));
        // Moves the hatching time a minute into the past, so the dialog finds no time left when it
        // opens.
        record.lastPetBirthTime = TimeStamp.FromUtc(f.host.Clock.UtcNow.AddMinutes(-1));
        var events = new List<string>();
        void OnEvent(string e) => events.Add(e);
        // Subscribed before the dialog is shown, since the speed-up event would be logged as it
        // opens.
        GameEvents.Logged += OnEvent;
        try
        {
            // The callbacks do nothing because the test reads the first view and presses no
            // button.
            GetPetVideoDialogManager.ShowDialog(_ => { }, _ => { }, () => { });
            Assert.True(f.host.StepUntil(() => Dialog<GetPetVideoDialogManager>() is { } d && !d.IsHiding, 60));
            var egg = Dialog<GetPetVideoDialogManager>()!;
            // A secret pet keeps its name until it is owned.
            Assert.Equal(GetPetVideoDialogManager.SecretName, egg.nameText!.text);
            Assert.True(egg.eggOpenButton!.GameObject.ActiveInHierarchy);
            // The parent is checked because the gauge and what goes with it are hidden as a group.
            Assert.False(egg.petProgressGauge!.Transform.Parent!.GameObject.ActiveInHierarchy);
            Assert.DoesNotContain(GetPetVideoDialogManager.SpeedUpShowEvent, events);
            f.AssertNoErrors();
        }
        finally
        {
            GameEvents.Logged -= OnEvent;
        }
    }

    [Fact]
    public void A_watched_video_on_the_title_offer_owns_wears_and_saves_the_item_and_a_login_item_comes_through_its_bonus()
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        // 150 is past the best score of 100 that item 12 asks for, and three login days earn item
        // 9, so a single check finds two items due.
        record.highScore = 150;
        record.dailyLoginCount = 3;
        f.Game.CheckGetAvatar();
        // Table order: the 3-day item (9) comes before the best-score item (12).
        Assert.True(f.host.StepUntil(() => Dialog<GetRewardDialogManager>() is { } d && !d.IsHiding, 60));
        var login = Dialog<GetRewardDialogManager>()!;
        Assert.Equal(9, login.avatarData!.id);
        Press(f.host, login.adButton);
        WatchVideo(f.host);
        Assert.True(f.host.StepUntil(() => login.Got, 120));
        Assert.True(record.HasAvatar(9));
        Assert.Equal(9, record.avatarId);
        // The item belongs to a login bonus, so that bonus must be marked as received along with
        // it.
        Assert.Contains(GameData.FindLoginBonusOfAvatar(9)!.id, record.loginBonusIdList);
        // Saved at once: the record read again from disk has it.
        GameDataManager.Reset();
        record = GameDataManager.GameData;
        Assert.True(record.HasAvatar(9));
        Assert.Equal(9, record.avatarId);
        Press(f.host, login.closeButton);

        // The second offer follows from closing the first, with no new call to CheckGetAvatar.
        Assert.True(f.host.StepUntil(() => Dialog<GetRewardDialogManager>() is { } d && d != login && !d.IsHiding, 120));
        var best = Dialog<GetRewardDialogManager>()!;
        Assert.Equal(12, best.avatarData!.id);
        // From here on ads do not fill, so the second item meets a failed video: it is not owned
        // and the dialog stays open for another try.
        AdMediation.StandIn!.Fill = AdFill.NoFill;
        f.host.StepSeconds(3f);
        Press(f.host, best.adButton);
        f.host.StepSeconds(1f);
        Assert.False(best.Got);
        Assert.False(record.HasAvatar(12));
        Assert.False(best.IsHiding);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Looks up a part by its object name and component type and returns the first match, or null
    /// if there is none.
    /// </summary>
    static T? Find<T>(Component root, string name) where T : Component
    {
        foreach (var c in root.GameObject.GetComponentsInChildren<T>())
            if (c.GameObject.Name == name) return c;
        return null;
    }
}
