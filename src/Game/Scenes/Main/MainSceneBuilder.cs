using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// Builds the main scene: the game camera on its pivot, the scenery with the table and ground block,
/// the spawner, the character, the score and coin counters, the title screen's canvas and the round
/// controller that ties them together.
/// </summary>
public static class MainSceneBuilder
{
    const string SpriteFolder = "Sprites/Title/";

    public static readonly Sprite LogoSprite = new(SpriteFolder + "logo_emblem", new Vector2(6f, 3f));
    public static readonly Sprite TapSprite = new(SpriteFolder + "tap", new Vector2(1.2f, 1.2f));
    public static readonly Sprite CoinSprite = new(SpriteFolder + "coin", new Vector2(0.64f, 0.64f));
    public static readonly Sprite CrownSprite = new(SpriteFolder + "crown", new Vector2(0.64f, 0.64f));
    public static readonly Sprite LockSprite = new(SpriteFolder + "icon_lock", new Vector2(0.64f, 0.64f));

    /// <summary>Height of the camera pivot on the title screen.</summary>
    public const float CameraPivotHeight = RoundStage.CameraPivotHeight;
    public static readonly Color SkyColor = RoundStage.SkyColor;

    /// <summary>Title names shown on the logo's ribbon: Japanese, English, the other languages.</summary>
    public static readonly string[] TitleNames = { "とうふタワー", "Tofu Tower", "TOFU TOWER" };

    // The emblem's ribbon band where the name goes, at its middle (the art is 600 x 300 about its centre).
    public const float RibbonCentreY = -30f;
    public const float RibbonWidth = 440f;
    public const float RibbonHeight = 80f;
    const float TitleNameSize = 60f;

    static Sprite Icon(string name) => new(SpriteFolder + "icon_" + name, new Vector2(0.64f, 0.64f));

    public static void Build(Scene scene)
    {
        _ = scene;
        EnsureGameWideManagers();

        var gameObject = new GameObject("GameManager");
        var game = gameObject.AddComponent<GameManager>();
        GameSounds.AddSceneMusic(gameObject, GameScenes.Main);
        // Times the frames while the main screen is up; a slow device draws smaller from the next scene on.
        new GameObject("ResolutionAdjustment").AddComponent<ResolutionAdjustment>();

        var stage = RoundStage.Build();
        var cameraPivot = stage.cameraPivot;
        var girl = stage.girl;

        var pointObject = new GameObject("PointManager");
        var points = pointObject.AddComponent<PointManager>();
        var scoreObject = new GameObject("ScoreManager");
        var score = scoreObject.AddComponent<ScoreManager>();
        score.cameraPivot = cameraPivot;
        stage.tofuManager.scoreManager = score;

        // The result view waits for the hit's moment of the continue offer (0.7 s into the hit), so a
        // continued round goes on under the camera it had.
        game.resultCameraDelayTime = 0.8f;
        game.cameraPivot = cameraPivot;
        game.girl = girl;
        game.tofuManager = stage.tofuManager;
        game.backgroundManager = stage.backgroundManager;
        game.scoreManager = score;

        BuildCanvas(game, score, points, cameraPivot, girl);
    }

    /// <summary>The clock, gravity and foreground check live for the whole run; made once, with the first main scene.</summary>
    internal static void EnsureGameWideManagers()
    {
        if (TimeManager.ExistsInstance && GravityManager.ExistsInstance && SceneManager.FindFirstObjectByType<GamePlayChecker>() is not null) return;
        var keeper = new GameObject("GameClock");
        if (!TimeManager.ExistsInstance) keeper.AddComponent<TimeManager>();
        if (!GravityManager.ExistsInstance) keeper.AddComponent<GravityManager>();
        if (SceneManager.FindFirstObjectByType<GamePlayChecker>() is null) keeper.AddComponent<GamePlayChecker>();
        SceneManager.DontDestroyOnLoad(keeper);
    }

