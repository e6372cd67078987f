/*
 * Assembles the stage selection and the templates its pages are made of. Build lays out the window
 * once and hands the manager the prefabs, containers and switchable objects;
 * MissionSelectDialogManager then instantiates the pages, buttons and marks, and shows or hides
 * the parts for the page in view. The prefab builders fill in the references that MissionNode and
 * MissionPagePanel are later read through, so a part left unassigned there is skipped by their
 * null checks. The arrow's animator is driven by a bool whose name is shared with the manager.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The stage selection: the mission's name on a ribbon, its next reward with the gauge of the four
/// stages to it, a page of stage buttons (a star on the cleared ones, a lock on those not open yet,
/// the reward's kind on every fourth), page marks with arrows to turn, and a close control back to
/// the title. The last page is a curtain over the missions to come.
/// </summary>
public static class MissionSelectDialogScene
{
    public const int SortingOrder = 100;
    public static readonly Vector2 WindowSize = new(680f, 910f);
    /// <summary>The window stands low, so that the character on her table stays in sight above it.</summary>
    public const float WindowY = -190f;
    public const float ScreenMargin = 24f;
    public static readonly Vector2 PagesSize = new(620f, 440f);
    /// <summary>
    /// Four columns take 4 * 128 + 3 * 16 = 560 of the 620 units of page width. Six rows take 6 *
    /// 66 + 5 * 7 = 431 of the 440 units of height, so a page holds 24 stages; a seventh row would
    /// run out of the area.
    /// </summary>
    public static readonly Vector2 NodeSize = new(128f, 66f);
    public static readonly Vector2 NodeSpacing = new(16f, 7f);
    public const int Columns = 4;
    public static readonly Vector2 RewardRowSize = new(620f, 150f);

    /// <summary>
    /// The prefabs stand below the size fields because static fields are initialised in the order
    /// they are written, and the builders read NodeSize and NodeSpacing.
    /// </summary>
    static readonly Prefab pagePanel = new("MissionSelectDialog/PagePanel", BuildPagePanel);
    static readonly Prefab comingSoonPanel = new("MissionSelectDialog/ComingSoonPanel", BuildComingSoonPanel);
    static readonly Prefab missionNode = new("MissionSelectDialog/MissionNode", BuildNode);
    static readonly Prefab pageIconOn = new("MissionSelectDialog/PageIconOn", () => BuildPageIcon(MissionArt.PageOn, "PageIconOn"));
    static readonly Prefab pageIconOff = new("MissionSelectDialog/PageIconOff", () => BuildPageIcon(MissionArt.PageOff, "PageIconOff"));

    /// <summary>The next-page arrow glows while a later mission waits for its first clear.</summary>
    public static readonly AnimatorController NextButtonController = BuildNextButtonController();

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("MissionSelectDialog", WindowSize, SortingOrder);
        frame.Window.RectTransform.AnchoredPosition = new Vector2(0f, WindowY);
        var fit = DialogFit.Keep(frame, ScreenMargin);
        // The window sits 190 units off centre, so a box centred on the screen must grow by that
        // much on both sides to contain it: 910 + 2 * 190 = 1290 units of height. Without this the
        // fit would not count the lowered bottom edge.
        fit.neededSize.Y += 2f * MathF.Abs(WindowY);
        var manager = frame.Canvas.GameObject.AddComponent<MissionSelectDialogManager>();
        manager.dialogAnimator = frame.Animator;
        manager.pagePanelPrefab = pagePanel;
        manager.comingSoonPanelPrefab = comingSoonPanel;
        manager.missionNodePrefab = missionNode;
        manager.pageIconOnPrefab = pageIconOn;
        manager.pageIconOffPrefab = pageIconOff;
        // A turned page starts its slide this far to the side, so the distance has to match the
        // width of the page area; it replaces the manager's default of 640.
        manager.pageWidth = PagesSize.X;

        var content = frame.Content;
        float top = WindowSize.Y * 0.5f;
        var title = GameUI.Title(content, UiWords.GetWordUI(UiWords.ChooseStage), new Vector2(0f, top - 52f), 500f);
        title.fontSize = 42f;
        GameUI.FitWidth(title, 500f, 28f);
        var close = GameUI.IconButton(content, "CloseButton", GameUI.Icon("close"), new Vector2(84f, 84f),
            new Vector2(WindowSize.X * 0.5f - 16f, top - 16f), ButtonStyle.Plain, manager.OnHide);
        _ = close;

        // The mission's name on its ribbon.
        var nameRibbon = GameUI.CreateRect(content, "MissionName", new Vector2(600f, 120f), new Vector2(0f, top - 138f));
        // Built empty, because PageChanged writes the name. It also remembers the font size found
        // here and goes back to it before fitting each name, so a long name does not leave the
        // next one small.
        var name = RewardDialogParts.Ribbon(nameRibbon.Transform, "", Vector2.Zero, 560f);
        manager.missionNameObject = nameRibbon.GameObject;
        manager.missionNameText = name;

        BuildRewardRow(manager, content, new Vector2(0f, top - 268f));

        // The pages, one on screen at a time.
        var pages = GameUI.CreateRect(content, "Pages", PagesSize, new Vector2(0f, top - 360f - PagesSize.Y * 0.5f));
        // The transparent image gives the whole area a surface for the pointer, so that drags and
        // wheel turns between the stage buttons also reach the MissionPageSwipe on this object.
        var catcher = pages.GameObject.AddComponent<Image>();
        catcher.color = new Color(1f, 1f, 1f, 0f);
        manager.listPageScrollRect = pages.GameObject.AddComponent<MissionPageSwipe>();
        var list = GameUI.CreateFill(pages.Transform, "ListContent");
        manager.listContent = list;

        // The curtain drops over the reward on the last page.
        var curtain = GameUI.Picture(content, "Curtain", MissionArt.Curtain, new Vector2(620f, 270f), new Vector2(0f, top - 215f));
        // The picture may stretch to its full box, which reaches from 80 to 350 units below the
        // window's top and so covers the reward row at 193 to 343. PageChanged switches it on for
        // the last page only.
        curtain.preserveAspect = false;
        curtain.GameObject.SetActive(false);
        manager.curtainObject = curtain.GameObject;

        // Page marks between the arrows.
        float rowY = -top + 46f;
        var icons = GameUI.CreateRect(content, "PageIcons", new Vector2(360f, 40f), new Vector2(0f, rowY));
        var row = icons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 12f;
        row.childAlignment = TextAnchor.MiddleCenter;
        manager.pageIconContent = icons.Transform;
        var previous = GameUI.IconButton(content, "PreviousButton", MissionArt.ArrowPrevious, new Vector2(84f, 84f),
            new Vector2(-240f, rowY), ButtonStyle.Secondary, manager.OnPrevious);
        var next = GameUI.IconButton(content, "NextButton", MissionArt.ArrowNext, new Vector2(84f, 84f),
            new Vector2(240f, rowY), ButtonStyle.Secondary, manager.OnNext);
        var nextAnimator = next.GameObject.AddComponent<Animator>();
        // Runs on real time like the page slide, so the arrow keeps glowing while the game clock
        // stands.
        nextAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        nextAnimator.Controller = NextButtonController;
        manager.previousButton = previous.GameObject;
        manager.nextButton = next.GameObject;
        manager.nextButtonAnimator = nextAnimator;
    }

    // The next reward: its picture, "Next reward", the gauge of the four stages and the reward's kind.
    static void BuildRewardRow(MissionSelectDialogManager manager, Transform content, Vector2 position)
    {
        var panel = GameUI.Panel(content, "Reward", RewardRowSize, position, Palette.White);
        panel.raycastTarget = false;
        var t = panel.Transform;
        var pivotDisc = GameUI.Panel(t, "RewardDisc", new Vector2(124f, 124f), new Vector2(-228f, 0f), Palette.Butter.WithAlpha(0.55f));
        pivotDisc.raycastTarget = false;
        // The picture gets a holder of its own because PageChanged destroys the holder's children
        // at each page change; the disc behind it is a sibling and therefore stays.
        var pivot = GameUI.CreateRect(t, "RewardIconPivot", new Vector2(108f, 108f), new Vector2(-228f, 0f));
        manager.rewardIconPivot = pivot.Transform;
        GameUI.Label(t, "NextReward", UiWords.GetWordUI(UiWords.NextReward), 32f, Palette.Ink, new Vector2(360f, 50f), new Vector2(40f, 36f),
            TextAnchor.MiddleLeft);
        // PageChanged fills the gauge in quarters: three stages cleared towards the next reward
        // give 3 * 0.25 = 0.75.
        manager.progressGauge = MissionArt.Gauge(t, new Vector2(40f, -26f), new Vector2(330f, 40f));
        // The three kind icons share one spot, as PageChanged shows at most the one that matches
        // the reward's category.
        var kind = new Vector2(250f, 32f);
        manager.rewardAvatarIcon = GameUI.Picture(t, "RewardAvatar", MissionArt.CategoryAvatar, new Vector2(64f, 64f), kind).GameObject;
        manager.rewardStackObjectIcon = GameUI.Picture(t, "RewardStackObject", MissionArt.CategoryTofu, new Vector2(64f, 64f), kind).GameObject;
        manager.rewardBackgroundIcon = GameUI.Picture(t, "RewardBackground", MissionArt.CategoryBackground, new Vector2(64f, 64f), kind).GameObject;
        manager.rewardObject = panel.GameObject;
    }

    static GameObject BuildPagePanel()
    {
        var go = new GameObject("PagePanel");
        var rt = go.GetRectTransform();
        rt.Stretch();
        var gridObject = GameUI.CreateFill(go.Transform, "Grid");
        var grid = gridObject.GameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = NodeSize;
        grid.spacing = NodeSpacing;
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = Columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        // InstantiateNodes looks up this component to find the grid; without it the buttons would
        // be parented to the panel itself, outside the layout.
        go.AddComponent<MissionPagePanel>().nodeParent = gridObject.Transform;
        return go;
    }

    /// <summary>
    /// Has no MissionPagePanel, since no stage buttons go on it. The manager adds it after the
    /// mission pages, which makes its index equal to the number of missions.
    /// </summary>
    static GameObject BuildComingSoonPanel()
    {
        var go = new GameObject("ComingSoonPanel");
        var rt = go.GetRectTransform();
        rt.Stretch();
        GameUI.Picture(go.Transform, "Tofu", GameUI.TofuSprite, new Vector2(300f, 225f), new Vector2(0f, 80f));
        GameUI.Label(go.Transform, "ComingSoon", UiWords.GetWordUI(UiWords.MoreMissionsSoon), 36f, Palette.Ink,
            new Vector2(560f, 120f), new Vector2(0f, -130f));
        return go;
    }

    static GameObject BuildNode()
    {
        var go = new GameObject("MissionNode");
        var rt = go.GetRectTransform();
        rt.sizeDelta = NodeSize;
        var node = go.AddComponent<MissionNode>();
        // No click action is given here: MissionNode.Initialize adds the listener, and only for a
        // stage that is not locked.
        var button = GameUI.ButtonTile(go.Transform, "Button", NodeSize, Vector2.Zero, Palette.Sky, null);
        button.RectTransform.Stretch();
        node.button = button;
        node.text = GameUI.Label(button.Transform, "Stage", "1", 44f, Palette.Ink, NodeSize, new Vector2(0f, 4f));
        node.lockObject = GameUI.Picture(button.Transform, "Lock", MainSceneBuilder.LockSprite, new Vector2(50f, 50f), new Vector2(0f, 4f)).GameObject;
        node.clearedObject = GameUI.Picture(button.Transform, "Cleared", MissionArt.Cleared, new Vector2(40f, 40f), new Vector2(-NodeSize.X * 0.5f + 14f, NodeSize.Y * 0.5f - 12f)).GameObject;
        // Mirrors the star's place: with a 128 by 66 button the star is at (-50, 21) and the
        // reward kind at (50, 21).
        var corner = new Vector2(NodeSize.X * 0.5f - 14f, NodeSize.Y * 0.5f - 12f);
        node.rewardAvatarIcon = GameUI.Picture(button.Transform, "RewardAvatar", MissionArt.CategoryAvatar, new Vector2(42f, 42f), corner).GameObject;
        node.rewardStackObjectIcon = GameUI.Picture(button.Transform, "RewardStackObject", MissionArt.CategoryTofu, new Vector2(42f, 42f), corner).GameObject;
        node.rewardBackgroundIcon = GameUI.Picture(button.Transform, "RewardBackground", MissionArt.CategoryBackground, new Vector2(42f, 42f), corner).GameObject;
        return go;
    }

    static GameObject BuildPageIcon(Sprite sprite, string name)
    {
        var go = new GameObject(name);
        var rt = go.GetRectTransform();
        rt.sizeDelta = new Vector2(28f, 28f);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return go;
    }

    /// <summary>
    /// Scales x and y alike and leaves z at 1.
    /// </summary>
    static Keyframe<Vector3> S(float t, float s) => new(t, new Vector3(s, s, 1f), Ease.InOut);

    static AnimatorController BuildNextButtonController()
    {
        var c = new AnimatorController("MissionNextButton");
        c.AddBool(MissionSelectDialogManager.HighlightBool);
        var still = c.AddState("Still", 0f).Scale(S(0f, 1f));
        // The swell peaks at 1.14 halfway and ends on the scale it began with, so a repeat shows
        // no jump.
        var glow = c.AddState("HighLighted", 0.9f, true).Scale(S(0f, 1f), S(0.45f, 1.14f), S(0.9f, 1f));
        c.DefaultState = still;
        c.AddTransition(still, glow).WhenBool(MissionSelectDialogManager.HighlightBool, true);
        c.AddTransition(glow, still).WhenBool(MissionSelectDialogManager.HighlightBool, false);
        return c;
    }
}
