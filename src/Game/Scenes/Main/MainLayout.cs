using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Places the main screen's interface around the character and the ground block for the screen's
/// shape, and again whenever the window is resized. The title's logo, best score and tap prompt
/// share the sky between the top bar and her head; the menu stands in a row under the ground block
/// when there is room for it, otherwise in two columns beside the block; the round's score stays
/// above the highest point of her jump.
/// </summary>
public sealed class MainLayout : Behaviour
{
    // What the layout keeps clear, in world units from the stack's foot (the top of the ground block).
    /// <summary>Half the width of the character with her hair and arms, and of the pet beside her.</summary>
    public const float CharacterHalfWidth = 1.75f;
    /// <summary>Her standing height in the tallest avatar (bunny ears) at the top of her idle sway.</summary>
    public const float CharacterHeight = 3.45f;
    /// <summary>Her height from her feet in the jump's pose, arms and ears up.</summary>
    public const float JumpFigureHeight = 3.6f;
    /// <summary>Her chest, where the tap prompt stands when it waits beside her.</summary>
    public const float CharacterChest = 1.7f;

    // Canvas units of the 750-wide canvas.
    const float TopMargin = 24f;
    const float BottomMargin = 40f;
    const float Gap = 14f;
    const float HeadGap = 10f;
    const float ScoreGap = 10f;
    public const float MenuButtonSize = 140f;
    const float MenuRowY = 130f;
    const float MenuGap = 15f;
    public static readonly Vector2 SettingsSize = new(100f, 100f);
    public static readonly Vector2 CoinPanelSize = new(250f, 80f);
    public static readonly Vector2 CoinGainSize = new(190f, 68f);
    /// <summary>The logo's own rectangle: the emblem with the game's name on its ribbon.</summary>
    public static readonly Vector2 LogoSize = new(640f, 300f);
    /// <summary>The logo breathes up to this scale.</summary>
    const float LogoBob = 1.04f;
    const float MinLogoScale = 0.5f;
    /// <summary>The logo may shrink this far to keep the tap prompt under it before the prompt moves beside her.</summary>
    const float LogoScaleWithTap = 0.8f;
    public static readonly Vector2 HighScoreSize = new(260f, 72f);
    public const float TapSize = 120f;
    /// <summary>The tap prompt pulses up to this scale.</summary>
    const float TapPulse = 1.08f;
    const float ScoreFontSize = 150f;
    /// <summary>The round's score is never smaller than this; on a short screen the view is raised for it.</summary>
    public const float MinScoreFontSize = 100f;
    /// <summary>A score's line box is this many times its font size.</summary>
    public const float LineHeightFactor = 1.2f;
    const float ScoreWidth = 600f;
    /// <summary>The score's place when there is room: its middle this far below the top.</summary>
    const float ScoreCentreFromTop = 200f;
    public static readonly Vector2 BonusSize = new(200f, 80f);
    public static readonly Vector2 RecordCrownSize = new(120f, 120f);
    public static readonly Vector2 SpecialIconSize = new(90f, 90f);
    public static readonly Vector2 CountDownSize = new(180f, 180f);
    /// <summary>The campaign button with its remaining time under it.</summary>
    public static readonly Vector2 CampaignSize = new(150f, 160f);

    // ---- set in the scene ----
    public GameManager? game;
    public CameraPivot? cameraPivot;
    public Girl? girl;
    public RectTransform? logo;
    public RectTransform? highScore;
    public RectTransform? tapPrompt;
    public RectTransform? settingsButton;
    public RectTransform? talvekButton;
    public RectTransform? powerUpButton;
    public RectTransform? loginBonusButton;
    public RectTransform? campaignButton;
    public RectTransform? removeAdsButton;
    public RectTransform? historyButton;
    public RectTransform[] menuButtons = Array.Empty<RectTransform>();
    public RectTransform? coinPanel;
    public RectTransform? coinGain;
    public Text? scoreText;
    public RectTransform? bonusScore;
    public RectTransform? recordCrown;
    public RectTransform? specialTofuIcon;
    public RectTransform? rocketItem;
    public RectTransform? shieldItem;
    public RectTransform? eggInformation;
    public RectTransform? continueCountDown;

