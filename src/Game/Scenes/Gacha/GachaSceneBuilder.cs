using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Builds the gacha screen: a shop corner with bunting over a wooden counter, the machine on the
/// counter (a glass globe of capsules, a turning handle, the chute), the coins and the way back at
/// the top, the draw and free-coins buttons on the counter, and the reveal layer where the opened
/// capsule's prize stands in a spotlight with its name. The machine stands on the counter at every
/// screen height; the spare height of a tall screen goes between the top bar and the globe, and a
/// short screen shrinks the whole shop.
/// </summary>
public static class GachaSceneBuilder
{
    public const int SortingOrder = 0;
    const string SpriteFolder = "Sprites/Gacha/";

    static readonly Sprite Wallpaper = Art("wallpaper", 7.5f, 13.34f);
    static readonly Sprite CounterSprite = Art("counter", 7.5f, 4f);
    static readonly Sprite Bunting = Art("bunting", 7.5f, 1.2f);
    static readonly Sprite Dome = Art("machine_dome", 4f, 3.8f);
    static readonly Sprite Body = Art("machine_body", 4f, 3f);
    static readonly Sprite Handle = Art("handle", 1.2f, 1.2f);
    static readonly Sprite CapsuleTop = Art("capsule_top", 1.2f, 0.64f);
    static readonly Sprite CapsuleBottom = Art("capsule_bottom", 1.2f, 0.64f);
    static readonly Sprite Complete = Art("complete", 3.6f, 2f);

    /// <summary>Height of the counter from the screen's foot, in canvas units.</summary>
    public const float CounterHeight = 400f;
    /// <summary>The machine's middle above the screen's foot: its stand rests on the counter.</summary>
    public const float StageY = 727f;
    // The machine's parts about its middle, in canvas units.
    public static readonly Vector2 DomeSize = new(378f, 359f);
    public const float DomeY = 108f;
    public static readonly Vector2 BodySize = new(378f, 284f);
    public const float BodyY = -194f;
    public const float HandleY = -146f;
    /// <summary>Where a capsule comes out.</summary>
    public const float ChuteY = -248f;
    public static readonly Vector2 CapsuleSize = new(120f, 128f);
    public const float SpotlightSize = 560f;
    /// <summary>Canvas height the shop needs: the counter, the machine and its bunting, and the top bar.</summary>
    public const float NeededHeight = 1290f;
    /// <summary>Wider than the canvas, so its string runs off both sides on every screen.</summary>
    static readonly Vector2 BuntingSize = new(1000f, 160f);
    const float TopBarY = -74f;
    static readonly Vector2 DrawButtonSize = new(440f, 140f);
    const float DrawButtonY = 300f;
    static readonly Vector2 AdButtonSize = new(380f, 110f);
    const float AdButtonY = 140f;

    static Sprite Art(string name, float w, float h) => new(SpriteFolder + name, new Vector2(w, h));

    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = GameUI.CreateCanvas("Gacha", SortingOrder);
        var root = canvas.Transform;
        GameSounds.AddSceneMusic(canvas.GameObject, GameScenes.Gacha);
        // On a short screen the whole shop shrinks until the bunting still clears the top bar.
        var fit = canvas.GameObject.AddComponent<DialogFit>();
        fit.canvas = canvas;
        fit.neededSize = new Vector2(750f, NeededHeight);

        var wall = GameUI.Fill(root, "Wallpaper", Color.White, blocksTaps: true);
        wall.sprite = Wallpaper;
        var counter = GameUI.CreateRect(root, "Counter", new Vector2(750f, CounterHeight), new Vector2(0f, CounterHeight * 0.5f), Bottom);
        counter.anchorMin = new Vector2(0f, 0f);
        counter.anchorMax = new Vector2(1f, 0f);
        counter.sizeDelta = new Vector2(0f, CounterHeight);
        var counterImage = counter.GameObject.AddComponent<Image>();
        counterImage.sprite = CounterSprite;
        counterImage.raycastTarget = false;

