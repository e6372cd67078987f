using System.Globalization;
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// A full-screen advertisement of the stand-in network, above every screen and prompt: a made-up
/// game's poster, its name and a "play" button (a click), and a count-down on real time. A
/// rewarded advertisement pays when its time has run and can be closed at any moment, early
/// closing forfeiting the reward; an interstitial shows its close control after a few seconds.
/// It takes every tap and the back key while it is up.
/// </summary>
public sealed class StandInAd : Behaviour
{
    public const string ObjectName = "StandInAd";
    public const int SortingOrder = StandInKit.SortingOrder + 100;
    public const float PopSeconds = 0.3f;
    const string Folder = "Sprites/Platform/";

    static readonly Sprite PosterSprite = new(Folder + "ad_mochi_hop", new Vector2(6f, 8f));
    static readonly Sprite CloseSprite = new(Folder + "close", new Vector2(1f, 1f));
    static readonly Color Backdrop = new(0.86f, 0.93f, 1f, 1f);

    // ---- set in the scene ----
    public RectTransform? content;
    public Text? countdownText;
    public Text? forfeitText;
    public Button? closeButton;
    public GameObject? rewardBanner;
    public Image? progressBar;
    public Button? playButton;
    public Canvas? canvas;
    public RectTransform? poster, gameName, tagline;

    // ---- run time ----
    StandInAdNetwork? network;
    float elapsed;
    float seconds;
    int shownSecondsLeft = -1;
    bool rewardGranted;
    bool closed;
    float fittedHeight;
    Action? onInput;

    public AdFormat Format { get; private set; }
    public string AdUnitId { get; private set; } = "";
    public AdInfo Info { get; private set; } = new();

    /// <summary>Real seconds the advertisement has been up.</summary>
    public float Elapsed => elapsed;

    /// <summary>Its running time: until the reward (rewarded) or until the close control (interstitial).</summary>
    public float Seconds => seconds;

    public bool RewardGranted => rewardGranted;
    public bool IsClosed => closed;

    /// <summary>The close control can be pressed: always on a rewarded advertisement, after its wait on an interstitial.</summary>
    public bool CanClose => !closed && closeButton is not null && closeButton.GameObject.ActiveSelf;

    /// <summary>Where a finger presses the close control (screen pixels, origin bottom-left).</summary>
    public Vector2 CloseTapPoint => closeButton?.RectTransform.ScreenRect.Center ?? Vector2.Zero;

    /// <summary>Where a finger presses the advertised game's button.</summary>
    public Vector2 PlayTapPoint => playButton?.RectTransform.ScreenRect.Center ?? Vector2.Zero;

    internal static StandInAd Show(StandInAdNetwork network, string adUnitId, AdFormat format, AdInfo info, float seconds)
    {
        var go = new GameObject(ObjectName);
        SceneManager.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        var ad = go.AddComponent<StandInAd>();
        ad.network = network;
        ad.AdUnitId = adUnitId;
        ad.Format = format;
        ad.Info = info;
        ad.seconds = seconds;
        ad.canvas = canvas;
        Build(ad, go.Transform);
        ad.Refresh();
        return ad;
    }

