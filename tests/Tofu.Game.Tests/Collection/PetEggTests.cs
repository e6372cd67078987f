/*
 * Follows a pet egg from the block that carries it to the pet it becomes. Two tests play a whole
 * round through RoundFixture, with LandAnEggAndMiss taking them to the egg offer, and then answer
 * the dialogs in the order a player meets them. The other two use StartAt, which starts the game
 * on a chosen device time over this class's own data folder, so that a second start can read what
 * the first one saved. An egg takes 24 hours, each speed-up video takes 4.8 hours off, and the
 * remaining time is the difference between the stored hatching time and the host's clock.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Collection.DialogPlay;

namespace Tofu.Game.Tests.Collection;

/// <summary>Pet eggs as a player meets them: landed in a round, given at its end, hatching by the device clock, shown on the title.</summary>
public sealed class PetEggTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets a folder of its own, while two
    /// starts inside one case share it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tofu-eggs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The static record is dropped before the folder goes. The folder may not exist, because the
    /// tests built on RoundFixture do not use it.
    /// </summary>
    public void Dispose()
    {
        GameDataManager.Reset();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Waits until a video is there to be asked for, as the button's next press needs.</summary>
    static void VideoReady(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => AdManager.Instance!.IsLoadedRewardVideo(), 60 * 10), "no video loaded");

    /// <summary>Lands on a pet-egg block, then misses; answers once the end of the round offers the egg.</summary>
    static AdRewardPetDialogManager LandAnEggAndMiss(RoundFixture f)
    {
        // An ordinary landing comes first, then the egg block. The icon and the flying egg are
        // picked up before the jump, so their state can be checked straight after it.
        f.BeginRound();
        f.LandJust();
        var icon = f.Game.specialTofuIconImage!;
        var flyingEgg = f.Game.eggItemAnimator!.GameObject;
        f.Send(TofuType.PetEgg);
        f.JumpOntoNext();
        Assert.Equal(TofuType.PetEgg, f.Game.succeededSpecialTofuType);
        // The egg pops up above her and drops into the slot; the slot shows it only then.
        Assert.True(flyingEgg.ActiveSelf, "no egg flew up");
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.True(f.host.StepUntil(() => !flyingEgg.ActiveSelf, 60 * 3), "the egg never reached its slot");
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.Same(TofuArt.IconEgg, icon.sprite);

        // A fast block with no jump after it hits her and ends the round.
        f.Send(speed: 8f, side: SpawnPositionType.Right);
        // The end of the round may put the continue offer before the egg, so either dialog ends
        // the wait. If it is the continue offer, it has to be declined before the egg is offered.
        Assert.True(f.host.StepUntil(() => Dialog<AdRewardPetDialogManager>() is { IsHiding: false } || Dialog<ContinueDialogManager>() is { IsHiding: false }, 60 * 8),
            "the round did not end");
        if (Dialog<ContinueDialogManager>() is { } offer)
        {
            GameHost.TapOn(f.host, "NoButton");
            Assert.True(f.host.StepUntil(() => Dialog<AdRewardPetDialogManager>() is { IsHiding: false }, 60 * 3), "no egg was offered");
        }
        // Game time stands still while the offer is open; the waits still work because the host
        // keeps stepping.
        Assert.Equal(0f, Time.TimeScale);
        return Dialog<AdRewardPetDialogManager>()!;
    }

    [Fact]
    public void The_first_egg_is_free_five_speed_ups_make_it_hatch_in_the_round_and_the_pet_is_owned_and_worn()
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        Assert.Empty(record.eggsAvatarList);
        var offer = LandAnEggAndMiss(f);
        Assert.True(offer.isFree);
        // Read before the press, since the hatching time is counted from the moment the egg is
        // received.
        var now = f.host.Clock.UtcNow;
        Press(f.host, offer.freeGetButton);

        Assert.True(f.host.StepUntil(() => Dialog<GetPetVideoDialogManager>() is { IsHiding: false }, 60 * 5), "no egg dialog after the free egg");
        var egg = Dialog<GetPetVideoDialogManager>()!;
        // Single fails unless exactly one egg was added, and hands back its id for the checks that
        // follow.
        int petId = Assert.Single(record.eggsAvatarList);
        var pet = Collectibles.Find(petId)!;
        Assert.Equal(AcquisitionCondition.PetEgg, pet.Condition);
        Assert.Equal(petId, record.GetBirthWaitPetEggId());
        Assert.False(record.HasAvatar(pet));
        // A full day is 86400 seconds. The range leaves a second below for rounding and ten above
        // for the steps that pass before the egg is received.
        Assert.InRange((TimeStamp.ToUtc(record.lastPetBirthTime) - now).TotalSeconds, 86399, 86410);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, egg.petProgressGauge!.FillAmount, 2);

        for (int i = 0; i < 2; i++)
        {
            // The next video has to load after the last one was shown, and a press before that
            // would find none to play.
            VideoReady(f.host);
            Press(f.host, egg.eggAdButton);
            WatchVideo(f.host);
        }
        // Two videos: 14.4 hours left, and the gauge shows the 9.6 hours gone of the 24.
        Assert.InRange(record.PetEggRemainingSeconds(), 14.4 * 3600 - 120, 14.4 * 3600);
        Assert.Equal(0.4f, egg.petProgressGauge.FillAmount, 2);
        Assert.Matches("14:2[34]:", egg.petProgressText!.text);
        // Three more take off the other 14.4 hours, so nothing is left and the open button
        // replaces the video button.
        for (int i = 0; i < 3; i++)
        {
            VideoReady(f.host);
            Press(f.host, egg.eggAdButton);
            WatchVideo(f.host);
        }
        Assert.True(egg.eggOpenButton!.GameObject.ActiveInHierarchy, "five videos did not make the egg ready");
        Assert.Equal(0f, Time.TimeScale);

        Press(f.host, egg.eggOpenButton);
        Assert.True(f.host.StepUntil(() => Dialog<GetPetDialogManager>() is { IsHiding: false }, 60), "the pet did not come out");
        Assert.True(record.HasAvatar(pet));
        Assert.Equal(petId, record.petId);
        // 0 stands for no egg waiting: a pet that is owned no longer counts as an egg.
        Assert.Equal(0, record.GetBirthWaitPetEggId());
        Press(f.host, Dialog<GetPetDialogManager>()!.closeButton);
        f.host.StepSeconds(1.5f);
        Assert.False(Loaded(GameScenes.GetPetDialog) || Loaded(GameScenes.GetPetVideoDialog));

        // The round runs out and the title comes with the pet beside her and no egg waiting.
        Assert.True(f.host.StepUntil(() => GameManager.ExistsInstance && f.Game.state == GameState.Waiting && f.Game.canvas!.GameObject.ActiveSelf, 60 * 20),
            "the title did not come back");
        Assert.Equal(1f, Time.TimeScale);
        // The title is a new scene by now, so this shows that it read the hatched state from the
        // record.
        Assert.False(EggInformationManager.Instance!.eggButton!.GameObject.ActiveSelf);
        Assert.NotNull(f.Girl.pet);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Both answers run through the same round and must meet again at the earned item. They differ
    /// in whether an egg is left waiting, which the last check on the title compares with watch.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_later_egg_comes_for_a_video_declined_it_leaves_no_egg_and_the_earned_items_come_after_it(bool watch)
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        // One egg hatched long ago.
        var old = Collectibles.OfCondition(AcquisitionCondition.PetEgg)[0];
        // The pet is in the egg list, so the next egg is not the first and costs a video; it is
        // also owned, so it does not count as an egg still waiting.
        record.AddShowAvatar(old);
        record.AddEggsAvatar(old);
        record.AddAvatar(old);
        // The round makes it 20 plays, which earns item 15: it is offered after the egg.
        record.playCount = 19;
        var offer = LandAnEggAndMiss(f);
        Assert.False(offer.isFree);
        if (watch)
        {
            VideoReady(f.host);
            Press(f.host, offer.unFreeGetButtons[0]);
            WatchVideo(f.host);
            Assert.True(f.host.StepUntil(() => Dialog<GetPetVideoDialogManager>() is { IsHiding: false }, 60 * 5), "no egg dialog after the video");
            // The old egg and the new one.
            Assert.Equal(2, record.eggsAvatarList.Count);
            Assert.NotEqual(0, record.GetBirthWaitPetEggId());
            Assert.False(record.CheckPetEgg(), "a second egg block could come while one waits");
            GameHost.TapOn(f.host, "CloseButton");
        }
        else
        {
            GameHost.TapOn(f.host, "NoButton");
            // A second for an egg dialog to appear by mistake before its absence is checked.
            f.host.StepSeconds(1f);
            Assert.False(Loaded(GameScenes.GetPetVideoDialog));
            Assert.Equal(new[] { old.id }, record.eggsAvatarList);
            Assert.Equal(0, record.GetBirthWaitPetEggId());
            Assert.True(record.CheckPetEgg(), "the next round could not offer an egg block");
        }
        // Reached from both branches: closing the egg dialog and declining the offer must each let
        // the round's end go on.
        Assert.True(f.host.StepUntil(() => Dialog<GetRewardDialogManager>() is { IsHiding: false }, 60 * 20), "the earned item was not offered after the egg");
        Assert.False(Loaded(GameScenes.GetPetVideoDialog) || Loaded(GameScenes.AdRewardPetDialog));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(15, Dialog<GetRewardDialogManager>()!.avatarData!.id);
        Press(f.host, Dialog<GetRewardDialogManager>()!.closeButton);
        Assert.True(f.host.StepUntil(() => GameManager.ExistsInstance && f.Game.state == GameState.Waiting && !Loaded(GameScenes.GetRewardDialog), 60 * 20),
            "the title did not come back");
        Assert.Equal(watch, EggInformationManager.Instance!.eggButton!.GameObject.ActiveSelf);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Stands for the app being started at a given device time. The static record is reset first,
    /// so the new host reads it again from the shared folder, as a restarted app would. The canvas
    /// is awaited besides the Waiting state because the checks and taps need the title visible.
    /// </summary>
    HeadlessHost StartAt(DateTime utc)
    {
        GameDataManager.Reset();
        var host = new HeadlessHost(dataDir: dir, utcNow: utc);
        GameBootstrap.Start(host.Runtime);
        Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting
            && GameManager.Instance.canvas!.GameObject.ActiveSelf, 900), "the title never settled");
        host.Step(3);
        return host;
    }

    // Hours on the device clock after the egg was received, what the title's egg says then.
    public static TheoryData<double, string?> Clocks => new()
    {
        { 0, "23:59:5" },
        { 10, "13:59:5" },
        { 23.5, "29:5" },
        // The clock set back: never more than a fresh egg's day, never a negative time.
        { -72, "24:00:0" },
        { 24, null },
        { 400, null },
    };

    /// <summary>
    /// Settling the title takes a few seconds of the same clock, so the expected texts are
    /// beginnings: 10 hours on, a little under 14 are left, shown as 13:59:5 and one more digit.
    /// Under an hour the hour part is dropped. With the clock 72 hours back, 96 hours would be
    /// left, but the text stays at 24. A null means the time is up and the badge takes the place of
    /// the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clocks))]
    public void The_title_egg_counts_down_by_the_device_clock_across_a_restart_and_shows_its_badge_once_the_time_is_up(double hours, string? shows)
    {
        var start = new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);
        var pet = Collectibles.OfCondition(AcquisitionCondition.PetEgg)[1];
        DateTime received;
        // The first host is disposed at the end of this block, before the second opens the same
        // folder.
        using (var first = StartAt(start))
        {
            // Taken from the host's clock and not from start, because time has passed while the
            // title settled.
            received = first.Clock.UtcNow;
            var eggs = EggInformationManager.Instance!;
            Assert.False(eggs.eggButton!.GameObject.ActiveSelf);
            GameDataManager.GameData.ReceivePetEgg(pet);
            // Without this save the second start would find no egg. The title is then told to
            // update, since the record was changed behind its back.
            GameDataManager.SaveGameData();
            eggs.UpdateInformation();
            Assert.True(eggs.eggButton.GameObject.ActiveSelf);
            Assert.Empty(first.Errors);
        }

        using var host = StartAt(received.AddHours(hours));
        var egg = EggInformationManager.Instance!;
        Assert.True(egg.eggButton!.GameObject.ActiveInHierarchy, "the waiting egg is not on the title");
        Assert.Equal(pet.id, GameDataManager.GameData.GetBirthWaitPetEggId());
        if (shows is null)
        {
            Assert.True(egg.badge!.ActiveSelf);
            Assert.Equal("", egg.RemainingText);
        }
        else
        {
            Assert.False(egg.badge!.ActiveSelf);
            Assert.StartsWith(shows, egg.RemainingText);
        }

        // A tap takes the player to the collection at that pet.
        Press(host, egg.eggButton);
        // The detail is awaited too, as the dialog can exist before it has turned to the pet.
        Assert.True(host.StepUntil(() => Dialog<AvatarDialogManager>() is { } d && d.detailAvatarData is not null, 120), "the collection did not open at the pet");
        var collection = Dialog<AvatarDialogManager>()!;
        Assert.Equal(pet.id, collection.detailAvatarData!.id);
        Assert.Equal(AvatarCategory.Pet, collection.selectedCategory);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_title_egg_runs_out_while_the_title_is_up()
    {
        var start = new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);
        using var host = StartAt(start);
        var record = GameDataManager.GameData;
        record.ReceivePetEgg(Collectibles.OfCondition(AcquisitionCondition.PetEgg)[0]);
        // Replaces the full day that ReceivePetEgg sets with three seconds, so the end comes
        // within the test.
        record.lastPetBirthTime = TimeStamp.FromUtc(host.Clock.UtcNow.AddSeconds(3));
        var egg = EggInformationManager.Instance!;
        egg.UpdateInformation();
        // The countdown shows the whole seconds left plus one: 3 left reads 4, and after 1.2
        // seconds about 1.8 are left and it reads 2. After another 2.5 the time has passed, so the
        // text empties and the badge comes on without a reload.
        Assert.Equal("4", egg.RemainingText);
        host.StepSeconds(1.2f);
        Assert.Equal("2", egg.RemainingText);
        host.StepSeconds(2.5f);
        Assert.True(egg.badge!.ActiveSelf);
        Assert.Equal("", egg.RemainingText);
        Assert.Empty(host.Errors);
    }
}