        // The machine and the capsule it gives, standing on the counter.
        var stage = GameUI.CreateRect(root, "Stage", new Vector2(420f, 700f), new Vector2(0f, StageY), Bottom);
        GameUI.Picture(stage.Transform, "Bunting", Bunting, BuntingSize, new Vector2(0f, DomeY + DomeSize.Y * 0.5f + 80f));
        var machine = GameUI.CreateRect(stage.Transform, "Machine", new Vector2(420f, 650f), Vector2.Zero);
        GameUI.Picture(machine.Transform, "Body", Body, BodySize, new Vector2(0f, BodyY));
        GameUI.Picture(machine.Transform, "Dome", Dome, DomeSize, new Vector2(0f, DomeY));
        GameUI.Picture(machine.Transform, "Handle", Handle, new Vector2(100f, 100f), new Vector2(0f, HandleY));
        var capsule = GameUI.CreateRect(stage.Transform, "Capsule", CapsuleSize, new Vector2(0f, ChuteY));
        GameUI.Picture(capsule.Transform, "Bottom", CapsuleBottom, new Vector2(120f, 64f), new Vector2(0f, -32f));
        GameUI.Picture(capsule.Transform, "Top", CapsuleTop, new Vector2(120f, 64f), new Vector2(0f, 32f));
        capsule.Transform.LocalScale = Vector3.Zero;
        var shatter = CompleteSign(stage.Transform);

        var manager = canvas.GameObject.AddComponent<GachaManager>();
        manager.shatter = shatter;

        // The reveal: the screen dims and the prize stands in a spotlight where the globe was.
        var reveal = GameUI.CreateFill(root, "Reveal");
        var dim = GameUI.Fill(reveal.Transform, "Dim", Palette.Dim.WithAlpha(0f), blocksTaps: false);
        _ = dim;
        var spotlight = RewardDialogParts.Spotlight(reveal.Transform, Vector2.Zero, SpotlightSize);
        var spot = spotlight.Transform.Parent!.GameObject.GetRectTransform();
        Anchor(spot, Bottom, new Vector2(0f, StageY + DomeY));
        spot.Transform.LocalScale = Vector3.Zero;
        manager.avatarPivot = spotlight.Transform;
        var confetti = RewardDialogParts.Confetti(reveal.Transform, Vector2.Zero, 250f);
        Anchor(confetti.GetRectTransform(), Bottom, new Vector2(0f, StageY + DomeY));
        manager.nameText = NamePanel(reveal.Transform);
        reveal.Transform.LocalScale = Vector3.Zero;
        manager.createAvatarModel = Prize;

        // The top bar: the way back, the heading and the coins.
        manager.backButton = GameUI.IconButton(root, "BackButton", GameUI.Icon("back"), MainLayout.SettingsSize, new Vector2(74f, TopBarY),
            ButtonStyle.Plain, manager.OnTransitionMain, new Vector2(0f, 1f));
        var title = GameUI.Title(root, UiWords.GetWordUI(UiWords.Gacha), new Vector2(-20f, TopBarY), 300f, Top);
        GameUI.FitWidth(title, 300f, 30f);
        CoinPill(root, manager);

        // On the counter: the draw, and the free coins below it.
        manager.gachaButton = DrawButton(root, manager, out manager.costText);
        manager.adRewardButton = AdButton(root, out manager.adRewardText);
        manager.adRewardRemainingTimeText = CooldownPanel(root);

