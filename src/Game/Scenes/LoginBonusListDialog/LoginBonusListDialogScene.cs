/*
 * Builds the login bonus list window and supplies the factory for its rows. Build lays out the
 * heading, the days-played pill, the scrolling viewport and the close button, then wires them to a
 * LoginBonusListDialogManager. It creates no rows itself: the manager calls Row through nodePrefab
 * for each bonus, places the card and fills it through LoginBonusNode.Initialize, and does so
 * again after a bonus is received. Row therefore only arranges parts and keeps no state between
 * calls.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The login bonus list: a ribbon heading, the days played on a pill, a scrolling list of cards
/// (the bonus's picture on a disc with its day badge, its name, the days played against the days
/// it needs on a gauge, and its button or check mark) and a close button.
/// </summary>
public static class LoginBonusListDialogScene
{
    public const int SortingOrder = 100;
    public static readonly Vector2 WindowSize = new(660f, 1120f);
    public const float ScreenMargin = 60f;

    const string SpriteFolder = "Sprites/LoginBonusListDialog/";
    public static readonly Sprite CheckSprite = new(SpriteFolder + "check", new Vector2(0.64f, 0.64f));
    public static readonly Sprite MysterySprite = new(SpriteFolder + "mystery", new Vector2(0.64f, 0.64f));
    public static readonly Sprite CoinsSprite = new(SpriteFolder + "coins", new Vector2(0.64f, 0.64f));
    static readonly Sprite DiscSprite = new("Sprites/PowerUpDialog/disc", new Vector2(0.64f, 0.64f));

    public static readonly Vector2 RowSize = new(596f, 150f);
    static readonly Vector2 ViewportSize = new(620f, 790f);
    const float ViewportY = -10f;
    static readonly Vector2 ButtonSize = new(170f, 96f);
    /// <summary>
    /// Measured from the card's centre: half the card (298), less a 22 margin, less half a button
    /// (85), gives 191. The 298 and 85 repeat RowSize and ButtonSize by hand, here and in the
    /// constants below, so a new size must be carried into each.
    /// </summary>
    const float ButtonX = 298f - 22f - 85f;
    const float DiscX = -298f + 76f;
    const float TextLeft = -298f + 150f;
    /// <summary>
    /// What is left between the disc and the button, less an 18 gap: 191 - 85 - 18 + 148 = 236, so
    /// the texts and gauge span -148 to 88 and the button starts at 106.
    /// </summary>
    const float TextWidth = ButtonX - 85f - 18f - TextLeft;

    static readonly Color ReceivedCard = new(0.95f, 0.99f, 0.97f, 1f);
    static readonly Color DiscCoin = new(1f, 0.93f, 0.74f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("LoginBonusListDialog", WindowSize, SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);
        var content = frame.Content;
        RewardDialogParts.Ribbon(content, UiWords.GetWordUI(UiWords.LoginBonus), new Vector2(0f, WindowSize.Y * 0.5f - 30f));

        var pill = Pills.Create(content, "DaysPlayed", new Vector2(360f, 62f), new Vector2(0f, 430f), Palette.White);
        GameUI.Picture(pill.Transform, "Calendar", new Sprite("Sprites/Title/icon_login", new Vector2(0.64f, 0.64f)),
            new Vector2(46f, 46f), new Vector2(-180f + 36f, 1f));
        // Left empty because InstantiateNodes writes the day count each time it builds the rows.
        var countText = GameUI.Label(pill.Transform, "DaysPlayedText", "", 28f, Palette.Ink, new Vector2(280f, 56f), new Vector2(26f, 1f));

        // The scrolling list: the viewport clips, the content grows with the rows.
        var viewport = GameUI.CreateRect(content, "Viewport", ViewportSize, new Vector2(0f, ViewportY));
        var viewportImage = viewport.GameObject.AddComponent<Image>();
        viewportImage.sprite = GameUI.PanelSprite;
        viewportImage.type = ImageType.Sliced;
        viewportImage.color = new Color(0.98f, 0.91f, 0.86f, 1f);
        var list = GameUI.CreateRect(viewport.Transform, "Content", new Vector2(ViewportSize.X, ViewportSize.Y), Vector2.Zero, new Vector2(0.5f, 1f));
        // Hung from its top edge so that it grows downwards when InstantiateNodes sets its height.
        // Rows are anchored to that edge too: the first centre is at -89, the next at -253, and
        // ten rows need 14 + 10 * 164 = 1654.
        list.pivot = new Vector2(0.5f, 1f);
        list.AnchoredPosition = Vector2.Zero;
        // Sits on the viewport object itself; ScrollToFirstNotReceived falls back to this object's
        // height when the ScrollRect reports no Viewport.
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.content = list;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;

        var manager = frame.Canvas.GameObject.AddComponent<LoginBonusListDialogManager>();
        manager.dialogAnimator = frame.Animator;
        manager.scrollRect = scroll;
        manager.content = list;
        manager.loginCountText = countText;
        // Taken from the card so that the manager's row step matches it. The spacing stays at the
        // manager's own 14, which makes a step of 164 and shows nearly five rows in the 790 high
        // viewport.
        manager.rowHeight = RowSize.Y;
        // Without this factory, or without content, InstantiateNodes clears the old rows and
        // returns before it builds new ones.
        manager.nodePrefab = Row;
        GameUI.Button(content, "CloseButton", UiWords.GetWordUI(UiWords.Close), new Vector2(300f, 92f), new Vector2(0f, -WindowSize.Y * 0.5f + 70f),
            ButtonStyle.Primary, manager.OnHide, "close");
    }

    /// <summary>One card of the list, under <paramref name="parent"/>.</summary>
    public static LoginBonusNode Row(Transform parent)
    {
        // The zero position is only provisional: InstantiateNodes re-anchors the card to the top
        // of the list and moves it to its place.
        var card = GameUI.Panel(parent, "LoginBonusNode", RowSize, Vector2.Zero, Palette.White);
        card.raycastTarget = false;
        var t = card.Transform;
        var node = card.GameObject.AddComponent<LoginBonusNode>();

        var disc = GameUI.Picture(t, "Disc", DiscSprite, new Vector2(118f, 118f), new Vector2(DiscX, -4f));
        disc.color = DiscCoin;
        node.coinIcon = GameUI.Picture(t, "CoinIcon", CoinsSprite, new Vector2(86f, 86f), new Vector2(DiscX, -6f)).GameObject;
        node.avatarIconPivot = GameUI.CreateRect(t, "AvatarIconPivot", new Vector2(96f, 96f), new Vector2(DiscX, -4f)).Transform;
        node.silhouetteIcon = GameUI.Picture(t, "SilhouetteIcon", MysterySprite, new Vector2(46f, 46f), new Vector2(DiscX + 44f, -44f)).GameObject;

        // Spans 40 to 76 above the centre, so it covers the disc's upper edge at 55.
        var day = Pills.Create(t, "DayBadge", new Vector2(116f, 36f), new Vector2(DiscX, 58f), Palette.Pink);
        node.dayText = GameUI.Label(day.Transform, "DayText", "", 22f, Palette.White, new Vector2(110f, 34f), new Vector2(0f, 1f));

        node.nameText = GameUI.Label(t, "NameText", "", 30f, Palette.Ink, new Vector2(TextWidth, 48f),
            new Vector2(TextLeft + TextWidth * 0.5f, 30f), TextAnchor.MiddleLeft, FontStyle.Bold);
        node.progressText = GameUI.Label(t, "ProgressText", "", 22f, Palette.SoftInk, new Vector2(TextWidth, 32f),
            new Vector2(TextLeft + TextWidth * 0.5f, -14f), TextAnchor.MiddleLeft, FontStyle.Bold);
        var (track, gauge) = ProgressGauge.Create(t, "Gauge", new Vector2(TextWidth, 22f), new Vector2(TextLeft + TextWidth * 0.5f, -46f), Palette.Mint);
        node.gauge = gauge;
        node.gaugeObject = track.GameObject;

        // Both buttons and the check mark below share one spot, so no more than one of them may be
        // visible at a time. The handlers given here do nothing; the action for a row is the
        // callback that the manager passes to Initialize, which leads to Select.
        node.videoButton = GameUI.Button(t, "VideoButton", UiWords.GetWordUI(UiWords.Get), ButtonSize, new Vector2(ButtonX, 0f),
            ButtonStyle.Primary, Nothing, RewardDialogLayout.VideoIcon);
        node.getButton = GameUI.Button(t, "GetButton", UiWords.GetWordUI(UiWords.Get), ButtonSize, new Vector2(ButtonX, 0f),
            ButtonStyle.Confirm, Nothing);
        FitLabel(node.videoButton);
        FitLabel(node.getButton);

        var received = GameUI.CreateRect(t, "CheckMark", new Vector2(ButtonSize.X, 130f), new Vector2(ButtonX, 0f));
        GameUI.Picture(received.Transform, "Check", CheckSprite, new Vector2(78f, 78f), new Vector2(0f, 18f));
        var receivedText = GameUI.Label(received.Transform, "ReceivedText", UiWords.GetWordUI(UiWords.Received), 22f, new Color(0.24f, 0.62f, 0.48f, 1f),
            new Vector2(ButtonSize.X, 34f), new Vector2(0f, -42f));
        GameUI.FitWidth(receivedText, ButtonSize.X, 14f);
        node.checkMark = received.GameObject;
        node.receivedCard = card;
        node.receivedColor = ReceivedCard;
        return node;
    }

    static void FitLabel(Button button)
    {
        // The label is looked up by its child name, and a button without one is skipped silently.
        // Taking 70 off the button's 170 leaves 100 for the words on both buttons, with or without
        // an icon.
        if (button.Transform.Find("Label")?.GetComponent<Text>() is { } label) GameUI.FitWidth(label, ButtonSize.X - 70f, 18f);
    }

    static void Nothing() { }
}
