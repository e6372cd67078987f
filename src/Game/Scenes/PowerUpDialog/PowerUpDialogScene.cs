using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The power-up dialog: a rounded window with the player's coins under its heading and one card
/// per power-up. A card shows the kind's picture on a coloured disc with its level under it, its
/// name and what it does, its effect now with what the next level adds, and a buy button with the
/// price (covered while the coins fall short, replaced by a badge at the top level). Sizes are
/// canvas units; the window shrinks on screens too short for it.
/// </summary>
public static class PowerUpDialogScene
{
    public const int SortingOrder = 100;
    public static readonly Vector2 WindowSize = new(680f, 1060f);
    /// <summary>Canvas units kept free above and below the window.</summary>
    public const float ScreenMargin = 40f;

    const string SpriteFolder = "Sprites/PowerUpDialog/";
    static readonly Vector2 CardSize = new(636f, 170f);
    const float CardStep = 184f;
    const float FirstCardY = 258f;
    static readonly Vector2 BuyButtonSize = new(190f, 112f);
    const float BuyButtonX = 318f - 20f - 95f;
    const float DiscX = -318f + 78f;
    const float TextLeft = -318f + 148f;
    /// <summary>From the disc to a little before the buy button.</summary>
    const float TextWidth = BuyButtonX - 95f - 16f - TextLeft;

    /// <summary>The kinds in the order of their cards, each with its picture and the colour of its disc.</summary>
    public static readonly (PowerUpType type, string icon, Color color)[] Cards =
    {
        (PowerUpType.AdditionalComboLimit, "icon_combo", Palette.Butter),
        (PowerUpType.JustJumpPointBonus, "icon_just_coin", Palette.Mint),
        (PowerUpType.AdditionalRocketJumpCount, "icon_rocket", Palette.Pink),
        (PowerUpType.AdditionalShieldReflectCount, "icon_shield", Palette.Sky),
    };

    static readonly Color DiscShade = new(1f, 1f, 1f, 0.55f);
    static readonly Color CoverColor = new(0.91f, 0.89f, 0.93f, 1f);
    static readonly Color NextColor = new(0.24f, 0.62f, 0.48f, 1f);

    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    static Sprite Art(string name)
    {
        if (!sprites.TryGetValue(name, out var s))
        {
            s = new Sprite(SpriteFolder + name, new Vector2(0.64f, 0.64f));
            sprites[name] = s;
        }
        return s;
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("PowerUpDialog", WindowSize, SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);

        var content = frame.Content;
        var title = GameUI.Title(content, UiWords.GetWordUI(UiWords.PowerUps), new Vector2(0f, 462f), 600f);
        title.fontSize = 52f;
        GameUI.FitWidth(title, 600f, 30f);

        // Nodes are set up in the manager's Awake, so they come first.
        var nodes = new PowerUpNode?[Cards.Length];
        for (int i = 0; i < Cards.Length; i++)
            nodes[i] = Card(content, Cards[i].type, Cards[i].icon, Cards[i].color, new Vector2(0f, FirstCardY - i * CardStep));

        var manager = frame.Canvas.GameObject.AddComponent<PowerUpDialogManager>();
        manager.dialogAnimator = frame.Animator;
        manager.powerUpNodes = nodes;
        manager.coinText = CoinPill(content, new Vector2(0f, 388f));
        GameUI.Button(content, "CloseButton", UiWords.GetWordUI(UiWords.Close), new Vector2(320f, 92f), new Vector2(0f, -458f),
            ButtonStyle.Primary, manager.OnHide, "close");
    }