    static void BuildCanvas(GameManager game, ScoreManager score, PointManager points, CameraPivot cameraPivot, Girl girl)
    {
        var canvas = GameUI.CreateCanvas("MainCanvas", 0);
        var root = canvas.Transform;
        game.canvas = canvas;
        // Where everything stands is the layout's to say, for each shape of the window.
        var layout = canvas.GameObject.AddComponent<MainLayout>();
        layout.game = game;
        layout.cameraPivot = cameraPivot;
        layout.girl = girl;

        // The start control covers the screen behind the title's buttons: a tap anywhere else begins the round.
        var start = GameUI.CoverButton(root, "StartButton", game.OnBeginJump);
        GameSounds.AddClickSound(start.GameObject);

        // Title logo: the emblem with the game's name in the player's language on its ribbon. The
        // layout scales the logo to its room; the art inside breathes.
        var title = GameUI.CreateRect(root, "Title", MainLayout.LogoSize, Vector2.Zero);
        var art = GameUI.CreateFill(title.Transform, "TitleArt");
        GameUI.Picture(art.Transform, "Emblem", LogoSprite, new Vector2(600f, 300f), Vector2.Zero);
        var names = new GameObject?[TitleNames.Length];
        for (int i = 0; i < TitleNames.Length; i++)
        {
            var label = GameUI.Label(art.Transform, "TitleName" + i, TitleNames[i], TitleNameSize, Palette.White,
                new Vector2(RibbonWidth, RibbonHeight), new Vector2(0f, RibbonCentreY));
            names[i] = label.GameObject;
        }
        art.GameObject.AddComponent<Animator>().Controller = TitleAnimations.Bob;
        game.titleObject = title.GameObject;
        game.titleImageArray = names;
        layout.logo = title;

        var tap = GameUI.Picture(root, "TapPrompt", TapSprite, new Vector2(MainLayout.TapSize, MainLayout.TapSize), Vector2.Zero);
        tap.GameObject.AddComponent<Animator>().Controller = TitleAnimations.Pulse;
        layout.tapPrompt = tap.RectTransform;

        var settings = IconButton(root, "SettingsButton", Icon("settings"), MainLayout.SettingsSize, Vector2.Zero, null,
            ButtonStyle.Plain, game.OpenSettingsDialog);
        game.settingsButton = settings;
        layout.settingsButton = settings.RectTransform;

        // The title's menu: a row along the bottom, or two columns beside the ground block.
        var menu = GameUI.CreateFill(root, "TitleMenu");
        var buttonSize = new Vector2(MainLayout.MenuButtonSize, MainLayout.MenuButtonSize);
        var collection = IconButton(menu.Transform, "CollectionButton", Icon("collection"), buttonSize, Vector2.Zero, null,
            ButtonStyle.Secondary, game.OnOpenAvatarDialog);
        var gacha = IconButton(menu.Transform, "GachaButton", Icon("gacha"), buttonSize, Vector2.Zero, null,
            ButtonStyle.Primary, game.OnTransitionGacha);
        var mission = IconButton(menu.Transform, "MissionButton", Icon("mission"), buttonSize, Vector2.Zero, null,
            ButtonStyle.Confirm, game.OnTransitionMission);
        var missionLock = GameUI.Picture(mission.Transform, "MissionLock", LockSprite, new Vector2(60f, 60f), new Vector2(48f, 48f));
        game.missionLockObject = missionLock.GameObject;
        var apartment = IconButton(menu.Transform, "ApartmentButton", Icon("apartment"), buttonSize, Vector2.Zero, null,
            ButtonStyle.Secondary, game.OnTransitionToApartment);
        // A coin on the apartment's button when the rooms hold many coins.
        var coinBadge = GameUI.Picture(apartment.Transform, "ApartmentRewardBadge", CoinSprite, new Vector2(52f, 52f), new Vector2(48f, 48f));
        coinBadge.raycastTarget = false;
        coinBadge.GameObject.AddComponent<Animator>().Controller = TitleAnimations.Pulse;
        coinBadge.GameObject.SetActive(false);
        game.apartmentRewardBadgeObject = coinBadge.GameObject;
        var badge = GameUI.Panel(collection.Transform, "NewAvatarBadge", new Vector2(34f, 34f), new Vector2(52f, 52f), Palette.Pink);
        badge.raycastTarget = false;
        game.newAvatarBadgeObject = badge.GameObject;
        // A white ring round the dot: the gacha button is pink itself.
        var gachaBadge = GameUI.Panel(gacha.Transform, "GachaBadge", new Vector2(42f, 42f), new Vector2(52f, 52f), Palette.White);
        gachaBadge.raycastTarget = false;
        GameUI.Panel(gachaBadge.Transform, "Dot", new Vector2(30f, 30f), Vector2.Zero, Palette.Cherry).raycastTarget = false;
        gachaBadge.GameObject.SetActive(false);
        game.gachaBadgeObject = gachaBadge.GameObject;
        layout.menuButtons = new[] { collection.RectTransform, gacha.RectTransform, mission.RectTransform, apartment.RectTransform };

        // The publisher's special page, with its daily badge.
        var talvek = IconButton(root, "TalvekButton", Icon("special"), MainLayout.SettingsSize, Vector2.Zero, null,
            ButtonStyle.Plain, game.OnTransitionSpecial);
        var talvekBadge = GameUI.Panel(talvek.Transform, "TalvekBadge", new Vector2(30f, 30f), new Vector2(38f, 38f), Palette.Pink);
        talvekBadge.raycastTarget = false;
        game.talvekBadgeObject = talvekBadge.GameObject;
        layout.talvekButton = talvek.RectTransform;

        // The power-up shop beside them, with a badge while the coins buy a level.
        var powerUp = IconButton(root, "PowerUpButton", Icon("powerup"), MainLayout.SettingsSize, Vector2.Zero, null,
            ButtonStyle.Plain, game.OnOpenPowerUpDialog);
        var powerUpBadge = GameUI.Panel(powerUp.Transform, "PowerUpBadge", new Vector2(30f, 30f), new Vector2(38f, 38f), Palette.Pink);
        powerUpBadge.raycastTarget = false;
        powerUpBadge.GameObject.SetActive(false);
        game.powerUpBadgeObject = powerUpBadge.GameObject;
        layout.powerUpButton = powerUp.RectTransform;

        // The login bonus list, with a badge while a bonus is due.
        var loginBonus = IconButton(root, "LoginBonusButton", Icon("login"), MainLayout.SettingsSize, Vector2.Zero, null,
            ButtonStyle.Plain, game.OnOpenLoginBonusList);
        var loginBadge = GameUI.Panel(loginBonus.Transform, "LoginBonusBadge", new Vector2(30f, 30f), new Vector2(38f, 38f), Palette.Pink);
        loginBadge.raycastTarget = false;
        loginBadge.GameObject.SetActive(false);
        game.loginBonusBadgeObject = loginBadge.GameObject;
        layout.loginBonusButton = loginBonus.RectTransform;

        // Remove ads; the title binds it, or hides it once they are removed. Its holder
        // comes and goes with the title's controls, so a hidden button stays hidden.
        var removeAds = GameUI.CreateRect(root, "RemoveAds", MainLayout.SettingsSize, Vector2.Zero);
        var removeAdsButton = IconButton(removeAds.Transform, "RemoveAdsButton", Icon("noads"), MainLayout.SettingsSize, Vector2.Zero, null,
            ButtonStyle.Plain, static () => { });
        removeAdsButton.RectTransform.Stretch();
        game.transitionDeleteAdButton = removeAdsButton;
        layout.removeAdsButton = removeAds;

        // The round history, under the settings.
        var history = IconButton(root, "HistoryButton", HistorySceneBuilder.IconSprite, MainLayout.SettingsSize, Vector2.Zero, null,
            ButtonStyle.Plain, game.OnOpenHistory);
        layout.historyButton = history.RectTransform;

        // The running campaign: shown from the third round on, with its time left and a badge while a reward waits.
        var campaign = CampaignButtonBuilder.Build(root, game);
        layout.campaignButton = campaign;

        // The items earned with a video before a round; the title sets each one up as offer, ready or hidden.
        var rocketItem = TitleItemsBuilder.Build(root, "AdItemRocket", TitleItemsBuilder.RocketSprite, UiWords.Rocket);
        var shieldItem = TitleItemsBuilder.Build(root, "AdItemShield", TitleItemsBuilder.ShieldSprite, UiWords.Shield);
        game.adItemRocketButton = rocketItem;
        game.adItemShieldButton = shieldItem;
        layout.rocketItem = rocketItem.GameObject.GetRectTransform();
        layout.shieldItem = shieldItem.GameObject.GetRectTransform();

        // The waiting egg; it hides its own button while no egg waits.
        var eggInformation = EggInformationBuilder.Build(root);
        layout.eggInformation = eggInformation.GameObject.GetRectTransform();

        game.uiObjectArray = new GameObject?[] { start.GameObject, tap.GameObject, settings.GameObject, menu.GameObject, talvek.GameObject, powerUp.GameObject,
            loginBonus.GameObject, campaign.GameObject, removeAds.GameObject, rocketItem.GameObject, shieldItem.GameObject, eggInformation.GameObject,
            history.GameObject };

        var counters = ScoreDisplays.Build(root, score, points);
        layout.highScore = counters.HighScore;
        layout.scoreText = counters.Score;
        layout.bonusScore = counters.Bonus;
        layout.recordCrown = counters.RecordCrown;
        layout.coinPanel = counters.CoinPanel;
        layout.coinGain = counters.CoinGain;

        var special = GameUI.Picture(root, "SpecialTofuIcon", GameUI.TofuSprite, MainLayout.SpecialIconSize, Vector2.Zero);
        special.GameObject.SetActive(false);
        game.specialTofuIconImage = special;
        layout.specialTofuIcon = special.RectTransform;
        // Indexed by block type − 2: avatar, rocket, shield, two hazards (no icon), pet egg.
        game.specialTofuIconArray = new Sprite?[] { TofuArt.IconAvatar, TofuArt.IconRocket, TofuArt.IconShield, null, null, TofuArt.IconEgg };
        game.eggItemAnimator = EggInformationBuilder.BuildFlyingEgg(root).animator;
        // The seconds before a continued round goes on, over the middle of the view.
        var countDown = BuildContinueCountDown(root);
        game.continueCountDownObject = countDown.GameObject;
        layout.continueCountDown = countDown;
        // A new player's first rounds show when to tap.
        FirstRoundHintBuilder.Build(root, game);
        // Laid out now as well, so the first frame drawn, before anything has started, already has its places.
        layout.Apply();
    }