        var animator = canvas.GameObject.AddComponent<Animator>();
        animator.Controller = GachaAnimations.Machine;
        canvas.GameObject.AddComponent<AnimationEventReceiver>();
        manager.gachaAnimtor = animator;
    }

    static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.AnchoredPosition = position;
    }

    /// <summary>Hung on the globe when everything is owned: a rosette and the words.</summary>
    static GameObject CompleteSign(Transform stage)
    {
        var panel = GameUI.Panel(stage, "Shatter", new Vector2(400f, 300f), new Vector2(0f, DomeY - 10f), new Color(1f, 1f, 1f, 0.94f));
        panel.raycastTarget = false;
        GameUI.Picture(panel.Transform, "Rosette", Complete, new Vector2(234f, 130f), new Vector2(0f, 60f));
        var words = GameUI.Label(panel.Transform, "Words", UiWords.GetWordUI(UiWords.CollectedEverything), 34f, Palette.Ink,
            new Vector2(360f, 110f), new Vector2(0f, -80f));
        GameUI.FitWidth(words, 340f * 2f - 40f, 22f);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>"You got it!" on a ribbon over the spotlight, the prize's name on a pill under it.</summary>
    static Text NamePanel(Transform reveal)
    {
        var panel = GameUI.CreateRect(reveal, "NamePanel", new Vector2(560f, 100f), new Vector2(0f, StageY + DomeY - SpotlightSize * 0.5f - 40f), Bottom);
        var got = RewardDialogParts.Ribbon(panel.Transform, UiWords.GetWordUI(UiWords.YouGotIt), new Vector2(0f, SpotlightSize + 70f), 560f);
        GameUI.FitWidth(got, 400f, 26f);
        var pill = panel.GameObject.AddComponent<Image>();
        pill.sprite = GameUI.Pill(100f);
        pill.type = ImageType.Sliced;
        pill.color = Palette.White;
        pill.raycastTarget = false;
        var name = GameUI.Label(panel.Transform, "NameText", "", 44f, Palette.Ink, new Vector2(520f, 90f), new Vector2(0f, 2f));
        panel.GameObject.SetActive(false);
        return name;
    }

    /// <summary>The coins, top right, counting to each new count.</summary>
    static void CoinPill(Transform root, GachaManager manager)
    {
        var size = MainLayout.CoinPanelSize;
        var panel = GameUI.Panel(root, "CoinPanel", size, new Vector2(-25f - size.X * 0.5f, TopBarY), new Color(1f, 1f, 1f, 0.92f), new Vector2(1f, 1f));
        panel.raycastTarget = false;
        var coinText = CoinCounter.Build(panel.Transform);
        var points = panel.GameObject.AddComponent<PointManager>();
        points.panel = panel.GameObject;
        points.pointText = coinText;

        // A video's coins pop up under the counter.
        var gain = GameUI.Panel(root, "AdRewardResult", MainLayout.CoinGainSize, new Vector2(-25f - MainLayout.CoinGainSize.X * 0.5f, TopBarY - 84f),
            Palette.Butter, new Vector2(1f, 1f));
        gain.raycastTarget = false;
        GameUI.Picture(gain.Transform, "Coin", MainSceneBuilder.CoinSprite, new Vector2(50f, 50f), new Vector2(-58f, 2f));
        var gainText = GameUI.Label(gain.Transform, "Text", "+30", 40f, Palette.Ink, new Vector2(124f, 64f), new Vector2(28f, 0f));
        gain.GameObject.AddComponent<Animator>().Controller = GachaAnimations.CoinPop;
        var sparkle = GameUI.Picture(root, "AdRewardSparkle", GameUI.SparkleSprite, new Vector2(160f, 160f),
            new Vector2(-25f - size.X * 0.5f - 85f, TopBarY), new Vector2(1f, 1f));
        sparkle.GameObject.AddComponent<Animator>().Controller = GachaAnimations.Sparkle;
        manager.adRewardResultText = gainText;
        manager.adRewardResultEffect = new GameObject?[] { gain.GameObject, sparkle.GameObject };
    }

    static Button DrawButton(Transform root, GachaManager manager, out Text? costText)
    {
        var button = GameUI.ButtonTile(root, "GachaButton", DrawButtonSize, new Vector2(0f, DrawButtonY), Palette.Pink, manager.OnGacha, Bottom);
        // Short of coins it greys over, opaque, so the counter's planks do not show through.
        button.colors.disabledColor = new Color(0.8f, 0.76f, 0.8f, 1f);
        var t = button.Transform;
        var label = GameUI.Label(t, "Label", UiWords.GetWordUI(UiWords.Draw), 50f, Palette.White, new Vector2(400f, 64f), new Vector2(0f, 30f));
        GameUI.FitWidth(label, 400f, 28f);
        var price = GameUI.Panel(t, "Price", new Vector2(230f, 54f), new Vector2(0f, -30f), new Color(1f, 1f, 1f, 0.9f));
        price.sprite = GameUI.Pill(54f);
        price.raycastTarget = false;
        GameUI.Picture(price.Transform, "Coin", MainSceneBuilder.CoinSprite, new Vector2(44f, 44f), new Vector2(-80f, 1f));
        costText = GameUI.Label(price.Transform, "Cost", "", 34f, Palette.Ink, new Vector2(150f, 50f), new Vector2(20f, 1f));
        return button;
    }

    static Button AdButton(Transform root, out Text? rewardText)
    {
        var button = GameUI.ButtonTile(root, "AdRewardButton", AdButtonSize, new Vector2(0f, AdButtonY), Palette.Sky, null, Bottom);
        var t = button.Transform;
        GameUI.Picture(t, "Video", GameUI.Icon("video"), new Vector2(64f, 64f), new Vector2(-AdButtonSize.X * 0.5f + 56f, 5f));
        var label = GameUI.Label(t, "Label", UiWords.GetWordUI(UiWords.FreeCoins), 30f, Palette.Ink, new Vector2(260f, 40f), new Vector2(30f, 22f));
        GameUI.FitWidth(label, 260f, 18f);
        GameUI.Picture(t, "Coin", MainSceneBuilder.CoinSprite, new Vector2(38f, 38f), new Vector2(-6f, -20f));
        rewardText = GameUI.Label(t, "Reward", "", 32f, Palette.Ink, new Vector2(150f, 40f), new Vector2(94f, -20f),
            TextAnchor.MiddleLeft);
        return button;
    }

    /// <summary>Over the free-coins button while its video is not yet available: how long until it is.</summary>
    static Text CooldownPanel(Transform root)
    {
        var panel = GameUI.Panel(root, "AdRewardRemaining", AdButtonSize, new Vector2(0f, AdButtonY + 4f), new Color(1f, 0.98f, 0.95f, 0.9f), Bottom);
        panel.sprite = GameUI.ButtonSprite;
        // It only tells: the taps reach the (disabled) button under it.
        panel.raycastTarget = false;
        var text = GameUI.Label(panel.Transform, "RemainingTime", "", 26f, Palette.SoftInk, new Vector2(AdButtonSize.X - 30f, 80f), new Vector2(0f, 4f));
        panel.GameObject.SetActive(false);
        return text;
    }

    /// <summary>The prize under the spotlight: its icon, popping in on "GetAvatar" and hopping on the next.</summary>
    public static Animator? Prize(AvatarData item, Transform pivot)
    {
        var prize = GameUI.CreateFill(pivot, "Prize");
        RewardDialogParts.ShowItem(prize.Transform, item, asSilhouette: false);
        prize.Transform.LocalScale = Vector3.Zero;
        var animator = prize.GameObject.AddComponent<Animator>();
        animator.Controller = GachaAnimations.Prize;
        return animator;
    }
}

