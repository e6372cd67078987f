/*
 * Builds the apartment's world, its two canvases and its animations, and wires them into one
 * ApartmentManager. Build creates the manager first, then the camera, scenery, pivots, scaffold
 * and buttons, because each later part is stored in the manager or needs the camera. Rooms, pile
 * blocks and completion sparkles are not made here: the manager, the stack area and the rooms
 * receive factory methods and call them when needed. Texts that belong to something in the world
 * live on a separate label canvas and follow an anchor object through SceneLabel. The animator
 * controllers are static and shared, so a change to one reaches each object that uses it.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Builds the apartment: the street with the player in front of the entrance, the rooms stacked
/// above it (each its own template), the scaffold with the pile of the room being built, the roof,
/// the scrolling camera, and the canvas with the way back, the coins and the coin bag.
/// </summary>
public static class ApartmentSceneBuilder
{
    public static readonly Color SkyColor = new(0.78f, 0.9f, 1f, 1f);
    /// <summary>The street's surface; the entrance stands on it and the first room on the entrance.</summary>
    public const float StreetHeight = -6.4f;
    /// <summary>
    /// Equals the entrance drawing's height, 200 pixels at 0.01 units each. If the drawing's height
    /// changes, this must follow, or the first room floats or sinks in.
    /// </summary>
    public const float EntranceHeight = 2f;
    /// <summary>
    /// The foot of the first room: -6.4 + 2 = -4.4.
    /// </summary>
    public const float RoomPivotHeight = StreetHeight + EntranceHeight;

    // Drawing orders of the world, back to front.
    const int CloudOrder = -40;
    const int ScenicOrder = -20;
    const int BuildingSideOrder = -6;
    // Rooms take ten orders a floor from 0 (ApartmentRoom.OrderStep); the scaffold and the pile draw over them.
    const int ScaffoldOrder = 90;
    /// <summary>
    /// Lower than the street's order, so the street covers the entrance's bottom edge.
    /// </summary>
    const int EntranceOrder = 10;
    const int RoofOrder = 12;
    const int StreetOrder = 20;
    /// <summary>
    /// Above the street (20) and the scaffold (90), so the player and pet are not hidden by either.
    /// The sign on the scaffold is higher still, at 490.
    /// </summary>
    const int CharacterOrder = 400;

    /// <summary>Canvas units.</summary>
    static readonly Vector2 BackSize = new(110f, 110f);
    static readonly Vector2 CoinBagSize = new(170f, 170f);
    static readonly Vector2 CoinPanelSize = new(250f, 80f);

    /// <summary>
    /// These controllers are built once, when the class is initialised, and hold only motion data;
    /// the objects that play them are made later.
    /// </summary>
    static readonly AnimatorController RoomShow = BuildRoomShow();
    static readonly AnimatorController BubblePop = BuildBubblePop();
    static readonly AnimatorController BlockPut = BuildBlockPut();
    static readonly AnimatorController BagWobble = BuildBagWobble();

    /// <summary>Registers the room templates "ApartmentRooms/" + name.</summary>
    public static void RegisterRoomTemplates()
    {
        foreach (var name in ApartmentArt.RoomNames)
        {
            var n = name;
            var path = ApartmentArt.RoomsFolder + n;
            // The check makes repeated calls harmless, since Build runs this each time and a path
            // may already be registered. The factory keeps this pass's n, so each path builds its
            // own room.
            if (!Resources.HasPrefab(path)) Resources.RegisterPrefab(path, () => BuildRoomTemplate(n));
        }
    }

    /// <summary>
    /// Keep the order: the camera and the label canvas must exist before BuildStackArea, which ties
    /// the scaffold's texts to both, and the manager must exist before anything is wired to it.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        RegisterRoomTemplates();
        var managerObject = new GameObject("ApartmentManager");
        var manager = managerObject.AddComponent<ApartmentManager>();
        GameSounds.AddSceneMusic(managerObject, GameScenes.Apartment);

        var cameraObject = new GameObject("ApartmentCamera") { Tag = "MainCamera" };
        // Ten units in front of z = 0, the plane on which the scenery, rooms and characters are
        // placed.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = SkyColor;
        var sizing = cameraObject.AddComponent<ApartmentCamera>();
        sizing.mainCamera = camera;
        var touch = cameraObject.AddComponent<ApartmentTouchManager>();
        touch.mainCamera = camera;
        manager.mainCamera = camera;
        manager.apartmentTouchManager = touch;

        BuildSurroundings();
        var roomPivot = new GameObject("RoomPivot");
        roomPivot.Transform.Position = new Vector3(0f, RoomPivotHeight, 0f);
        manager.roomPivot = roomPivot.Transform;
        // The manager gets the method, not rooms, because which rooms exist depends on the
        // player's progress.
        manager.roomFactory = MakeRoom;

        // Left at the origin, as the building's height is not known here; the manager gets the
        // transform.
        var roof = new GameObject("Roof");
        Effects.SpriteObject(roof, "RoofArt", ApartmentArt.Roof, Vector3.Zero, 1f, RoofOrder, Color.White);
        manager.roof = roof.Transform;

        // The player waits on the pavement by the door, her pet beside her.
        var avatarPivot = new GameObject("AvatarPivot");
        avatarPivot.Transform.Position = new Vector3(-3.3f, StreetHeight - 0.15f, 0f);
        avatarPivot.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // Sorts the player and her pet as one unit at CharacterOrder, whatever orders their own
        // sprites use.
        var group = avatarPivot.AddComponent<SortingGroup>();
        group.sortingOrder = CharacterOrder;
        manager.avatarPivot = avatarPivot.Transform;
        var petPivot = new GameObject("PetPivot");
        petPivot.Transform.SetParent(avatarPivot.Transform, false);
        // Local units, shrunk by the parent's 0.8: the pet stands 1.28 world units left of the
        // player, at x = -4.58.
        petPivot.Transform.LocalPosition = new Vector3(-1.6f, 0f, 0f);
        manager.petPivotAnimator = petPivot.Transform;

        // Order -1 keeps the world's labels beneath ApartmentCanvas, which has order 1, so a label
        // scrolling past does not cover the buttons.
        var labels = GameUI.CreateCanvas("ApartmentLabels", -1);
        manager.labelCanvas = labels.Transform;
        BuildStackArea(manager, labels.Transform, camera);
        BuildCanvas(manager);
    }

    static void BuildSurroundings()
    {
        var scenery = new GameObject("Surroundings");
        // Clouds drift in the sky all the way up the building.
        var clouds = new[] { new Vector3(-6.5f, 7f, 0f), new Vector3(5.8f, 13f, 0f), new Vector3(-5.2f, 21f, 0f), new Vector3(6.4f, 28f, 0f),
            new Vector3(-6f, 35f, 0f), new Vector3(5f, 3f, 0f), new Vector3(3.2f, 38f, 0f), new Vector3(-2.5f, 43f, 0f) };
        // The remainder gives three sizes in turn, 1, 1.15 and 1.3, so neighbouring entries
        // differ. The heights need not be in order.
        for (int i = 0; i < clouds.Length; i++)
            Effects.SpriteObject(scenery, "Cloud" + i, ApartmentArt.Cloud, clouds[i], 1f + 0.15f * (i % 3), CloudOrder, new Color(1f, 1f, 1f, 0.9f));
        // Over a tall building the sky has company: the sun, a balloon or two, birds.
        Effects.SpriteObject(scenery, "Sun", ApartmentArt.Sun, new Vector3(3.6f, 33f, 0f), 1.3f, CloudOrder - 1, Color.White);
        // One order above the clouds, so balloons and birds pass in front of them, while the sun
        // is one order below and can be half hidden.
        Effects.SpriteObject(scenery, "Balloon", ApartmentArt.Balloon, new Vector3(-3.8f, 29f, 0f), 1.2f, CloudOrder + 1, Color.White);
        // Smaller and tinted towards the sky's colour, which makes it look farther away.
        Effects.SpriteObject(scenery, "BalloonFar", ApartmentArt.Balloon, new Vector3(4.6f, 19f, 0f), 0.7f, CloudOrder + 1, new Color(0.85f, 0.92f, 1f, 1f));
        Effects.SpriteObject(scenery, "Birds", ApartmentArt.Birds, new Vector3(-3f, 12f, 0f), 1f, CloudOrder + 1, Color.White);
        Effects.SpriteObject(scenery, "BirdsHigh", ApartmentArt.Birds, new Vector3(1.5f, 25f, 0f), 0.8f, CloudOrder + 1, Color.White);
        // Neighbours to either side, seen on a wide window.
        Effects.SpriteObject(scenery, "HouseLeft", ApartmentArt.House, new Vector3(-7.9f, StreetHeight, 0f), 1f, ScenicOrder, Color.White);
        Effects.SpriteObject(scenery, "HouseRight", ApartmentArt.House, new Vector3(8.1f, StreetHeight, 0f), 1f, ScenicOrder, new Color(1f, 0.93f, 0.9f, 1f));
        Effects.SpriteObject(scenery, "TreeLeft", ApartmentArt.Tree, new Vector3(-6.2f, StreetHeight, 0f), 1f, ScenicOrder + 1, Color.White);
        Effects.SpriteObject(scenery, "TreeRight", ApartmentArt.Tree, new Vector3(6.3f, StreetHeight, 0f), 0.9f, ScenicOrder + 1, Color.White);
        // The street's pivot is its top edge, so it hangs down from this point. The extra 0.05
        // overlaps the entrance's foot and leaves no gap between them.
        Effects.SpriteObject(scenery, "Street", ApartmentArt.Street, new Vector3(0f, StreetHeight + 0.05f, 0f), 1f, StreetOrder, Color.White);
        Effects.SpriteObject(scenery, "Entrance", ApartmentArt.Entrance, new Vector3(0f, StreetHeight, 0f), 1f, EntranceOrder, Color.White);
    }

    /// <summary>
    /// Creates the room for a table row from the template registered under its roomPrefabName. The
    /// result is null when no instance is made or the instance has no ApartmentRoom, so callers
    /// must check it.
    /// </summary>
    static ApartmentRoom? MakeRoom(ApartmentData row, Transform parent)
    {
        var prefab = Resources.LoadPrefab(ApartmentArt.RoomsFolder + row.roomPrefabName);
        return Instantiation.Instantiate(prefab, parent)?.GetComponent<ApartmentRoom>();
    }

    /// <summary>
    /// Assembles one room with its origin at the middle of the floor. The SortingGroup confines the
    /// orders used inside (interior 0, walls 3, bubble 20, sparkles 60) to the room, so they do not
    /// compete with the world's orders above.
    /// </summary>
    static GameObject BuildRoomTemplate(string name)
    {
        var go = new GameObject(name);
        var group = go.AddComponent<SortingGroup>();
        Effects.SpriteObject(go, "Interior", ApartmentArt.RoomSprite(name), Vector3.Zero, 1f, 0, Color.White);
        // The outer walls run up the building beside each room.
        Effects.SpriteObject(go, "WallLeft", ApartmentArt.BuildingSide, new Vector3(-ApartmentArt.RoomWidth * 0.5f, 0f, 0f), 1f, 3, Color.White);
        // Each wall is 0.4 wide and centred on the room's edge at 5.2, so it covers the seam from
        // 5.0 to 5.4.
        Effects.SpriteObject(go, "WallRight", ApartmentArt.BuildingSide, new Vector3(ApartmentArt.RoomWidth * 0.5f, 0f, 0f), 1f, 3, Color.White);
        var pivot = new GameObject("AvatarPivot");
        pivot.Transform.SetParent(go.Transform, false);
        pivot.Transform.LocalPosition = ApartmentArt.ResidentPlace(name);
        // Placed 2.75 above the resident's feet. In Room_01 that is 0.32 + 2.75 = 3.07; with half
        // its height of 1.1 the bubble ends at 3.62, under the ceiling at 4.36.
        var bubble = Effects.SpriteObject(go, "RewardBubble", ApartmentArt.CoinBubble, ApartmentArt.ResidentPlace(name) + new Vector3(0f, 2.75f, 0f), 1f, 20, Color.White);
        var bubbleAnimator = bubble.AddComponent<Animator>();
        bubbleAnimator.Controller = BubblePop;
        // Must start inactive: the default state of BubblePop is the pop itself, so an active
        // bubble would play it as soon as the room appears.
        bubble.SetActive(false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = RoomShow;
        var room = go.AddComponent<ApartmentRoom>();
        room.sortingGroup = group;
        room.avatarPivot = pivot.Transform;
        room.animator = animator;
        room.rewardObject = bubble;
        room.rewardAnimator = bubbleAnimator;
        // A method despite the field's name: the sparkles are created only when the room calls it.
        room.completeEffectPrefab = CompleteEffect;
        return go;
    }

    /// <summary>Sparkles and stars over a room just finished.</summary>
    static GameObject CompleteEffect(Transform room)
    {
        var go = new GameObject("CompleteEffect");
        go.Transform.SetParent(room, false);
        go.Transform.LocalPosition = new Vector3(0f, ApartmentArt.RoomHeight * 0.5f, 0f);
        var sparkles = Effects.Sparkles(go, 40, false, 0.8f);
        sparkles.radius = 4f;
        // Over the bubble's 20, and counted inside the room's sorting group because the effect is
        // the room's child.
        sparkles.sortingOrder = 60;
        return go;
    }

    /// <summary>
    /// Builds the scaffold, the root of the pile's lanes and the sign with its two texts, and
    /// stores the area in the manager. The area's own fields, such as stackSizeWHD, are read here,
    /// so their defaults decide the layout.
    /// </summary>
    static void BuildStackArea(ApartmentManager manager, Transform labels, Camera camera)
    {
        var areaObject = new GameObject("ApartmentStackArea");
        var area = areaObject.AddComponent<ApartmentStackArea>();
        // Centres a row of blocks on the area: n columns of width w span w × (n - 1) between the
        // outer centres, and half of that lies to the left. Five columns of 0.85 would run from
        // -1.7 to 1.7. The 0.22 lifts the pile off the scaffold's foot.
        area.startOffset = new Vector3(-area.stackSizeWHD.X * (area.defaultStackableAreaWHD.X - 1f) * 0.5f, 0.22f, 0f);
        // The scaffold's pivot is its top edge, so it is raised by its full height of 6.3 to bring
        // its foot to the area's origin.
        var frame = Effects.SpriteObject(areaObject, "Scaffold", ApartmentArt.Scaffold, new Vector3(0f, ApartmentArt.Scaffold.WorldSize.Y, 0f), 1f, ScaffoldOrder, Color.White);
        var frameRenderer = frame.GetComponent<SpriteRenderer>()!;
        // Sliced drawing keeps the sprite's borders at their own width when the scaffold is
        // resized; plain scaling would stretch the poles.
        frameRenderer.drawMode = SpriteDrawMode.Sliced;
        frameRenderer.size = ApartmentArt.Scaffold.WorldSize;
        var resizer = frame.AddComponent<StackAreaSpriteRendererResizer>();
        resizer.spriteRenderer = frameRenderer;
        // Comes after the renderer and its size are set, as the resizer has nothing to work from
        // before that.
        resizer.Record();
        area.stackAreaResizers = new[] { resizer };
        var lanes = new GameObject("Lanes");
        lanes.Transform.SetParent(areaObject.Transform, false);
        area.laneRoot = lanes.Transform;
        area.stackObjectTemplate = MakeBlock;

        // The sign on the scaffold's top: "under construction" and the count of blocks.
        var anchor = new GameObject("CountAnchor");
        anchor.Transform.SetParent(areaObject.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0f, ApartmentArt.Scaffold.WorldSize.Y + 0.05f, 0f);
        // Order 490 leaves 400 orders above the scaffold, so the sign stays in front of the pile's
        // blocks.
        var sign = Effects.SpriteObject(anchor, "Sign", ApartmentArt.Sign, Vector3.Zero, 1f, ScaffoldOrder + 400, Color.White);
        area.countAnchor = anchor.Transform;
        manager.constructionSign = sign;
        var caption = Label(labels, "UnderConstruction", UiWords.GetWordUI(UiWords.UnderConstruction), 22f, new Vector2(250f, 30f), camera,
            sign.Transform, new Vector3(0f, 0.82f, 0f));
        GameUI.FitWidth(caption, 250f, 14f);
        var count = Label(labels, "StackedCount", "0/0", 30f, new Vector2(240f, 40f), camera, sign.Transform, new Vector3(0f, 0.4f, 0f));
        area.stackedCountText = count;
        manager.apartmentStackArea = area;
        // Switched off last. The sign goes with the area as its descendant, but the caption and
        // count are on the label canvas, so this call does not deactivate them.
        areaObject.SetActive(false);
    }

    /// <summary>"Room complete!" over a room just finished: pops up, stays a moment, and goes.</summary>
    public static GameObject RoomCompleteBanner(Transform canvas, Camera? camera, Transform room)
    {
        // The holder is a child of the room and the banner a child of the canvas: the banner
        // follows the room on screen without taking its scale. At 0.62 of the room's height it
        // sits about 2.7 above the floor.
        var holder = new GameObject("CompleteBannerAnchor");
        holder.Transform.SetParent(room, false);
        holder.Transform.LocalPosition = new Vector3(0f, ApartmentArt.RoomHeight * 0.62f, 0f);
        var banner = GameUI.Panel(canvas, "RoomComplete", new Vector2(420f, 86f), Vector2.Zero, Palette.Pink);
        banner.raycastTarget = false;
        var text = GameUI.Label(banner.Transform, "Text", UiWords.GetWordUI(UiWords.RoomComplete), 40f, Palette.White, new Vector2(390f, 76f), new Vector2(0f, 2f));
        GameUI.FitWidth(text, 390f, 24f);
        var follow = banner.GameObject.AddComponent<SceneLabel>();
        follow.anchor = holder.Transform;
        follow.sceneCamera = camera;
        banner.GameObject.AddComponent<Animator>().Controller = BannerPop;
        // Must match the 2.6 seconds of BannerPop, or the banner vanishes early or lingers at its
        // last, shrunken size.
        banner.GameObject.AddComponent<TimedHide>().seconds = 2.6f;
        // Its time is counted from when it shows, with the length just given.
        banner.GameObject.SetActive(false);
        banner.GameObject.SetActive(true);
        return banner.GameObject;
    }

    static readonly AnimatorController BannerPop = BuildBannerPop();

    static AnimatorController BuildBannerPop()
    {
        var c = new AnimatorController("ApartmentRoomCompleteBanner");
        // Grows from 0.2 past full size to 1.12 at 0.3 s, settles at 1 by 0.5 s, holds until 2.2
        // s, then shrinks to 0.6 as TimedHide removes it.
        c.AddState("Pop", 2.6f)
            .Scale(S(0f, 0.2f, 0.2f), S(0.3f, 1.12f, 1.12f, Ease.OutBack), S(0.5f, 1f, 1f), S(2.2f, 1f, 1f), S(2.6f, 0.6f, 0.6f, Ease.In));
        return c;
    }

    /// <summary>The "+coins" over a room's coin bubble, fading with it.</summary>
    public static Text RoomRewardLabel(Transform canvas, Camera? camera, GameObject bubble)
    {
        // The bubble reaches 0.55 above its centre, so an offset of 0.75 puts the text's centre
        // 0.2 over its top edge.
        var label = Label(canvas, "RoomReward", "+0", 30f, new Vector2(160f, 44f), camera, bubble.Transform, new Vector3(0f, 0.75f, 0f));
        label.fontStyle = FontStyle.Bold;
        // Label always adds a SceneLabel, so the lookup cannot come back null. The bubble's
        // renderer is the fade source because BubblePop animates that sprite's alpha.
        label.GetComponent<SceneLabel>()!.fadeSource = bubble.GetComponent<SpriteRenderer>();
        return label;
    }

    /// <summary>
    /// Makes a canvas text that follows a point in the world. An empty holder under the anchor
    /// marks the point, with the offset in the anchor's local units, and SceneLabel links the text
    /// to it. The text belongs to the canvas, not to the anchor.
    /// </summary>
    static Text Label(Transform canvas, string name, string text, float size, Vector2 box, Camera? camera, Transform anchor, Vector3 offset)
    {
        var holder = new GameObject(name + "Anchor");
        holder.Transform.SetParent(anchor, false);
        holder.Transform.LocalPosition = offset;
        var label = GameUI.Label(canvas, name, text, size, Palette.Ink, box, Vector2.Zero);
        // Labels must not catch touches, which would otherwise stop on the text instead of
        // reaching what lies behind it.
        label.raycastTarget = false;
        var follow = label.GameObject.AddComponent<SceneLabel>();
        follow.anchor = holder.Transform;
        follow.sceneCamera = camera;
        return label;
    }

    /// <summary>
    /// Makes one block of the pile with its animator, body, collider and own behaviour all switched
    /// off. Whoever places it has to enable what it needs; a Put trigger, for example, does nothing
    /// while the animator is off.
    /// </summary>
    static ApartmentStackObject MakeBlock(Transform parent)
    {
        var go = new GameObject("StackObject");
        go.Transform.SetParent(parent, false);
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = BlockPut;
        animator.Enabled = false;
        var body = go.AddComponent<Rigidbody2D>();
        body.Enabled = false;
        // Checks the whole path of a fast fall, so a block does not pass through a thin one
        // between two physics steps.
        body.ContinuousCollision = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.Enabled = false;
        // The space one block takes in the pile. Its width equals the block sprite's 0.85, but its
        // height of 0.47 is less than the sprite's 0.708, so stacked blocks overlap in the
        // picture.
        var step = new Vector3(0.85f, 0.47f, 0.16f);
        box.Size = new Vector2(step.X * ApartmentStackArea.BodyWidthShare, step.Y);
        // The block's origin is at its foot, so the box is raised by half its height and covers 0
        // to 0.47.
        box.Offset = new Vector2(0f, step.Y * 0.5f);
        box.Bounciness = 0.12f;
        box.Friction = 0.6f;
        var block = go.AddComponent<ApartmentStackObject>();
        block.spriteRenderer = renderer;
        block.animator = animator;
        block.body = body;
        block.boxCollider = box;
        block.Enabled = false;
        return block;
    }

    static void BuildCanvas(ApartmentManager manager)
    {
        var canvas = GameUI.CreateCanvas("ApartmentCanvas", 1);
        var root = canvas.Transform;
        manager.canvas = canvas;
        // Corner anchors: positions below count from that corner with y upwards, so a negative y
        // moves down from the top and a negative x moves left from the right edge.
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var bottomRight = new Vector2(1f, 0f);
        GameUI.IconButton(root, "BackButton", GameUI.Icon("back"), BackSize, new Vector2(80f, -80f), ButtonStyle.Plain, manager.OnTransitionMain, topLeft);
        var title = GameUI.Panel(root, "TitlePlate", new Vector2(260f, 84f), new Vector2(290f, -80f), new Color(1f, 1f, 1f, 0.85f), topLeft);
        title.raycastTarget = false;
        var titleText = GameUI.Label(title.Transform, "Title", UiWords.GetWordUI(UiWords.Apartment), 38f, Palette.Ink, new Vector2(240f, 70f), Vector2.Zero);
        GameUI.FitWidth(titleText, 240f, 24f);

        var coinPanel = GameUI.Panel(root, "CoinPanel", CoinPanelSize, new Vector2(-145f, -80f), new Color(1f, 1f, 1f, 0.85f), topRight);
        GameUI.Picture(coinPanel.Transform, "Coin", MainSceneBuilder.CoinSprite, new Vector2(56f, 56f), new Vector2(-85f, 2f));
        var coinRect = GameUI.CreateRect(coinPanel.Transform, "CoinText", new Vector2(160f, 70f), new Vector2(25f, 0f));
        // Added by hand because the amount needs the counting text component, which GameUI.Label
        // does not provide; hence the style is set here as well.
        var coinText = coinRect.GameObject.AddComponent<TextWithCountUpInt>();
        coinText.text = "0";
        coinText.fontSize = 40f;
        coinText.color = Palette.Ink;
        coinText.alignment = TextAnchor.MiddleRight;
        coinText.fontStyle = FontStyle.Bold;
        coinText.raycastTarget = false;
        var pointObject = new GameObject("PointManager");
        var points = pointObject.AddComponent<PointManager>();
        points.panel = coinPanel.GameObject;
        points.pointText = coinText;
        manager.pointManager = points;

        // The coin bag, bottom right, with the gain of the last collect popping over it.
        var bag = GameUI.ButtonTile(root, "CoinBagButton", CoinBagSize, new Vector2(-120f, 130f), Palette.Butter, manager.OnRewardButton, bottomRight);
        GameUI.Picture(bag.Transform, "Bag", ApartmentArt.CoinBag, CoinBagSize * 0.8f, new Vector2(0f, 6f));
        bag.GameObject.AddComponent<Animator>().Controller = BagWobble;
        // Hidden until there is something to collect. ApartmentPreviewView waits for this object
        // to become active before it opens the coin dialog.
        bag.GameObject.SetActive(false);
        manager.rewardButon = bag;
        var sparkle = GameUI.Picture(root, "CoinBagSparkle", GameUI.SparkleSprite, new Vector2(70f, 70f), new Vector2(-60f, 200f), bottomRight);
        // The sparkle overlaps the bag's upper right corner and would otherwise swallow taps meant
        // for it. It is a sibling of the bag, so it has to be shown and hidden separately.
        sparkle.raycastTarget = false;
        sparkle.GameObject.AddComponent<Animator>().Controller = TitleAnimations.Pulse;
        sparkle.GameObject.SetActive(false);
        manager.rewardObject = sparkle.GameObject;

        // Anchored at the top right under the coin panel: that panel ends 120 below the edge and
        // this one starts at 134.
        var gain = GameUI.Panel(root, "CollectedCoins", new Vector2(200f, 72f), new Vector2(-150f, -170f), Palette.Butter, topRight);
        gain.raycastTarget = false;
        GameUI.Picture(gain.Transform, "Coin", MainSceneBuilder.CoinSprite, new Vector2(50f, 50f), new Vector2(-62f, 2f));
        manager.adRewardResultText = GameUI.Label(gain.Transform, "Text", "+0", 40f, Palette.Ink, new Vector2(130f, 64f), new Vector2(26f, 0f));
        gain.GameObject.AddComponent<Animator>().Controller = BubblePop;
        // The same 1.6 seconds as BubblePop, so the panel is switched off just when it has faded
        // out. Change both together.
        gain.GameObject.AddComponent<TimedHide>().seconds = 1.6f;
        gain.GameObject.SetActive(false);
        manager.adRewardResultEffect = new GameObject?[] { gain.GameObject };
    }

    // ------------------------------------------------------------------ motion

    static Keyframe<Vector3> S(float t, float x, float y, Ease ease = Ease.InOut) => new(t, new Vector3(x, y, 1f), ease);

    /// <summary>
    /// Rests in Idle at full size, so a room does not animate merely by being created. The trigger
    /// plays Show once: the room rises from a tenth of its height, overshoots to 1.1 and settles.
    /// </summary>
    static AnimatorController BuildRoomShow()
    {
        var c = new AnimatorController("ApartmentRoomShow");
        c.AddTrigger(ApartmentRoom.ShowTrigger);
        var idle = c.AddState("Idle", 0f).Scale(S(0f, 1f, 1f));
        var show = c.AddState("Show", 0.7f).Scale(S(0f, 1f, 0.1f), S(0.35f, 1.04f, 1.1f, Ease.OutBack), S(0.55f, 0.98f, 0.97f), S(0.7f, 1f, 1f));
        c.DefaultState = idle;
        c.AddAnyStateTransition(show).WhenTrigger(ApartmentRoom.ShowTrigger);
        c.AddTransition(show, idle).AfterExitTime();
        return c;
    }

    /// <summary>
    /// Starts in Pop rather than at rest, so activating the object is enough to play it; the
    /// trigger replays it from any state. The colour holds until 1.1 s and fades out by 1.6 s.
    /// </summary>
    static AnimatorController BuildBubblePop()
    {
        var c = new AnimatorController("ApartmentCoinPop");
        c.AddTrigger(ApartmentRoom.PopTrigger);
        var clear = Color.White.WithAlpha(0f);
        var pop = c.AddState("Pop", 1.6f)
            .Scale(S(0f, 0.3f, 0.3f), S(0.25f, 1.15f, 1.15f, Ease.OutBack), S(0.45f, 1f, 1f))
            .Position(new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(1.6f, new Vector3(0f, 0f, 0f)))
            .Tint(new Keyframe<Color>(0f, Color.White), new Keyframe<Color>(1.1f, Color.White), new Keyframe<Color>(1.6f, clear, Ease.In));
        // Keeps the object invisible after the pop while it stays active, ready for the next
        // trigger.
        var rest = c.AddState("Rest", 0f).Tint(new Keyframe<Color>(0f, clear));
        c.DefaultState = pop;
        c.AddAnyStateTransition(pop).WhenTrigger(ApartmentRoom.PopTrigger);
        c.AddTransition(pop, rest).AfterExitTime();
        return c;
    }

    /// <summary>
    /// A block lands wide and flat (1.18 × 0.8), springs up tall at 0.12 s and is back to normal at
    /// 0.3 s. PutEndEvent is set at 0.28 s, inside the state's length, so that it fires before the
    /// state is left.
    /// </summary>
    static AnimatorController BuildBlockPut()
    {
        var c = new AnimatorController("ApartmentBlockPut");
        c.AddTrigger(ApartmentStackObject.PutTrigger);
        var idle = c.AddState("Idle", 0f).Scale(S(0f, 1f, 1f));
        var put = c.AddState("Put", 0.3f)
            .Scale(S(0f, 1.18f, 0.8f), S(0.12f, 0.94f, 1.08f), S(0.3f, 1f, 1f))
            .Event(0.28f, ApartmentStackObject.PutEndEvent);
        c.DefaultState = idle;
        c.AddAnyStateTransition(put).WhenTrigger(ApartmentStackObject.PutTrigger);
        c.AddTransition(put, idle).AfterExitTime();
        return c;
    }

    /// <summary>
    /// The bag shakes for the first 0.6 s with a weakening swing, then keeps still for 1.2 s before
    /// the loop repeats.
    /// </summary>
    static AnimatorController BuildBagWobble()
    {
        var c = new AnimatorController("ApartmentCoinBagWobble");
        c.AddState("Wobble", 1.8f, loop: true)
            .Rotation(new Keyframe<float>(0f, 0f), new Keyframe<float>(0.15f, -8f), new Keyframe<float>(0.3f, 7f), new Keyframe<float>(0.45f, -4f),
                new Keyframe<float>(0.6f, 0f), new Keyframe<float>(1.8f, 0f));
        return c;
    }
}
