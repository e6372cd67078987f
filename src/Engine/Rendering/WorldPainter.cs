using System.Numerics;

namespace Tofu.Engine;

public enum WorldQuadKind : byte { Sprite, Box, Particles }

/// <summary>
/// One thing a camera draws, placed in game-screen pixels with the origin at the top left:
/// a sprite's picture, a flat box (a far run of resting sprites), or a particle effect.
/// </summary>
public struct WorldQuad
{
    public WorldQuadKind kind;
    /// <summary>The sprite renderer or particle effect drawn.</summary>
    public Component source;
    public Sprite? sprite;
    /// <summary>Where the sprite's pivot lands; a box's top-left corner.</summary>
    public Vector2 position;
    public Vector2 size;
    /// <summary>The pivot inside the quad, from its top-left corner.</summary>
    public Vector2 origin;
    /// <summary>Degrees, clockwise on screen.</summary>
    public float rotation;
    public bool flipX, flipY;
    /// <summary>How tall, in pixels, the picture should be rasterised to look sharp here.</summary>
    public float rasterHeight;
    public Color color;
    /// <summary>For sliced drawing: the border (left, bottom, right, top) in screen pixels; zero otherwise.</summary>
    public Vector4 borderPixels;
}

/// <summary>
/// The part of drawing a camera that needs no graphics library: what is seen, in which order,
/// and where each piece goes on screen. A backend turns the quads into pixels.
/// </summary>
public sealed class WorldPainter
{
    readonly DrawList list = new();

    /// <summary>The camera's draw list from the last <see cref="Build"/>.</summary>
    public DrawList Last => list;

    /// <summary>Fills <paramref name="into"/> (cleared first) with what the camera draws, back to front.</summary>
    public void Build(Camera camera, List<WorldQuad> into)
    {
        into.Clear();
        DrawOrder.Collect(camera, list);
        var items = list.Items;
        float upp = MathF.Max(1e-9f, camera.UnitsPerPixel);
        float ppu = 1f / upp;
        // The projection, worked out once: world x, y to game-screen pixels, y down.
        var eye = camera.Transform.Position;
        float screenH = Screen.Height;
        float ox = camera.PixelWidth * 0.5f + Screen.Width * camera.rect.X - eye.X * ppu;
        float oy = screenH - (camera.PixelHeight * 0.5f + screenH * camera.rect.Y - eye.Y * ppu);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.kind)
            {
                case DrawItemKind.Sprite:
                    if (Place((SpriteRenderer)item.source, ppu, ox, oy, out var quad)) into.Add(quad);
                    break;
                case DrawItemKind.Run:
                    AddRun(list.Runs[item.run], item.source, ppu, ox, oy, into);
                    break;
                default:
                    into.Add(new WorldQuad { kind = WorldQuadKind.Particles, source = item.source });
                    break;
            }
        }
    }

    static bool Place(SpriteRenderer r, float ppu, float ox, float oy, out WorldQuad quad)
    {
        var sprite = r.sprite!;
        Vector3 pos, scale;
        float rot;
        if (r.resting && !r.restPending)
        {
            pos = r.restPosition;
            scale = r.restScale;
            rot = r.restRotation;
        }
        else
        {
            var t = r.Transform;
            pos = t.Position;
            scale = t.LossyScale;
            rot = t.RotationZ;
        }
        var size = r.DrawnSize;
        float w = size.X * MathF.Abs(scale.X) * ppu, h = size.Y * MathF.Abs(scale.Y) * ppu;
        quad = default;
        if (w < DrawOrder.CullPixels || h < DrawOrder.CullPixels) return false;
        var pivot = sprite.Pivot;
        quad.kind = WorldQuadKind.Sprite;
        quad.source = r;
        quad.sprite = sprite;
        quad.position = new Vector2(pos.X * ppu + ox, oy - pos.Y * ppu);
        quad.size = new Vector2(w, h);
        quad.origin = new Vector2(pivot.X * w, (1f - pivot.Y) * h);
        quad.rotation = -rot;
        quad.flipX = r.flipX ^ scale.X < 0;
        quad.flipY = r.flipY ^ scale.Y < 0;
        // Rasterised at the sprite's own size on screen, larger only when it is shown scaled up.
        quad.rasterHeight = sprite.WorldSize.Y * ppu * MathF.Max(1f, MathF.Abs(scale.Y));
        quad.color = r.color;
        if (r.drawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero)
        {
            float unit = ppu * MathF.Abs(scale.Y);
            var b = sprite.Border;
            var ws = sprite.WorldSize;
            quad.borderPixels = new Vector4(b.X * ws.X * unit, b.Y * ws.Y * unit, b.Z * ws.X * unit, b.W * ws.Y * unit);
        }
        return true;
    }

    /// <summary>How much darker the sides of a run are than its middle, so a pale pile stands out from a pale background.</summary>
    public const float RunSideShade = 0.72f;

    // A run is at least MinRunPixels wide and a pixel tall, about its own middle, with a darker
    // pixel down each side as a block's own shaded sides would look from far away.
    static void AddRun(in RunBox run, Component source, float ppu, float ox, float oy, List<WorldQuad> into)
    {
        var b = run.bounds;
        float left = b.X * ppu + ox, right = b.Z * ppu + ox;
        float top = oy - b.W * ppu, bottom = oy - b.Y * ppu;
        float w = right - left, h = bottom - top;
        if (w < DrawOrder.MinRunPixels)
        {
            left -= (DrawOrder.MinRunPixels - w) * 0.5f;
            w = DrawOrder.MinRunPixels;
        }
        if (h < 1f)
        {
            top -= (1f - h) * 0.5f;
            h = 1f;
        }
        var c = run.Color;
        var side = new Color(c.r * RunSideShade, c.g * RunSideShade, c.b * RunSideShade, c.a);
        var box = new WorldQuad { kind = WorldQuadKind.Box, source = source, size = new Vector2(1f, h), color = side };
        box.position = new Vector2(left, top);
        into.Add(box);
        box.position = new Vector2(left + w - 1f, top);
        into.Add(box);
        box.position = new Vector2(left + 1f, top);
        box.size = new Vector2(w - 2f, h);
        box.color = c;
        into.Add(box);
    }
}
