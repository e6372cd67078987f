/*
 * Paint runs a frame in two passes: it gathers camera quads and interface items and has their
 * pictures rasterised into the texture atlas, then draws the gathered lists and empties them. The
 * drawing methods share the viewport, the current clip and the current blend mode as fields, so
 * they rely on Paint having set these first. Cameras and canvases measure Y upwards while the
 * window measures it downwards, and small helpers here do the flip. PainterTextMeasurer measures
 * text with the same TextPainter that draws it, so layout widths and drawn widths come from one
 * source.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tofu.Engine;

/// <summary>
/// Draws one frame into the game's area of the window: every enabled camera by depth (clear
/// colour, then what it sees in sorting order: sprites and particles), the video card, the
/// interface canvases in their order, and the full-screen overlay on top. Everything it keeps
/// between frames is reused, so a frame allocates nothing.
/// Pictures are premultiplied and blended so; only text, whose glyphs are not, blends plainly.
/// Edges stay smooth without multisampling: a picture is drawn with one texel of its clear ring
/// around it, so its outline is filtered like its inside even when turned.
/// </summary>
public sealed class FramePainter : IDisposable
{
    readonly RaylibPageStore pages;
    readonly IVertexBatch batch = RlglBatch.Instance;
    readonly TextureAtlas atlas;
    readonly SpriteTextures sprites;
    readonly TextPainter textPainter;
    readonly PainterTextMeasurer measurer;
    readonly WorldPainter world = new();
    /// <summary>
    /// One list per camera slot, matched by index to the sorted cameras. Growing the array leaves
    /// null slots, which Paint fills on first use; PaintCamera empties a list once it is drawn.
    /// </summary>
    List<WorldQuad>[] cameraQuads = { new(512) };
    readonly List<UiDrawItem> uiItems = new(512);
    /// <summary>
    /// Scratch space for SortedCameras; only the first n entries it reports mean anything, and
    /// Paint clears them after use.
    /// </summary>
    Camera[] cameras = new Camera[8];
    /// <summary>
    /// The game's area in window pixels for the frame being painted, already moved by the screen
    /// shake. Paint sets it before anything reads it.
    /// </summary>
    GameViewport vp;
    /// <summary>
    /// Together with the rectangle below, mirrors Raylib's scissor state, so it holds only while
    /// scissor changes go through SetClip and ClearClip.
    /// </summary>
    bool scissorOn;
    Rectangle scissor;
    /// <summary>
    /// True while Raylib blends with plain alpha; PlainBlend compares against it to avoid needless
    /// mode changes.
    /// </summary>
    bool plainBlend;
    Texture2D whiteTexture;
    Rectangle whiteRect;

    internal FramePainter(string? fontFolder, string? language)
    {
        pages = new RaylibPageStore();
        atlas = new TextureAtlas(pages);
        sprites = new SpriteTextures(atlas);
        whiteTexture = pages[atlas.White.Handle];
        whiteRect = Source(atlas.WhiteRect);
        // Raylib's own shape calls then sample the white patch of the atlas page, so they can
        // share a batch with pictures from that page.
        Raylib.SetShapesTexture(whiteTexture, whiteRect);
        // A language without a Han preference of its own, null from the lookup, falls back to
        // Japanese glyph forms.
        textPainter = new TextPainter(fontFolder) { HanPreference = TextPainter.HanPreferenceFor(language) ?? FontGroup.Japanese };
        measurer = new PainterTextMeasurer(textPainter);
        TextMeasurer.Install(measurer);
    }

    public TextPainter TextPainter => textPainter;

    /// <summary>How many atlas pages the sprites use, their size in bytes, and how many pictures were rasterised so far.</summary>
    public (int pages, long bytes, int rasterised) AtlasStats => (atlas.PageCount, atlas.Bytes, sprites.RasterCount);

    /// <summary>The atlas pages, each as width × height and the share of it in use.</summary>
    public string DescribeAtlas() => string.Join(", ", atlas.Pages.Select(p =>
        FormattableString.Invariant($"{p.Width}x{p.Height} {(p.Solo ? "solo" : "shared")} {100.0 * p.LiveArea / ((double)p.Width * p.Height):F0}%")));

    /// <summary>
    /// The measurer is forced because layouts have to be redone here even if the scale comes out
    /// the same.
    /// </summary>
    internal void OnScreenResized()
    {
        sprites.Rescale();
        measurer.UpdateScale(force: true);
    }

    internal void Paint(Runtime runtime, GameViewport viewport, int windowW, int windowH, bool runOverlayDrawers)
    {
        var shake = Screen.PictureOffset;
        // Shake is in whole pixels with Y up, so Y is subtracted: an offset of (2.4, 3) moves the
        // picture 2 pixels right and 3 up. The clip and everything drawn are placed from vp, so
        // they move together.
        vp = shake == Vector2.Zero ? viewport
            : viewport with { X = viewport.X + (int)MathF.Round(shake.X), Y = viewport.Y - (int)MathF.Round(shake.Y) };
        measurer.UpdateScale(force: false);
        atlas.BeginFrame();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        plainBlend = false;
        SetClip(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height));

        int n = SortedCameras();
        // Everything the frame shows is worked out first, so that pictures not yet at hand are drawn together.
        if (cameraQuads.Length < n) Array.Resize(ref cameraQuads, n);
        for (int i = 0; i < n; i++) world.Build(cameras[i], cameraQuads[i] ??= new List<WorldQuad>(64));
        UiDrawList.Collect(uiItems);
        WantPictures(n);

        // With no camera there is nothing to clear the area, so it gets a dark fill behind the
        // video and the interface.
        if (n == 0) Fill(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), new RColor(24, 24, 32, 255));
        for (int i = 0; i < n; i++) PaintCamera(cameras[i], cameraQuads[i]);
        // Drops the references, so that the reused array does not keep destroyed cameras alive.
        Array.Clear(cameras, 0, n);

        PaintVideo();
        PaintInterface();

        // The interface leaves the clip of its last item behind, so the whole area is restored
        // before the overlay draws.
        SetClip(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height));
        if (runOverlayDrawers) runtime.RunOverlay();
        var fills = Overlay.Fills;
        for (int i = 0; i < fills.Count; i++) Fill(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Premultiplied(fills[i].Color));
        ClearClip();
        Raylib.EndBlendMode();
        _ = windowW;
        _ = windowH;
    }

    /// <summary>Asks for every picture the frame will draw at the size it will be drawn, then has the missing ones made.</summary>
    void WantPictures(int cameraCount)
    {
        // Each height asked for here must equal the one the matching paint method later passes to
        // Picture, which is why both sides share ParticleRasterHeight, ImageRasterHeight and
        // CardPlacement. Change a height on one side only and the drawing looks up a size that was
        // not requested.
        for (int c = 0; c < cameraCount; c++)
        {
            var quads = cameraQuads[c];
            // Pixels per world unit: 0.02 units per pixel gives 50. The floor keeps a zero from
            // dividing; PaintCamera repeats the same formula so that the heights agree.
            float ppu = 1f / MathF.Max(1e-6f, cameras[c].UnitsPerPixel);
            for (int i = 0; i < quads.Count; i++)
            {
                var q = quads[i];
                if (q.kind == WorldQuadKind.Sprite) sprites.Want(q.sprite!, q.rasterHeight);
                else if (q.kind == WorldQuadKind.Particles && q.source is ParticleEffect { sprite: { } sp } effect) sprites.Want(sp, ParticleRasterHeight(effect, ppu));
            }
        }
        var playing = VideoPlayer.Playing;
        for (int i = 0; i < playing.Count; i++)
        {
            if (!playing[i].IsActiveAndEnabled || playing[i].card is not { } card) continue;
            float h = CardPlacement(card, out _);
            if (h > 0f) sprites.Want(card, h);
        }
        for (int i = 0; i < uiItems.Count; i++)
        {
            var item = uiItems[i];
            // Sprites of fully transparent items are not requested, since PaintInterface skips
            // those items too.
            if (item.graphic is not Image { sprite: { } sprite } img || item.color.a <= 0f) continue;
            var r = img.GetDrawingRect(item.rect);
            sprites.Want(sprite, ImageRasterHeight(img, sprite, item, r));
            // The blend picture is always wanted at the rectangle's height, even over a sliced
            // image, because PaintImage looks it up that way.
            if (img.blendSprite is { } blend && img.blendAmount > 0f) sprites.Want(blend, r.height);
        }
        // Must come after all the requests above and before any painting.
        sprites.Realize();
    }

    // ------------------------------------------------------------------ world

    int SortedCameras()
    {
        // Returns how many leading entries of the cameras array are filled, lowest depth first, so
        // that higher depths paint over lower ones. The old contents need no copying when the
        // array grows, as it is refilled from the start.
        var list = RenderRegistry.Cameras;
        if (cameras.Length < list.Count) cameras = new Camera[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            // Insertion sort by depth keeps equal depths in registration order.
            int j = n++;
            while (j > 0 && cameras[j - 1].depth > c.depth)
            {
                cameras[j] = cameras[j - 1];
                j--;
            }
            cameras[j] = c;
        }
        return n;
    }

    void PaintCamera(Camera cam, List<WorldQuad> quads)
    {
        var r = cam.rect;
        // The camera's rect is in fractions of the viewport, as left, bottom, width and height.
        // The top edge is therefore 1 - bottom - height: (0, 0.5, 1, 0.5) gives 0, the upper half
        // of the window area.
        var area = new Rectangle(vp.X + r.X * vp.Width, vp.Y + (1f - r.Y - r.W) * vp.Height, r.Z * vp.Width, r.W * vp.Height);
        SetClip(area);
        if (cam.clearFlags == CameraClearFlags.SolidColor) Fill(area, Premultiplied(cam.backgroundColor));
        float ppu = 1f / MathF.Max(1e-6f, cam.UnitsPerPixel);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            switch (q.kind)
            {
                case WorldQuadKind.Sprite: PaintSprite(q); break;
                // A box takes its position as its top-left corner; no origin or rotation is
                // applied.
                case WorldQuadKind.Box: Fill(new Rectangle(vp.X + q.position.X, vp.Y + q.position.Y, q.size.X, q.size.Y), Premultiplied(q.color)); break;
                default: PaintParticles(cam, (ParticleEffect)q.source, ppu); break;
            }
        }
        // Emptied but kept, so the next frame's Build starts clean and reuses the capacity.
        quads.Clear();
    }

    /// <summary>
    /// The camera's screen point is counted up from the viewport's bottom edge, so Y is flipped
    /// here and the viewport's corner added.
    /// </summary>
    Vector2 WorldToWindow(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(vp.X + s.X, vp.Y + vp.Height - s.Y);
    }

    void PaintSprite(in WorldQuad q)
    {
        var sprite = q.sprite!;
        // This is where the sprite's origin lands, not its corner; paths that draw an unturned
        // rectangle subtract the origin themselves.
        var pos = new Vector2(vp.X + q.position.X, vp.Y + q.position.Y);
        float w = q.size.X, h = q.size.Y;
        var tint = Premultiplied(q.color);
        if (!Picture(sprite, q.rasterHeight, out var tex, out var src))
        {
            Placeholder(pos - q.origin, w, h);
            return;
        }
        // Sliced sprites are drawn upright: the quad's rotation and flips apply only to the plain
        // path below.
        if (q.borderPixels != Vector4.Zero)
        {
            NineSlice(tex, src, sprite.Border, new Rectangle(pos.X - q.origin.X, pos.Y - q.origin.Y, w, h), q.borderPixels, tint, true);
            return;
        }
        DrawRinged(tex, src, new Rectangle(pos.X, pos.Y, w, h), q.origin, q.rotation, q.flipX, q.flipY, tint);
    }

    /// <summary>
    /// Draws a picture with up to a pixel of its clear ring on every side (at most one texel), the
    /// quad grown to match, so its outline comes out filtered (soft) rather than cut by the quad's edge.
    /// </summary>
    static void DrawRinged(Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rotation, bool flipX, bool flipY, RColor tint)
    {
        // Pixels per texel; a picture shown much larger than drawn gets only a pixel of ring, not a wide fade.
        float kx = dst.Width / MathF.Max(1f, src.Width), ky = dst.Height / MathF.Max(1f, src.Height);
        // The ring in texels, worth at most one pixel and at most one texel. A 50-texel picture
        // drawn 200 pixels wide has kx = 4, so ex = 0.25 texel, one pixel; drawn 25 wide, kx = 0.5
        // and ex stops at 1 texel, half a pixel.
        float ex = MathF.Min(1f, 1f / MathF.Max(kx, 1e-6f)), ey = MathF.Min(1f, 1f / MathF.Max(ky, 1e-6f));
        src = new Rectangle(src.X - ex, src.Y - ey, src.Width + 2 * ex, src.Height + 2 * ey);
        dst = new Rectangle(dst.X, dst.Y, dst.Width + 2 * ex * kx, dst.Height + 2 * ey * ky);
        // The destination's X and Y are the pivot's place on screen, so they stay put; moving the
        // origin by the ring's width is what shifts the larger quad outwards on all sides evenly.
        origin = new Vector2(origin.X + ex * kx, origin.Y + ey * ky);
        // Raylib mirrors a picture when its source size is negative. This comes after the ring is
        // added, since the growth above assumes positive sizes.
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        Raylib.DrawTexturePro(tex, src, dst, origin, rotation, tint);
    }

    static Rectangle Source(in AtlasSlot s) => new(s.X, s.Y, s.Width, s.Height);

    bool Picture(Sprite sprite, float pixelHeight, out Texture2D tex, out Rectangle src) =>
        InAtlas(sprites.TryGet(sprite, pixelHeight, out var slot), slot, out tex, out src);

    bool Shape(ParticleShape shape, out Texture2D tex, out Rectangle src) =>
        InAtlas(sprites.TryGetShape(shape, out var slot), slot, out tex, out src);

    /// <summary>
    /// Turns a slot into what Raylib draws from: the page's texture and the slot's rectangle. The
    /// slot's page is read only when the lookup succeeded; otherwise both results are empty and
    /// must not be drawn.
    /// </summary>
    bool InAtlas(bool found, in AtlasSlot slot, out Texture2D tex, out Rectangle src)
    {
        tex = found ? pages[slot.Page!.Handle] : default;
        src = found ? Source(slot) : default;
        return found;
    }

    /// <summary>
    /// Based on the effect's start size rather than each particle's, so one raster serves the whole
    /// effect. It never goes below 8 pixels: a size of 0.1 at 50 pixels per unit would be 5 and
    /// becomes 8.
    /// </summary>
    static float ParticleRasterHeight(ParticleEffect effect, float ppu) => MathF.Max(8f, effect.startSize * ppu);

    void PaintParticles(Camera cam, ParticleEffect effect, float ppu)
    {
        Texture2D tex;
        Rectangle src;
        bool ok = effect.sprite is { } sp
            ? Picture(sp, ParticleRasterHeight(effect, ppu), out tex, out src)
            : Shape(effect.shape, out tex, out src);
        // A missing sprite or shape falls back to the circle, and the effect is skipped only if
        // that is missing too.
        if (!ok && !Shape(ParticleShape.Circle, out tex, out src)) return;
        var view = cam.WorldBounds;
        var parts = effect.Particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            float half = p.size * 0.5f;
            // Skips particles outside the camera's view, whose bounds are read as left, bottom,
            // right, top in world units.
            if (p.position.X + half < view.X || p.position.X - half > view.Z || p.position.Y + half < view.Y || p.position.Y - half > view.W) continue;
            float px = p.size * ppu;
            if (px < 0.5f || p.color.a <= 0f) continue;
            var pos = WorldToWindow(cam, p.position);
            // Raylib turns clockwise for positive angles, so the sign is reversed to make positive
            // particle angles counter-clockwise. The origin at half the size centres the quad on
            // the particle.
            Raylib.DrawTexturePro(tex, src, new Rectangle(pos.X, pos.Y, px, px), new Vector2(px * 0.5f, px * 0.5f), -p.rotation, Premultiplied(p.color));
        }
    }

    void PaintVideo()
    {
        var playing = VideoPlayer.Playing;
        for (int i = 0; i < playing.Count; i++)
        {
            var v = playing[i];
            if (!v.IsActiveAndEnabled) continue;
            var area = new Rectangle(vp.X, vp.Y, vp.Width, vp.Height);
            // The background covers the whole game area, hiding the cameras where it is opaque,
            // and is drawn even if the player has no card.
            Fill(area, Premultiplied(v.backgroundColor));
            if (v.card is not { } card || CardPlacement(card, out var dst) <= 0f) continue;
            if (Picture(card, dst.Height, out var tex, out var src)) Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RColor.White);
            else Placeholder(new Vector2(dst.X, dst.Y), dst.Width, dst.Height);
        }
    }

    /// <summary>Where the video card goes: most of the width, keeping its shape; its height, or 0 for a card without size.</summary>
    float CardPlacement(Sprite card, out Rectangle dst)
    {
        dst = default;
        if (card.WorldSize.X <= 0 || card.WorldSize.Y <= 0) return 0f;
        // Width is tried first, then height is the limit. In a 1000 by 500 area a square card
        // starts at 700 by 700, exceeds 350 high and becomes 350 by 350, placed at (325, 75).
        float w = vp.Width * 0.7f, h = w * card.WorldSize.Y / card.WorldSize.X;
        if (h > vp.Height * 0.7f) { h = vp.Height * 0.7f; w = h * card.WorldSize.X / card.WorldSize.Y; }
        dst = new Rectangle(vp.X + (vp.Width - w) * 0.5f, vp.Y + (vp.Height - h) * 0.5f, w, h);
        return h;
    }

    // ------------------------------------------------------------------ interface

    void PaintInterface()
    {
        var full = new Rectangle(vp.X, vp.Y, vp.Width, vp.Height);
        for (int i = 0; i < uiItems.Count; i++)
        {
            var item = uiItems[i];
            // Text goes on even when the item's own colour is clear, because PaintText takes its
            // colours run by run from RunColor.
            if (item.color.a <= 0f && item.graphic is not Text) continue;
            SetClip(item.clipped ? Intersect(full, ToWindow(item.clip)) : full);
            PlainBlend(item.graphic is Text);
            switch (item.graphic)
            {
                case Text t: PaintText(t, item); break;
                case Image img: PaintImage(img, item); break;
                default: PaintRect(item, Premultiplied(item.color)); break;
            }
        }
        uiItems.Clear();
        // The overlay fills that follow are premultiplied, so a final text item must not leave
        // plain blending on.
        PlainBlend(false);
    }

    /// <summary>Text glyphs carry plain alpha and blend so; everything else is premultiplied.</summary>
    void PlainBlend(bool on)
    {
        // Changing the mode makes Raylib flush its batch, so neighbouring items of the same kind
        // are kept in one mode.
        if (on == plainBlend) return;
        plainBlend = on;
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(on ? BlendMode.Alpha : BlendMode.AlphaPremultiply);
    }

    /// <summary>
    /// Flips a rectangle with a bottom-left corner into one with a top-left corner: in a 600-high
    /// viewport at 0, y = 100 with height 50 starts at 450.
    /// </summary>
    Rectangle ToWindow(Rect r) => new(vp.X + r.x, vp.Y + vp.Height - (r.y + r.height), r.width, r.height);

    /// <summary>Destination rectangle and origin for an item turned about its pivot.</summary>
    void Placement(in UiDrawItem item, Rect r, out Rectangle dst, out Vector2 origin)
    {
        var pivot = item.PivotPoint;
        var pw = new Vector2(vp.X + pivot.X, vp.Y + vp.Height - pivot.Y);
        // The origin is the pivot measured from the rectangle's top-left corner, downwards. For a
        // rectangle at (100, 200) sized 80 by 40 and a pivot of (140, 220) it is (40, 20), the
        // centre.
        origin = new Vector2(pivot.X - r.x, (r.y + r.height) - pivot.Y);
        dst = new Rectangle(pw.X, pw.Y, r.width, r.height);
    }

    void PaintRect(in UiDrawItem item, RColor color)
    {
        Placement(item, item.rect, out var dst, out var origin);
        Raylib.DrawTexturePro(whiteTexture, whiteRect, dst, origin, -item.rotation, color);
    }

    void PaintImage(Image img, in UiDrawItem item)
    {
        var tint = Premultiplied(item.color);
        var sprite = img.sprite;
        if (sprite is null)
        {
            // Without a sprite the white patch stands in, so a fill still works as a plain colour;
            // other image types become a flat rectangle.
            if (img.type == ImageType.Filled) PaintFilled(img, item, whiteTexture, whiteRect, tint);
            else PaintRect(item, tint);
            return;
        }
        var r = img.GetDrawingRect(item.rect);
        if (!Picture(sprite, ImageRasterHeight(img, sprite, item, r), out var tex, out var src))
        {
            var w = ToWindow(r);
            Placeholder(new Vector2(w.X, w.Y), w.Width, w.Height);
            return;
        }
        switch (img.type)
        {
            // A sliced image whose sprite has no border falls through to the default case and is
            // simply stretched. Only that default case applies rotation and flips.
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                var bu = img.BorderUnits;
                NineSlice(tex, src, sprite.Border, ToWindow(r), new Vector4(bu.X * item.scale.X, bu.Y * item.scale.Y, bu.Z * item.scale.X, bu.W * item.scale.Y), tint, img.fillCenter);
                break;
            case ImageType.Filled:
                PaintFilled(img, item, tex, src, tint);
                break;
            default:
                Placement(item, r, out var dst, out var origin);
                DrawRinged(tex, src, dst, origin, -item.rotation, item.flipX, item.flipY, tint);
                break;
        }
        // The second picture is laid over the first with its alpha scaled by the blend amount, for
        // a cross-fade. If it is not available it is left out without a placeholder.
        if (img.blendSprite is { } blend && img.blendAmount > 0f && Picture(blend, r.height, out var btex, out var bsrc))
        {
            Placement(item, r, out var dst, out var origin);
            var c = item.color;
            DrawRinged(btex, bsrc, dst, origin, -item.rotation, false, false, Premultiplied(c.WithAlpha(c.a * Mathf.Clamp01(img.blendAmount))));
        }
    }

    // A sliced picture is drawn at its own size, stretched between its borders; others at their rectangle's height.
    static float ImageRasterHeight(Image img, Sprite sprite, in UiDrawItem item, Rect r) =>
        img.type == ImageType.Sliced ? sprite.WorldSize.Y * img.pixelsPerUnit * item.scale.Y : r.height;

    void PaintFilled(Image img, in UiDrawItem item, Texture2D tex, Rectangle src, RColor tint)
    {
        float amount = img.FillAmount;
        if (amount <= 0f) return;
        var r = img.GetDrawingRect(item.rect);
        var w = ToWindow(r);
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = img.fillOrigin == (int)OriginHorizontal.Right;
                // Screen and source are cut by the same share, so the picture is uncovered rather
                // than squeezed. At 0.25 from the right, a 200-wide rectangle at X = 10 draws 50
                // pixels starting at 160.
                float dw = w.Width * amount, sw = src.Width * amount;
                var d = new Rectangle(fromRight ? w.X + w.Width - dw : w.X, w.Y, dw, w.Height);
                var s = new Rectangle(fromRight ? src.X + src.Width - sw : src.X, src.Y, sw, src.Height);
                Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0f, tint);
                return;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = img.fillOrigin == (int)OriginVertical.Top;
                float dh = w.Height * amount, sh = src.Height * amount;
                var d = new Rectangle(w.X, fromTop ? w.Y : w.Y + w.Height - dh, w.Width, dh);
                var s = new Rectangle(src.X, fromTop ? src.Y : src.Y + src.Height - sh, src.Width, sh);
                Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0f, tint);
                return;
            }
        }
        // Only the radial methods get this far; a complete one is an ordinary rectangle and needs
        // no fan.
        if (amount >= 1f)
        {
            Raylib.DrawTexturePro(tex, src, w, Vector2.Zero, 0f, tint);
            return;
        }
        RadialFan.Draw(batch, tex, src, w, img.fillMethod, img.fillOrigin, img.fillClockwise, amount, tint);
    }

    void PaintText(Text t, in UiDrawItem item)
    {
        var display = t.DisplayText;
        if (display.Length == 0) return;
        var lines = t.Lines;
        var runs = t.Runs;
        if (lines.Count == 0) return;
        float sx = item.scale.X, sy = item.scale.Y;
        float px = t.fontSize * sy;
        if (px < 1f) return;
        var han = TextPainter.HanPreferenceFor(t.fontKey);
        // The glyphs are prepared for the whole text before its first run is drawn.
        textPainter.Prepare(display, han);
        float lineAdvance = t.LineAdvance * sy;
        float lineHeight = TextPainter.LineHeight(px);
        // Height of the block: one line's height plus an advance for each further line, used to
        // centre or bottom-align it.
        float total = lineHeight + (lines.Count - 1) * lineAdvance;
        var rect = ToWindow(item.rect);
        // The alignment is read as a three-by-three grid, row by row: 5 gives row 1 and column 2,
        // so middle right.
        int vAlign = (int)t.alignment / 3, hAlign = (int)t.alignment % 3;
        float y = vAlign switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        bool truncate = t.verticalOverflow == VerticalWrapMode.Truncate;
        int runIndex = 0;
        for (int li = 0; li < lines.Count; li++, y += lineAdvance)
        {
            var line = lines[li];
            // The first line is drawn even if it does not fit, and half a pixel of overrun is
            // tolerated so that rounding does not drop a line.
            if (truncate && li > 0 && y + lineHeight > rect.Y + rect.Height + 0.5f) break;
            float width = line.Width * sx;
            float x = hAlign switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            // Each line starts on a whole pixel, which keeps its glyphs from being blurred by a
            // fractional start.
            var pen = new Vector2(MathF.Round(x), MathF.Round(y));
            int end = line.Start + line.Length;
            while (runIndex > 0 && runs[runIndex].Start > line.Start) runIndex--;
            // Each stretch of one style is drawn whole, so that its Thai is shaped as one run.
            for (int i = line.Start; i < end;)
            {
                while (runIndex < runs.Count - 1 && i >= runs[runIndex].Start + runs[runIndex].Length) runIndex++;
                var run = runs.Count > 0 ? runs[runIndex] : default;
                // Stops at the run's end or the line's end, whichever is first, but at least one
                // character on, so an empty run cannot stall the loop. In a line from 0 to 10 with
                // a run of 4, the first stretch is 0 to 4. With no runs the whole line is one
                // stretch.
                int stop = runs.Count > 0 ? Math.Clamp(run.Start + run.Length, i + 1, end) : end;
                var color = ToRaylib(item.RunColor(run));
                // A run without a size of its own uses the text's.
                float size = run.Size > 0 ? run.Size * sy : px;
                pen.X += textPainter.DrawRun(display.AsSpan(i, stop - i), pen, size, color, han);
                i = stop;
            }
        }
    }

    // ------------------------------------------------------------------ helpers

    void NineSlice(Texture2D tex, Rectangle src, Vector4 border, Rectangle dst, Vector4 borderPx, RColor tint, bool centre)
    {
        // border: left, bottom, right, top in 0..1 of the picture; borderPx the same edges on screen.
        float l = MathF.Min(borderPx.X, dst.Width * 0.5f), r = MathF.Min(borderPx.Z, dst.Width * 0.5f);
        // Each edge is held to half the rectangle so that opposite edges cannot overlap: borders
        // of 30 pixels in a width of 40 become 20 each, and the empty middle column is skipped
        // below.
        float top = MathF.Min(borderPx.W, dst.Height * 0.5f), bottom = MathF.Min(borderPx.Y, dst.Height * 0.5f);
        float sl = border.X * src.Width, sr = border.Z * src.Width, st = border.W * src.Height, sb = border.Y * src.Height;
        // Four cut positions per axis, on screen and in the picture, bound the three columns and
        // rows. Corners keep their border size while the middle parts stretch.
        Span<float> dx = stackalloc float[] { dst.X, dst.X + l, dst.X + dst.Width - r, dst.X + dst.Width };
        Span<float> dy = stackalloc float[] { dst.Y, dst.Y + top, dst.Y + dst.Height - bottom, dst.Y + dst.Height };
        Span<float> ux = stackalloc float[] { src.X, src.X + sl, src.X + src.Width - sr, src.X + src.Width };
        Span<float> uy = stackalloc float[] { src.Y, src.Y + st, src.Y + src.Height - sb, src.Y + src.Height };
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (!centre && i == 1 && j == 1) continue;
            var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
            if (d.Width <= 0 || d.Height <= 0) continue;
            var s = new Rectangle(ux[i], uy[j], ux[i + 1] - ux[i], uy[j + 1] - uy[j]);
            Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>What a missing or broken picture shows: a magenta box, so it is noticed and nothing crashes.</summary>
    void Placeholder(Vector2 topLeft, float w, float h)
    {
        var rect = new Rectangle(topLeft.X, topLeft.Y, w, h);
        // A faint magenta already multiplied by its alpha, as the blend mode expects.
        Fill(rect, new RColor(50, 0, 50, 50));
        // The frame is 6% of the shorter side and at least a pixel: 3 pixels for a box of 100 by
        // 50.
        float t = MathF.Max(1f, MathF.Min(w, h) * 0.06f);
        Fill(new Rectangle(rect.X, rect.Y, w, t), new RColor(255, 0, 255, 255));
        Fill(new Rectangle(rect.X, rect.Y + h - t, w, t), new RColor(255, 0, 255, 255));
        Fill(new Rectangle(rect.X, rect.Y, t, h), new RColor(255, 0, 255, 255));
        Fill(new Rectangle(rect.X + w - t, rect.Y, t, h), new RColor(255, 0, 255, 255));
    }

    /// <summary>
    /// Expects a premultiplied colour. It draws with the atlas's white patch, so fills can batch
    /// with pictures from the same page.
    /// </summary>
    void Fill(Rectangle r, RColor c)
    {
        if (c.A == 0) return;
        Raylib.DrawTexturePro(whiteTexture, whiteRect, r, Vector2.Zero, 0f, c);
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give a size of zero rather than a negative one, which hides
        // the item completely.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    void SetClip(Rectangle r)
    {
        // Rounds outwards so that partly covered pixels stay visible: X = 10.4 with width 20.2
        // becomes 10 with width 21.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        var snapped = new Rectangle(x, y, (int)MathF.Ceiling(r.X + r.Width) - x, (int)MathF.Ceiling(r.Y + r.Height) - y);
        // An unchanged clip is left alone, because switching scissor makes Raylib flush its batch.
        // A new clip replaces the old one; they do not nest.
        if (scissorOn && snapped.X == scissor.X && snapped.Y == scissor.Y && snapped.Width == scissor.Width && snapped.Height == scissor.Height) return;
        if (scissorOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)snapped.X, (int)snapped.Y, (int)snapped.Width, (int)snapped.Height);
        scissor = snapped;
        scissorOn = true;
    }

    void ClearClip()
    {
        if (!scissorOn) return;
        Raylib.EndScissorMode();
        scissorOn = false;
    }

    static RColor ToRaylib(Color c) => new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));

    /// <summary>A tint for premultiplied pictures: its colour scaled by its alpha.</summary>
    static RColor Premultiplied(Color c)
    {
        // Half-transparent (1, 0.5, 0) becomes (0.5, 0.25, 0) with alpha 0.5. Alpha is limited to
        // 0..1 first, so it can never brighten the colour.
        float a = Math.Clamp(c.a, 0f, 1f);
        return new RColor(Color.ToByte(c.r * a), Color.ToByte(c.g * a), Color.ToByte(c.b * a), Color.ToByte(a));
    }

    public void Dispose()
    {
        // Uninstalled only if it is still the current one, so a measurer installed later by
        // someone else stays in place.
        if (ReferenceEquals(TextMeasurer.Current, measurer)) TextMeasurer.Install(null);
        textPainter.Dispose();
        // The sprites go before the atlas that holds their pictures.
        sprites.Dispose();
        atlas.Dispose();
    }
}

/// <summary>Text widths for layout from the fonts the window draws with, at the size they appear.</summary>
internal sealed class PainterTextMeasurer : ITextMeasurer
{
    readonly TextPainter painter;
    float scale = 1f;

    public PainterTextMeasurer(TextPainter painter) => this.painter = painter;

    /// <summary>Follows the interface's screen pixels per canvas unit; layouts are redone when it changes.</summary>
    public void UpdateScale(bool force)
    {
        // The scale comes from the first active root canvas; with none, or a scale of zero or
        // less, it is the screen width over 750, so 1500 pixels give 2.
        float s = 0f;
        var canvases = CanvasRegistry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].IsActiveAndEnabled || !canvases[i].IsRootCanvas) continue;
            s = canvases[i].ScaleFactor;
            break;
        }
        if (s <= 0f) s = Screen.Width / 750f;
        // Tiny differences are ignored so that layouts are not redone every frame; installing the
        // measurer again below is what sets that off.
        if (!force && MathF.Abs(s - scale) < 1e-4f) return;
        scale = s;
        TextMeasurer.Install(this);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, string? fontKey, float fontSize)
    {
        var han = TextPainter.HanPreferenceFor(fontKey);
        painter.Prepare(text, han);
        // Measured at the size on screen and divided back to canvas units, so widths match the
        // glyphs really drawn. At scale 1.5 a size of 20 is measured at 30, and 90 pixels come
        // back as 60 units.
        return painter.Measure(text, fontSize * scale, han) / scale;
    }

    /// <summary>
    /// Stays in canvas units and depends on the size alone; the font key plays no part.
    /// </summary>
    public float LineHeight(string? fontKey, float fontSize) => TextPainter.LineHeight(fontSize);
}
