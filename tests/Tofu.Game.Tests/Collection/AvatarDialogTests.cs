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
    readonly List<string> events = new();

    public AvatarDialogTests() => GameEvents.Logged += events.Add;

    public void Dispose() => GameEvents.Logged -= events.Add;

    static AvatarDialogManager? Dialog => SceneManager.FindFirstObjectByType<AvatarDialogManager>();

    static AvatarData Item(int id) => Collectibles.Find(id) ?? throw new InvalidOperationException("no item " + id);

    static void Press(HeadlessHost host, Component? element)
    {
        Assert.True(element is not null && element.GameObject.ActiveInHierarchy, "the control is not on screen");
        host.Tap(element!.GameObject.GetRectTransform().ScreenRect.Center);
        host.Step(3);
    }

    static RoundFixture Open(Action<GameData>? prepare = null)
    {
        var f = RoundFixture.AtTitle();
        prepare?.Invoke(GameDataManager.GameData);
        GameHost.TapOn(f.host, "CollectionButton");
        Assert.NotNull(Dialog);
        f.host.StepSeconds(AvatarDialogScene.ShowSeconds + 0.2f);
        return f;
    }

    static Button? Control(string name) => GameObject.Find(name)?.GetComponent<Button>();

    static AvatarNode Node(int id) => Dialog!.nodeList.Single(n => n.avatarData!.id == id);

    /// <summary>Drags across the grid from its middle by a share of a page, over a few frames, and lets go.</summary>
    static void Drag(HeadlessHost host, PageScrollSnap snap, float share)
    {
        var rect = snap.GameObject.GetRectTransform().ScreenRect;
        var from = rect.Center;
        float dx = rect.width * share;
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= 6; i++)
        {
            host.PointerMove(from + new Vector2(dx * i / 6f, 0f));
            host.Step(4);
        }
        host.PointerUp();
        host.StepSeconds(PageScrollSnap.TurnSeconds + 0.2f);
    }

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
        Assert.True(game.openAvatarFlg);
        Assert.False(game.settingsButton!.GameObject.ActiveSelf);
        Assert.False(game.scoreManager!.highScoreObject!.ActiveSelf);
        Assert.Equal(new[] { "Skin_Pomble_Interface", "Skin_Click_Interface" }, events.Where(e => e.StartsWith("Skin_")));
        Assert.Equal(AvatarCategory.Avatar, dialog.selectedCategory);
        Assert.True(dialog.selectedAvatarIcon!.ActiveSelf);
        Assert.False(dialog.selectedPetIcon!.ActiveSelf);
        // Owned / listed, without the unavailable items and without "no pet".
        Assert.Equal("1/34", dialog.avatarCountText!.text);
        Assert.Equal("2/14", dialog.backgroundCountText!.text);
        Assert.Equal("0/8", dialog.petCountText!.text);
        Assert.Equal("1/13", dialog.stackObjectCountText!.text);
        Assert.True(dialog.dofuBadge!.ActiveSelf);
        Assert.False(dialog.dressBadge!.ActiveSelf);
        Assert.Equal("Tofu Girl", dialog.avatarNameText!.text);

        // She stands on the sheet's top: her feet just above it, her head in view under the screen's top.
        var fit = dialog.GetComponent<AvatarDialogFit>()!;
        var camera = game.cameraPivot!.Camera!;
        var feet = camera.WorldToScreenPoint(game.girl!.Transform.Position);
        Assert.InRange(feet.Y / Screen.Height, fit.FeetShare - 0.01f, fit.FeetShare + 0.01f);
        var head = camera.WorldToScreenPoint(game.girl.Transform.Position + new Vector3(0f, MainLayout.CharacterHeight, 0f));
        Assert.InRange(head.Y, 0f, Screen.Height * 0.97f);
        var sheetTop = dialog.Transform.Find("Sheet")!.GameObject.GetRectTransform().ScreenRect.YMax;
        Assert.True(feet.Y > sheetTop, "her feet are behind the sheet");

        // Taps on the scene above the sheet start no round.
        f.host.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.8f));
        f.host.Step(5);
        Assert.Equal(GameState.Waiting, game.state);

        GameHost.PressBack(f.host);
        Assert.Null(Dialog);
        Assert.False(game.openAvatarFlg);
        Assert.True(game.settingsButton.GameObject.ActiveSelf);
        Assert.True(game.scoreManager.highScoreObject.ActiveSelf);
        // The new background is still unseen: the wardrobe keeps its badge.
        Assert.True(game.newAvatarBadgeObject!.ActiveSelf);
        Assert.Equal(game.cameraPivot.CurrentFit.PivotHeight, game.cameraPivot.Transform.Position.Y, 3);
        f.AssertNoErrors();
    }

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
        Assert.False(dialog.dofuBadge!.ActiveSelf);
        Assert.Equal(Item(1004).Name, dialog.avatarNameText!.text);
        Assert.Equal(1004, f.Game.backgroundManager!.backGroundAvatarData!.id);

        GameHost.PressBack(f.host);
        Assert.False(f.Game.newAvatarBadgeObject!.ActiveSelf);
        f.AssertNoErrors();
    }
}
