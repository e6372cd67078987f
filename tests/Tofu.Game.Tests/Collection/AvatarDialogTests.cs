/*
 * Opens the collection screen over a running title and plays it through taps, drags, the wheel and
 * keys, checking the grid, the detail pages, the player's record and the title behind. Tests start
 * with Open, which lets them prepare the record before the screen reads it, and work through
 * Dialog, Node and ShowCell to reach a cell. Analytics events gather in a list that belongs to the
 * test. Time moves only when the host is stepped, so slides, page turns and videos are stepped
 * through before their results are checked.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Collection;

/// <summary>The collection screen, opened from the title's wardrobe button and played as a player would.</summary>
public sealed class AvatarDialogTests : IDisposable
{
    /// <summary>
    /// Names in the order they were logged. xUnit makes a new instance for each test, so nothing
    /// carries over from another one.
    /// </summary>
    readonly List<string> events = new();

    /// <summary>
    /// Subscribed before any fixture exists, so the events logged while the screen opens are caught
    /// too.
    /// </summary>
    public AvatarDialogTests() => GameEvents.Logged += events.Add;

    /// <summary>
    /// The event is static and would keep this list alive and filling after the test. The delegate
    /// equals the one added because it has the same list and method.
    /// </summary>
    public void Dispose() => GameEvents.Logged -= events.Add;

    /// <summary>
    /// Looked up on every use, so it turns null once the screen has closed. Several tests use that
    /// as the proof of closing.
    /// </summary>
    static AvatarDialogManager? Dialog => SceneManager.FindFirstObjectByType<AvatarDialogManager>();

    /// <summary>
    /// Fails at once with the id, so a changed item table is not mistaken for a fault of the
    /// screen.
    /// </summary>
    static AvatarData Item(int id) => Collectibles.Find(id) ?? throw new InvalidOperationException("no item " + id);

    /// <summary>
    /// Taps the centre of the control's screen rectangle through the pointer, after checking that
    /// it exists and is shown. It does not ask whether the control is enabled, which lets a test
    /// press a disabled button.
    /// </summary>
    static void Press(HeadlessHost host, Component? element)
    {
        Assert.True(element is not null && element.GameObject.ActiveInHierarchy, "the control is not on screen");
        host.Tap(element!.GameObject.GetRectTransform().ScreenRect.Center);
        host.Step(3);
    }

    /// <summary>
    /// Returns with the sheet at rest, and the caller disposes the fixture. The changes in prepare
    /// are made while the title is up and before the tap, so the screen builds its counts, badges
    /// and cells from them.
    /// </summary>
    static RoundFixture Open(Action<GameData>? prepare = null)
    {
        var f = RoundFixture.AtTitle();
        prepare?.Invoke(GameDataManager.GameData);
        // The title lays itself out again for a new shape.
        f.host.Step(2);
        GameHost.TapOn(f.host, "CollectionButton");
        Assert.NotNull(Dialog);
        // The sheet slides up from below the screen.
        var slide = Dialog!.Transform.Find("Sheet/Slide")!;
        Assert.True(slide.LocalPosition.Y < -100f, "the sheet did not come from below");
        // The extra 0.2 seconds lets the slide finish, so that the check for height zero meets the
        // resting place and not the last of the movement.
        f.host.StepSeconds(AvatarDialogScene.ShowSeconds + 0.2f);
        Assert.Equal(0f, slide.LocalPosition.Y, 2);
        return f;
    }

    /// <summary>
    /// Null when no object has the name or it has no Button. Press then reports it.
    /// </summary>
    static Button? Control(string name) => GameObject.Find(name)?.GetComponent<Button>();

    /// <summary>Turns the grid with the arrow keys to the page that shows the item's cell.</summary>
    static AvatarNode ShowCell(HeadlessHost host, int id)
    {
        var dialog = Dialog!;
        // The page comes from the item's position in the sorted list of the current tab. The
        // random cell takes one place on page 0, so position 14 is still there and position 15
        // opens page 1.
        int page = AvatarDialogManager.PageOf(dialog.GetSortedAvatarDataList().FindIndex(a => a.id == id));
        // Turns to the right only, so the grid must stand at or before the wanted page. That holds
        // when the screen has just opened, and also after a detail is closed, which leaves the
        // grid at that item's page.
        while (dialog.listPageScrollRect!.Page < page)
        {
            host.PressKey(KeyCode.RightArrow);
            host.StepSeconds(PageScrollSnap.TurnSeconds + 0.1f);
        }
        return Node(id);
    }

    /// <summary>
    /// Searches the cells of the tab now shown and throws if the item has none, so the right tab
    /// must be chosen first.
    /// </summary>
    static AvatarNode Node(int id) => Dialog!.nodeList.Single(n => n.avatarData!.id == id);

    /// <summary>Drags across the grid from its middle by a share of a page, over a few frames, and lets go.</summary>
    static void Drag(HeadlessHost host, PageScrollSnap snap, float share)
    {
        var rect = snap.GameObject.GetRectTransform().ScreenRect;
        var from = rect.Center;
        float dx = rect.width * share;
        host.PointerDown(from);
        host.Step();
        // The path is cut into six moves with four steps after each, so the grid sees a drag held
        // over time. A negative share drags to the left, which brings the next page.
        for (int i = 1; i <= 6; i++)
        {
            host.PointerMove(from + new Vector2(dx * i / 6f, 0f));
            host.Step(4);
        }
        host.PointerUp();
        host.StepSeconds(PageScrollSnap.TurnSeconds + 0.2f);
    }

    /// <summary>
    /// Opens with one extra background owned and a best score set, so that the badge, the counts
    /// and the hidden high score each have something to show.
    /// </summary>
    [Fact]
    public void The_wardrobe_button_opens_the_sheet_over_the_title_and_the_back_key_brings_the_title_back()
    {
        using var f = Open(r =>
        {
            r.AddAvatar(1004);
            r.highScore = 30;
        });
        var game = f.Game;
        var dialog = Dialog!;
        // The title marks itself as covered and puts away its own controls. All of this is checked
        // again in reverse after the screen closes.
        Assert.True(game.openAvatarFlg);
        Assert.False(game.settingsButton!.GameObject.ActiveSelf);
        Assert.False(game.scoreManager!.highScoreObject!.ActiveSelf);
        Assert.Equal(new[] { "Skin_Pomble_Interface", "Skin_Click_Interface" }, events.Where(e => e.StartsWith("Skin_")));
        Assert.Equal(AvatarCategory.Avatar, dialog.selectedCategory);
        Assert.True(dialog.selectedAvatarIcon!.ActiveSelf);
        Assert.False(dialog.selectedPetIcon!.ActiveSelf);
        // Owned / listed, without the unavailable items and without "no pet".
        Assert.Equal("1/34", dialog.avatarCountText!.text);
        // The background worn from the start and the added 1004 make two.
        Assert.Equal("2/14", dialog.backgroundCountText!.text);
        Assert.Equal("0/8", dialog.petCountText!.text);
        Assert.Equal("1/13", dialog.stackObjectCountText!.text);
        // The badge belongs to the tab with something new in it: the added background lights this
        // one and leaves the outfit tab's dark.
        Assert.True(dialog.dofuBadge!.ActiveSelf);
        Assert.False(dialog.dressBadge!.ActiveSelf);
        Assert.Equal("Tofu Girl", dialog.avatarNameText!.text);

        AssertFramed(game, dialog);

        // Taps on the scene above the sheet start no round.
        f.host.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.8f));
        f.host.Step(5);
        // Still waiting, although a tap on this part of the screen could have started a round
        // without the sheet.
        Assert.Equal(GameState.Waiting, game.state);

        var slide = dialog.Transform.Find("Sheet/Slide")!;
        f.host.PressKey(KeyCode.Escape);
        // Looks at the sheet halfway through its exit, when it must already be marked as hiding
        // but still exist.
        f.host.StepSeconds(AvatarDialogScene.HideSeconds * 0.5f);
        Assert.True(dialog.IsHiding);
        Assert.True(slide.LocalPosition.Y < -20f, "the sheet did not slide away");
        f.host.StepSeconds(0.6f);
        Assert.Null(Dialog);
        Assert.False(game.openAvatarFlg);
        Assert.True(game.settingsButton.GameObject.ActiveSelf);
        Assert.True(game.scoreManager.highScoreObject.ActiveSelf);
        // The new background is still unseen: the wardrobe keeps its badge.
        Assert.True(game.newAvatarBadgeObject!.ActiveSelf);
        // The camera was moved for the sheet and must be back at the height of the title's own
        // fit.
        Assert.Equal(game.cameraPivot!.CurrentFit.PivotHeight, game.cameraPivot.Transform.Position.Y, 3);
        f.AssertNoErrors();
    }

    /// <summary>She stands on the sheet's top: her feet just above it, her head in view under the screen's top.</summary>
    static void AssertFramed(GameManager game, AvatarDialogManager dialog)
    {
        var fit = dialog.GetComponent<AvatarDialogFit>()!;
        var camera = game.cameraPivot!.Camera!;
        var feet = camera.WorldToScreenPoint(game.girl!.Transform.Position);
        // Feet are compared as a share of the screen's height, so one tolerance of 1% serves every
        // window shape.
        Assert.InRange(feet.Y / Screen.Height, fit.FeetShare - 0.01f, fit.FeetShare + 0.01f);
        var head = camera.WorldToScreenPoint(game.girl.Transform.Position + new Vector3(0f, MainLayout.CharacterHeight, 0f));
        // Leaves at least 1.5% of the height free above her head.
        Assert.InRange(head.Y, 0f, Screen.Height * 0.985f);
        var sheet = dialog.Transform.Find("Sheet")!.GameObject.GetRectTransform().ScreenRect;
        Assert.True(feet.Y > sheet.YMax, "her feet are behind the sheet");
        // The sheet must have a real width and may pass the screen's by one pixel at most, for
        // rounding.
        Assert.InRange(sheet.width, 1f, Screen.Width + 1f);
    }

    /// <summary>
    /// Each case opens at one shape and is resized to another: reference to wide, wide to tall, and
    /// tall back to reference.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 900, 1200)]
    [InlineData(900, 1200, 600, 1400)]
    [InlineData(600, 1400, 750, 1334)]
    public void At_every_window_shape_she_stands_on_the_sheet_in_view_and_a_resize_while_open_frames_her_again(int width, int height, int toWidth, int toHeight)
    {
        try
        {
            // Set once the title is up: a new host starts at the reference shape.
            using var f = Open(_ => Screen.SetSize(width, height));
            var dialog = Dialog!;
            AssertFramed(f.Game, dialog);
            float scale = dialog.GetComponent<AvatarDialogFit>()!.SheetScale;
            // Brings the height to a width of 750 and shrinks the sheet if less than 1334 is left.
            // 900 by 1200 gives 1000, so ScaleFor decides, while 600 by 1400 gives 1750 and keeps
            // the scale at 1.
            Assert.Equal(height * 750f / width >= 1334f ? 1f : AvatarDialogFit.ScaleFor(750f * height / width).scale, scale, 3);

            Screen.SetSize(toWidth, toHeight);
            f.host.Step(3);
            AssertFramed(f.Game, dialog);
            GameHost.PressBack(f.host);
            Assert.Null(Dialog);
            f.host.StepSeconds(0.5f);
            // The title must be framed for the new window here, not for the one in which the sheet
            // was opened.
            Assert.Equal(f.Game.cameraPivot!.CurrentFit.PivotHeight, f.Game.cameraPivot.Transform.Position.Y, 3);
            f.AssertNoErrors();
        }
        finally
        {
            // The screen size is shared, so it goes back to the reference shape even when a check
            // fails.
            Screen.SetSize(750, 1334);
        }
    }

    /// <summary>
    /// Starts with random backgrounds on and one unseen background owned, so that a single tap has
    /// to change the wear, end the randomness and clear the mark.
    /// </summary>
    [Fact]
    public void Wearing_an_owned_background_changes_the_scene_at_once_clears_random_wear_and_its_new_marks()
    {
        using var f = Open(r =>
        {
            r.AddAvatar(1004);
            r.isRandomBackground = true;
        });
        var dialog = Dialog!;
        Press(f.host, Control("BackgroundTab"));
        Assert.Contains("Skin_Table_Interface", events);
        Assert.True(dialog.randomButton!.IsSelected);
        // While the wear is random the random cell carries the selection, so no item may look
        // chosen.
        Assert.DoesNotContain(dialog.nodeList, n => n.IsSelected);
        var cell = Node(1004);
        Assert.True(cell.newObject!.ActiveSelf);

        Press(f.host, cell.button);
        var record = GameDataManager.GameData;
        Assert.Equal(1004, record.backgroundId);
        Assert.False(record.isRandomBackground);
        Assert.False(dialog.randomButton.IsSelected);
        Assert.True(cell.IsSelected);
        Assert.False(Node(1001).IsSelected);
        Assert.False(cell.newObject.ActiveSelf);
        Assert.DoesNotContain(1004, record.newAvatarIdList);
        // 1004 was the tab's one new item, so the tab's badge goes out with the cell's.
        Assert.False(dialog.dofuBadge!.ActiveSelf);
        Assert.Equal(Item(1004).Name, dialog.avatarNameText!.text);
        Assert.Equal(1004, f.Game.backgroundManager!.backGroundAvatarData!.id);

        GameHost.PressBack(f.host);
        // With nothing new left the title's wardrobe button loses its badge too.
        Assert.False(f.Game.newAvatarBadgeObject!.ActiveSelf);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Turns the same grid by every input in one run, so each step starts from the page that the
    /// one before left. The second half opens a detail and checks that the grid comes back at the
    /// item last shown there.
    /// </summary>
    [Fact]
    public void The_grid_turns_its_pages_by_drag_wheel_arrow_keys_and_arrow_buttons_and_the_detail_returns_to_its_page()
    {
        using var f = Open();
        var dialog = Dialog!;
        var snap = dialog.listPageScrollRect!;
        var list = dialog.GetSortedAvatarDataList();
        // The first players' gift is counted but not listed until owned.
        Assert.Equal(33, list.Count);
        Assert.DoesNotContain(list, a => a.Condition == AcquisitionCondition.EnglishDefault);
        Assert.Equal(AvatarDialogManager.PageCountFor(33), snap.PageCount);
        // 33 items and the random cell make 34 cells. At 16 to a page that needs three pages,
        // hence three dots.
        Assert.Equal(3, dialog.pageIconContent!.ChildCount);
        // Item 15 is the first cell of page 1: page 0 holds the random cell and items 0 to 14.
        Assert.Equal("Page0", dialog.nodeList[14].Transform.Parent!.Name);
        Assert.Equal("Page1", dialog.nodeList[15].Transform.Parent!.Name);

        // The current page is told by its wider dot. Single also proves that exactly one dot is
        // enlarged.
        int Dot() => Enumerable.Range(0, dialog.pageIconContent.ChildCount)
            .Single(i => dialog.pageIconContent.GetChild(i).GameObject.GetRectTransform().sizeDelta.X > 22f);

        Drag(f.host, snap, -0.4f);
        // The scroll view and the dialog each hold a page number, and the two must agree.
        Assert.Equal((1, 1), (snap.Page, dialog.page));
        Assert.Equal(1, Dot());
        Assert.Equal(-AvatarDialogScene.PageWidth, dialog.listContent!.GameObject.GetRectTransform().AnchoredPosition.X, 1);
        // Too short a drag springs back.
        Drag(f.host, snap, 0.08f);
        Assert.Equal(1, snap.Page);
        Assert.Equal(-AvatarDialogScene.PageWidth, dialog.listContent.GameObject.GetRectTransform().AnchoredPosition.X, 1);

        var middle = snap.GameObject.GetRectTransform().ScreenRect.Center;
        // A negative wheel amount goes to the next page, a positive one back.
        f.host.Scroll(middle, -1f);
        f.host.StepSeconds(0.4f);
        Assert.Equal(2, snap.Page);
        Assert.Equal(2, Dot());
        // At the last page the next arrow goes.
        Assert.Equal(Vector3.Zero, GameObject.Find("NextPage")!.Transform.LocalScale);
        f.host.Scroll(middle, 1f);
        f.host.StepSeconds(0.4f);
        Assert.Equal(1, snap.Page);
        f.host.PressKey(KeyCode.LeftArrow);
        f.host.StepSeconds(0.4f);
        Assert.Equal(0, snap.Page);
        Assert.Equal(Vector3.Zero, GameObject.Find("PreviousPage")!.Transform.LocalScale);
        f.host.PressKey(KeyCode.RightArrow);
        f.host.StepSeconds(0.4f);
        Assert.Equal(1, snap.Page);
        Press(f.host, Control("PreviousPage"));
        f.host.StepSeconds(0.4f);
        Assert.Equal(0, snap.Page);
        Press(f.host, Control("NextPage"));
        f.host.StepSeconds(0.4f);
        Assert.Equal(1, snap.Page);

        // The detail of the item at position 15, and back with the back key: the grid shows page 1 again.
        var item = list[15];
        // A tap on an item already owned would wear it and open no detail, so this has to hold
        // first.
        Assert.False(GameDataManager.GameData.HasAvatar(item));
        Press(f.host, dialog.nodeList[15].button);
        Assert.True(dialog.DetailOpen);
        Assert.False(dialog.listObject!.ActiveSelf);
        Assert.Same(item, dialog.detailAvatarData);
        Assert.Same(item, dialog.CurrentDetail!.avatarData);
        // The item itself with one neighbour on either side.
        Assert.Equal(3, dialog.detailPageScrollRect!.PageCount);
        // The next item not owned is a page to the right; the detail is rebuilt round it.
        f.host.PressKey(KeyCode.RightArrow);
        f.host.StepSeconds(0.6f);
        // The detail moves through items not yet owned, so its next page is the next of these and
        // not the next in the grid.
        var notOwned = list.Where(a => !GameDataManager.GameData.HasAvatar(a)).ToList();
        var next = notOwned[notOwned.IndexOf(item) + 1];
        Assert.Same(next, dialog.detailAvatarData);
        Assert.Same(next, dialog.CurrentDetail!.avatarData);
        // After the turn the three pages are laid out afresh, with the new item on the middle one.
        Assert.Equal(1, dialog.detailPageScrollRect.Page);

        GameHost.PressBack(f.host);
        Assert.NotNull(Dialog);
        Assert.False(dialog.DetailOpen);
        // The page follows the item turned to in the detail, not the one first tapped.
        Assert.Equal(AvatarDialogManager.PageOf(list.IndexOf(next)), snap.Page);
        GameHost.PressBack(f.host);
        Assert.Null(Dialog);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_coin_item_can_be_bought_only_with_its_price_in_the_purse_and_is_then_owned_worn_and_saved()
    {
        // One coin below the price of 3000, to test the limit itself.
        using var f = Open(_ => PointManager.Instance!.ChangePoint(2999));
        var dialog = Dialog!;
        var pirate = Item(23);
        Assert.Equal(AcquisitionCondition.Coin, pirate.Condition);
        var cell = ShowCell(f.host, 23);
        Assert.True(cell.coinLockObject!.ActiveSelf);
        Assert.False(cell.lockObject!.ActiveSelf);
        Press(f.host, cell.button);
        var detail = dialog.CurrentDetail!;
        Assert.Equal("-", detail.acquisitionConditionText!.text);
        Assert.Equal("3000", detail.coinPriceText!.text);
        Assert.False(detail.coinPurchaseButton!.Interactable);
        Assert.Equal("Not enough coins", detail.coinPurchaseButton.Transform.Find("Label")!.GetComponent<Text>()!.text);
        // The button is disabled, and the press is made anyway to show that neither the item nor
        // the purse changes.
        Press(f.host, detail.coinPurchaseButton);
        Assert.False(GameDataManager.GameData.HasAvatar(23));
        Assert.Equal(2999, PointManager.ownPoint);
        GameHost.PressBack(f.host);

        // Sets the purse and does not add to it: 3000 less the price leaves the 0 checked below,
        // where adding would leave 2999.
        PointManager.Instance!.ChangePoint(3000);
        Press(f.host, ShowCell(f.host, 23).button);
        // Taken again because the detail was closed and opened anew.
        detail = dialog.CurrentDetail!;
        Assert.True(detail.coinPurchaseButton!.Interactable);
        Assert.Equal("Buy", detail.coinPurchaseButton.Transform.Find("Label")!.GetComponent<Text>()!.text);
        Press(f.host, detail.coinPurchaseButton);
        Assert.False(dialog.DetailOpen);
        Assert.Equal(0, PointManager.ownPoint);
        Assert.True(Node(23).IsSelected);
        // Drops the record held in memory, so that the values below are those that were saved.
        GameDataManager.Reset();
        var stored = GameDataManager.GameData;
        Assert.True(stored.HasAvatar(23));
        Assert.Equal(23, stored.avatarId);
        Assert.Equal(0, stored.point);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(12)] // a best score of 100
    [InlineData(9)] // three days of play: given through its login bonus
    public void An_item_whose_condition_is_met_is_got_with_a_video_from_its_cell_and_put_on_when_the_offer_closes(int id)
    {
        // Both conditions are met in either case: a score of 150 is above 100, and five days are
        // more than three.
        using var f = Open(r =>
        {
            r.highScore = 150;
            r.dailyLoginCount = 5;
        });
        var cell = ShowCell(f.host, id);
        // A met condition replaces the lock with the video mark, so the tap below leads to the
        // offer and not to the detail.
        Assert.True(cell.videoObject!.ActiveSelf);
        Assert.False(cell.lockObject!.ActiveSelf);
        Press(f.host, cell.button);
        Assert.True(f.host.StepUntil(() => SceneManager.FindFirstObjectByType<GetRewardDialogManager>() is { IsHiding: false }, 60));
        var offer = SceneManager.FindFirstObjectByType<GetRewardDialogManager>()!;
        Assert.Equal(id, offer.avatarData!.id);
        Press(f.host, offer.adButton);
        Assert.True(f.host.StepUntil(() => AdMediation.StandIn?.ShowingAd is { CanClose: true, RewardGranted: true }, 60 * 60), "no video was shown to its end");
        f.host.Tap(AdMediation.StandIn!.ShowingAd!.CloseTapPoint);
        // Waits out the offer's own animation of the reward before the record is checked and the
        // close button is used.
        f.host.StepSeconds(global::Tofu.Game.UI.RewardDialogParts.GetSeconds + 0.5f);
        var record = GameDataManager.GameData;
        Assert.True(record.HasAvatar(id));
        Assert.Contains(id, record.avatarIdListShowed);
        Press(f.host, offer.closeButton);
        f.host.StepSeconds(0.5f);
        Assert.Null(SceneManager.FindFirstObjectByType<GetRewardDialogManager>());
        // Checked after the close button, since owning comes with the video and wearing with the
        // end of the offer.
        Assert.Equal(id, record.avatarId);
        Assert.True(Node(id).IsSelected);
        Assert.Equal("2/34", Dialog!.avatarCountText!.text);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_random_cell_on_the_pet_tab_wears_a_random_owned_pet_and_marks_no_cell_and_a_round_end_leaves_the_pet_alone()
    {
        // Two pets are added so that the draw has a choice.
        using var f = Open(r =>
        {
            r.AddAvatar(2002);
            r.AddAvatar(2003);
        });
        var dialog = Dialog!;
        Press(f.host, Control("PetTab"));
        Assert.True(dialog.petBadge!.ActiveSelf);
        Press(f.host, dialog.randomButton!.button);
        var record = GameDataManager.GameData;
        Assert.True(record.isRandomPet);
        Assert.True(dialog.randomButton.IsSelected);
        Assert.DoesNotContain(dialog.nodeList, n => n.IsSelected);
        // The draw is random, so any of the three ids passes. 2001 is accepted although it was not
        // added here.
        Assert.Contains(record.petId, new[] { 2001, 2002, 2003 });
        int pet = record.petId;
        GameHost.PressBack(f.host);

        // The round's end draws a new outfit for random wear, never a new pet.
        record.isRandomAvatar = true;
        // Gives the outfit draw something other than the one now worn, as the check below expects
        // a different id.
        record.AddAvatar(12);
        int avatar = record.avatarId;
        f.BeginRound();
        // Ends the round by a direct call, so the test does not have to play it out.
        f.Game.TransitionToMain();
        Assert.NotEqual(avatar, record.avatarId);
        Assert.Equal(pet, GameDataManager.GameData.petId);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Follows one egg from its countdown in the grid through a video that shortens it to its
    /// opening, all on the same detail page.
    /// </summary>
    [Fact]
    public void The_waiting_egg_counts_down_in_its_cell_is_sped_up_by_a_video_in_its_detail_and_opens_there_once_its_time_has_come()
    {
        var pet = Item(2002);
        using var f = Open(r => r.ReceivePetEgg(pet));
        Press(f.host, Control("PetTab"));
        var cell = Node(2002);
        Assert.True(cell.eggAnimator!.GameObject.ActiveSelf);
        Assert.False(cell.iconPivot!.GameObject.ActiveSelf);
        Assert.False(cell.lockObject!.ActiveSelf);
        Assert.False(cell.videoObject!.ActiveSelf);
        f.host.Step(2);
        Assert.True(cell.birthRemainingTimeText!.GameObject.ActiveInHierarchy);
        // A full day less the moments since the egg was given.
        Assert.StartsWith("23:59:", cell.birthRemainingTimeText.text);
        // Other pets that come from eggs are locked.
        Assert.True(Node(2003).lockObject!.ActiveSelf);

        Press(f.host, cell.button);
        var detail = Dialog!.CurrentDetail!;
        Assert.Same(pet, detail.avatarData);
        Assert.Contains("IAA_RV_Show_Hatch_Speedup", events);
        Assert.False(detail.acquisitionConditionText!.GameObject.ActiveSelf);
        Assert.True(detail.eggAnimator!.GameObject.ActiveInHierarchy);
        Assert.False(detail.progressGauge!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(detail.petProgressGauge!.GameObject.ActiveInHierarchy);
        Assert.False(detail.eggOpenButton!.GameObject.ActiveSelf);
        var record = GameDataManager.GameData;
        // This is the moment the egg is due to hatch. The video must move it earlier, so the
        // difference below is negative.
        long before = record.lastPetBirthTime;

        Press(f.host, detail.eggAdButton);
        Assert.Contains("IAA_RV_Click_Hatch_Speedup", events);
        Assert.True(f.host.StepUntil(() => AdMediation.StandIn?.ShowingAd is { CanClose: true, RewardGranted: true }, 60 * 60), "no video was shown to its end");
        f.host.Tap(AdMediation.StandIn!.ShowingAd!.CloseTapPoint);
        f.host.Step(10);
        Assert.Contains("IAA_RV_Buy_Hatch_Speedup", events);
        Assert.Equal(-Const.PetBirthSubTime, (TimeStamp.ToUtc(record.lastPetBirthTime) - TimeStamp.ToUtc(before)).TotalSeconds, 3);
        // The page's timer starts again from the time now left: a fifth less of the wait, the gauge a fifth on.
        Assert.InRange(detail.petProgressGauge.FillAmount, 0.19f, 0.21f);
        // A fifth of 24 hours is 4.8 hours, which leaves 19.2 hours, or 19:12. The last minute
        // digit is left open because some time has passed.
        Assert.StartsWith("Hatches in 19:1", detail.petProgressText!.text);

        // Its time has come: the open button takes the timer's place, and opens the egg on the pet.
        record.lastPetBirthTime = TimeStamp.Now();
        // The time was changed in the record behind the page's back, so the page is told to read
        // it again.
        detail.UpdateEgg();
        f.host.Step();
        Assert.True(detail.eggOpenButton.GameObject.ActiveSelf);
        Assert.False(detail.eggAdButton!.GameObject.ActiveSelf);
        Press(f.host, detail.eggOpenButton);
        Assert.Contains("Game_Hatch_Break", events);
        Assert.True(record.HasAvatar(pet));
        Assert.True(f.host.StepUntil(() => SceneManager.FindFirstObjectByType<GetPetDialogManager>() is { IsHiding: false }, 60));
        Press(f.host, SceneManager.FindFirstObjectByType<GetPetDialogManager>()!.closeButton);
        f.host.StepSeconds(0.6f);
        Assert.False(Dialog!.DetailOpen);
        // Hatched here, it is owned and new, not worn.
        Assert.Equal(Const.DefaultPetId, record.petId);
        Assert.True(Node(2002).newObject!.ActiveSelf);
        Assert.Equal("1/8", Dialog.petCountText!.text);
        // One back action is left: the screen's own.
        GameHost.PressBack(f.host);
        Assert.Null(Dialog);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Leaving for another scene skips the dialog's own closing, so the test looks for what could
    /// remain: its loaded scene, its manager and any logged error.
    /// </summary>
    [Fact]
    public void The_gacha_button_of_a_gacha_item_leaves_for_the_gacha_with_no_dialog_or_back_action_left_behind()
    {
        using var f = Open();
        var item = Dialog!.GetSortedAvatarDataList().First(a => a.Condition == AcquisitionCondition.Gacha);
        Press(f.host, ShowCell(f.host, item.id).button);
        var detail = Dialog!.CurrentDetail!;
        Assert.False(detail.adButton!.GameObject.ActiveSelf);
        Press(f.host, detail.transitionToGachaButton);
        // The item's own button starts the change of scene, and the wait allows 600 steps for it.
        Assert.True(f.host.StepUntil(() => SceneManager.GetActiveScene()?.Name == GameScenes.Gacha.SceneName(), 600), "the gacha never came");
        f.host.Step(30);
        Assert.DoesNotContain(GameScenes.AvatarDialog.SceneName(), GameHost.LoadedSceneNames());
        Assert.Null(Dialog);
        f.AssertNoErrors();
    }

    [Fact]
    public void An_event_reward_is_a_secret_until_its_event_first_opens_and_then_shows_its_progress_and_the_way_to_the_event()
    {
        using var f = Open();
        var beach = Item(25);
        // The rest of the test has meaning only for an item earned in a campaign.
        Assert.True(beach.Condition.IsCampaign());
        Press(f.host, ShowCell(f.host, 25).button);
        var detail = Dialog!.CurrentDetail!;
        Assert.Equal(AvatarDetail.SecretCondition, detail.acquisitionConditionText!.text);
        Assert.False(detail.progressGauge!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(detail.transitionCampaignButton!.GameObject.ActiveSelf);
        GameHost.PressBack(f.host);

        // A day and a half on, its event (from hour 24) is open.
        var record = GameDataManager.GameData;
        // Hour 36 lies in the first campaign's opening, from 24 to 168. The screen stays open, so
        // the detail must read the schedule afresh when it is opened again.
        record.beginPlayTimeForCampaign = TimeStamp.FromUtc(Clock.UtcNow.AddHours(-36));
        Press(f.host, ShowCell(f.host, 25).button);
        detail = Dialog!.CurrentDetail!;
        Assert.Equal(beach.AcquisitionConditionText, detail.acquisitionConditionText!.text);
        Assert.Equal("0/" + beach.value, detail.progressText!.text);
        Assert.True(detail.transitionCampaignButton!.GameObject.ActiveSelf);
        Assert.Equal(1, detail.Campaign!.id);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The request arrives while another tab is showing, so the screen has to change tab and open
    /// the detail without being closed and reopened.
    /// </summary>
    [Fact]
    public void A_pet_asked_for_while_the_screen_is_open_is_shown_at_once_and_not_left_for_the_next_opening()
    {
        using var f = Open(r => r.ReceivePetEgg(Item(2004)));
        AvatarDialogManager.ShowPetDetail(2004);
        f.host.Step(2);
        var dialog = Dialog!;
        Assert.Equal(AvatarCategory.Pet, dialog.selectedCategory);
        Assert.True(dialog.DetailOpen);
        Assert.Equal(2004, dialog.CurrentDetail!.avatarData!.id);
        // A stored id would be picked up by the next opening, which would then jump to this pet
        // unasked.
        Assert.False(LocalCacheManager.Exists(AvatarDialogManager.AvatarIdTag));
        // Back to the grid, then the screen closes: two back actions, no more.
        GameHost.PressBack(f.host);
        Assert.False(dialog.DetailOpen);
        GameHost.PressBack(f.host);
        Assert.Null(Dialog);
        // The two back presses are used up by the detail and the screen, and the title has taken
        // neither.
        Assert.Equal(GameState.Waiting, f.Game.state);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_video_item_is_got_from_its_detail_after_a_failed_video_leaves_it_as_it_was_and_closing_the_offer_returns_to_the_grid()
    {
        using var f = Open();
        var dialog = Dialog!;
        Assert.True(f.host.StepUntil(() => AdManager.Instance!.IsLoadedRewardVideo(), 120), "no video loaded");
        // Its cell offers the video at once; its detail is reached from the item before it, a page to the left.
        var notOwned = dialog.GetSortedAvatarDataList().Where(a => !GameDataManager.GameData.HasAvatar(a)).ToList();
        // Item 24 cannot come first among those not owned, as the index would then be -1.
        var before = notOwned[notOwned.FindIndex(a => a.id == 24) - 1];
        // If this item could already be got, its cell would open an offer and the detail would
        // never be reached.
        Assert.False(before.CheckGetAvatar(GameDataManager.GameData));
        Press(f.host, ShowCell(f.host, before.id).button);
        Assert.True(dialog.DetailOpen);
        f.host.PressKey(KeyCode.RightArrow);
        f.host.StepSeconds(0.6f);
        var detail = dialog.CurrentDetail!;
        Assert.Equal(24, detail.avatarData!.id);
        Assert.True(detail.adButton!.GameObject.ActiveSelf);
        Press(f.host, detail.adButton);
        Assert.True(f.host.StepUntil(() => SceneManager.FindFirstObjectByType<GetRewardDialogManager>() is { IsHiding: false }, 60));
        var offer = SceneManager.FindFirstObjectByType<GetRewardDialogManager>()!;

        // Makes the next video fail, so the offer must neither give the item nor close.
        AdMediation.StandIn!.Fill = AdFill.Fail;
        Press(f.host, offer.adButton);
        f.host.StepSeconds(3f);
        var record = GameDataManager.GameData;
        Assert.False(record.HasAvatar(24));
        Assert.False(offer.Got);
        // The offer is still there for another try; whatever told of the failure is closed first.
        while (SceneManager.FindFirstObjectByType<AdAlertPopupManager>() is { IsHiding: false }) GameHost.PressBack(f.host, 0.6f);
        Assert.True(offer.IsAlive && !offer.IsHiding);

        AdMediation.StandIn.Fill = AdFill.Fill;
        // A video has to be ready again after the failure before the second attempt can count as a
        // fair one.
        Assert.True(f.host.StepUntil(() => AdManager.Instance!.IsLoadedRewardVideo(), 600), "no video loaded again");
        Press(f.host, offer.adButton);
        Assert.True(f.host.StepUntil(() => AdMediation.StandIn?.ShowingAd is { CanClose: true, RewardGranted: true }, 60 * 60), "no video was shown to its end");
        f.host.Tap(AdMediation.StandIn!.ShowingAd!.CloseTapPoint);
        f.host.StepSeconds(global::Tofu.Game.UI.RewardDialogParts.GetSeconds + 0.5f);
        Assert.True(record.HasAvatar(24));
        Press(f.host, offer.closeButton);
        f.host.StepSeconds(0.5f);
        // The offer was opened from the detail, and closing it after a success closes the detail
        // as well, so the worn item is seen in the grid.
        Assert.False(dialog.DetailOpen);
        Assert.Equal(24, record.avatarId);
        Assert.True(Node(24).IsSelected);
        f.AssertNoErrors();
    }
}
