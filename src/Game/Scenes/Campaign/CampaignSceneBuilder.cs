using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The campaign screen: the character on her table in front of the scenery (wearing the rewards),
/// a heading with the campaign's name and time left, and a card at the foot with the bundle offer
/// and one row per reward. The card shrinks on short screens and the stage stands over it.
/// </summary>
public static class CampaignSceneBuilder
{
    public const int RewardRows = 3;
    public const float CameraSize = 6.67f;
    /// <summary>The heading's height under the screen's top, in canvas units.</summary>
    public const float HeaderHeight = 180f;
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);

    public static readonly Vector2 PanelSize = new(710f, 610f);
    static readonly Vector2 RowSize = new(670f, 132f);
    const float RowStep = 142f;
    const float FirstRowY = 610f * 0.5f - 178f - 66f;
    static readonly Vector2 RowButtonSize = new(168f, 90f);
    const float RowButtonX = 335f - 18f - 84f;
    const float DiscX = -335f + 70f;
    const float TextLeft = -335f + 136f;
    const float TextWidth = RowButtonX - 84f - 14f - TextLeft;

    static readonly Sprite DiscSprite = new("Sprites/PowerUpDialog/disc", new Vector2(0.64f, 0.64f));
    static readonly Color PanelColor = new(1f, 0.96f, 0.92f, 0.97f);
    static readonly Color SaleColor = new(1f, 0.91f, 0.7f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var root = new GameObject("CampaignManager");
        GameSounds.AddSceneMusic(root, GameScenes.Campaign);

        // The stage: the camera, the scenery following it as on the title, the table and the character.
        var cameraObject = new GameObject("CampaignCamera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = RoundStage.SkyColor;
        var scenery = new GameObject("BackgroundManager");
        var backgroundPivot = new GameObject("BackgroundPivot");
        backgroundPivot.Transform.SetParent(scenery.Transform, false);
        var tablePivot = new GameObject("TablePivot");
        tablePivot.Transform.SetParent(scenery.Transform, false);
        var backgroundManager = scenery.AddComponent<BackgroundManager>();
        backgroundManager.backgroundPivot = backgroundPivot.Transform;
        backgroundManager.tablePivot = tablePivot.Transform;
        backgroundManager._camera = camera;
        var girl = GirlFactory.Create(Vector3.Zero);
        // She only stands and poses here.
        if (girl.GetComponent<Rigidbody2D>() is { } body) body.Simulated = false;

        var canvas = GameUI.CreateCanvas("CampaignCanvas", PlaceholderScenes.ScreenSortingOrder);
        var ui = canvas.Transform;
        var manager = root.AddComponent<CampaignManager>();
        manager.girl = girl;
        manager.backgroundManager = backgroundManager;
        manager.backgroundPivot = backgroundPivot.Transform;
        manager.tablePivot = tablePivot.Transform;
        manager.mainCamera = camera;

        // The heading: the way back, the campaign's name on a ribbon, its time left and its scenery's name.
        var header = GameUI.CreateRect(ui, "Header", new Vector2(750f, HeaderHeight), new Vector2(0f, -HeaderHeight * 0.5f), Top);
        GameUI.IconButton(header.Transform, "BackButton", GameUI.Icon("back"), MainLayout.SettingsSize, new Vector2(-301f, HeaderHeight * 0.5f - 74f),
            ButtonStyle.Plain, manager.OnBack);
        var ribbon = RewardDialogParts.Ribbon(header.Transform, "", new Vector2(45f, HeaderHeight * 0.5f - 70f), 500f);
        GameUI.FitWidth(ribbon, 360f, 24f);
        manager.campaignNameText = ribbon;
        var limited = Pills.Create(header.Transform, "Limited", new Vector2(330f, 52f), new Vector2(-172f, -HeaderHeight * 0.5f + 36f), Palette.Ink);
        manager.limitedText = GameUI.Label(limited.Transform, "LimitedText", "", 25f, Palette.White, new Vector2(312f, 48f), new Vector2(0f, 1f));
        var caption = Pills.Create(header.Transform, "CampaignTextPanel", new Vector2(330f, 52f), new Vector2(172f, -HeaderHeight * 0.5f + 36f), new Color(1f, 1f, 1f, 0.85f));
        manager.campaignText = GameUI.Label(caption.Transform, "CampaignText", "", 22f, Palette.Ink, new Vector2(312f, 48f), new Vector2(0f, 1f));
        manager.titleObjectArray = new GameObject?[] { limited.GameObject };

        // The card at the foot: the bundle, then the rewards.
        var panel = GameUI.Panel(ui, "RewardsPanel", PanelSize, new Vector2(0f, PanelSize.Y * 0.5f + 16f), PanelColor, Bottom);
        panel.raycastTarget = true;
        var p = panel.Transform;
        var nodes = new CampaignNode?[RewardRows];
        var pivots = new Transform?[RewardRows];
        for (int i = 0; i < RewardRows; i++)
        {
            nodes[i] = Row(p, i, new Vector2(0f, FirstRowY - i * RowStep));
            pivots[i] = nodes[i]!.iconPivot;
        }
        manager.campaignNodes = nodes;
        manager.rewardIconPivots = pivots;
        BundleOffer(p, manager);

        var notOpen = GameUI.Panel(p, "NotOpen", new Vector2(670f, 300f), new Vector2(0f, -60f), Palette.White);
        notOpen.raycastTarget = false;
        GameUI.Picture(notOpen.Transform, "Star", CampaignButtonBuilder.EventIcon, new Vector2(110f, 110f), new Vector2(0f, 60f));
        GameUI.Label(notOpen.Transform, "NotOpenText", UiWords.GetWordUI(UiWords.StartingSoon), 40f, Palette.Ink,
            new Vector2(620f, 70f), new Vector2(0f, -50f));
        notOpen.GameObject.SetActive(false);
        manager.notOpenObject = notOpen.GameObject;

        // A note about a purchase, over the card.
        var notice = Pills.Create(ui, "Notice", new Vector2(560f, 70f), new Vector2(0f, PanelSize.Y + 60f), Palette.Ink, Bottom);
        manager.noticeText = GameUI.Label(notice.Transform, "NoticeText", "", 28f, Palette.White, new Vector2(540f, 64f), new Vector2(0f, 1f));
        notice.GameObject.SetActive(false);

        var layout = canvas.GameObject.AddComponent<CampaignLayout>();
        layout.canvas = canvas;
        layout.panel = panel.RectTransform;
        layout.notice = notice.RectTransform;
        layout.cameraObject = cameraObject.Transform;
        layout.backgroundPivot = backgroundPivot.Transform;
        layout.Apply();
    }

    /// <summary>The sale: every reward at once for the store's price, with a "Sale" tag.</summary>
    static void BundleOffer(Transform panel, CampaignManager manager)
    {
        var sale = GameUI.Panel(panel, "SaleInfo", new Vector2(670f, 150f), new Vector2(0f, PanelSize.Y * 0.5f - 20f - 75f), SaleColor);
        sale.raycastTarget = false;
        var tag = Pills.Create(sale.Transform, "SaleTag", new Vector2(130f, 44f), new Vector2(-335f + 90f, 44f), Palette.Pink);
        var tagText = GameUI.Label(tag.Transform, "SaleText", UiWords.GetWordUI(UiWords.Sale), 26f, Palette.White, new Vector2(120f, 40f), new Vector2(0f, 1f));
        GameUI.FitWidth(tagText, 116f, 16f);
        var line = GameUI.Label(sale.Transform, "SaleLine", UiWords.GetWordUI(UiWords.AllRewardsAtOnce), 28f, Palette.Ink,
            new Vector2(380f, 80f), new Vector2(-335f + 25f + 190f, -18f), TextAnchor.MiddleLeft, FontStyle.Bold);
        GameUI.FitWidth(line, 740f, 18f);
        manager.saleInfoObject = sale.GameObject;

        var buy = GameUI.ButtonTile(panel, "PurchaseButton", new Vector2(210f, 104f),
            new Vector2(335f - 18f - 105f, PanelSize.Y * 0.5f - 20f - 75f), Palette.Mint, null);
        manager.purchaseButtonText = GameUI.Label(buy.Transform, "PriceText", "$2.99", 34f, Palette.Ink, new Vector2(190f, 80f), new Vector2(0f, 6f));
        manager.purchaseButton = buy;

        // Every reward owned: the sale's place says so.
        var done = GameUI.Panel(panel, "Completed", new Vector2(670f, 150f), sale.RectTransform.AnchoredPosition, Palette.Mint);
        done.raycastTarget = false;
        GameUI.Picture(done.Transform, "Check", LoginBonusListDialogScene.CheckSprite, new Vector2(96f, 96f), new Vector2(-200f, 4f));
        var doneText = GameUI.Label(done.Transform, "CompletedText", UiWords.GetWordUI(UiWords.Completed), 46f, Palette.Ink,
            new Vector2(400f, 90f), new Vector2(60f, 4f));
        GameUI.FitWidth(doneText, 400f, 24f);
        done.GameObject.SetActive(false);
        manager.completedObject = done.GameObject;
    }

    static CampaignNode Row(Transform parent, int index, Vector2 position)
    {
        var card = GameUI.Panel(parent, "CampaignNode" + index, RowSize, position, Palette.White);
        card.raycastTarget = false;
        var t = card.Transform;
        var node = card.GameObject.AddComponent<CampaignNode>();
        GameUI.Picture(t, "Disc", DiscSprite, new Vector2(112f, 112f), new Vector2(DiscX, 0f)).color = new Color(1f, 0.93f, 0.8f, 1f);
        node.iconPivot = GameUI.CreateRect(t, "IconPivot", new Vector2(92f, 92f), new Vector2(DiscX, 2f)).Transform;

        node.nameText = GameUI.Label(t, "NameText", "", 27f, Palette.Ink, new Vector2(TextWidth, 38f),
            new Vector2(TextLeft + TextWidth * 0.5f, 38f), TextAnchor.MiddleLeft, FontStyle.Bold);
        node.acquisitionConditionText = GameUI.Label(t, "AcquisitionConditionText", "", 19f, Palette.SoftInk, new Vector2(TextWidth, 44f),
            new Vector2(TextLeft + TextWidth * 0.5f, 2f), TextAnchor.MiddleLeft, FontStyle.Normal);
        var (track, gauge) = ProgressGauge.Create(t, "Gauge", new Vector2(TextWidth - 110f, 20f),
            new Vector2(TextLeft + (TextWidth - 110f) * 0.5f, -40f), Palette.Pink);
        node.gauge = gauge;
        node.gaugePanel = track.GameObject;
        node.progressText = GameUI.Label(t, "ProgressText", "", 20f, Palette.Ink, new Vector2(104f, 30f),
            new Vector2(TextLeft + TextWidth - 52f, -40f), TextAnchor.MiddleRight, FontStyle.Bold);

        var at = new Vector2(RowButtonX, 0f);
        node.transitionButton = FitLabel(GameUI.Button(t, "TransitionButton", UiWords.GetWordUI(UiWords.Play), RowButtonSize, at, ButtonStyle.Secondary, Nothing));
        node.adButton = FitLabel(GameUI.Button(t, "AdButton", UiWords.GetWordUI(UiWords.Get), RowButtonSize, at, ButtonStyle.Primary, Nothing, RewardDialogLayout.VideoIcon));
        node.getButton = FitLabel(GameUI.Button(t, "GetButton", UiWords.GetWordUI(UiWords.Get), RowButtonSize, at, ButtonStyle.Confirm, Nothing));

        var check = GameUI.CreateRect(t, "CheckMark", new Vector2(RowButtonSize.X, 120f), at);
        GameUI.Picture(check.Transform, "Check", LoginBonusListDialogScene.CheckSprite, new Vector2(72f, 72f), new Vector2(0f, 14f));
        var got = GameUI.Label(check.Transform, "GotText", UiWords.GetWordUI(UiWords.GotIt), 21f, new Color(0.24f, 0.62f, 0.48f, 1f),
            new Vector2(RowButtonSize.X, 32f), new Vector2(0f, -40f));
        GameUI.FitWidth(got, RowButtonSize.X, 14f);
        node.checkMark = check.GameObject;
        check.GameObject.SetActive(false);
        return node;
    }

    static Button FitLabel(Button button)
    {
        if (button.Transform.Find("Label")?.GetComponent<Text>() is { } label) GameUI.FitWidth(label, RowButtonSize.X - 70f, 16f);
        return button;
    }

    static void Nothing() { }
}