    /// <summary>The seconds before a continued round goes on, hidden until a continue.</summary>
    internal static RectTransform BuildContinueCountDown(Transform root)
    {
        var countDown = GameUI.Panel(root, "ContinueCountDown", MainLayout.CountDownSize, Vector2.Zero, Palette.Butter);
        countDown.raycastTarget = false;
        var countDownNumber = GameUI.Label(countDown.Transform, "Number", "3", 120f, Palette.Ink,
            MainLayout.CountDownSize, new Vector2(0f, 6f));
        var counter = countDown.GameObject.AddComponent<ContinueCountDown>();
        counter.numberText = countDownNumber;
        countDown.GameObject.SetActive(false);
        return countDown.RectTransform;
    }

    static Button IconButton(Transform parent, string name, Sprite icon, Vector2 size, Vector2 position, Vector2? anchor,
        ButtonStyle style, Action onClick) => GameUI.IconButton(parent, name, icon, size, position, style, onClick, anchor);
}

/// <summary>The title screen's small motions: a breathing logo, a pulsing tap prompt, a popping bonus.</summary>
public static class TitleAnimations
{
    public static readonly AnimatorController Bob = BuildBob();
    public static readonly AnimatorController Pulse = BuildPulse();
    public static readonly AnimatorController PopUp = BuildPopUp();

