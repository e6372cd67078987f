using System.Numerics;

namespace Tofu.Engine;

public enum DrawItemKind : byte { Sprite, Particles, Run }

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
    /// <summary>For a run: its index in <see cref="DrawList.Runs"/>.</summary>
    public int run;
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

/// <summary>
/// Resting sprites too small to show detail, drawn as one box: a run of touching bands of a tall
/// pile seen from far away. Its colour is the area-weighted mean of its boxes.
/// </summary>
public struct RunBox
{
    /// <summary>World rectangle (min x, min y, max x, max y).</summary>
    public Vector4 bounds;
    public int layer;
    internal float r, g, b, a, weight;

    public readonly Color Color => weight > 0f ? new Color(r / weight, g / weight, b / weight, a / weight) : Color.Clear;
}

/// <summary>What one camera draws this frame, in drawing order, with the runs its items refer to.</summary>
public sealed class DrawList
{
    public readonly List<DrawItem> Items = new(512);
    public readonly List<RunBox> Runs = new(16);
}

/// <summary>Works out drawing order and what a camera can see.</summary>
public static class DrawOrder
{
    /// <summary>Sprites thinner or shorter than this on screen are not drawn.</summary>
    public const float CullPixels = 0.5f;

    /// <summary>Bands of resting sprites that are all smaller than this on screen are drawn as runs.</summary>
    public const float FarPixels = 3f;

    /// <summary>A run is drawn at least this wide, so a tall thin pile stays a visible column.</summary>
    public const float MinRunPixels = 3f;

    public static DrawItem KeyOf(Component source, string? sortingLayerName, int sortingOrder, DrawItemKind kind) =>
        KeyOf(source, sortingLayerName, sortingOrder, kind, GroupOf(source.Transform));

    static DrawItem KeyOf(Component source, string? sortingLayerName, int sortingOrder, DrawItemKind kind, SortingGroup? group)
    {
        int layer = SortingLayers.IndexOf(sortingLayerName);
        int seq = source.GetInstanceID();
        var item = new DrawItem
        {
            layer = layer, order = sortingOrder, groupKey = seq,
            innerLayer = layer, innerOrder = sortingOrder, sequence = seq,
            kind = kind, source = source,
        };
        if (group is not null)
        {
            item.layer = SortingLayers.IndexOf(group.sortingLayerName);
            item.order = group.sortingOrder;
            item.groupKey = group.GetInstanceID();
        }
        return item;
    }

    public static DrawItem KeyOf(SpriteRenderer r) => KeyOf(r, r.sortingLayerName, r.sortingOrder, DrawItemKind.Sprite);

    internal static DrawItem KeyOf(SpriteRenderer r, SortingGroup? group) => KeyOf(r, r.sortingLayerName, r.sortingOrder, DrawItemKind.Sprite, group);

    public static DrawItem KeyOf(ParticleEffect p) => KeyOf(p, p.sortingLayerName, p.sortingOrder, DrawItemKind.Particles);

