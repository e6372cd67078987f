using System.Numerics;

namespace Tofu.Engine;

public enum DrawItemKind : byte { Sprite, Particles }

/// <summary>
/// One thing a camera draws, with its place in the order: sorting layer, then sorting group
/// (a group's members stay together, ordered among themselves), then order in layer, then
/// creation order.
/// </summary>
public struct DrawItem : IComparable<DrawItem>
{
    public int layer;
    public int order;
    /// <summary>The group's creation number, or the item's own when it has no group.</summary>
    public int groupKey;
    public int innerLayer;
    public int innerOrder;
    public int sequence;
    public DrawItemKind kind;
    public Component source;

    public readonly int CompareTo(DrawItem o)
    {
        int c = layer.CompareTo(o.layer);
        if (c != 0) return c;
        if ((c = order.CompareTo(o.order)) != 0) return c;
        if ((c = groupKey.CompareTo(o.groupKey)) != 0) return c;
        if ((c = innerLayer.CompareTo(o.innerLayer)) != 0) return c;
        if ((c = innerOrder.CompareTo(o.innerOrder)) != 0) return c;
        return sequence.CompareTo(o.sequence);
    }
}

/// <summary>Works out drawing order and what a camera can see.</summary>
public static class DrawOrder
{
    public static DrawItem KeyOf(Component source, string? sortingLayerName, int sortingOrder, DrawItemKind kind)
    {
        int layer = SortingLayers.IndexOf(sortingLayerName);
        int seq = source.GetInstanceID();
        var item = new DrawItem
        {
            layer = layer, order = sortingOrder, groupKey = seq,
            innerLayer = layer, innerOrder = sortingOrder, sequence = seq,
            kind = kind, source = source,
        };
        var group = GroupOf(source.Transform);
        if (group is not null)
        {
            item.layer = SortingLayers.IndexOf(group.sortingLayerName);
            item.order = group.sortingOrder;
            item.groupKey = group.GetInstanceID();
        }
        return item;
    }

    public static DrawItem KeyOf(SpriteRenderer r) => KeyOf(r, r.sortingLayerName, r.sortingOrder, DrawItemKind.Sprite);

    public static DrawItem KeyOf(ParticleEffect p) => KeyOf(p, p.sortingLayerName, p.sortingOrder, DrawItemKind.Particles);

    /// <summary>The nearest enabled sorting group on the object or above it.</summary>
    public static SortingGroup? GroupOf(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<SortingGroup>();
            if (g is not null && g.IsActiveAndEnabled) return g;
        }
        return null;
    }

    /// <summary>World rectangle (min x, min y, max x, max y) a sprite covers, rotation included.</summary>
    public static Vector4 WorldBoundsOf(SpriteRenderer r)
    {
        var t = r.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var size = r.DrawnSize;
        float w = size.X * MathF.Abs(scale.X), h = size.Y * MathF.Abs(scale.Y);
        var pivot = r.sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        float left = -pivot.X * w, bottom = -pivot.Y * h;
        float rot = t.RotationZ;
        if (rot % 360f == 0f)
            return new Vector4(pos.X + left, pos.Y + bottom, pos.X + left + w, pos.Y + bottom + h);
        // Rotated: the circle around the pivot that holds every corner.
        float dx = MathF.Max(MathF.Abs(left), MathF.Abs(left + w));
        float dy = MathF.Max(MathF.Abs(bottom), MathF.Abs(bottom + h));
        float rad = MathF.Sqrt(dx * dx + dy * dy);
        return new Vector4(pos.X - rad, pos.Y - rad, pos.X + rad, pos.Y + rad);
    }

    public static bool Overlaps(Vector4 a, Vector4 b) => a.X <= b.Z && a.Z >= b.X && a.Y <= b.W && a.W >= b.Y;

    static bool CameraShows(Camera camera, string? layer)
    {
        var layers = camera.cullingLayers;
        return layers.Count == 0 || layers.Contains(string.IsNullOrEmpty(layer) ? SortingLayers.DefaultLayer : layer);
    }

    static readonly List<SpriteRenderer> restingInView = new(256);

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what the camera sees, in drawing order.
    /// An off-screen moving sprite costs one bounds test; off-screen resting sprites cost nothing
    /// unless they share a band of the world with the view.
    /// </summary>
    public static void Collect(Camera camera, List<DrawItem> into)
    {
        into.Clear();
        var view = camera.WorldBounds;
        var sprites = RenderRegistry.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.sprite is null || !r.IsActiveAndEnabled || r.color.a <= 0f) continue;
            if (!CameraShows(camera, r.sortingLayerName)) continue;
            if (!Overlaps(WorldBoundsOf(r), view)) continue;
            into.Add(KeyOf(r));
        }
        RenderRegistry.PlacePendingRest();
        restingInView.Clear();
        RenderRegistry.CollectResting(view, restingInView);
        for (int i = 0; i < restingInView.Count; i++)
        {
            var r = restingInView[i];
            if (r.sprite is null || r.color.a <= 0f || !CameraShows(camera, r.sortingLayerName)) continue;
            into.Add(KeyOf(r));
        }
        restingInView.Clear();
        var effects = ParticleEffect.Live;
        for (int i = 0; i < effects.Count; i++)
        {
            var p = effects[i];
            if (p.ParticleCount == 0 || !p.IsActiveAndEnabled) continue;
            if (!CameraShows(camera, p.sortingLayerName)) continue;
            into.Add(KeyOf(p));
        }
        into.Sort();
    }
}