/// <summary>
/// Fits the campaign screen to the window: the card at the foot shrinks on short screens, and the
/// camera stands so that the character's feet are just over the card with her head under the heading.
/// The scenery follows the camera, framed as on the title.
/// </summary>
public sealed class CampaignLayout : Behaviour
{
    /// <summary>The card takes at most this share of the screen's height.</summary>
    public const float PanelShare = 0.48f;
    const float PanelMargin = 16f;
    /// <summary>Her feet this far above the card, in canvas units, at most (less on short screens).</summary>
    const float FeetOverPanel = 70f;
    /// <summary>Her height with her hair and hat, in world units, kept clear of the heading.</summary>
    const float FigureHeight = 3.6f;

    // ---- set in the scene ----
    public Canvas? canvas;
    public RectTransform? panel;
    public RectTransform? notice;
    public Transform? cameraObject;
    public Transform? backgroundPivot;

    // ---- run time ----
    int laidOutWidth, laidOutHeight;

    protected override void LateUpdate()
    {
        if (Screen.Width != laidOutWidth || Screen.Height != laidOutHeight) Apply();
    }

    public void Apply()
    {
        laidOutWidth = Screen.Width;
        laidOutHeight = Screen.Height;
        if (canvas is null || panel is null) return;
        float height = canvas.Size.Y;
        float scale = MathF.Min(1f, PanelShare * height / CampaignSceneBuilder.PanelSize.Y);
        panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        panel.AnchoredPosition = new Vector2(0f, PanelMargin + CampaignSceneBuilder.PanelSize.Y * scale * 0.5f);
        float panelTop = PanelMargin + CampaignSceneBuilder.PanelSize.Y * scale;
        if (notice is not null) notice.AnchoredPosition = new Vector2(0f, panelTop + 50f);
        // Her feet (the world's origin) at this share of the screen from its foot.
        // As high over the card as the heading leaves room for her.
        float perUnit = height / (2f * CampaignSceneBuilder.CameraSize);
        float room = height - CampaignSceneBuilder.HeaderHeight - FigureHeight * perUnit - panelTop;
        float feet = (panelTop + Math.Clamp(room, 20f, FeetOverPanel)) / height;
        float cameraY = (0.5f - feet) * 2f * CampaignSceneBuilder.CameraSize;
        if (cameraObject is not null) cameraObject.Position = new Vector3(0f, cameraY, -10f);
        if (backgroundPivot is not null) backgroundPivot.Position = new Vector3(0f, cameraY, 0f);
    }
}