/// <summary>The gacha screen's motions.</summary>
public static class GachaAnimations
{
    public const float DrawSeconds = 4.8f;
    /// <summary>When the capsule opens and the prize shows.</summary>
    public const float OpenTime = 2.5f;
    /// <summary>When the screen is the player's again, while the spotlight shrinks away.</summary>
    public const float EndTime = 4.3f;

    public static readonly AnimatorController Machine = BuildMachine();
    public static readonly AnimatorController Prize = BuildPrize();
    public static readonly AnimatorController CoinPop = BuildCoinPop();
    public static readonly AnimatorController Sparkle = BuildSparkle();

    static Keyframe<Vector3> S(float t, float s, Ease e = Ease.InOut) => new(t, new Vector3(s, s, 1f), e);
    static Keyframe<Vector3> S(float t, float x, float y, Ease e = Ease.InOut) => new(t, new Vector3(x, y, 1f), e);
    static Keyframe<Vector3> P(float t, float y, Ease e = Ease.InOut) => new(t, new Vector3(0f, y, 0f), e);
    static Keyframe<float> R(float t, float deg, Ease e = Ease.InOut) => new(t, deg, e);
    static Keyframe<Color> C(float t, Color c, Ease e = Ease.InOut) => new(t, c, e);

    const string MachinePath = "Stage/Machine";
    const string HandlePath = "Stage/Machine/Handle";
    const string DomePath = "Stage/Machine/Dome";
    const string CapsulePath = "Stage/Capsule";
    const string RevealPath = "Reveal";

