/*
 * Builds a demonstration screen entirely in code. Register stores a builder under the scene name,
 * and Build then makes the world and its cameras, the canvas, and a column of bands down that
 * canvas, handing the shared sprites to the methods that need them. Node, Place, Panel and Label
 * create the boxes at fixed canvas coordinates, so a band that changes height means moving the
 * ones below it by hand. Small behaviours carry the motion and sound once the screen is up; they
 * get their references after AddComponent, through public fields or Attach, and check them for
 * null. The toggle and the slider act on the sound button only by writing its muted and volume
 * fields.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game;
using Tofu.Game.UI;
using Tofu.Platform;

namespace Tofu.Desktop;

/// <summary>
/// Every widget the engine draws, on one screen: text in the twelve languages (with the Thai line
/// beside a reference set by another shaper), a button that
/// plays a sound, a toggle, a slider, filled gauges, a scrolling row, a grid, SVG sprites
/// under two world cameras and a particle effect, with a short fade-in through the overlay.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// CollectionGallery registers its sheets under this name too, so a change here renames the
    /// scene for both galleries.
    /// </summary>
    public const string Name = "Gallery";
    const string Sprites = "Sprites/Gallery/";

    static readonly Color Ink = new(0.29f, 0.23f, 0.33f);
    static readonly Color Pink = Color.FromBytes(0xFF, 0x8F, 0xB1);
    static readonly Color Mint = Color.FromBytes(0x7C, 0xD3, 0xB4);
    static readonly Color Sky = Color.FromBytes(0xBF, 0xE3, 0xF7);

    /// <summary>
    /// The line every language shows, from its own string table: "More coins for every perfect
    /// landing." In Thai it has tone marks over upper vowels (ขึ้น, ครั้ง, ที่), a lower vowel and ญ.
    /// </summary>
    public const int LineId = UiWords.PowerUpInfoBase + 1;

    /// <summary>The Thai line as Skia's SVG text engine sets it (written by tools/ThaiReference).</summary>
    public static readonly Sprite ThaiReference = new(Sprites + "thai_reference", new Vector2(9.72f, 1.28f));

    /// <summary>The twelve languages with their own names and the gallery's line, in the order of the settings list.</summary>
    public static IEnumerable<(Locale locale, string name, string line)> Lines()
    {
        // The sequence is lazy, so each enumeration looks the strings up afresh. A locale without
        // this entry yields an empty line rather than null, and its row still appears with the
        // language name alone.
        foreach (var locale in LocalizationSettings.AvailableLocales)
            yield return (locale, locale.Name, LocalizationSettings.GetLocalizedString(locale, LanguageManager.StringTableName, LanguageManager.UiKey(LineId)) ?? "");
    }

    /// <summary>
    /// Only stores the builder: nothing is created until the scene is loaded, and the language
    /// captured here is the one that decides which row is highlighted.
    /// </summary>
    public static void Register(string language)
    {
        SceneManager.Register(Name, _ => Build(language));
    }

    /// <summary>
    /// Width and height are the sprite's size in world units. The border defaults to zero and is
    /// given only for the sprites drawn sliced, whose corners must not stretch with the box.
    /// </summary>
    static Sprite Svg(string name, float w, float h, Vector4 border = default) =>
        new(Sprites + name, new Vector2(w, h)) { Border = border };

    /// <summary>
    /// The bands are placed by their top edge and height: title 12 to 82, languages 92 to 552,
    /// controls 566 to 662, gauges 670 to 794, scroller 808 to 940, grid 954 to 1114. On a canvas
    /// 1334 units high that leaves about 220 at the bottom, where the tofu stack of the world shows
    /// through.
    /// </summary>
    static void Build(string language)
    {
        BuildWorld();

        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        // The canvas is handed over after AddComponent has returned, which is why CanvasFitter
        // accepts a null canvas and tries again in LateUpdate.
        canvasGo.AddComponent<CanvasFitter>().canvas = canvas;
        var root = canvas.RectTransform;

        var panel = Svg("panel.svg", 0.96f, 0.96f, new Vector4(0.32f, 0.32f, 0.32f, 0.32f));
        var button = Svg("button.svg", 1.2f, 1f, new Vector4(0.36f, 0.3f, 0.36f, 0.3f));
        var pill = Svg("pill.svg", 0.64f, 0.32f, new Vector4(0.25f, 0.5f, 0.25f, 0.5f));

        // Title.
        var title = Panel(root, "Title", panel, 0, 12, 700, 70, new Color(1, 1, 1, 0.92f));
        Label(title, "TitleText", "<color=#FF8FB1FF>Tofu Tower</color> · widget gallery", 36, TextAnchor.MiddleCenter, Ink, 0, 0, 700, 70);

        // A line in every language, laid out by a column layout; under the Thai one, the reference.
        var langs = Panel(root, "Languages", panel, 0, 92, 700, 460, new Color(1, 1, 1, 0.94f));
        var column = langs.GameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(28, 20, 12, 10);
        column.spacing = 0;
        column.childControlWidth = true;
        // Rows keep the heights set in their sizeDelta, 33 for a language and 36 for the
        // reference. Twelve languages and one reference take 12 × 33 + 36 = 432, and with 22 of
        // vertical padding 454 of the panel's 460, so another language needs a taller panel.
        column.childControlHeight = false;
        column.childForceExpandWidth = true;
        var chosen = LanguageDataTypeExtensions.FromLocaleName(language);
        int index = 0;
        foreach (var (locale, name, line) in Lines())
        {
            // Compares a row's position with the enum's number, so this holds only while the
            // language enum and AvailableLocales keep the same order. The index must advance on
            // every row, whether or not it matches.
            bool current = index++ == (int)chosen;
            var rt = Node(langs, "Line_" + locale.Code);
            rt.sizeDelta = new Vector2(650, 33);
            var t = rt.GameObject.AddComponent<Text>();
            t.text = $"<color=#E0709AFF>{name}</color>  {line}";
            // Each row names its own locale as font key, because the rows show different scripts
            // side by side whatever language is chosen.
            t.fontKey = locale.Code;
            t.fontSize = current ? 25 : 24;
            t.color = current ? Color.FromBytes(0x2E, 0x7D, 0x66) : Ink;
            t.alignment = TextAnchor.MiddleLeft;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.raycastTarget = false;
            // Called inside the loop so that the reference becomes the next child of the column,
            // directly under the Thai row. It receives the size actually used, 24 or 25, so the
            // picture scales with a highlighted row.
            if (locale.Code == "th") ReferenceRow(langs, name, t.fontSize);
        }

        BuildControls(root, button, pill);
        BuildGauges(root, panel, pill);
        BuildScroller(root, panel);
        BuildGrid(root, panel);

        // The overlay fades the gallery in over half a second of real time.
        canvasGo.AddComponent<FadeIn>().Attach(Runtime.Current);
    }

    /// <summary>The Thai line once more, as Skia's SVG text engine sets it, lined up under the game's own.</summary>
    static void ReferenceRow(RectTransform parent, string name, float fontSize)
    {
        // The column layout positions this row like any other, while its two children are placed
        // by their own left-middle anchors.
        var row = Node(parent, "ThaiReference");
        row.sizeDelta = new Vector2(650, 36);
        var label = Label(row, "Label", "<color=#E0709AFF>Skia</color>", 20, TextAnchor.MiddleLeft, Ink, 0, 0, 650, 36);
        // Label has just placed the box from the top centre; anchors and pivot move to the left
        // middle here, and the position is then cleared so that no old offset remains.
        label.RectTransform.anchorMin = label.RectTransform.anchorMax = label.RectTransform.pivot = new Vector2(0f, 0.5f);
        label.RectTransform.AnchoredPosition = Vector2.Zero;
        // The picture is 2 em high at 64 pixels to the em; the game's em is its size over the Latin line height.
        float em = fontSize / 1.36f;
        var picture = Node(row, "Picture");
        picture.anchorMin = picture.anchorMax = picture.pivot = new Vector2(0f, 0.5f);
        // Keeps the proportions of the reference sprite. At font size 24 the em is about 17.6, so
        // the picture is about 35.3 high and 35.3 × 9.72 / 1.28 = 268 wide.
        picture.sizeDelta = new Vector2(2f * em * ThaiReference.WorldSize.X / ThaiReference.WorldSize.Y, 2f * em);
        // Starts the picture where the sentence starts in the row above, after the language name
        // and the two spaces that Build puts between them. If that separator changes there, it
        // must change here as well, or the two lines no longer align.
        picture.AnchoredPosition = new Vector2(TextLayout.WidestLine(name + "  ", "th", fontSize), 0f);
        var image = picture.GameObject.AddComponent<Image>();
        image.sprite = ThaiReference;
        image.raycastTarget = false;
    }

    static void BuildWorld()
    {
        var camGo = new GameObject("WorldCamera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // Half the visible height: 6.67 up and down gives 13.34 world units, so one unit matches
        // 100 canvas units at the design height of 1334.
        cam.orthographicSize = 6.67f;
        cam.backgroundColor = Sky;
        cam.cullingLayers.Add("Background");
        cam.cullingLayers.Add("Default");
        camGo.Transform.Position = new Vector3(0, 0, -10);

        // A second camera draws the sparkles on top without clearing.
        var fxGo = new GameObject("EffectCamera");
        var fx = fxGo.AddComponent<Camera>();
        fx.orthographicSize = 6.67f;
        // Keeps the colours the world camera has drawn; clearing them as well would leave only the
        // sparkles. The higher depth on the next line makes this camera draw second, and the
        // Foreground layer is left off the first camera so the effect is not drawn twice.
        fx.clearFlags = CameraClearFlags.Depth;
        fx.depth = 1;
        fx.cullingLayers.Add("Foreground");
        fxGo.Transform.Position = new Vector3(0, 0, -10);

        var cloud = Svg("cloud.svg", 2.4f, 1.2f);
        SpriteAt("Cloud1", cloud, new Vector3(-2.3f, 5.9f, 0), "Background", 0, new Color(1, 1, 1, 0.9f));
        SpriteAt("Cloud2", cloud, new Vector3(2.6f, -4.1f, 0), "Background", 0, new Color(1, 1, 1, 0.8f)).Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var ground = Svg("ground.svg", 14f, 2f);
        SpriteAt("Ground", ground, new Vector3(0, -6.4f, 0), "Background", 1, Color.White);

        var tofu = Svg("tofu.svg", 1.08f, 0.9f);
        var stack = new GameObject("TofuStack");
        stack.Transform.Position = new Vector3(0.2f, -5.5f, 0);
        // Sorts the stack as one unit at order 5, so the blocks' own orders 0 to 2 only rank them
        // against each other.
        stack.AddComponent<SortingGroup>().sortingOrder = 5;
        // Two blocks 1.24 apart, each 1.08 wide, leave a gap of 0.16. The third rests across it at
        // 0.86, slightly less than a block's height of 0.9, so it overlaps them a little instead
        // of floating.
        var places = new[] { new Vector3(-0.62f, 0, 0), new Vector3(0.62f, 0, 0), new Vector3(0.05f, 0.86f, 0) };
        for (int i = 0; i < places.Length; i++)
        {
            var block = SpriteAt("Tofu" + i, tofu, Vector3.Zero, "Default", i, Color.White);
            // The block is parented without keeping its world position, and the local place is set
            // afterwards. Bob takes that place as its home in Start, so it has to be final by
            // then.
            block.Transform.SetParent(stack.Transform, false);
            block.Transform.LocalPosition = places[i];
            if (i == 2) block.AddComponent<Bob>();
        }

        var sparkles = new GameObject("Sparkles");
        sparkles.Transform.Position = new Vector3(0.2f, -4.9f, 0);
        var p = sparkles.AddComponent<ParticleEffect>();
        p.loop = true;
        p.duration = 1f;
        p.burstCount = 4;
        p.rate = 7;
        p.lifetime = 1.4f;
        p.startSpeed = 0.9f;
        p.direction = 90;
        p.spread = 100;
        p.radius = 1.5f;
        p.gravity = new Vector2(0, -0.2f);
        p.startSize = 0.32f;
        p.endSize = 0.05f;
        p.startColor = Color.FromBytes(0xFF, 0xE0, 0x7A);
        // The end colour has zero alpha, so a star fades out as it shrinks instead of vanishing at
        // once.
        p.endColor = Color.FromBytes(0xFF, 0xB0, 0xD0, 0);
        p.shape = ParticleShape.Star;
        p.angularSpeed = 120;
        p.sortingLayerName = "Foreground";
    }

    static GameObject SpriteAt(string name, Sprite sprite, Vector3 pos, string layer, int order, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        r.color = color;
        return go;
    }

    /// <summary>
    /// The three controls share a row 700 wide, measured from its centre: the button spans -350 to
    /// -130, the toggle -120 to 60 and the slider 90 to 340. SoundButton is created first because
    /// the listeners of the other two capture it.
    /// </summary>
    static void BuildControls(RectTransform root, Sprite button, Sprite pill)
    {
        var row = Node(root, "Controls");
        Place(row, 0, 566, 700, 96);

        // A button that plays a sound, and counts.
        var btnRt = Node(row, "SoundButton");
        Place(btnRt, -240, 0, 220, 92);
        var btnImg = btnRt.GameObject.AddComponent<Image>();
        btnImg.sprite = button;
        btnImg.type = ImageType.Sliced;
        btnImg.color = Pink;
        var btn = btnRt.GameObject.AddComponent<Button>();
        btn.targetGraphic = btnImg;
        // A negative top lifts the label: it runs from 4 above the button to 82 below its top
        // edge, so the text centres at 39 rather than 46, a little above the middle.
        var btnText = Label(btnRt, "Label", "Play sound", 28, TextAnchor.MiddleCenter, Color.White, 0, -4, 220, 86);
        var player = btnRt.GameObject.AddComponent<SoundButton>();
        player.label = btnText;
        btn.onClick.AddListener(player.Play);

        // A toggle that mutes it.
        var tgRt = Node(row, "SoundToggle");
        Place(tgRt, -30, 14, 180, 64);
        var box = Node(tgRt, "Box");
        Place(box, -58, 0, 60, 60);
        var boxImg = box.GameObject.AddComponent<Image>();
        boxImg.sprite = pill;
        boxImg.type = ImageType.Sliced;
        boxImg.color = Mint;
        var check = Node(box, "Check");
        check.sizeDelta = new Vector2(46, 46);
        var checkImg = check.GameObject.AddComponent<Image>();
        checkImg.sprite = Svg("check.svg", 0.64f, 0.64f);
        // The tick lies over the box, so it must not take the pointer; the box image is what
        // receives the press.
        checkImg.raycastTarget = false;
        var toggle = tgRt.GameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImg;
        toggle.graphic = checkImg;
        Label(tgRt, "Label", "Sound", 26, TextAnchor.MiddleLeft, Ink, 40, 0, 110, 60);
        // The toggle means sound on while the field means muted, hence the negation.
        toggle.onValueChanged.AddListener(on => player.muted = !on);

        // A slider for the volume.
        var slRt = Node(row, "Volume");
        Place(slRt, 215, 30, 250, 40);
        var track = slRt.GameObject.AddComponent<Image>();
        track.sprite = pill;
        track.type = ImageType.Sliced;
        track.color = new Color(0.88f, 0.85f, 0.9f);
        var fillArea = Node(slRt, "Fill Area");
        // Fill and handle areas are stretched over the whole track by their anchors with a zero
        // sizeDelta, so they follow it if the track is resized.
        fillArea.anchorMin = Vector2.Zero;
        fillArea.anchorMax = Vector2.One;
        fillArea.sizeDelta = Vector2.Zero;
        var fill = Node(fillArea, "Fill");
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0.8f, 1);
        fill.sizeDelta = Vector2.Zero;
        var fillImg = fill.GameObject.AddComponent<Image>();
        fillImg.sprite = pill;
        fillImg.type = ImageType.Sliced;
        fillImg.color = Pink;
        fillImg.raycastTarget = false;
        var handleArea = Node(slRt, "Handle Slide Area");
        handleArea.anchorMin = Vector2.Zero;
        handleArea.anchorMax = Vector2.One;
        handleArea.sizeDelta = Vector2.Zero;
        var handle = Node(handleArea, "Handle");
        handle.sizeDelta = new Vector2(52, 52);
        var handleImg = handle.GameObject.AddComponent<Image>();
        handleImg.sprite = Svg("knob.svg", 0.64f, 0.64f);
        var slider = slRt.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImg;
        var volumeText = Label(slRt, "Value", "Volume 80%", 22, TextAnchor.MiddleCenter, Ink, 0, 38, 250, 30);
        // The player gets the value as it comes, while only the text is clamped and rounded: 0.804
        // shows as 80%.
        slider.onValueChanged.AddListener(v =>
        {
            player.volume = v;
            volumeText.text = $"Volume {Mathf.Clamp01(v) * 100:0}%";
        });
        // Set last, when the rects and the listener are in place. The same 0.8 stands in the
        // fill's anchor, the label's first text and SoundButton's default volume; change them
        // together, or the screen can open with parts that disagree.
        slider.Value = 0.8f;
    }

    static void BuildGauges(RectTransform root, Sprite panel, Sprite pill)
    {
        var box = Panel(root, "Gauges", panel, 0, 670, 700, 124, new Color(1, 1, 1, 0.94f));
        var ringSprite = Svg("ring.svg", 1f, 1f);

        var ringBack = Node(box, "RingBack");
        Place(ringBack, -270, 9, 106, 106);
        var rb = ringBack.GameObject.AddComponent<Image>();
        rb.sprite = ringSprite;
        rb.color = new Color(0.9f, 0.88f, 0.93f);
        var ring = Node(ringBack, "Ring");
        // The coloured ring covers its grey backing exactly, so the part not yet filled shows as
        // the empty track.
        ring.anchorMin = Vector2.Zero;
        ring.anchorMax = Vector2.One;
        ring.sizeDelta = Vector2.Zero;
        var ri = ring.GameObject.AddComponent<Image>();
        ri.sprite = ringSprite;
        ri.type = ImageType.Filled;
        ri.fillMethod = FillMethod.Radial360;
        ri.fillOrigin = (int)Origin360.Top;
        ri.color = Pink;
        var pct = Label(ringBack, "Percent", "0%", 24, TextAnchor.MiddleCenter, Ink, 0, 0, 106, 106);

        var barBack = Node(box, "BarBack");
        Place(barBack, 60, 24, 420, 36);
        var bb = barBack.GameObject.AddComponent<Image>();
        bb.sprite = pill;
        bb.type = ImageType.Sliced;
        bb.color = new Color(0.9f, 0.88f, 0.93f);
        var bar = Node(barBack, "Bar");
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = Vector2.One;
        bar.sizeDelta = Vector2.Zero;
        var bi = bar.GameObject.AddComponent<Image>();
        bi.sprite = pill;
        // Sliced rather than filled: GaugeSweep shortens the rectangle itself, and a cut-off fill
        // would lose the rounded right end.
        bi.type = ImageType.Sliced;
        bi.color = Mint;
        Label(box, "BarLabel", "Fever gauge", 24, TextAnchor.MiddleLeft, Ink, 60, 72, 420, 34);

        // Both gauges are driven by this one component. The percentage it writes belongs to the
        // ring; the bar moves at a speed of its own.
        var anim = box.GameObject.AddComponent<GaugeSweep>();
        anim.ring = ri;
        anim.bar = bar;
        anim.percent = pct;
    }

    static void BuildScroller(RectTransform root, Sprite panel)
    {
        var view = Panel(root, "Scroller", panel, 0, 808, 700, 132, new Color(1, 1, 1, 0.94f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = Node(view, "Content");
        // Anchored and pivoted at the left middle, so the row opens with its first card at the
        // left edge and extends to the right.
        content.anchorMin = new Vector2(0, 0.5f);
        content.anchorMax = new Vector2(0, 0.5f);
        content.pivot = new Vector2(0, 0.5f);
        // Each card takes 124, its width of 112 plus the spacing of 12. Ten cards with nine gaps
        // and 32 of padding need 1260, and this gives 1264, so about 564 lies beyond the 700-wide
        // view and can be scrolled to. The width is not measured from the children: it must change
        // with the number of cards.
        content.sizeDelta = new Vector2(10 * 124 + 24, 116);
        var rowLayout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.padding = new RectOffset(16, 16, 8, 8);
        rowLayout.spacing = 12;
        rowLayout.childAlignment = TextAnchor.MiddleLeft;
        scroll.content = content;
        scroll.Viewport = view;
        var tofu = Svg("tofu.svg", 1.2f, 1f);
        var tints = new[] { Color.White, Color.FromBytes(0xFF, 0xE4, 0xEC), Color.FromBytes(0xE2, 0xF6, 0xEC), Color.FromBytes(0xFF, 0xF1, 0xC9), Color.FromBytes(0xE4, 0xEC, 0xFF) };
        for (int i = 0; i < 10; i++)
        {
            var card = Node(content, "Card" + i);
            card.sizeDelta = new Vector2(112, 108);
            var bg = card.GameObject.AddComponent<Image>();
            bg.sprite = panel;
            bg.type = ImageType.Sliced;
            bg.color = Sky;
            var pic = Node(card, "Tofu");
            Place(pic, 0, 10, 84, 70);
            var pi = pic.GameObject.AddComponent<Image>();
            pi.sprite = tofu;
            pi.preserveAspect = true;
            // Five tints for ten cards, so the sequence runs through twice.
            pi.color = tints[i % tints.Length];
            pi.raycastTarget = false;
            Label(card, "No", "No." + (i + 1), 20, TextAnchor.MiddleCenter, Ink, 0, 80, 112, 26);
        }
    }

    static void BuildGrid(RectTransform root, Sprite panel)
    {
        var box = Panel(root, "Grid", panel, 0, 954, 700, 160, new Color(1, 1, 1, 0.94f));
        var grid = box.GameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(20, 20, 12, 12);
        grid.cellSize = new Vector2(100, 62);
        grid.spacing = new Vector2 (11, 10);
        grid.constraint = GridConstraint.FixedColumnCount;
        // Six columns need 6 × 100 + 5 × 11 + 40 = 695 of the panel's 700, and the twelve cells
        // make two rows of 2 × 62 + 10 + 24 = 158 out of 160. A thirteenth cell would start a row
        // that does not fit.
        grid.constraintCount = 6;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var star = Svg("star.svg", 0.64f, 0.64f);
        var tofu = Svg("tofu.svg", 1.2f, 1f);
        for (int i = 0; i < 12; i++)
        {
            var cell = Node(box, "Cell" + i);
            cell.sizeDelta = new Vector2(100, 62);
            var bg = cell.GameObject.AddComponent<Image>();
            bg.sprite = panel;
            bg.type = ImageType.Sliced;
            // With an even number of columns, cells above one another get the same colour, so the
            // grid shows stripes and not a chequerboard.
            bg.color = i % 2 == 0 ? Color.FromBytes(0xFF, 0xF4, 0xD6) : Color.FromBytes(0xFF, 0xE6, 0xEE);
            var icon = Node(cell, "Icon");
            icon.sizeDelta = new Vector2(50, 44);
            var ii = icon.GameObject.AddComponent<Image>();
            // Every third cell holds a tofu. The last three cells, which are darkened below,
            // therefore show two stars and one tofu, so both pictures appear as silhouettes.
            ii.sprite = i % 3 == 2 ? tofu : star;
            ii.preserveAspect = true;
            ii.raycastTarget = false;
            // A locked cell shows a dark silhouette, as the collection does.
            if (i >= 9) ii.color = new Color(0.2f, 0.16f, 0.24f, 0.85f);
        }
    }

    // ------------------------------------------------------------ building helpers

    static RectTransform Node(RectTransform parent, string name)
    {
        var go = new GameObject(name);
        // Parenting without keeping the world position makes the local values count from the
        // parent, which Place and the layout groups rely on.
        go.Transform.SetParent(parent.Transform, false);
        return go.GetRectTransform();
    }

    /// <summary>Places a box by its top-centre offset from the parent's top-centre, in canvas units.</summary>
    static void Place(RectTransform rt, float x, float top, float w, float h)
    {
        // Anchor and pivot are both the top centre, so x shifts the box's middle and top is the
        // distance down to its upper edge. The sign is flipped because y grows upwards: a top of
        // 92 with height 460 becomes y = -92 and ends 552 below the parent's top. Anchors are set
        // before the size, since sizeDelta is the full size only while both anchors coincide.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -top);
    }

    static RectTransform Panel(RectTransform parent, string name, Sprite sprite, float x, float top, float w, float h, Color color)
    {
        var rt = Node(parent, name);
        Place(rt, x, top, w, h);
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = ImageType.Sliced;
        img.color = color;
        // Panels take the pointer, which gives the scroller's ScrollRect a surface to be dragged
        // by between its cards.
        img.raycastTarget = true;
        return rt;
    }

    static Text Label(RectTransform parent, string name, string text, float size, TextAnchor align, Color color, float x, float top, float w, float h)
    {
        var rt = Node(parent, name);
        Place(rt, x, top, w, h);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        // Text lets the pointer through, so a press on a caption reaches the button or track
        // behind it.
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }
}

/// <summary>Keeps the 750-wide design on screen: matches the width on tall screens, the height on wide ones.</summary>
public sealed class CanvasFitter : Behaviour
{
    public Canvas? canvas;

    protected override void Awake() => Fit();
    /// <summary>
    /// Checked every frame, so a resized or rotated window is followed without an event.
    /// </summary>
    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (canvas is null) return;
        // 1 follows the height and 0 the width. A 1920 × 1080 window has a ratio of 1.78, above
        // the design's 750 / 1334 = 0.56, and gets 1; a 1080 × 2400 screen has 0.45 and gets 0.
        // The cast matters, as integer division would turn the second ratio into 0 and the first
        // into 1.
        float wanted = Screen.Width / (float)Screen.Height > canvas.referenceResolution.X / canvas.referenceResolution.Y ? 1f : 0f;
        // Written only on a change, so the check in each frame leaves a settled canvas untouched.
        if (canvas.matchWidthOrHeight != wanted) canvas.matchWidthOrHeight = wanted;
    }
}

/// <summary>Plays the gallery's chime, unless muted, and counts the plays.</summary>
public sealed class SoundButton : Behaviour
{
    public Text? label;
    public bool muted;
    public float volume = 0.8f;
    AudioSource? source;
    AudioClip? clip;
    int plays;

    protected override void Awake()
    {
        source = GameObject.AddComponent<AudioSource>();
        // A missing clip is reported once here; Play then skips the sound and the button otherwise
        // goes on working.
        clip = AudioClip.Load("Gallery/chime");
        if (clip is null) Tofu.Engine.Debug.LogWarning("Sound 'Gallery/chime' is missing; the gallery button stays silent.");
    }

    public void Play()
    {
        // Presses are counted before the checks for mute and missing sound, so the label proves
        // that the click arrived even when nothing is heard.
        plays++;
        if (label is not null) label.text = $"Played ×{plays}";
        if (muted || source is null || clip is null) return;
        source.PlayOneShot(clip, volume);
    }
}

/// <summary>Sweeps the gauges so the fills can be seen moving.</summary>
public sealed class GaugeSweep : Behaviour
{
    public Image? ring;
    public RectTransform? bar;
    public Text? percent;
    /// <summary>
    /// Lies outside the 0 to 100 a percentage can take, so the first Update always replaces the
    /// label's initial text.
    /// </summary>
    int shown = -1;

    protected override void Update()
    {
        float t = Time.UnscaledTime;
        // Swings between 0.05 and 0.95 about every 7 seconds, so the ring is never quite empty or
        // full. The phase makes it open near 83% at time zero, which gives a screenshot taken
        // early a filled gauge. The bar runs from 0.12 to 1: its shortest, about 50 of 420 units,
        // is still longer than its height of 36, leaving room for both round ends.
        float v = 0.5f + 0.45f * MathF.Sin(t * 0.9f + 0.82f);
        if (ring is not null) ring.FillAmount = v;
        // The bar grows by its width so the rounded ends keep their shape.
        if (bar is not null) bar.anchorMax = new Vector2(0.12f + 0.88f * (0.5f + 0.5f * MathF.Sin(t * 0.7f + 2.4f)), 1f);
        int p = (int)MathF.Round(v * 100);
        // The text is assigned only when the rounded number changes, which is less often than once
        // a frame.
        if (percent is not null && p != shown)
        {
            shown = p;
            percent.text = Percent(p);
        }
    }

    // Formatted once per value and kept: the gauge does not build strings every frame.
    static readonly string[] percentTexts = new string[101];
    /// <summary>
    /// The clamp keeps the index within the table's 101 entries; each text is made on first use and
    /// then shared by every instance.
    /// </summary>
    static string Percent(int p) => percentTexts[Math.Clamp(p, 0, 100)] ??= Math.Clamp(p, 0, 100) + "%";
}

/// <summary>Bobs a sprite gently up and down, with a little squash.</summary>
public sealed class Bob : Behaviour
{
    Vector3 home;

    /// <summary>
    /// Update places the sprite from this fixed point instead of adding to its current position, so
    /// the motion cannot drift.
    /// </summary>
    protected override void Start() => home = Transform.LocalPosition;

    protected override void Update()
    {
        float t = Time.UnscaledTime * 2.4f;
        // The negative half of the sine is cut off, so the block rests for half of each cycle of
        // about 2.6 seconds. At rest up is 0 and the scale is 1.04 by 0.96, a slight squash; at
        // the top it is 1, the block is 0.22 higher and has its normal shape.
        float up = MathF.Max(0f, MathF.Sin(t));
        Transform.LocalPosition = home + new Vector3(0, up * 0.22f, 0);
        Transform.LocalScale = new Vector3(1f + (1f - up) * 0.04f, 1f - (1f - up) * 0.04f, 1f);
    }
}

/// <summary>Fades the screen in from white through the full-screen overlay, on real time.</summary>
public sealed class FadeIn : Behaviour
{
    float elapsed;
    Runtime? runtime;
    /// <summary>
    /// The delegate is kept so that OnDestroy hands back the very one that Attach registered.
    /// </summary>
    Action? drawer;

    public void Attach(Runtime rt)
    {
        runtime = rt;
        drawer = Draw;
        rt.AddOverlayDrawer(drawer);
    }

    void Draw()
    {
        // Time is counted by the drawing itself, so the fade starts with the first overlay drawn
        // and not when the component was made.
        elapsed += Time.UnscaledDeltaTime;
        float a = 1f - elapsed / 0.5f;
        // Squaring makes the white clear quickly at first and softly at the end: after 0.25
        // seconds a is 0.5 and the alpha 0.25. From half a second on a is zero or less and nothing
        // is drawn, though the drawer stays registered until the object is destroyed.
        if (a > 0f) Overlay.DrawFullScreen(new Color(1f, 1f, 1f, a * a));
    }

    protected override void OnDestroy()
    {
        // Without this the runtime would go on calling a drawer whose screen is gone. If Attach
        // was never called there is nothing to remove.
        if (drawer is not null) runtime?.RemoveOverlayDrawer(drawer);
    }
}