    static void Build(StandInAd ad, Transform root)
    {
        // Takes every tap that is not on one of its controls.
        var back = StandInKit.Rect(root, "Backdrop", Vector2.Zero, Vector2.Zero);
        back.Stretch();
        var backImage = back.GameObject.AddComponent<Image>();
        backImage.sprite = StandInKit.BackdropSprite;
        backImage.color = Backdrop;
        backImage.raycastTarget = true;

        var content = StandInKit.Rect(root, "Content", Vector2.Zero, Vector2.Zero);
        content.Stretch();
        ad.content = content;
        var c = content.Transform;

        // The poster fills what the top bar and the offer leave, at its own shape.
        var poster = StandInKit.Rect(c, "Poster", Vector2.Zero, Vector2.Zero);
        poster.anchorMin = new Vector2(0f, 0f);
        poster.anchorMax = new Vector2(1f, 1f);
        ad.poster = poster;
        var posterImage = poster.GameObject.AddComponent<Image>();
        posterImage.sprite = PosterSprite;
        posterImage.preserveAspect = true;
        posterImage.raycastTarget = false;

        // Top bar: what this is, the time left, and the way out.
        var badge = Anchored(c, "AdBadge", new Vector2(250f, 64f), new Vector2(36f + 125f, -70f), new Vector2(0f, 1f));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.sprite = StandInKit.ButtonSprite;
        badgeImage.type = ImageType.Sliced;
        badgeImage.color = StandInKit.Butter;
        badgeImage.raycastTarget = false;
        StandInKit.Label(badge.Transform, "Label", StandInTexts.Get(StandInTexts.AdLabel), 26f, StandInKit.Ink, new Vector2(230f, 50f), new Vector2(0f, 3f));

        var countdown = Anchored(c, "Countdown", new Vector2(320f, 64f), new Vector2(0f, -150f), new Vector2(0.5f, 1f));
        ad.countdownText = countdown.GameObject.AddComponent<Text>();
        ad.countdownText.fontSize = 28f;
        ad.countdownText.fontStyle = FontStyle.Bold;
        ad.countdownText.color = StandInKit.Ink;
        ad.countdownText.alignment = TextAnchor.MiddleCenter;
        ad.countdownText.raycastTarget = false;
        countdown.sizeDelta = new Vector2(640f, 52f);

        // From under the badge to short of the close control, which it would otherwise run beneath.
        var track = Anchored(c, "ProgressTrack", new Vector2(570f, 12f), new Vector2(36f + 285f, -112f), new Vector2(0f, 1f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.sprite = StandInKit.BackdropSprite;
        trackImage.color = new Color(1f, 1f, 1f, 0.8f);
        trackImage.raycastTarget = false;
        var bar = StandInKit.Rect(track.Transform, "Progress", Vector2.Zero, Vector2.Zero);
        bar.Stretch();
        ad.progressBar = bar.GameObject.AddComponent<Image>();
        ad.progressBar.sprite = StandInKit.BackdropSprite;
        ad.progressBar.color = StandInKit.Pink;
        ad.progressBar.type = ImageType.Filled;
        ad.progressBar.fillMethod = FillMethod.Horizontal;
        ad.progressBar.FillAmount = 0f;
        ad.progressBar.raycastTarget = false;

        var close = Anchored(c, "CloseButton", new Vector2(92f, 92f), new Vector2(-36f - 46f, -70f), new Vector2(1f, 1f));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.sprite = CloseSprite;
        closeImage.preserveAspect = true;
        ad.closeButton = close.GameObject.AddComponent<Button>();
        ad.closeButton.targetGraphic = closeImage;
        ad.closeButton.onClick.AddListener(ad.Close);
        close.GameObject.SetActive(ad.Format == AdFormat.Rewarded);

        if (ad.Format == AdFormat.Rewarded)
        {
            var forfeit = Anchored(c, "ForfeitNote", new Vector2(640f, 40f), new Vector2(0f, -196f), new Vector2(0.5f, 1f));
            ad.forfeitText = forfeit.GameObject.AddComponent<Text>();
            ad.forfeitText.text = StandInTexts.Get(StandInTexts.AdForfeit);
            ad.forfeitText.fontSize = 22f;
            ad.forfeitText.color = StandInKit.SoftInk;
            ad.forfeitText.alignment = TextAnchor.MiddleCenter;
            ad.forfeitText.raycastTarget = false;

            var banner = Anchored(c, "RewardBanner", new Vector2(460f, 96f), new Vector2(0f, 420f), new Vector2(0.5f, 0f));
            var bannerImage = banner.GameObject.AddComponent<Image>();
            bannerImage.sprite = StandInKit.PanelSprite;
            bannerImage.type = ImageType.Sliced;
            bannerImage.color = StandInKit.Mint;
            bannerImage.raycastTarget = false;
            StandInKit.Picture(banner.Transform, "Star", StandInKit.StarSprite, new Vector2(60f, 60f), new Vector2(-180f, 2f), StandInKit.Butter);
            StandInKit.Label(banner.Transform, "Label", StandInTexts.Get(StandInTexts.AdRewardEarned), 34f, StandInKit.Ink, new Vector2(320f, 70f), new Vector2(30f, 2f));
            ad.rewardBanner = banner.GameObject;
            banner.GameObject.SetActive(false);
        }

        // The offer: the made-up game's name, its line, and its button.
        var name = StandInKit.Label(c, "GameName", StandInTexts.Get(StandInTexts.AdGameName), 62f, StandInKit.Pink, new Vector2(660f, 84f), Vector2.Zero);
        ad.gameName = name.RectTransform;
        var line = StandInKit.Label(c, "Tagline", StandInTexts.Get(StandInTexts.AdTagline), 28f, StandInKit.SoftInk, new Vector2(640f, 76f), Vector2.Zero, FontStyle.Normal);
        ad.tagline = line.RectTransform;
        ad.playButton = StandInKit.Button(c, "PlayButton", StandInTexts.Get(StandInTexts.AdPlay), new Vector2(440f, 110f), Vector2.Zero, StandInKit.Mint, ad.PressPlay);
        ad.Fit();
    }

    /// <summary>
    /// Shares the screen's height between the poster and the offer: on a tall screen the offer has
    /// room to breathe, on a short one (a wide window) it closes up so the poster keeps its size.
    /// </summary>
    void Fit()
    {
        float height = canvas?.Size.Y ?? 1334f;
        if (height == fittedHeight) return;
        fittedHeight = height;
        // 0 on a 3:4 screen (1000 units tall), 1 from the reference 750×1334 up.
        float k = Math.Clamp((height - 1000f) / 334f, 0f, 1f);
        float Mix(float shortScreen, float tallScreen) => shortScreen + (tallScreen - shortScreen) * k;
        if (poster is not null)
        {
            poster.OffsetMin = new Vector2(36f, Mix(300f, 390f));
            poster.OffsetMax = new Vector2(-36f, -Mix(226f, 230f));
        }
        if (gameName is not null) Place(gameName, new Vector2(0f, Mix(238f, 320f)));
        if (tagline is not null) Place(tagline, new Vector2(0f, Mix(180f, 246f)));
        if (playButton is not null) Place(playButton.RectTransform, new Vector2(0f, Mix(84f, 120f)));
        if (rewardBanner is not null) Place(rewardBanner.GetRectTransform(), new Vector2(0f, Mix(330f, 420f)));
    }

    static RectTransform Anchored(Transform parent, string name, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var rt = StandInKit.Rect(parent, name, size, position);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.AnchoredPosition = position;
        return rt;
    }

    // Bottom-centred: the offer keeps its place above the screen's bottom edge at any height.
    static void Place(RectTransform rt, Vector2 fromBottom)
    {
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = fromBottom;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Runtime.Current.InputRead += onInput ??= OnInputRead;
    }

    protected override void OnDisable()
    {
        if (onInput is not null) Runtime.Current.InputRead -= onInput;
        base.OnDisable();
    }

    // The back key belongs to the advertisement while it is up: it closes it when the close control does.
    void OnInputRead()
    {
        if (closed || !Input.BackKeyDown) return;
        Input.UseBackKey();
        if (CanClose) Close();
    }

    protected override void Update()
    {
        if (closed) return;
        // Real time: the game clock stands still under an advertisement.
        elapsed += Time.UnscaledDeltaTime;
        if (!rewardGranted && elapsed >= seconds)
        {
            if (Format == AdFormat.Rewarded)
            {
                rewardGranted = true;
                network?.OnRewardEarned(this);
            }
            else if (closeButton is not null && !closeButton.GameObject.ActiveSelf)
            {
                closeButton.GameObject.SetActive(true);
            }
        }
        Refresh();
    }

    void Refresh()
    {
        Fit();
        float t = seconds <= 0f ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
        if (progressBar is not null) progressBar.FillAmount = t;
        if (content is not null)
        {
            float p = Math.Clamp(elapsed / PopSeconds, 0f, 1f);
            // Eases in from slightly below, as a sheet rising.
            float e = 1f - (1f - p) * (1f - p) * (1f - p);
            content.AnchoredPosition = new Vector2(0f, -60f * (1f - e));
        }
        int left = (int)MathF.Ceiling(MathF.Max(0f, seconds - elapsed));
        if (left == shownSecondsLeft) return;
        shownSecondsLeft = left;
        if (countdownText is null) return;
        if (Format == AdFormat.Rewarded)
        {
            countdownText.text = left > 0
                ? string.Format(CultureInfo.InvariantCulture, StandInTexts.Get(StandInTexts.AdRewardIn), left)
                : "";
            forfeitText?.GameObject.SetActive(left > 0);
            if (left == 0) rewardBanner?.SetActive(true);
        }
        else
        {
            countdownText.text = left > 0
                ? string.Format(CultureInfo.InvariantCulture, StandInTexts.Get(StandInTexts.AdCloseIn), left)
                : "";
        }
    }

    /// <summary>The close control (and the back key once it is there): the advertisement goes, paid or not.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        network?.OnClosed(this);
        EngineObject.Destroy(GameObject);
    }

    /// <summary>The advertised game's button: a click, reported to the game; the advertisement stays.</summary>
    public void PressPlay()
    {
        if (closed) return;
        network?.OnClicked(this);
    }
}