    static AnimatorController BuildMachine()
    {
        var c = new AnimatorController("GachaMachine");
        c.AddTrigger(GachaManager.GachaTrigger);
        var dim = Palette.Dim;
        var clear = dim.WithAlpha(0f);
        // At rest the machine breathes; the capsule and the reveal are away.
        var idle = c.AddState("Idle", 2.6f, true)
            .Track(new Vector3Track(TrackProperty.LocalScale, MachinePath, S(0f, 1f), S(1.3f, 1.012f, 0.992f), S(2.6f, 1f)))
            .Track(new RotationTrack(MachinePath, R(0f, 0f)))
            .Track(new RotationTrack(HandlePath, R(0f, 0f)))
            .Track(new Vector3Track(TrackProperty.LocalScale, CapsulePath, S(0f, 0f)))
            .Track(new Vector3Track(TrackProperty.LocalScale, RevealPath, S(0f, 0f)));

        var draw = c.AddState("Gacha", DrawSeconds)
            // The handle turns round once while the machine rocks and the capsules tumble.
            .Track(new RotationTrack(HandlePath, R(0f, 0f), R(0.9f, -360f)))
            .Track(new RotationTrack(MachinePath, R(0f, 0f), R(0.15f, -2.5f), R(0.3f, 2.5f), R(0.45f, -2.5f), R(0.6f, 2.5f), R(0.75f, -1.2f), R(0.9f, 0f)))
            .Track(new RotationTrack(DomePath, R(0f, 0f), R(0.2f, -4f), R(0.4f, 4f), R(0.6f, -4f), R(0.8f, 0f)))
            .Track(new Vector3Track(TrackProperty.LocalScale, MachinePath, S(0f, 1f), S(0.9f, 1f), S(1.0f, 1.04f, 0.95f), S(1.15f, 1f)))
            // The capsule drops from the chute, flies up to where the globe is, spins, shakes and bursts open.
            .Track(new Vector3Track(TrackProperty.LocalScale, CapsulePath,
                S(0f, 0f), S(1.0f, 0f), S(1.2f, 1f, Ease.OutBack), S(1.5f, 1f), S(2.0f, 2.4f), S(2.45f, 2.4f), S(2.5f, 2.7f), S(2.75f, 0f, Ease.In)))
            .Track(new Vector3Track(TrackProperty.LocalPosition, CapsulePath,
                P(0f, GachaSceneBuilder.ChuteY), P(1.0f, GachaSceneBuilder.ChuteY), P(1.2f, GachaSceneBuilder.ChuteY - 22f), P(1.5f, GachaSceneBuilder.ChuteY - 22f),
                P(2.0f, GachaSceneBuilder.DomeY, Ease.OutBack)))
            .Track(new RotationTrack(CapsulePath, R(0f, 0f), R(1.5f, 0f), R(2.0f, 360f), R(2.1f, 350f), R(2.2f, 370f), R(2.3f, 350f), R(2.4f, 370f), R(2.5f, 360f)))
            .Track(new Vector3Track(TrackProperty.LocalPosition, CapsulePath + "/Top", P(0f, 32f), P(OpenTime, 32f), P(2.75f, 150f, Ease.Out)))
            .Track(new Vector3Track(TrackProperty.LocalPosition, CapsulePath + "/Bottom", P(0f, -32f), P(OpenTime, -32f), P(2.75f, -150f, Ease.Out)))
            // The reveal: dim, spotlight, confetti; then it shrinks away.
            .Track(new Vector3Track(TrackProperty.LocalScale, RevealPath, S(0f, 0f), S(OpenTime - 0.01f, 0f), S(OpenTime, 1f), S(DrawSeconds, 1f)))
            .Track(new ColorTrack(RevealPath + "/Dim", C(0f, clear), C(OpenTime, clear), C(2.8f, dim), C(EndTime, dim), C(DrawSeconds, clear)))
            .Track(new Vector3Track(TrackProperty.LocalScale, RevealPath + "/" + RewardDialogParts.SpotlightName,
                S(0f, 0f), S(OpenTime, 0f), S(2.85f, 1f, Ease.OutBack), S(EndTime, 1f), S(4.7f, 0f, Ease.In)))
            .Track(new Vector3Track(TrackProperty.LocalScale, RevealPath + "/" + RewardDialogParts.ConfettiName,
                S(0f, 0f), S(2.55f, 0f), S(2.9f, 1.15f, Ease.Out), S(3.3f, 1f), S(EndTime, 1f), S(4.6f, 0f, Ease.In)))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.GachaTurn)
            .Event(OpenTime, AnimationEventReceiver.PlaySEEvent, GameSounds.GachaOpen)
            .Event(2.55f, GachaManager.ShowAvatarEvent)
            .Event(2.6f, GachaManager.ShowedAvatarEvent)
            .Event(EndTime, GachaManager.EndGachaEvent);
        c.DefaultState = idle;
        c.AddTransition(idle, draw).WhenTrigger(GachaManager.GachaTrigger);
        c.AddTransition(draw, idle).AfterExitTime();
        return c;
    }

    static AnimatorController BuildPrize()
    {
        var c = new AnimatorController("GachaPrize");
        c.AddTrigger(GachaManager.GetAvatarTrigger);
        var hidden = c.AddState("Hidden", 0f).Scale(S(0f, 0f));
        var get = c.AddState("Get", 0.45f).Scale(S(0f, 0.2f), S(0.3f, 1.2f, Ease.OutBack), S(0.45f, 1f));
        var shown = c.AddState("Shown", 1.6f, true).Scale(S(0f, 1f), S(0.8f, 1.04f), S(1.6f, 1f));
        var hop = c.AddState("Hop", 0.5f)
            .Scale(S(0f, 1f), S(0.12f, 1.12f, 0.9f), S(0.3f, 0.94f, 1.08f), S(0.5f, 1f))
            .Rotation(R(0f, 0f), R(0.15f, -6f), R(0.32f, 6f), R(0.5f, 0f));
        c.DefaultState = hidden;
        c.AddTransition(hidden, get).WhenTrigger(GachaManager.GetAvatarTrigger);
        c.AddTransition(get, shown).AfterExitTime();
        c.AddTransition(shown, hop).WhenTrigger(GachaManager.GetAvatarTrigger);
        c.AddTransition(hop, shown).AfterExitTime();
        return c;
    }

    static AnimatorController BuildCoinPop()
    {
        var c = new AnimatorController("GachaCoinPop");
        var panel = Palette.Butter;
        var pop = c.AddState("Pop", 1.6f)
            .Scale(S(0f, 0.3f), S(0.22f, 1.15f, Ease.OutBack), S(0.4f, 1f), S(1.2f, 1f), S(1.6f, 0.85f))
            .Tint(C(0f, panel), C(1.2f, panel), C(1.6f, panel.WithAlpha(0f), Ease.In))
            .Track(new ColorTrack("Coin", C(0f, Color.White), C(1.2f, Color.White), C(1.6f, Color.White.WithAlpha(0f), Ease.In)))
            .Track(new ColorTrack("Text", C(0f, Palette.Ink), C(1.2f, Palette.Ink), C(1.6f, Palette.Ink.WithAlpha(0f), Ease.In)));
        var rest = c.AddState("Rest", 0f).Scale(S(0f, 0f));
        c.DefaultState = pop;
        c.AddTransition(pop, rest).AfterExitTime();
        return c;
    }

    static AnimatorController BuildSparkle()
    {
        var c = new AnimatorController("GachaCoinSparkle");
        var gold = Palette.Butter;
        var burst = c.AddState("Burst", 0.8f)
            .Scale(S(0f, 0.2f), S(0.25f, 1.2f, Ease.Out), S(0.8f, 0.6f))
            .Rotation(R(0f, 0f), R(0.8f, 90f, Ease.Linear))
            .Tint(C(0f, gold), C(0.4f, gold), C(0.8f, gold.WithAlpha(0f), Ease.In));
        var rest = c.AddState("Rest", 0f).Scale(S(0f, 0f));
        c.DefaultState = burst;
        c.AddTransition(burst, rest).AfterExitTime();
        return c;
    }
}
