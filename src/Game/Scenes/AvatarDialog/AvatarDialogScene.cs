/*
 * Builds the collection dialog in code: Build makes the canvas, its Animator and an
 * AvatarDialogManager, then passes the manager to helpers that create the tabs, the grid and the
 * detail view and store the created objects in its fields. Taps go straight to the manager's
 * methods or to the component on the tapped cell or page. Cells, pages and page dots are not made
 * by Build; the manager receives delegates that make them on request. The manager must therefore
 * exist before the helpers run. Showing and hiding is one shared AnimatorController that finds its
 * targets by object name. PageArrows reads the page snapper each frame to show or hide the two
 * arrows.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The collection screen: a sheet over the lower part of the screen that slides up from the bottom,
/// with the title's scene left in view above it (the character on her ground block, her pet, the
/// scenery), so whatever is put on shows at once. The sheet holds four folder tabs (outfits,
/// backgrounds, tofu, pets) with their counts and "new" badges, the paged 4 × 4 grid with its page
/// dots and arrows, and the detail view of an item not owned. Sizes are canvas units; the sheet
/// shrinks on screens too short to leave her in view above it.
/// </summary>
public static class AvatarDialogScene
{
    /// <summary>Under the dialogs of the main queue (an offer opened from here comes over it).</summary>
    public const int SortingOrder = 90;

    /// <summary>
    /// The sheet is 150 wider than PageWidth, which leaves a 75 wide margin on either side of the
    /// pages; Arrows centres its buttons there.
    /// </summary>
    public const float SheetWidth = 750f;
    public const float TabHeight = 100f;
    public const float BodyHeight = 640f;
    public const float SheetHeight = TabHeight + BodyHeight;
    /// <summary>
    /// Four cells and three gaps come to 4 × 136 + 3 × 10 = 574, which must stay within PageWidth
    /// (600) across and, with the dots below, within BodyHeight (640) down.
    /// </summary>
    public const float CellSize = 136f;
    public const float CellGap = 10f;
    /// <summary>Width of one page of the grid or of the detail view, and how far apart the pages are.</summary>
    public const float PageWidth = 600f;
    const float GridHeight = CellSize * 4f + CellGap * 3f;
    /// <summary>
    /// The pages start 74 below the top of the body, so 74 + 560 = 634 just fits in BodyHeight
    /// (640). A taller page needs a taller body.
    /// </summary>
    const float DetailPageHeight = 560f;
    /// <summary>How far the sheet slides in from below the screen.</summary>
    const float SlideDistance = SheetHeight + 120f;

    public const float ShowSeconds = 0.34f;
    public const float HideSeconds = 0.22f;

    const string SpriteFolder = "Sprites/AvatarDialog/";
    /// <summary>
    /// Keeps one Sprite per art name for the life of the program. The cells, tabs and pages share
    /// these instances, so a change to one sprite's properties would show wherever that name is
    /// used.
    /// </summary>
    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    static readonly Color TabColor = new(0.86f, 0.81f, 0.95f, 1f);
    static readonly Color LockShade = new(0.29f, 0.23f, 0.33f, 0.38f);
    static readonly Color GaugeBack = new(0.9f, 0.87f, 0.94f, 1f);
    static readonly Color DotOff = new(0.79f, 0.71f, 0.95f, 0.55f);

    /// <summary>
    /// Looks the name up first and creates the sprite only on a miss, so building many cells reuses
    /// the same few objects. The name is case-sensitive and is appended to SpriteFolder.
    /// </summary>
    static Sprite Art(string name)
    {
        if (!sprites.TryGetValue(name, out var s))
        {
            s = new Sprite(SpriteFolder + name, new Vector2(0.64f, 0.64f));
            sprites[name] = s;
        }
        return s;
    }

    /// <summary>
    /// Held apart from the sprites cache because this one carries a Border for sliced drawing; it
    /// is created at the first read of CellFrame.
    /// </summary>
    static Sprite? cellFrame;
    /// <summary>The worn cell's ring: a rounded outline that stretches with the cell.</summary>
    static Sprite CellFrame => cellFrame ??= new Sprite(SpriteFolder + "cell_frame", new Vector2(1.2f, 1.2f)) { Border = new Vector4(0.3f, 0.3f, 0.3f, 0.3f) };

    /// <summary>
    /// Order matters here: the manager is added before the helpers, because they bind its methods
    /// to buttons and write into its fields. The close button hangs from the root, not from the
    /// sheet, so it stays at the top of the screen while the sheet slides.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = GameUI.CreateCanvas("AvatarDialog", SortingOrder);
        var root = canvas.Transform;
        // The scene behind stays in view, but no tap reaches it.
        GameUI.Fill(root, "Blocker", new Color(1f, 1f, 1f, 0f), blocksTaps: true);
        var animator = canvas.GameObject.AddComponent<Animator>();
        // Unscaled time lets the sheet slide in and out even while the game's time scale is zero.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = SheetAnimation;
        canvas.GameObject.AddComponent<AnimationEventReceiver>();

        var manager = canvas.GameObject.AddComponent<AvatarDialogManager>();
        manager.dialogAnimator = animator;

        // The sheet, anchored on the screen's bottom edge; its slide moves inside it.
        var sheet = GameUI.CreateRect(root, "Sheet", new Vector2(SheetWidth, SheetHeight), Vector2.Zero, new Vector2(0.5f, 0f));
        // With the anchor and the pivot both at bottom centre, the sheet sits flush on the
        // screen's edge, and a change of its scale keeps that edge in place.
        sheet.pivot = new Vector2(0.5f, 0f);
        // The animation moves this inner rect and leaves the sheet's own rect alone, so
        // AvatarDialogFit can work on the sheet without the two writing to the same transform. The
        // name is part of the track path in BuildSheetAnimation.
        var slide = GameUI.CreateFill(sheet.Transform, "Slide");
        // Must match the sheet's pivot: LocalPosition zero, where the Show track ends and Idle
        // holds, is then the resting place. A centred pivot would rest at half the sheet's height
        // instead.
        slide.pivot = new Vector2(0.5f, 0f);
        var s = slide.Transform;

        // The body reaches below the screen so that only its upper corners are round.
        var body = GameUI.Panel(s, "Body", new Vector2(SheetWidth, BodyHeight + 60f), new Vector2(0f, -SheetHeight * 0.5f + BodyHeight * 0.5f - 30f), Palette.Cream);
        // Covers only the 640 that stay on screen, without the body's extra 60, so the list and
        // the detail view can measure from a clean top of +320 and bottom of -320.
        var content = GameUI.CreateRect(s, "Content", new Vector2(SheetWidth, BodyHeight), new Vector2(0f, -SheetHeight * 0.5f + BodyHeight * 0.5f));
        _ = body;

        Tabs(s, manager);
        manager.avatarNameText = NamePlate(s);
        List(content.Transform, manager);
        Detail(content.Transform, manager);

        // Anchored to the top left corner, so a positive x goes right and a negative y goes down:
        // the button keeps 24 from both edges. The animation finds it by the name CloseButton,
        // which has to be a direct child of the root.
        var close = GameUI.IconButton(root, "CloseButton", GameUI.Icon("close"), MainLayout.SettingsSize,
            new Vector2(24f + MainLayout.SettingsSize.X * 0.5f, -24f - MainLayout.SettingsSize.Y * 0.5f), ButtonStyle.Plain,
            manager.OnListClose, new Vector2(0f, 1f));
        _ = close;

        // Receives the sheet and not the slide, so its work is independent of where the animation
        // has the slide at that moment.
        var fit = canvas.GameObject.AddComponent<AvatarDialogFit>();
        fit.canvas = canvas;
        fit.sheet = sheet;
    }

    // -------------------------------------------------------------------- tabs

    static readonly (string name, string icon, int word)[] TabList =
    {
        ("AvatarTab", "tab_outfit", UiWords.TabOutfits),
        ("BackgroundTab", "tab_background", UiWords.TabBackgrounds),
        ("StackObjectTab", "tab_tofu", UiWords.TabTofu),
        ("PetTab", "tab_pet", UiWords.TabPets),
    };

    /// <summary>
    /// The index i ties together TabList, the actions array, the switch at the end and the pet test
    /// for the badge. A tab that is added or moved has to change in all four, and the 1.5 that
    /// centres the row has to follow the count.
    /// </summary>
    static void Tabs(Transform slide, AvatarDialogManager manager)
    {
        const float width = 172f, gap = 8f;
        // This gives 370 - 50 + 4 = 324, so a tab spans 274 to 374 and its lower edge stops 4
        // above the body's top at 270.
        float y = SheetHeight * 0.5f - TabHeight * 0.5f + 4f;
        Action[] actions = { manager.OnAvatar, manager.OnBackground, manager.OnStackObject, manager.OnPet };
        for (int i = 0; i < TabList.Length; i++)
        {
            var (name, icon, word) = TabList[i];
            // Steps of 180 around the middle give -270, -90, 90 and 270. The row is 4 × 172 + 3 ×
            // 8 = 712 wide, inside the sheet's 750.
            float x = (i - 1.5f) * (width + gap);
            var tab = GameUI.ButtonTile(slide, name, new Vector2(width, TabHeight), new Vector2(x, y), TabColor, actions[i]);
            var t = tab.Transform;
            // The chosen tab rises and joins the body in the body's colour.
            var selected = GameUI.Panel(t, "Selected", new Vector2(width, TabHeight + 26f), new Vector2(0f, -9f), Palette.Cream);
            // The panel sticks out 4 above the tab and 22 below it, over the body; taking no taps,
            // it does not widen the tab's touch area. It is created before the icon and the texts
            // so that they are drawn over it.
            selected.raycastTarget = false;
            selected.GameObject.SetActive(false);
            GameUI.Picture(t, "Icon", Art(icon), new Vector2(54f, 54f), new Vector2(-52f, 6f));
            var label = GameUI.Label(t, "Name", UiWords.GetWordUI(word), 22f, Palette.Ink, new Vector2(104f, 32f), new Vector2(30f, 18f));
            GameUI.FitWidth(label, 100f, 13f);
            var count = GameUI.Label(t, "Count", "", 22f, Palette.SoftInk, new Vector2(104f, 30f), new Vector2(30f, -14f));
            var badge = GameUI.Picture(t, "Badge", Art("badge"), new Vector2(34f, 34f), new Vector2(width * 0.5f - 14f, TabHeight * 0.5f - 10f));
            // The pet tab's badge is set here only; later it follows the pet tab's own visits.
            badge.GameObject.SetActive(i == 3 && GameDataManager.GameData.HasNewPetId());
            // Hands the tab's objects to the manager, which needs them to mark the chosen tab and
            // fill in the counts. The background tab's badge goes into dofuBadge and the tofu
            // tab's into stackObjectBadge.
            switch (i)
            {
                case 0: manager.selectedAvatarIcon = selected.GameObject; manager.avatarCountText = count; manager.dressBadge = badge.GameObject; break;
                case 1: manager.selectedBackgroundIcon = selected.GameObject; manager.backgroundCountText = count; manager.dofuBadge = badge.GameObject; break;
                case 2: manager.selectedStackObjectIcon = selected.GameObject; manager.stackObjectCountText = count; manager.stackObjectBadge = badge.GameObject; break;
                default: manager.selectedPetIcon = selected.GameObject; manager.petCountText = count; manager.petBadge = badge.GameObject; break;
            }
        }
    }

    /// <summary>The worn item's name on a white plate over the top of her ground block.</summary>
    static Text NamePlate(Transform slide)
    {
        // The plate is centred 40 above the sheet's top edge and is 58 high, so it spans 11 to 69
        // above that edge, clear of the tabs. As a child of the slide it travels with the sheet.
        var size = new Vector2(340f, 58f);
        var plate = GameUI.CreateRect(slide, "NamePlate", size, new Vector2(0f, SheetHeight * 0.5f + 40f));
        var image = plate.GameObject.AddComponent<Image>();
        image.sprite = GameUI.Pill(size.Y);
        image.type = ImageType.Sliced;
        image.color = Palette.White;
        image.raycastTarget = false;
        GameUI.Picture(plate.Transform, "Check", Art("check"), new Vector2(40f, 40f), new Vector2(-size.X * 0.5f + 30f, 1f));
        // The text is 80 narrower than the plate and shifted 16 to the right, which leaves the
        // left end to the tick. It starts empty and is returned so that Build can give it to the
        // manager.
        return GameUI.Label(plate.Transform, "AvatarName", "", 28f, Palette.Ink, new Vector2(size.X - 80f, size.Y), new Vector2(16f, 1f));
    }

    // -------------------------------------------------------------------- the grid

    static void List(Transform content, AvatarDialogManager manager)
    {
        var list = GameUI.CreateFill(content, "List");
        manager.listObject = list.GameObject;
        // This gives 320 - 16 - 287 = 17, so the grid spans 304 down to -270. The dots are centred
        // 26 below that, at -296, and end at -313, just inside the body's bottom at -320.
        float gridY = BodyHeight * 0.5f - 16f - GridHeight * 0.5f;
        var (snap, pages) = PagedView(list.Transform, "ListPages", new Vector2(PageWidth, GridHeight), new Vector2(0f, gridY));
        manager.listPageScrollRect = snap;
        manager.listContent = pages;
        Arrows(list.Transform, gridY, snap);

        var dots = GameUI.CreateRect(list.Transform, "PageIcons", new Vector2(PageWidth, 34f), new Vector2(0f, gridY - GridHeight * 0.5f - 26f));
        // The layout group places the dots and keeps the row centred for whatever number the
        // manager adds, which is why Dot can pass a zero position.
        var row = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 14f;
        row.childAlignment = TextAnchor.MiddleCenter;
        manager.pageIconContent = dots.Transform;
        // These fields hold functions and not ready objects: nothing is created until the manager
        // calls one with a parent. The dot of the current page differs in size as well as colour,
        // 26 against 20.
        manager.pageIconOnPrefab = parent => Dot(parent, Palette.Pink, 26f);
        manager.pageIconOffPrefab = parent => Dot(parent, DotOff, 20f);

        // Pages are placed by their centre, measured from the left edge of the content: page 0 at
        // 300, page 1 at 900, page 2 at 1500. The step must equal the pageWidth given to the
        // snapper, or it would stop between pages.
        manager.pagePanelPrefab = (parent, p) =>
            GameUI.CreateRect(parent, "Page" + p, new Vector2(PageWidth, GridHeight), new Vector2(p * PageWidth + PageWidth * 0.5f, 0f), new Vector2(0f, 0.5f)).Transform;
        manager.randomButtonPrefab = parent => RandomCell(parent);
        manager.avatarNodePrefab = (parent, index) => Cell(parent, index);
    }

    static GameObject Dot(Transform parent, Color color, float size)
    {
        var dot = GameUI.Picture(parent, "PageIcon", Art("page_dot"), new Vector2(size, size), Vector2.Zero);
        dot.color = color;
        return dot.GameObject;
    }

    /// <summary>A horizontal view of pages that snaps: answers its snapper and the content the pages go under.</summary>
    static (PageScrollSnap snap, Transform pages) PagedView(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var view = GameUI.CreateRect(parent, name, size, position);
        // Unseen, but it takes the drag that starts between the cells.
        var image = view.GameObject.AddComponent<Image>();
        image.sprite = GameUI.BackdropSprite;
        image.color = new Color(1f, 1f, 1f, 0f);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        // The content rect is built only one page wide while the further pages lie outside it, so
        // a movement type that holds the content within the view would pull it back to page 0.
        // Unrestricted movement without inertia leaves the final position to the snapper.
        scroll.movementType = MovementType.Unrestricted;
        scroll.inertia = false;
        // The snapper turns a page per notch of the wheel instead.
        scroll.scrollSensitivity = 0f;
        var pages = GameUI.CreateRect(view.Transform, "Pages", size, Vector2.Zero, new Vector2(0f, 0.5f));
        // A left pivot on a left anchor puts the content's left edge on the view's left edge at
        // position zero, so page 0 shows first and page p is reached by moving the content p page
        // widths to the left.
        pages.pivot = new Vector2(0f, 0.5f);
        pages.AnchoredPosition = Vector2.Zero;
        scroll.content = pages;
        scroll.Viewport = view;
        var snap = view.GameObject.AddComponent<PageScrollSnap>();
        snap.scrollRect = scroll;
        snap.pageWidth = size.X;
        return (snap, pages.Transform);
    }

    /// <summary>Arrows either side of a paged view; each hides at its end of the pages.</summary>
    static void Arrows(Transform parent, float y, PageScrollSnap snap)
    {
        var size = new Vector2(62f, 92f);
        // The middle of the side margin: 300 + (375 - 300) / 2 = 337.5. A button 62 wide leaves
        // 6.5 free on either side.
        float x = PageWidth * 0.5f + (SheetWidth * 0.5f - PageWidth * 0.5f) * 0.5f;
        var previous = GameUI.ButtonTile(parent, "PreviousPage", size, new Vector2(-x, y), Palette.White, snap.Previous);
        var left = GameUI.Picture(previous.Transform, "Arrow", Art("arrow"), new Vector2(40f, 40f), new Vector2(0f, 4f));
        // The shared art is mirrored on the picture and not on the button, because PageArrows
        // overwrites the button's own scale each frame and would undo the flip.
        left.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var next = GameUI.ButtonTile(parent, "NextPage", size, new Vector2(x, y), Palette.White, snap.Next);
        GameUI.Picture(next.Transform, "Arrow", Art("arrow"), new Vector2(40f, 40f), new Vector2(0f, 4f));
        // One component serves both arrows and sits on the previous button's object, which must
        // therefore stay active for LateUpdate to keep running.
        var arrows = previous.GameObject.AddComponent<PageArrows>();
        arrows.snap = snap;
        arrows.previous = previous.GameObject;
        arrows.next = next.GameObject;
    }

    /// <summary>
    /// Turns a slot on one page into an offset from the page's centre, left to right and then down,
    /// 146 apart. Slot 0 is (-219, 219), slot 5 is column 1, row 1 at (-73, 73), and slot 15 is
    /// (219, -219). The index is counted per page: 16 would give row 4, below the grid.
    /// </summary>
    static Vector2 CellPosition(int index)
    {
        int column = index % 4, row = index / 4;
        return new Vector2((column - 1.5f) * (CellSize + CellGap), (1.5f - row) * (CellSize + CellGap));
    }

    /// <summary>
    /// Occupies slot 0 of its page, so the avatar cells on that page have to start at index 1 or
    /// they would lie on top of it.
    /// </summary>
    static RandomButton RandomCell(Transform page)
    {
        var tile = GameUI.ButtonTile(page, "RandomButton", new Vector2(CellSize, CellSize), CellPosition(0), Palette.Lilac, null);
        var cell = tile.GameObject.AddComponent<RandomButton>();
        cell.button = tile;
        // The tile is made without an action and bound afterwards, because the handler belongs to
        // a component that can only be added once the tile exists.
        tile.onClick.AddListener(cell.OnClick);
        var t = tile.Transform;
        GameUI.Picture(t, "Icon", Art("random"), new Vector2(78f, 78f), new Vector2(0f, 16f));
        var label = GameUI.Label(t, "Label", UiWords.GetWordUI(UiWords.Random), 22f, Palette.Ink, new Vector2(CellSize - 12f, 30f), new Vector2(0f, -42f));
        GameUI.FitWidth(label, CellSize - 16f, 13f);
        cell.selectObject = Selection(t);
        return cell;
    }

    /// <summary>The worn mark: a mint ring round the cell and a tick in its corner.</summary>
    static GameObject Selection(Transform cell)
    {
        // The ring is 8 larger than the cell, so it shows 4 beyond each side. It starts hidden and
        // is returned as the object its owner switches to mark the choice.
        var ring = GameUI.CreateRect(cell, "Selected", new Vector2(CellSize + 8f, CellSize + 8f), Vector2.Zero);
        var image = ring.GameObject.AddComponent<Image>();
        image.sprite = CellFrame;
        image.type = ImageType.Sliced;
        image.color = Palette.Mint;
        image.raycastTarget = false;
        GameUI.Picture(ring.Transform, "Check", Art("check"), new Vector2(44f, 44f), new Vector2(CellSize * 0.5f - 10f, CellSize * 0.5f - 10f));
        ring.GameObject.SetActive(false);
        return ring.GameObject;
    }

    /// <summary>
    /// Makes one grid cell with its possible marks, hidden at first, and stores them in the
    /// AvatarNode, which decides what shows. The order of creation is the drawing order: the icon's
    /// pivot comes first so that the lock shade covers the icon, and the selection ring comes last
    /// so that it lies over the rest. The index is the slot on the page, as in CellPosition.
    /// </summary>
    static AvatarNode Cell(Transform page, int index)
    {
        var tile = GameUI.ButtonTile(page, "AvatarNode" + index, new Vector2(CellSize, CellSize), CellPosition(index), Palette.White, null);
        var node = tile.GameObject.AddComponent<AvatarNode>();
        node.button = tile;
        tile.onClick.AddListener(node.OnClick);
        var t = tile.Transform;
        node.iconPivot = GameUI.CreateRect(t, "IconPivot", new Vector2(104f, 104f), new Vector2(0f, 6f)).Transform;

        var egg = RewardDialogParts.EggPicture(t, "Egg", new Vector2(0f, 10f), 100f);
        var eggAnimator = egg.GameObject.AddComponent<Animator>();
        // As with the sheet, the egg keeps moving while the game's time scale is zero.
        eggAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        eggAnimator.Controller = RewardDialogParts.EggController;
        node.eggAnimator = eggAnimator;
        egg.GameObject.SetActive(false);

        node.lockObject = Locked(t, "Lock", MainSceneBuilder.LockSprite, 46f);
        node.coinLockObject = Locked(t, "CoinLock", Art("coin_lock"), 54f);

        // Shares the lower right corner with the icons of both locks, so a cell has room for one
        // of these marks at a time.
        var video = GameUI.Picture(t, "Video", Art("badge_video"), new Vector2(52f, 52f), new Vector2(CellSize * 0.5f - 20f, -CellSize * 0.5f + 20f));
        node.videoObject = video.GameObject;
        video.GameObject.SetActive(false);

        // Sits in the upper left corner, where the "new" mark also goes; that mark is created
        // later and is drawn over this one if both are on.
        var secret = GameUI.Picture(t, "Secret", Art("secret"), new Vector2(42f, 42f), new Vector2(-CellSize * 0.5f + 20f, CellSize * 0.5f - 20f));
        node.silhouetteIcon = secret.GameObject;
        secret.GameObject.SetActive(false);

        node.newObject = NewMark(t);

        var timeSize = new Vector2(CellSize - 16f, 32f);
        // A strip 120 wide along the cell's lower edge, centred at -46. The whole strip is stored
        // as the panel and its label apart, so the node can hide the background together with the
        // text.
        var time = GameUI.CreateRect(t, "BirthTime", timeSize, new Vector2(0f, -CellSize * 0.5f + 22f));
        var timeImage = time.GameObject.AddComponent<Image>();
        timeImage.sprite = GameUI.Pill(timeSize.Y);
        timeImage.type = ImageType.Sliced;
        timeImage.color = Palette.Ink;
        timeImage.raycastTarget = false;
        node.birthRemainingTimeText = GameUI.Label(time.Transform, "Text", "", 21f, Palette.White, timeSize, new Vector2(0f, 1f));
        node.birthRemainingTimePanel = time.GameObject;
        time.GameObject.SetActive(false);

        node.selectObject = Selection(t);
        return node;
    }

    /// <summary>A locked cell: the icon dims under a shade, with the lock in its corner.</summary>
    static GameObject Locked(Transform cell, string name, Sprite icon, float size)
    {
        var shade = GameUI.Panel(cell, name, new Vector2(CellSize, CellSize), Vector2.Zero, LockShade);
        // Replaces the panel's sprite with the button's, so the shade takes the outline of a
        // button and not of a panel.
        shade.sprite = GameUI.ButtonSprite;
        // The shade is as large as the cell, so it must let taps through to the tile for a locked
        // item to stay tappable.
        shade.raycastTarget = false;
        GameUI.Picture(shade.Transform, "Icon", icon, new Vector2(size, size), new Vector2(CellSize * 0.5f - 24f, -CellSize * 0.5f + 26f));
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    static GameObject NewMark(Transform cell)
    {
        var size = new Vector2(76f, 32f);
        // Centred 34 in from the left and 12 down from the top, so the pill reaches 4 beyond the
        // cell's left and upper edges.
        var mark = GameUI.CreateRect(cell, "New", size, new Vector2(-CellSize * 0.5f + 34f, CellSize * 0.5f - 12f));
        var image = mark.GameObject.AddComponent<Image>();
        image.sprite = GameUI.Pill(size.Y);
        image.type = ImageType.Sliced;
        image.color = Palette.Pink;
        image.raycastTarget = false;
        var label = GameUI.Label(mark.Transform, "Label", UiWords.GetWordUI(UiWords.New), 20f, Palette.White, size, new Vector2(0f, 1f));
        GameUI.FitWidth(label, size.X - 10f, 12f);
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    // -------------------------------------------------------------------- the detail view

    static void Detail(Transform content, AvatarDialogManager manager)
    {
        var detail = GameUI.CreateFill(content, "Detail");
        // The list and the detail view fill the same content area, so the manager gets both
        // objects to switch between. This one is hidden at the end of the method and the list is
        // left active, which makes the list the first view.
        manager.detailObject = detail.GameObject;
        var t = detail.Transform;
        float top = BodyHeight * 0.5f;
        var heading = GameUI.Label(t, "Heading", UiWords.GetWordUI(UiWords.HowToGet), 34f, Palette.Ink, new Vector2(440f, 50f), new Vector2(0f, top - 44f));
        GameUI.FitWidth(heading, 430f, 20f);

        // This gives 320 - 74 - 280 = -34, so a page spans 246 down to -314. The heading ends at
        // 251, just above it.
        float pagesY = top - 74f - DetailPageHeight * 0.5f;
        var (snap, pages) = PagedView(t, "DetailPages", new Vector2(PageWidth, DetailPageHeight), new Vector2(0f, pagesY));
        manager.detailPageScrollRect = snap;
        manager.detailContent = pages;
        Arrows(t, pagesY, snap);
        manager.avatarDetailPrefab = (parent, p) => DetailPage(parent, p);

        GameUI.IconButton(t, "DetailBackButton", GameUI.Icon("back"), new Vector2(84f, 84f), new Vector2(-SheetWidth * 0.5f + 62f, top - 50f),
            ButtonStyle.Plain, manager.OnDetailClose);
        detail.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one item's page with the parts for the different ways to get it and stores them in
    /// the AvatarDetail, which picks those that apply. Positions count down from the page's top at
    /// +280. The horizontal placing is the same as for the grid's pages, so one PagedView serves
    /// both.
    /// </summary>
    static AvatarDetail DetailPage(Transform parent, int p)
    {
        var page = GameUI.CreateRect(parent, "DetailPage" + p, new Vector2(PageWidth, DetailPageHeight), new Vector2(p * PageWidth + PageWidth * 0.5f, 0f), new Vector2(0f, 0.5f));
        var d = page.GameObject.AddComponent<AvatarDetail>();
        var t = page.Transform;
        float top = DetailPageHeight * 0.5f;

        float iconY = top - 128f;
        var spotlight = RewardDialogParts.Spotlight(t, new Vector2(0f, iconY), 250f);
        d.avatarIconPivot = spotlight.Transform;
        var egg = RewardDialogParts.EggPicture(t, "Egg", new Vector2(0f, iconY), 170f);
        var eggAnimator = egg.GameObject.AddComponent<Animator>();
        eggAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        eggAnimator.Controller = RewardDialogParts.EggController;
        d.eggAnimator = eggAnimator;
        egg.GameObject.SetActive(false);
        var secret = GameUI.Picture(t, "Secret", Art("secret"), new Vector2(62f, 62f), new Vector2(92f, iconY + 84f));
        d.silhouetteIcon = secret.GameObject;

        d.nameText = GameUI.Label(t, "Name", "", 36f, Palette.Ink, new Vector2(540f, 52f), new Vector2(0f, top - 276f));
        d.acquisitionConditionText = GameUI.Label(t, "Condition", "", 24f, Palette.SoftInk, new Vector2(540f, 64f), new Vector2(0f, top - 328f),
            TextAnchor.MiddleCenter, FontStyle.Normal);

        // The two gauges and the coin price overlap at this height, and none of them is switched
        // off here; which one shows is up to AvatarDetail.
        float barY = top - 388f;
        (d.progressGauge, d.progressText) = Gauge(t, "Progress", barY, Palette.Mint);
        (d.petProgressGauge, d.petProgressText) = Gauge(t, "EggTimer", barY, Palette.Butter);

        var price = GameUI.CreateRect(t, "CoinPrice", new Vector2(230f, 56f), new Vector2(0f, barY));
        var priceImage = price.GameObject.AddComponent<Image>();
        priceImage.sprite = GameUI.Pill(56f);
        priceImage.type = ImageType.Sliced;
        priceImage.color = Palette.White;
        priceImage.raycastTarget = false;
        GameUI.Picture(price.Transform, "CoinIcon", MainSceneBuilder.CoinSprite, new Vector2(44f, 44f), new Vector2(-115f + 32f, 1f));
        d.coinPriceText = GameUI.Label(price.Transform, "Price", "", 30f, Palette.Ink, new Vector2(150f, 50f), new Vector2(22f, 1f));
        d.coinPurchaseInfo = price.GameObject;

        var size = new Vector2(400f, 104f);
        // The seven buttons share one place, centred at 280 - 486 = -206 and ending at -258, 22
        // above the page's bottom. AvatarDetail should have one of them active at a time.
        var at = new Vector2(0f, top - 486f);
        d.transitionToGachaButton = GameUI.Button(t, "GachaButton", UiWords.GetWordUI(UiWords.GoToGacha), size, at, ButtonStyle.Primary, d.OnGacha);
        d.transitionToDeleteAdButton = GameUI.Button(t, "DeleteAdButton", UiWords.GetWordUI(UiWords.RemoveAds), size, at, ButtonStyle.Secondary, d.OnDeleteAd);
        d.coinPurchaseButton = GameUI.Button(t, "CoinPurchaseButton", UiWords.GetWordUI(UiWords.Buy), size, at, ButtonStyle.Confirm, d.OnCoinPurchase);
        d.adButton = GameUI.Button(t, "AdButton", UiWords.GetWordUI(UiWords.WatchVideo), size, at, ButtonStyle.Primary, d.OnAd, RewardDialogLayout.VideoIcon);
        d.eggAdButton = GameUI.Button(t, "EggAdButton", UiWords.GetWordUI(UiWords.HatchSooner), size, at, ButtonStyle.Primary, d.OnEggAd, RewardDialogLayout.VideoIcon);
        d.eggOpenButton = GameUI.Button(t, "EggOpenButton", UiWords.GetWordUI(UiWords.OpenEgg), size, at, ButtonStyle.Confirm, d.OnEggOpen);
        d.transitionCampaignButton = GameUI.Button(t, "CampaignButton", UiWords.GetWordUI(UiWords.GoToEvent), size, at, ButtonStyle.Secondary, d.OnCampaign);
        // A new button must be added to this array too, or it stays active and covers the others
        // from the start.
        foreach (var b in new[] { d.transitionToGachaButton, d.transitionToDeleteAdButton, d.coinPurchaseButton, d.adButton, d.eggAdButton, d.eggOpenButton, d.transitionCampaignButton })
        {
            // Long translations are fitted into 290 of the button's 400. The label is looked up by
            // its name; a button without one is skipped rather than failing.
            if (b.Transform.Find("Label")?.GetComponent<Text>() is { } label) GameUI.FitWidth(label, size.X - 110f, 18f);
            b.GameObject.SetActive(false);
        }
        return d;
    }

    /// <summary>A rounded bar that fills from the left, with its figure over it; answers the fill and the text.</summary>
    static (Image fill, Text text) Gauge(Transform parent, string name, float y, Color color)
    {
        var size = new Vector2(440f, 40f);
        var bar = GameUI.CreateRect(parent, name, size, new Vector2(0f, y));
        var back = bar.GameObject.AddComponent<Image>();
        back.sprite = GameUI.Pill(size.Y);
        back.type = ImageType.Sliced;
        back.color = GaugeBack;
        back.raycastTarget = false;
        // The fill is 10 smaller than the bar each way, 430 × 30, which leaves a rim of 5 all
        // round. Its rect keeps this size; the Filled type draws a share of it according to the
        // fill amount.
        var fillRect = GameUI.CreateRect(bar.Transform, "Fill", size - new Vector2(10f, 10f), Vector2.Zero);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.sprite = GameUI.BackdropSprite;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.color = color;
        fill.raycastTarget = false;
        var text = GameUI.Label(bar.Transform, "Text", "", 24f, Palette.Ink, size, new Vector2(0f, 1f));
        return (fill, text);
    }

    // -------------------------------------------------------------------- show and hide

    /// <summary>The sheet slides up with a little spring and the close control pops in; hiding slides it away.</summary>
    public static readonly AnimatorController SheetAnimation = BuildSheetAnimation();

    /// <summary>
    /// Runs once, for the static field, and the result serves each dialog that is built. It reads
    /// only constants of this class, so it does not depend on the order of the static fields.
    /// </summary>
    static AnimatorController BuildSheetAnimation()
    {
        // Track paths are object names below the object that holds the Animator. They must match
        // the names given in Build; renaming Sheet, Slide or CloseButton there means changing them
        // here.
        const string slide = "Sheet/Slide";
        const string close = "CloseButton";
        // The distance is 740 + 120 = 860. The name plate reaches 69 above the sheet's top, so 809
        // is needed to clear the screen and 51 is to spare.
        var down = new Vector3(0f, -SlideDistance, 0f);
        var c = new AnimatorController("AvatarDialog");
        c.AddTrigger(DialogAnimation.HideTrigger);
        // The close button has two keys at zero, so it stays invisible for the first 40 percent
        // (0.136 s) and pops up in the rest, after the sheet is under way.
        var show = c.AddState("Show", ShowSeconds)
            .Track(new Vector3Track(TrackProperty.LocalPosition, slide,
                new Keyframe<Vector3>(0f, down), new Keyframe<Vector3>(ShowSeconds, Vector3.Zero, Ease.OutBack)))
            .Track(new Vector3Track(TrackProperty.LocalScale, close,
                new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(ShowSeconds * 0.4f, Vector3.Zero),
                new Keyframe<Vector3>(ShowSeconds, Vector3.One, Ease.OutBack)))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.DialogOpen);
        // Holds the end pose of Show with single keys until the hide trigger comes.
        var idle = c.AddState("Idle", 0f)
            .Track(new Vector3Track(TrackProperty.LocalPosition, slide, new Keyframe<Vector3>(0f, Vector3.Zero)))
            .Track(new Vector3Track(TrackProperty.LocalScale, close, new Keyframe<Vector3>(0f, Vector3.One)));
        // The close button is gone at 60 percent (0.132 s), before the sheet has left. HidedEvent
        // is placed at the state's very end, so whoever handles it acts when the sheet is already
        // off the screen; an earlier time would cut the slide short.
        var hide = c.AddState("Hide", HideSeconds)
            .Track(new Vector3Track(TrackProperty.LocalPosition, slide,
                new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(HideSeconds, down, Ease.In)))
            .Track(new Vector3Track(TrackProperty.LocalScale, close,
                new Keyframe<Vector3>(0f, Vector3.One), new Keyframe<Vector3>(HideSeconds * 0.6f, Vector3.Zero, Ease.In)))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.DialogClose)
            .Event(HideSeconds, DialogAnimation.HidedEvent);
        c.DefaultState = show;
        c.AddTransition(show, idle);
        // Hiding can start from Show as well as from Idle. Since the state cannot enter itself, a
        // second trigger during the slide does not restart it or repeat its closing sound.
        c.AddAnyStateTransition(hide).WhenTrigger(DialogAnimation.HideTrigger).CanTransitionToSelf = false;
        return c;
    }
}

/// <summary>Hides the arrow at each end of a paged view, and both when it has one page.</summary>
public sealed class PageArrows : Behaviour
{
    // ---- set in the scene ----
    public PageScrollSnap? snap;
    public GameObject? previous;
    public GameObject? next;

    /// <summary>
    /// Reads the page after the frame's updates, so a turned page or a changed page count needs no
    /// notice. With three pages, page 0 shows only the next arrow, page 1 both and page 2 only the
    /// previous one; with one page or none, page 0 shows neither.
    /// </summary>
    protected override void LateUpdate()
    {
        if (snap is null) return;
        SetShown(previous, snap.Page > 0);
        SetShown(next, snap.Page < snap.PageCount - 1);
    }

    // The arrow's own object carries this component, so it is faded and made inert rather than switched off.
    static void SetShown(GameObject? arrow, bool shown)
    {
        if (arrow is null) return;
        // The button is made inert along with being scaled to zero, so an arrow that cannot be
        // seen cannot be pressed either. An arrow without a Button is just scaled.
        var button = arrow.GetComponent<Button>();
        if (button is not null) button.Interactable = shown;
        arrow.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }
}