    static Keyframe<Vector3> K(float t, float s, Ease ease = Ease.InOut) => new(t, new Vector3(s, s, 1f), ease);

    static AnimatorController BuildBob()
    {
        var c = new AnimatorController("TitleBob");
        c.AddState("Bob", 2.4f, true).Scale(K(0f, 1f), K(1.2f, 1.04f), K(2.4f, 1f));
        return c;
    }

    static AnimatorController BuildPulse()
    {
        var c = new AnimatorController("TapPulse");
        c.AddState("Pulse", 1.1f, true).Scale(K(0f, 0.92f), K(0.55f, 1.08f), K(1.1f, 0.92f));
        return c;
    }

    static AnimatorController BuildPopUp()
    {
        var c = new AnimatorController("BonusPop");
        var shown = Palette.Pink;
        var gone = new Color(shown.r, shown.g, shown.b, 0f);
        var pop = c.AddState("Pop", 0.9f)
            .Scale(K(0f, 0.4f), K(0.18f, 1.15f, Ease.OutBack), K(0.5f, 1f))
            .Tint(new Keyframe<Color>(0f, shown), new Keyframe<Color>(0.55f, shown), new Keyframe<Color>(0.9f, gone, Ease.In));
        var rest = c.AddState("Rest", 0f).Scale(K(0f, 1f)).Tint(new Keyframe<Color>(0f, gone));
        c.DefaultState = pop;
        c.AddTransition(pop, rest);
        return c;
    }
}