    /// <summary>The coins the player has, on a white pill.</summary>
    static Text CoinPill(Transform parent, Vector2 position)
    {
        var size = new Vector2(250f, 62f);
        var rt = GameUI.CreateRect(parent, "Coins", size, position);
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = GameUI.Pill(size.Y);
        image.type = ImageType.Sliced;
        image.color = Palette.White;
        image.raycastTarget = false;
        GameUI.Picture(rt.Transform, "CoinIcon", MainSceneBuilder.CoinSprite, new Vector2(50f, 50f), new Vector2(-size.X * 0.5f + 34f, 1f));
        return GameUI.Label(rt.Transform, "CoinText", "", 32f, Palette.Ink, new Vector2(size.X - 90f, size.Y), new Vector2(24f, 1f),
            TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    static PowerUpNode Card(Transform parent, PowerUpType type, string icon, Color color, Vector2 position)
    {
        var card = GameUI.Panel(parent, "PowerUp" + (int)type, CardSize, position, Palette.White);
        card.raycastTarget = false;
        var t = card.Transform;
        var node = card.GameObject.AddComponent<PowerUpNode>();
        node.powerUpType = type;

        // The picture on its disc, the level on a dark pill across the disc's foot.
        float discX = DiscX;
        var disc = GameUI.Picture(t, "Disc", Art("disc"), new Vector2(112f, 112f), new Vector2(discX, 12f));
        disc.color = color;
        GameUI.Picture(t, "Shine", Art("disc"), new Vector2(82f, 82f), new Vector2(discX, 14f)).color = DiscShade;
        GameUI.Picture(t, "Icon", Art(icon), new Vector2(80f, 80f), new Vector2(discX, 16f));
        var level = GameUI.CreateRect(t, "Level", new Vector2(112f, 40f), new Vector2(discX, -58f));
        var levelImage = level.GameObject.AddComponent<Image>();
        levelImage.sprite = GameUI.Pill(40f);
        levelImage.type = ImageType.Sliced;
        levelImage.color = Palette.Ink;
        levelImage.raycastTarget = false;
        node.levelText = GameUI.Label(level.Transform, "LevelText", "", 23f, Palette.White, new Vector2(104f, 40f), new Vector2(0f, 1f));

        // Name and what it does.
        var name = GameUI.Label(t, "Name", UiWords.GetWordUI(UiWords.PowerUpNameBase + (int)type), 30f, Palette.Ink,
            new Vector2(TextWidth, 44f), new Vector2(TextLeft + TextWidth * 0.5f, 50f), TextAnchor.MiddleLeft, FontStyle.Bold);
        GameUI.FitWidth(name, TextWidth, 19f);
        var info = GameUI.Label(t, "Info", UiWords.GetWordUI(UiWords.PowerUpInfoBase + (int)type), 21f, Palette.SoftInk,
            new Vector2(TextWidth, 58f), new Vector2(TextLeft + TextWidth * 0.5f, 3f), TextAnchor.MiddleLeft, FontStyle.Normal);
        // Two lines at most: the text shrinks until its longest line is no wider than two rows.
        GameUI.FitWidth(info, TextWidth * 2f - 30f, 16f);

        // The effect now and what the next level adds.
        var value = GameUI.Label(t, "Value", "", 38f, Palette.Ink, new Vector2(80f, 50f), new Vector2(TextLeft + 40f, -50f),
            TextAnchor.MiddleLeft, FontStyle.Bold);
        node.defaultValueText = value;
        var next = GameUI.CreateRect(t, "Next", new Vector2(74f, 38f), new Vector2(TextLeft + 128f, -50f));
        var nextImage = next.GameObject.AddComponent<Image>();
        nextImage.sprite = GameUI.Pill(38f);
        nextImage.type = ImageType.Sliced;
        nextImage.color = new Color(0.87f, 0.97f, 0.93f, 1f);
        nextImage.raycastTarget = false;
        var nextText = GameUI.Label(next.Transform, "NextText", "", 25f, NextColor, new Vector2(70f, 38f), new Vector2(0f, 1f));
        node.powerUpValueText = nextText;
        node.powerUpValueObject = next.GameObject;

        BuyButton(t, node);
        node.maxLevelObject = MaxBadge(t);
        return node;
    }

    static void BuyButton(Transform card, PowerUpNode node)
    {
        var position = new Vector2(BuyButtonX, 0f);
        var button = GameUI.Button(card, "BuyButton", UiWords.GetWordUI(UiWords.Upgrade), BuyButtonSize, position, ButtonStyle.Confirm, EmptyClick);
        // The button's own label moves up to make room for the price.
        var label = button.Transform.Find("Label")!.GetComponent<Text>()!;
        label.fontSize = 25f;
        label.RectTransform.sizeDelta = new Vector2(BuyButtonSize.X - 20f, 40f);
        label.RectTransform.AnchoredPosition = new Vector2(0f, 26f);
        GameUI.FitWidth(label, BuyButtonSize.X - 24f, 15f);
        GameUI.Picture(button.Transform, "CoinIcon", MainSceneBuilder.CoinSprite, new Vector2(38f, 38f), new Vector2(-56f, -18f));
        node.costText = GameUI.Label(button.Transform, "Cost", "", 31f, Palette.Ink, new Vector2(120f, 44f), new Vector2(20f, -18f),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        node.buyButton = button;

        var cover = GameUI.CreateRect(button.Transform, "NotEnoughCoins", BuyButtonSize, Vector2.Zero);
        var coverImage = cover.GameObject.AddComponent<Image>();
        coverImage.sprite = GameUI.ButtonSprite;
        coverImage.type = ImageType.Sliced;
        coverImage.color = CoverColor;
        coverImage.raycastTarget = false;
        var coin = GameUI.Picture(cover.Transform, "CoinIcon", MainSceneBuilder.CoinSprite, new Vector2(34f, 34f), new Vector2(-56f, 20f));
        coin.color = new Color(1f, 1f, 1f, 0.6f);
        node.coverCostText = GameUI.Label(cover.Transform, "Price", "", 27f, Palette.SoftInk, new Vector2(120f, 40f), new Vector2(20f, 20f));
        var note = GameUI.Label(cover.Transform, "Note", UiWords.GetWordUI(UiWords.NotEnoughCoins), 20f, Palette.SoftInk,
            new Vector2(BuyButtonSize.X - 16f, 48f), new Vector2(0f, -22f), TextAnchor.MiddleCenter, FontStyle.Bold);
        GameUI.FitWidth(note, (BuyButtonSize.X - 16f) * 2f - 20f, 14f);
        node.buttonDisableObject = cover.GameObject;
    }

    static void EmptyClick() { }

    /// <summary>In place of the buy button at the top level: a golden badge with a crown.</summary>
    static GameObject MaxBadge(Transform card)
    {
        var badge = GameUI.CreateRect(card, "MaxLevel", new Vector2(BuyButtonSize.X, 84f), new Vector2(BuyButtonX, 0f));
        var image = badge.GameObject.AddComponent<Image>();
        image.sprite = GameUI.Pill(84f);
        image.type = ImageType.Sliced;
        image.color = Palette.Butter;
        image.raycastTarget = false;
        GameUI.Picture(badge.Transform, "Crown", MainSceneBuilder.CrownSprite, new Vector2(46f, 46f), new Vector2(0f, 50f));
        var label = GameUI.Label(badge.Transform, "MaxText", UiWords.GetWordUI(UiWords.MaxLevel), 27f, Palette.Ink,
            new Vector2(BuyButtonSize.X - 24f, 60f), new Vector2(0f, 0f));
        GameUI.FitWidth(label, BuyButtonSize.X - 28f, 16f);
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}