    /// <summary>
    /// The key of a resting sprite from what was found when it came to rest: no walk up its parents,
    /// only its own and its group's layer and order read again, as those may still change.
    /// </summary>
    internal static DrawItem RestingKey(SpriteRenderer r)
    {
        var group = r.restGroup;
        if (group is not null && !group.IsActiveAndEnabled)
        {
            // Its group was switched off: look again, as a moving sprite would.
            r.restGroup = group = GroupOf(r.Transform);
            r.restKey = KeyOf(r, group);
            return r.restKey;
        }
        ref var key = ref r.restKey;
        int own = SortingLayers.IndexOf(r.sortingLayerName);
        key.innerLayer = own;
        key.innerOrder = r.sortingOrder;
        if (group is null)
        {
            key.layer = own;
            key.order = r.sortingOrder;
        }
        else
        {
            key.layer = SortingLayers.IndexOf(group.sortingLayerName);
            key.order = group.sortingOrder;
        }
        return key;
    }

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
        var scale = t.LossyScale;
        var size = r.DrawnSize;
        return BoundsAt(r, t.Position, size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y), t.RotationZ);
    }

    static Vector4 BoundsAt(SpriteRenderer r, Vector3 pos, float w, float h, float rot)
    {
        var pivot = r.sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        float left = -pivot.X * w, bottom = -pivot.Y * h;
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
    static readonly List<RestCluster> farInView = new(64);
    static readonly List<int> openRuns = new(8);

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what the camera sees, in drawing order.
    /// Sprites smaller than <see cref="CullPixels"/> on screen are dropped before anything else is
    /// worked out for them. An off-screen moving sprite costs one bounds test; off-screen resting
    /// sprites cost nothing unless they share a band of the world with the view; resting sprites
    /// in view keep the key found when they came to rest; and bands of resting sprites too small
    /// to show detail come as runs, one item for a whole stretch of a tall pile.
    /// </summary>
    public static void Collect(Camera camera, DrawList into)
    {
        var items = into.Items;
        items.Clear();
        into.Runs.Clear();
        var view = camera.WorldBounds;
        float unitsPerPixel = MathF.Max(1e-9f, camera.UnitsPerPixel);
        float minSize = CullPixels * unitsPerPixel;
        var sprites = RenderRegistry.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.sprite is null || r.color.a <= 0f || !r.IsActiveAndEnabled) continue;
            var t = r.Transform;
            var scale = t.LossyScale;
            var size = r.DrawnSize;
            float w = size.X * MathF.Abs(scale.X), h = size.Y * MathF.Abs(scale.Y);
            if (w < minSize || h < minSize) continue;
            if (!Overlaps(BoundsAt(r, t.Position, w, h, t.RotationZ), view)) continue;
            if (!CameraShows(camera, r.sortingLayerName)) continue;
            items.Add(KeyOf(r));
        }
        RenderRegistry.PlacePendingRest();
        restingInView.Clear();
        farInView.Clear();
        RenderRegistry.CollectResting(view, FarPixels * unitsPerPixel, restingInView, farInView);
        for (int i = 0; i < restingInView.Count; i++)
        {
            var r = restingInView[i];
            if (r.sprite is null || r.color.a <= 0f) continue;
            var size = r.DrawnSize;
            if (size.X * MathF.Abs(r.restScale.X) < minSize || size.Y * MathF.Abs(r.restScale.Y) < minSize) continue;
            if (!CameraShows(camera, r.sortingLayerName)) continue;
            items.Add(RestingKey(r));
        }
        restingInView.Clear();
        CollectRuns(camera, unitsPerPixel, into);
        farInView.Clear();
        var effects = ParticleEffect.Live;
        for (int i = 0; i < effects.Count; i++)
        {
            var p = effects[i];
            if (p.ParticleCount == 0 || !p.IsActiveAndEnabled) continue;
            if (!CameraShows(camera, p.sortingLayerName)) continue;
            items.Add(KeyOf(p));
        }
        items.Sort();
    }

    /// <summary>
    /// Joins the far boxes, lowest first, into runs: a box extends a run of its layer that it
    /// overlaps across (at the width it is drawn) and meets within a pixel up or down.
    /// </summary>
    static void CollectRuns(Camera camera, float unitsPerPixel, DrawList into)
    {
        var runs = into.Runs;
        float gap = unitsPerPixel;
        float halfMin = MinRunPixels * 0.5f * unitsPerPixel;
        openRuns.Clear();
        for (int i = 0; i < farInView.Count; i++)
        {
            var c = farInView[i];
            var rep = c.representative;
            var tint = rep.color;
            if (tint.a <= 0f || !CameraShows(camera, rep.sortingLayerName)) continue;
            var b = c.bounds;
            var mean = rep.sprite?.MeanColor ?? Color.White;
            float weight = MathF.Max((b.Z - b.X) * (b.W - b.Y), 1e-6f);
            int found = -1;
            for (int k = openRuns.Count - 1; k >= 0; k--)
            {
                var run = runs[openRuns[k]];
                // Boxes come band by band from the bottom: a run that ends a band below this box is done.
                if (run.bounds.W + gap < b.Y - RenderRegistry.RestCellHeight)
                {
                    openRuns.RemoveAt(k);
                    continue;
                }
                if (found < 0 && run.layer == c.layer && Across(run.bounds, b, halfMin) &&
                    b.Y <= run.bounds.W + gap && b.W >= run.bounds.Y - gap)
                    found = openRuns[k];
            }
            if (found < 0)
            {
                found = runs.Count;
                runs.Add(new RunBox { bounds = b, layer = c.layer });
                openRuns.Add(found);
                var key = RestingKey(rep);
                key.kind = DrawItemKind.Run;
                key.run = found;
                into.Items.Add(key);
            }
            var grown = runs[found];
            var gb = grown.bounds;
            grown.bounds = new Vector4(MathF.Min(gb.X, b.X), MathF.Min(gb.Y, b.Y), MathF.Max(gb.Z, b.Z), MathF.Max(gb.W, b.W));
            grown.r += tint.r * mean.r * weight;
            grown.g += tint.g * mean.g * weight;
            grown.b += tint.b * mean.b * weight;
            grown.a += tint.a * weight;
            grown.weight += weight;
            runs[found] = grown;
        }
        openRuns.Clear();
    }

    // Whether two boxes overlap across, each counted at least as wide as a run is drawn.
    static bool Across(Vector4 a, Vector4 b, float halfMin)
    {
        float ac = (a.X + a.Z) * 0.5f, ah = MathF.Max((a.Z - a.X) * 0.5f, halfMin);
        float bc = (b.X + b.Z) * 0.5f, bh = MathF.Max((b.Z - b.X) * 0.5f, halfMin);
        return MathF.Abs(ac - bc) <= ah + bh;
    }
}
