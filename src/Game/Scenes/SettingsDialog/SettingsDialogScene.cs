/*
 * Creates the objects of the settings dialog and hands them to a SettingsDialogManager, which
 * gives them their behaviour. Build makes the frame and the manager, then two overlaid panels; the
 * row builders place each control and store the ones the manager needs in its fields. The
 * manager's Awake reads those fields to set values, marks and listeners, so they must be filled
 * before it runs. Positions count from the centre of the parent, so a row's y is relative to its
 * card. Sprites come from a static cache that outlives a single build.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The settings dialog: one rounded window holding two panels. The settings panel has a card of
/// switches (effect volume, vibration, language) and a card of links (the maker's pages, the
/// privacy policy, a mail to support); the language panel has a button per language in its own
/// script. Sizes are canvas units; the window is sized to fit a 3:4 screen and shrinks on
/// anything shorter.
/// </summary>
public static class SettingsDialogScene
{
    public const int SortingOrder = 100;
    public static readonly Vector2 WindowSize = new(660f, 850f);
    /// <summary>Canvas units kept free above and below the window.</summary>
    public const float ScreenMargin = 40f;

    const string SpriteFolder = "Sprites/SettingsDialog/";
    /// <summary>
    /// Leaves 24 units free on each side of the 660-unit window.
    /// </summary>
    const float CardWidth = 612f;
    /// <summary>
    /// A card's left edge, -306, counted from its centre; -RowLeft is the right edge. Row labels
    /// start 98 units in, at -208, and the slider, the switch and the language button end 28 units
    /// before the right edge, at 278.
    /// </summary>
    const float RowLeft = -CardWidth * 0.5f;
    const float IconSize = 56f;
    const float LabelSize = 29f;

    static readonly Color CardColor = Palette.White;
    static readonly Color RowColor = new(1f, 0.957f, 0.91f, 1f);
    static readonly Color Divider = new(0.79f, 0.71f, 0.95f, 0.45f);
    static readonly Color TrackColor = new(0.89f, 0.86f, 0.92f, 1f);
    static readonly Color SelectedColor = new(1f, 0.86f, 0.89f, 1f);

    /// <summary>
    /// Filled on first use and not emptied here, so opening the dialog again reuses the same Sprite
    /// objects.
    /// </summary>
    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    static Sprite Art(string name, float width = 0.64f, float height = 0.64f)
    {
        // The invariant culture keeps the key the same in any language; a decimal comma would make
        // a second entry for the same picture.
        var key = name + "@" + width.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!sprites.TryGetValue(key, out var s))
        {
            s = new Sprite(SpriteFolder + name, new Vector2(width, height));
            sprites[key] = s;
        }
        return s;
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("SettingsDialog", WindowSize, SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);

        var manager = frame.Canvas.GameObject.AddComponent<SettingsDialogManager>();
        manager.dialogAnimator = frame.Animator;

        // Both panels fill the same content area, so only one may be active at a time; the manager
        // swaps them when the language panel opens or closes.
        var settings = GameUI.CreateFill(frame.Content, "SettingsPanel");
        var language = GameUI.CreateFill(frame.Content, "LanguagePanel");
        manager.settingsPanel = settings.GameObject;
        manager.languagePanel = language.GameObject;
        BuildSettingsPanel(settings.Transform, manager);
        BuildLanguagePanel(language.Transform, manager);
        language.GameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ settings panel

    static void BuildSettingsPanel(Transform panel, SettingsDialogManager manager)
    {
        FittedTitle(panel, UiWords.GetWordUI(UiWords.Settings), 372f);

        // The card spans 332 down to 52 in the panel. Inside it y runs from 140 to -140, and the
        // three rows are parted by lines at 12 and -64.
        var switches = GameUI.Panel(panel, "SwitchCard", new Vector2(CardWidth, 280f), new Vector2(0f, 192f), CardColor).Transform;
        VolumeRow(switches, manager, 75f);
        Line(switches, 12f);
        VibrationRow(switches, manager, -26f);
        Line(switches, -64f);
        LanguageRow(switches, manager, -102f);

        // Starts at 32, 20 units below the switch card, and ends at -240. The four rows are 58
        // high and 66 apart, which leaves 8 units between them and at both ends; a fifth row needs
        // a taller card.
        var links = GameUI.Panel(panel, "LinkCard", new Vector2(CardWidth, 272f), new Vector2(0f, -104f), CardColor).Transform;
        LinkRow(links, "FollowButton", "icon_follow", UiWords.FollowUs, manager.OnOpenTwitter, 99f);
        LinkRow(links, "LineButton", "icon_line", UiWords.LinePage, manager.OnOpenLine, 33f);
        LinkRow(links, "PrivacyPolicyButton", "icon_privacy", UiWords.PrivacyPolicy, manager.OnOpenPrivacyPolicy, -33f);
        LinkRow(links, "MailButton", "icon_contact", UiWords.ContactUs, manager.OnOpenMailer, -99f);

        // The round history opens over the dialog, beside its close button.
        var history = GameUI.Button(panel, "HistoryButton", UiWords.GetWordUI(UiWords.History), new Vector2(290f, 92f), new Vector2(-155f, -306f),
            ButtonStyle.Secondary, manager.OnOpenHistory);
        GameUI.Picture(history.Transform, "Icon", HistorySceneBuilder.IconSprite, new Vector2(50f, 50f), new Vector2(-100f, 4f));
        GameUI.Button(panel, "CloseButton", UiWords.GetWordUI(UiWords.Close), new Vector2(290f, 92f), new Vector2(155f, -306f),
            ButtonStyle.Primary, manager.OnHide, "close");
        // Stays empty until the manager's Awake writes the version into it. It ends at -403, 22
        // units above the window's lower edge.
        manager.versionText = GameUI.Label(panel, "Version", "", 21f, Palette.SoftInk, new Vector2(560f, 30f), new Vector2(0f, -388f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
    }

    /// <summary>
    /// Builds two lines around y: the label and percentage 25 above, the slider 26 below. The icon
    /// stands between them at y itself.
    /// </summary>
    static void VolumeRow(Transform card, SettingsDialogManager manager, float y)
    {
        // Both speakers lie on the same spot; the manager's ShowVolume activates one and hides the
        // other, depending on whether the slider is at silence.
        var on = GameUI.Picture(card, "SoundIcon", Art("icon_sound"), new Vector2(IconSize, IconSize), new Vector2(RowLeft + 52f, y));
        var off = GameUI.Picture(card, "SoundOffIcon", Art("icon_sound_off"), new Vector2(IconSize, IconSize), new Vector2(RowLeft + 52f, y));
        manager.soundOnIcon = on.GameObject;
        manager.soundOffIcon = off.GameObject;
        RowLabel(card, "SoundLabel", UiWords.GetWordUI(UiWords.SoundEffects), y + 25f, 360f);
        manager.volumeText = GameUI.Label(card, "Volume", "", 26f, Palette.SoftInk, new Vector2(110f, 44f),
            new Vector2(-RowLeft - 80f, y + 25f), TextAnchor.MiddleRight, FontStyle.Bold);

        // The track from the label's left edge to the card's right padding.
        float left = RowLeft + 98f, right = -RowLeft - 28f;
        // With left at -208 and right at 278 the slider is 486 wide and centred at 35.
        var track = GameUI.CreateRect(card, "SliderSE", new Vector2(right - left, 48f), new Vector2((left + right) * 0.5f, y - 26f));
        // A fully transparent image as the touch area: it is 48 high where the visible groove is
        // only 22. The groove, fill and knob images turn raycastTarget off, so presses on them
        // land here.
        var hit = track.GameObject.AddComponent<Image>();
        hit.sprite = GameUI.BackdropSprite;
        hit.color = new Color(1f, 1f, 1f, 0f);
        var groove = GameUI.CreateRect(track.Transform, "Track", new Vector2(right - left - 20f, 22f), Vector2.Zero);
        var grooveImage = groove.GameObject.AddComponent<Image>();
        grooveImage.sprite = GameUI.Pill(22f);
        grooveImage.type = ImageType.Sliced;
        grooveImage.color = TrackColor;
        grooveImage.raycastTarget = false;
        // The fill and the handle each get a parent that covers the whole groove, so both are laid
        // out over the same 466 units.
        var fillArea = GameUI.CreateFill(groove.Transform, "Fill Area");
        var fill = GameUI.CreateFill(fillArea.Transform, "Fill");
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.sprite = GameUI.Pill(22f);
        fillImage.type = ImageType.Sliced;
        fillImage.color = Palette.Pink;
        fillImage.raycastTarget = false;
        var handleArea = GameUI.CreateFill(groove.Transform, "Handle Slide Area");
        var handle = GameUI.CreateRect(handleArea.Transform, "Handle", new Vector2(50f, 50f), Vector2.Zero);
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.sprite = Art("slider_knob");
        handleImage.raycastTarget = false;

        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        // The manager divides by MaxValue to get the volume, so with 0 to 1 a value of 0.35 shows
        // as 35%. Its silence test uses the raw value, so another range would shift what counts as
        // silent.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        var sound = track.GameObject.AddComponent<SliderEventReceiver>();
        sound.clickSE = GameSounds.Button;
        sound.maxCount = 1;
        // No value listener is added here: BindVolumeSlider clears onValueChanged before adding
        // its own, so one set now would be lost.
        manager.sliderSE = slider;
    }

    static void VibrationRow(Transform card, SettingsDialogManager manager, float y)
    {
        GameUI.Picture(card, "VibrationIcon", Art("icon_vibration"), new Vector2(IconSize, IconSize), new Vector2(RowLeft + 52f, y));
        RowLabel(card, "VibrationLabel", UiWords.GetWordUI(UiWords.Vibration), y, 250f);
        // The switch is centred at 218 and 120 wide, so it ends at 278, in line with the slider
        // above.
        float switchX = -RowLeft - 88f;
        manager.vibrationStateText = GameUI.Label(card, "VibrationState", "", 25f, Palette.SoftInk, new Vector2(150f, 44f),
            new Vector2(switchX - 150f, y), TextAnchor.MiddleRight, FontStyle.Bold);

        var body = GameUI.CreateRect(card, "VibrationToggle", new Vector2(120f, 60f), new Vector2(switchX, y));
        var track = body.GameObject.AddComponent<Image>();
        track.sprite = GameUI.Pill(60f);
        track.type = ImageType.Sliced;
        track.color = TrackColor;
        var knob = GameUI.CreateRect(body.Transform, "Knob", new Vector2(54f, 54f), Vector2.Zero);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.sprite = Art("knob");
        knobImage.raycastTarget = false;
        var toggle = body.GameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        // This listener survives Awake, since BindVibrationSwitch adds its own without clearing
        // the event. Awake sets the stored state without notifying, so opening the dialog does not
        // set off a vibration through it.
        toggle.onValueChanged.AddListener(manager.OnVibrationToggle);
        var look = body.GameObject.AddComponent<SettingsSwitch>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob;
        // A 54-unit knob whose centre is 30 off the middle of the 120-unit track stops 3 units
        // short of its end, the same gap as above and below it.
        look.knobTravel = 30f;
        look.onColor = Palette.Mint;
        look.offColor = TrackColor;
        var sound = body.GameObject.AddComponent<ToggleEventReceiver>();
        sound.clickSE = GameSounds.Button;
        manager.vibrationToggle = toggle;
    }

    static void LanguageRow(Transform card, SettingsDialogManager manager, float y)
    {
        GameUI.Picture(card, "LanguageIcon", Art("icon_language"), new Vector2(IconSize, IconSize), new Vector2(RowLeft + 52f, y));
        RowLabel(card, "LanguageLabel", UiWords.GetWordUI(UiWords.Language), y, 220f);
        var size = new Vector2(270f, 62f);
        // The x is the right limit of 278 less half the width: 143, so the button runs from 8 to
        // 278.
        var button = PressablePill(card, "LanguageButton", size, new Vector2(-RowLeft - 28f - size.X * 0.5f, y), RowColor, manager.OnOpenLanguage);
        // Shifted 14 left and 64 narrower than the button, so the name's box ends at 89 and stays
        // clear of the chevron, which starts at 96. The manager writes the name in
        // BindLanguageList.
        manager.languageNameText = GameUI.Label(button.Transform, "LanguageName", "", 25f, Palette.Ink, new Vector2(size.X - 64f, size.Y),
            new Vector2(-14f, 1f), TextAnchor.MiddleCenter, FontStyle.Bold);
        var name = manager.languageNameText;
        // The name in its own script (the dialog speaks that language already).
        name.fontKey = LocalizationSettings.SelectedLocale.Code;
        GameUI.Picture(button.Transform, "Chevron", Art("chevron", 0.32f, 0.32f), new Vector2(26f, 26f), new Vector2(size.X * 0.5f - 26f, 0f));
    }

    /// <summary>
    /// One link button. The word is looked up once, at build time; that is enough because choosing
    /// another language loads the main scene again.
    /// </summary>
    static void LinkRow(Transform card, string name, string icon, int wordId, Action onClick, float y)
    {
        var size = new Vector2(CardWidth - 36f, 58f);
        var button = PressablePill(card, name, size, new Vector2(0f, y), RowColor, onClick);
        GameUI.Picture(button.Transform, "Icon", Art(icon), new Vector2(44f, 44f), new Vector2(-size.X * 0.5f + 38f, 1f));
        // The x is the wanted left edge plus half the width: -216 + 223 = 7. The label then ends
        // at 230, before the chevron at 248.
        var label = GameUI.Label(button.Transform, "Label", UiWords.GetWordUI(wordId), 26f, Palette.Ink, new Vector2(size.X - 130f, size.Y),
            new Vector2(-size.X * 0.5f + 72f + (size.X - 130f) * 0.5f, 1f), TextAnchor.MiddleLeft, FontStyle.Bold);
        GameUI.FitWidth(label, size.X - 130f, 18f);
        GameUI.Picture(button.Transform, "Chevron", Art("chevron", 0.32f, 0.32f), new Vector2(24f, 24f), new Vector2(size.X * 0.5f - 28f, 0f));
    }

    /// <summary>
    /// Keeps the left edge at -208 for any width by moving the centre: a width of 360 is centred at
    /// -28, one of 250 at -83.
    /// </summary>
    static void RowLabel(Transform card, string name, string text, float y, float width)
    {
        var label = GameUI.Label(card, name, text, LabelSize, Palette.Ink, new Vector2(width, 46f),
            new Vector2(RowLeft + 98f + width * 0.5f, y), TextAnchor.MiddleLeft, FontStyle.Bold);
        GameUI.FitWidth(label, width, 18f);
    }

    /// <summary>
    /// A divider 3 units thick, inset 30 units from each card edge; it takes no presses.
    /// </summary>
    static void Line(Transform card, float y)
    {
        var line = GameUI.CreateRect(card, "Divider", new Vector2(CardWidth - 60f, 3f), new Vector2(0f, y));
        var image = line.GameObject.AddComponent<Image>();
        image.sprite = GameUI.BackdropSprite;
        image.color = Divider;
        image.raycastTarget = false;
    }

    /// <summary>A soft, fully rounded button without a label of its own.</summary>
    static Button PressablePill(Transform parent, string name, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var rt = GameUI.CreateRect(parent, name, size, position);
        var image = rt.GameObject.AddComponent<Image>();
        // The pill is made for the button's height, so the ends stay round whatever the width.
        // This image also receives the presses, so its raycastTarget is left alone.
        image.sprite = GameUI.Pill(size.Y);
        image.type = ImageType.Sliced;
        image.color = color;
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        GameSounds.AddClickSound(rt.GameObject);
        return button;
    }

    // ------------------------------------------------------------------ language panel

    static void BuildLanguagePanel(Transform panel, SettingsDialogManager manager)
    {
        FittedTitle(panel, UiWords.GetWordUI(UiWords.ChooseLanguage), 372f, 46f);
        var note = GameUI.Label(panel, "Note", UiWords.GetWordUI(UiWords.LanguageRestarts), 24f, Palette.SoftInk, new Vector2(600f, 60f),
            new Vector2(0f, 310f), TextAnchor.MiddleCenter, FontStyle.Normal);
        GameUI.FitWidth(note, 600f, 17f);

        // The index i is the language's enum value throughout: it picks the name word, the locale
        // and the array slot, and the manager casts it back to LanguageDataType. All these orders
        // must agree.
        int count = (int)LanguageDataType.Count;
        var buttons = new Button?[count];
        var marks = new GameObject?[count];
        // The manager asks the same method for its selection mark, so tint and mark fall on the
        // same button.
        var current = LanguageManager.GetDeviceLanguageDataType();
        var size = new Vector2(286f, 82f);
        for (int i = 0; i < count; i++)
        {
            // Two columns, filled row by row; i / 2 is an integer division, so languages 2 and 3
            // both get y = 129. Gaps are 14 units both ways. Six rows, or 12 languages, fit above
            // the back button, whose top is at -323.
            var position = new Vector2(i % 2 == 0 ? -150f : 150f, 225f - i / 2 * 96f);
            var rt = GameUI.CreateRect(panel, "LanguageButton" + i, size, position);
            var image = rt.GameObject.AddComponent<Image>();
            image.sprite = GameUI.ButtonSprite;
            image.type = ImageType.Sliced;
            image.color = i == (int)current ? SelectedColor : Palette.White;
            // The click action is added by BindLanguageList in the manager; adding one here too
            // would run the selection twice.
            var button = rt.GameObject.AddComponent<Button>();
            button.targetGraphic = image;
            GameSounds.AddClickSound(rt.GameObject);
            var label = GameUI.Label(rt.Transform, "Label", UiWords.GetWordUI(UiWords.LanguageNameBase + 1 + i), 28f, Palette.Ink,
                new Vector2(size.X - 90f, size.Y * 0.8f), new Vector2(18f, size.Y * 0.05f));
            // Each language's name in its own script, whatever language the dialog speaks.
            label.fontKey = LocalizationSettings.AvailableLocales[i].Code;
            // Comes after fontKey is set, so the fit works on the label with its final font.
            GameUI.FitWidth(label, size.X - 90f, 18f);
            // Every button gets a mark; the manager's Awake leaves only the current language's
            // active.
            var mark = GameUI.Picture(rt.Transform, "Selected", Art("check"), new Vector2(46f, 46f), new Vector2(-size.X * 0.5f + 36f, size.Y * 0.04f));
            buttons[i] = button;
            marks[i] = mark.GameObject;
        }
        manager.languageButtonArray = buttons;
        manager.selectedLanguageIconArray = marks;

        // Goes through OnCloseLanguage, which also removes the back action that opening the panel
        // had registered.
        GameUI.Button(panel, "LanguageBackButton", UiWords.GetWordUI(UiWords.Back), new Vector2(280f, 86f), new Vector2(0f, -366f),
            ButtonStyle.Plain, manager.OnCloseLanguage, "back");
    }

    // ------------------------------------------------------------------ texts

    static void FittedTitle(Transform panel, string text, float y, float size = 52f)
    {
        var title = GameUI.Title(panel, text, new Vector2(0f, y), 600f);
        // Replaces the size the title was created with, and must precede the fit so that the fit
        // starts from the size in use.
        title.fontSize = size;
        GameUI.FitWidth(title, 600f, 30f);
    }
}