    // ---- run time ----
    int laidOutWidth, laidOutHeight;
    bool laidOutWithRemoveAds;
    MainLayoutPlan plan;

    /// <summary>The plan in use, for the current screen.</summary>
    public MainLayoutPlan Plan => plan;

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        // The desktop window can be resized at any time.
        if (Screen.Width != laidOutWidth || Screen.Height != laidOutHeight || RemoveAdsShown != laidOutWithRemoveAds) Apply();
        if (cameraPivot is not null) cameraPivot.framesRound = InRound;
    }

    /// <summary>The round has begun: the title is gone and the view frames her jumps under the score.</summary>
    bool InRound => game is not null && game.state is not (GameState.None or GameState.Waiting);

    /// <summary>Whether the remove-ads button is on the title (it goes once advertisements are removed).</summary>
    bool RemoveAdsShown => game?.transitionDeleteAdButton is { } b && b.GameObject.ActiveSelf;

    /// <summary>Lays the screen out for the current screen size now.</summary>
    public void Apply()
    {
        laidOutWidth = Screen.Width;
        laidOutHeight = Screen.Height;
        laidOutWithRemoveAds = RemoveAdsShown;
        var canvas = GameObject.GetComponent<Canvas>();
        var canvasSize = canvas is not null ? canvas.Size : new Vector2(750f, 1334f);
        var fit = cameraPivot is not null ? cameraPivot.CurrentFit
            : CameraPivot.FitFor(Screen.Width, Screen.Height, 6.67f, MainSceneBuilder.CameraPivotHeight);
        plan = Compute(canvasSize, fit, JumpRise(girl), laidOutWithRemoveAds);
        if (cameraPivot is not null) cameraPivot.roundViewTop = plan.roundViewTop;

        Place(logo, plan.logo.Center, LogoSize);
        if (logo is not null) logo.Transform.LocalScale = new Vector3(plan.logoScale, plan.logoScale, 1f);
        Place(highScore, plan.highScore.Center, HighScoreSize);
        Place(tapPrompt, plan.tap.Center, new Vector2(TapSize, TapSize));
        Place(settingsButton, plan.settings.Center, SettingsSize);
        Place(talvekButton, plan.talvek.Center, SettingsSize);
        Place(powerUpButton, plan.powerUp.Center, SettingsSize);
        Place(loginBonusButton, plan.loginBonus.Center, SettingsSize);
        Place(campaignButton, plan.campaign.Center, CampaignSize);
        if (campaignButton is not null) campaignButton.Transform.LocalScale = new Vector3(plan.campaignScale, plan.campaignScale, 1f);
        Place(removeAdsButton, plan.removeAds.Center, SettingsSize);
        Place(historyButton, plan.history.Center, SettingsSize);
        for (int i = 0; i < menuButtons.Length && i < plan.menu.Length; i++)
            Place(menuButtons[i], plan.menu[i].Center, new Vector2(MenuButtonSize, MenuButtonSize));
        Place(coinPanel, plan.coinPanel.Center, CoinPanelSize);
        Place(coinGain, plan.coinGain.Center, CoinGainSize);
        if (scoreText is not null)
        {
            Place(scoreText.RectTransform, plan.score.Center, plan.score.Size);
            scoreText.fontSize = plan.scoreFontSize;
        }
        Place(bonusScore, plan.bonus.Center, BonusSize);
        Place(recordCrown, plan.recordCrown.Center, RecordCrownSize);
        Place(specialTofuIcon, plan.specialTofuIcon.Center, SpecialIconSize);
        Place(rocketItem, plan.rocketItem.Center, TitleItemsBuilder.ItemSize);
        Place(shieldItem, plan.shieldItem.Center, TitleItemsBuilder.ItemSize);
        Place(eggInformation, plan.eggInformation.Center, EggInformationBuilder.Size);
        Place(continueCountDown, plan.continueCountDown.Center, CountDownSize);
    }

    /// <summary>How high her jump takes her feet: v² ÷ 2g.</summary>
    public static float JumpRise(Girl? girl)
    {
        float v = girl is not null ? girl.DefaultJumpPower : 10f;
        float g = MathF.Abs(Physics2D.Gravity.Y) * (girl is not null && girl.GravityScale > 0f ? girl.GravityScale : GirlFactory.GravityScale);
        return g > 0f ? v * v / (2f * g) : 0f;
    }

    // Every element is anchored on the canvas's middle, so the plan's rectangles are its positions.
    static void Place(RectTransform? rt, Vector2 centre, Vector2 size)
    {
        if (rt is null) return;
        var middle = new Vector2(0.5f, 0.5f);
        rt.anchorMin = middle;
        rt.anchorMax = middle;
        rt.sizeDelta = size;
        rt.AnchoredPosition = centre;
    }

    /// <summary>
    /// The layout for a canvas of <paramref name="canvasSize"/> over the view <paramref name="fit"/>:
    /// rectangles in canvas units about the canvas's middle, y up.
    /// </summary>
    /// <param name="removeAds">The remove-ads button is shown: the sky begins under it.</param>
    public static MainLayoutPlan Compute(Vector2 canvasSize, ViewFit fit, float jumpRise, bool removeAds = true)
    {
        float w = canvasSize.X, h = canvasSize.Y;
        float top = h * 0.5f, bottom = -top, right = w * 0.5f;
        // Canvas units per world unit: the camera spans the canvas's height.
        float k = fit.HalfHeight > 0f ? h / (2f * fit.HalfHeight) : 100f;
        float WorldY(float y) => (y - fit.Centre) * k;
        var p = new MainLayoutPlan { canvasSize = canvasSize, unitsPerWorldUnit = k };

        var block = TofuTemplates.BlockSize;
        p.groundBlock = Rect.MinMax(-block.X * 0.5f * k, WorldY(-block.Y), block.X * 0.5f * k, WorldY(0f));
        p.character = Rect.MinMax(-CharacterHalfWidth * k, WorldY(0f), CharacterHalfWidth * k, WorldY(CharacterHeight));

        // The top bar: settings on the left, coins on the right.
        p.settings = Box(-right + TopMargin + SettingsSize.X * 0.5f, top - TopMargin - SettingsSize.Y * 0.5f, SettingsSize);
        // The publisher's special button beside the settings, in the bar the logo stays under.
        p.talvek = Box(p.settings.XMax + Gap + SettingsSize.X * 0.5f, p.settings.Center.Y, SettingsSize);
        p.powerUp = Box(p.talvek.XMax + Gap + SettingsSize.X * 0.5f, p.settings.Center.Y, SettingsSize);
        p.loginBonus = Box(p.powerUp.XMax + Gap + SettingsSize.X * 0.5f, p.settings.Center.Y, SettingsSize);
        p.coinPanel = Box(right - 25f - CoinPanelSize.X * 0.5f, top - TopMargin - CoinPanelSize.Y * 0.5f, CoinPanelSize);
        // The coins of a crossed score line pop up under the counter, at its right, clear of the score.
        p.coinGain = Box(p.coinPanel.XMax - CoinGainSize.X * 0.5f, p.coinPanel.YMin - 4f - CoinGainSize.Y * 0.5f, CoinGainSize);
        p.specialTofuIcon = Box(right - 80f, top - 290f, SpecialIconSize);
        // Remove ads under the coins, at the right edge; the bar is full.
        p.removeAds = Box(right - 25f - SettingsSize.X * 0.5f, p.coinPanel.YMin - Gap - SettingsSize.Y * 0.5f, SettingsSize);
        p.removeAdsShown = removeAds;
        // The history under the settings, across from remove ads.
        p.history = Box(p.settings.Center.X, p.settings.YMin - Gap - SettingsSize.Y * 0.5f, SettingsSize);
        float barBottom = MathF.Min(p.settings.YMin, p.coinPanel.YMin);

        // The sky between the bar and her head: the logo, the best score under it, and the tap prompt
        // over her head while the logo can stay large enough; otherwise the prompt waits beside her.
        // With the remove-ads button up, the logo either starts under it or stays narrow enough to
        // pass beside it, whichever leaves it larger.
        float skyBottom = p.character.YMax + HeadGap;
        float tapExtent = TapSize * TapPulse;
        var sky = Sky(barBottom - Gap, skyBottom, tapExtent, 1f);
        {
            // The history button (and remove ads across from it) stand under the bar: the logo
            // either starts under them or stays narrow enough to pass between them.
            float inner = removeAds ? MathF.Min(p.removeAds.XMin, -p.history.XMax) : -p.history.XMax;
            float besideButton = (inner - Gap) * 2f / (LogoSize.X * LogoBob);
            var beside = Sky(barBottom - Gap, skyBottom, tapExtent, besideButton);
            var under = Sky(MathF.Min(barBottom, MathF.Min(p.history.YMin, removeAds ? p.removeAds.YMin : p.history.YMin)) - Gap, skyBottom, tapExtent, 1f);
            sky = beside.scale > under.scale ? beside : under;
        }
        p.tapBesideCharacter = sky.tapBeside;
        p.logoScale = sky.scale;
        float logoExtent = LogoSize.Y * LogoBob * p.logoScale;
        float logoTop = sky.logoTop;
        p.logo = Box(0f, logoTop - logoExtent * 0.5f, new Vector2(LogoSize.X * LogoBob * p.logoScale, logoExtent));
        p.highScore = Box(0f, p.logo.YMin - Gap - HighScoreSize.Y * 0.5f, HighScoreSize);
        if (p.tapBesideCharacter)
            p.tap = Box(p.character.XMax + Gap + tapExtent * 0.5f, WorldY(CharacterChest), new Vector2(tapExtent, tapExtent));
        else
            p.tap = Box(0f, skyBottom + tapExtent * 0.5f, new Vector2(tapExtent, tapExtent));

        // The menu: a row under the ground block, or two columns beside it.
        float b = MenuButtonSize;
        float rowY = MathF.Min(bottom + MenuRowY, p.groundBlock.YMin - Gap - b * 0.5f);
        p.menuInRow = rowY - b * 0.5f >= bottom + BottomMargin;
        p.menu = new Rect[4];
        if (p.menuInRow)
        {
            float[] xs = { -255f, -85f, 85f, 255f };
            for (int i = 0; i < 4; i++) p.menu[i] = Box(xs[i], rowY, new Vector2(b, b));
        }
        else
        {
            float columnX = (p.groundBlock.XMax + right) * 0.5f;
            float lowY = bottom + BottomMargin + b * 0.5f, highY = lowY + b + MenuGap;
            p.menu[0] = Box(-columnX, highY, new Vector2(b, b));
            p.menu[1] = Box(-columnX, lowY, new Vector2(b, b));
            p.menu[2] = Box(columnX, highY, new Vector2(b, b));
            p.menu[3] = Box(columnX, lowY, new Vector2(b, b));
        }

        // The title's items stand one over the other left of her: from her feet up when the menu is
        // a row below, above the menu's left column when it stands beside the block.
        var item = TitleItemsBuilder.ItemSize;
        float itemX = (-right + p.character.XMin) * 0.5f;
        float itemsBottom = p.menuInRow ? p.character.YMin : p.menu[0].YMax + Gap;
        p.shieldItem = Box(itemX, itemsBottom + item.Y * 0.5f, item);
        p.rocketItem = Box(itemX, p.shieldItem.YMax + Gap + item.Y * 0.5f, item);
        // The waiting egg right of her, over the tap prompt when that waits beside her, under the logo.
        var egg = EggInformationBuilder.Size;
        float eggBottom = p.tapBesideCharacter ? p.tap.YMax + Gap : p.rocketItem.YMin;
        float eggY = MathF.Min(eggBottom + egg.Y * 0.5f, p.logo.YMin - Gap - egg.Y * 0.5f);
        p.eggInformation = Box(-itemX, eggY, egg);
        p.campaign = PlaceCampaign(ref p, right, top, bottom, itemX, out p.campaignScale);

        // The round: the score under the coins, over the highest point of her jump. Where the resting
        // view leaves too little room for it, the camera stands higher while the round climbs.
        float underCoins = p.coinPanel.YMin - 4f;
        float apexAtRest = WorldY(JumpFigureHeight + jumpRise);
        float need = MinScoreFontSize * LineHeightFactor;
        float room = underCoins - (apexAtRest + ScoreGap);
        p.roundViewTop = fit.Top + (need - room) / k;
        p.roundRaise = MathF.Max(0f, p.roundViewTop - fit.Top);
        float lowered = p.roundRaise * k;
        p.characterAtApex = Rect.MinMax(p.character.XMin, p.character.YMin - lowered, p.character.XMax, apexAtRest - lowered);
        float scoreBottom = p.characterAtApex.YMax + ScoreGap;
        float fontSize = MathF.Max(MinScoreFontSize, MathF.Min((underCoins - scoreBottom) / LineHeightFactor, ScoreFontSize));
        float lineHeight = fontSize * LineHeightFactor;
        // As near its usual place as the room allows, never up into the coins.
        float centre = MathF.Min(MathF.Max(top - ScoreCentreFromTop, scoreBottom + lineHeight * 0.5f), underCoins - lineHeight * 0.5f);
        p.scoreFontSize = fontSize;
        p.score = Box(0f, centre, new Vector2(ScoreWidth, lineHeight));
        // The bonus pops up at the score's upper right, clear of the coins; the record crown over the score.
        p.bonus = Box(170f, MathF.Min(centre + lineHeight * 0.28f, underCoins - BonusSize.Y * 0.5f), BonusSize);
        p.recordCrown = Box(0f, MathF.Min(top - 70f, centre + lineHeight * 0.5f), RecordCrownSize);
        // The continue's count-down between the score and her head.
        p.continueCountDown = Box(0f, (p.score.YMin + p.characterAtApex.YMax) * 0.5f, CountDownSize);
        return p;
    }

    /// <summary>
    /// The campaign button where the title has room for it: left of her over the items, beside the
    /// ground block on her right, over the menu's right column, over the egg, or under the coins;
    /// the first place that keeps clear of everything else on the title.
    /// </summary>
    static Rect PlaceCampaign(ref MainLayoutPlan p, float right, float top, float bottom, float itemX, out float scale)
    {
        // Full size where it can, else a little smaller.
        foreach (float s in new[] { 1f, 0.75f })
        {
            if (FindCampaignPlace(p, right, top, bottom, itemX, CampaignSize * s) is { } place)
            {
                scale = s;
                return place;
            }
        }
        // A crowded title: the smaller button under the coins, and the logo narrows to keep clear of it.
        scale = 0.75f;
        var under = CampaignCandidates(p, right, itemX, CampaignSize * scale)[^1];
        float logoScale = MathF.Max(MinLogoScale, MathF.Min(p.logoScale, (under.XMin - Gap) * 2f / (LogoSize.X * LogoBob)));
        if (logoScale < p.logoScale)
        {
            float logoTop = p.logo.YMax;
            p.logoScale = logoScale;
            float extent = LogoSize.Y * LogoBob * logoScale;
            p.logo = Box(0f, logoTop - extent * 0.5f, new Vector2(LogoSize.X * LogoBob * logoScale, extent));
            p.highScore = Box(0f, p.logo.YMin - Gap - HighScoreSize.Y * 0.5f, HighScoreSize);
        }
        return under;
    }

    static Rect[] CampaignCandidates(MainLayoutPlan p, float right, float itemX, Vector2 size)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        float rightX = MathF.Min(right - Gap - hx, (p.groundBlock.XMax + right) * 0.5f);
        float leftX = MathF.Max(-right + Gap + hx, itemX);
        return new[]
        {
            Box(leftX, p.rocketItem.YMax + Gap + hy, size),
            Box(rightX, (p.groundBlock.YMin + p.groundBlock.YMax) * 0.5f, size),
            Box(rightX, p.menu[2].YMax + Gap + hy, size),
            Box(-itemX, p.eggInformation.YMax + Gap + hy, size),
            // Under the coins, and under the remove-ads button while it is there.
            Box(p.coinPanel.XMax - hx, (p.removeAdsShown ? p.removeAds.YMin : p.coinPanel.YMin) - Gap - hy, size),
        };
    }

    static Rect? FindCampaignPlace(MainLayoutPlan p, float right, float top, float bottom, float itemX, Vector2 size)
    {
        Span<Rect> others = stackalloc Rect[]
        {
            p.logo, p.highScore, p.tap, p.settings, p.talvek, p.powerUp, p.loginBonus, p.coinPanel, p.character, p.groundBlock,
            p.rocketItem, p.shieldItem, p.eggInformation, p.menu[0], p.menu[1], p.menu[2], p.menu[3],
            p.removeAdsShown ? p.removeAds : p.settings, p.history,
        };
        foreach (var c in CampaignCandidates(p, right, itemX, size))
        {
            if (c.XMin < -right || c.XMax > right || c.YMin < bottom || c.YMax > top) continue;
            bool clear = true;
            foreach (var o in others)
            {
                if (!c.Overlaps(o)) continue;
                clear = false;
                break;
            }
            if (clear) return c;
        }
        return null;
    }

    /// <summary>The logo's scale and top, and where the tap prompt waits, for a sky from <paramref name="skyTop"/> down to <paramref name="skyBottom"/>.</summary>
    static (bool tapBeside, float scale, float logoTop) Sky(float skyTop, float skyBottom, float tapExtent, float maxScale)
    {
        float sky = skyTop - skyBottom;
        float withTap = (sky - Gap - HighScoreSize.Y - Gap - tapExtent) / (LogoSize.Y * LogoBob);
        bool tapBeside = MathF.Min(withTap, maxScale) < LogoScaleWithTap;
        float scale = tapBeside ? (sky - Gap - HighScoreSize.Y) / (LogoSize.Y * LogoBob) : withTap;
        scale = Math.Clamp(MathF.Min(scale, maxScale), MinLogoScale, 1f);
        float logoExtent = LogoSize.Y * LogoBob * scale;
        float used = logoExtent + Gap + HighScoreSize.Y + (tapBeside ? 0f : Gap + tapExtent);
        // Spare room goes mostly between the title and her, a little above the logo.
        float spare = MathF.Max(0f, sky - used);
        return (tapBeside, scale, skyTop - MathF.Min(spare * 0.35f, 90f));
    }

    static Rect Box(float cx, float cy, Vector2 size) => new(cx - size.X * 0.5f, cy - size.Y * 0.5f, size.X, size.Y);
}

/// <summary>Where <see cref="MainLayout"/> puts things, in canvas units about the canvas's middle (y up).</summary>
public struct MainLayoutPlan
{
    public Vector2 canvasSize;
    public float unitsPerWorldUnit;

    // The world's pieces as the resting view shows them.
    public Rect groundBlock;
    public Rect character;
    /// <summary>Her figure in the round, from her feet at rest to her head at the top of a jump.</summary>
    public Rect characterAtApex;
    /// <summary>How far above her feet the climbing view must reach, and how much higher the camera stands for it, in world units.</summary>
    public float roundViewTop, roundRaise;

    public Rect settings, talvek, powerUp, loginBonus, campaign, removeAds, history, coinPanel, coinGain, specialTofuIcon;
    /// <summary>Whether the remove-ads button is on the title.</summary>
    public bool removeAdsShown;
    /// <summary>The campaign button's scale: smaller where the title is crowded.</summary>
    public float campaignScale;
    public Rect rocketItem, shieldItem, eggInformation, continueCountDown;
    public Rect logo, highScore, tap;
    public float logoScale;
    public bool tapBesideCharacter;
    public Rect[] menu;
    public bool menuInRow;
    public Rect score, bonus, recordCrown;
    public float scoreFontSize;
}
