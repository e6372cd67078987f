using System.Numerics;

namespace Tofu.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Draws a sprite at its object's transform, ordered by sorting layer, group and order.</summary>
public class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.White;
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>Drawn size in world units for sliced or tiled drawing; the sprite's own size when zero.</summary>
    public Vector2 size;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }

    public Vector2 DrawnSize => drawMode != SpriteDrawMode.Simple && size != Vector2.Zero ? size : sprite?.WorldSize ?? Vector2.Zero;

    // Where the registry keeps it: a slot of the per-frame list, or a cell of the resting index.
    internal int registrySlot = -1;
    internal int restCell;
    internal bool resting;
    internal bool restPending;
    // Measured once when it comes to rest: the area it covers, where and how it is drawn, and its
    // drawing-order key with the sorting group it belongs to.
    internal Vector4 restBounds;
    internal Vector3 restPosition;
    internal Vector3 restScale;
    internal float restRotation;
    internal DrawItem restKey;
    internal SortingGroup? restGroup;

    /// <summary>
    /// A resting sprite no longer moves, turns, scales or changes its picture or size: the renderer
    /// finds it by the area it covers instead of testing it every frame, so a tall pile of resting
    /// sprites costs nothing while it is off screen. Colour, order and visibility stay live. Its
    /// area is measured when it is next drawn; set it back to false before moving it again. Its sorting
    /// group is looked up then too: a group added above it later is not seen while it rests.
    /// </summary>
    public bool Resting
    {
        get => resting;
        set
        {
            if (resting == value) return;
            if (isEnabledAndActive)
            {
                RenderRegistry.Remove(this);
                resting = value;
                RenderRegistry.Add(this);
            }
            else
            {
                resting = value;
            }
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>Keeps the sprites of a sub-hierarchy together in drawing order.</summary>
public sealed class SortingGroup : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
}

/// <summary>
/// One horizontal band of the resting index: its sprites, and what they look like from far away —
/// boxes of touching sprites, rebuilt when the band changes.
/// </summary>
internal sealed class RestCell
{
    public readonly List<SpriteRenderer> sprites = new(16);
    public readonly List<RestCluster> clusters = new(4);
    public bool dirty = true;
    /// <summary>The largest width or height of a member, in world units.</summary>
    public float largest;
}

/// <summary>Sprites of one layer in a band that overlap one another, seen as one box.</summary>
internal struct RestCluster
{
    public Vector4 bounds;
    /// <summary>The largest member (the first drawn among equals): its colour and order stand for the box.</summary>
    public SpriteRenderer representative;
    public int layer;
}

/// <summary>
/// The live sprite renderers, for the backend to draw. Moving sprites sit in a list that is tested
/// every frame; resting ones (<see cref="SpriteRenderer.Resting"/>) sit in horizontal bands of the
/// world by the bottom of the area they cover, so a view finds them by looking at its own bands.
/// Adding and removing take constant time either way.
/// </summary>
public static class RenderRegistry
{
    /// <summary>Height of one band of the resting index, in world units.</summary>
    public const float RestCellHeight = 8f;

    static readonly List<SpriteRenderer> sprites = new(512);
    static readonly List<SpriteRenderer> pendingRest = new(64);
    static readonly Dictionary<int, RestCell> restCells = new();
    static readonly Stack<RestCell> spareCells = new();
    static readonly List<Camera> cameras = new(4);
    static readonly List<SpriteRenderer> clusterScratch = new(64);
    static int restingCount;
    static int lowestCell = int.MaxValue, highestCell = int.MinValue;
    // The tallest resting area so far: a band below the view may hold one that reaches up into it.
    static float tallestRest;

    /// <summary>The sprites tested every frame (every live sprite that is not resting).</summary>
    public static IReadOnlyList<SpriteRenderer> Sprites => sprites;

    /// <summary>Every live sprite, moving or resting.</summary>
    public static int Count => sprites.Count + pendingRest.Count + restingCount;

    /// <summary>Live resting sprites (placed in the index or waiting to be measured).</summary>
    public static int RestingCount => pendingRest.Count + restingCount;

    public static IReadOnlyList<Camera> Cameras => cameras;

    internal static void Add(SpriteRenderer r)
    {
        if (r.registrySlot >= 0) return;
        var list = r.resting ? pendingRest : sprites;
        r.restPending = r.resting;
        r.registrySlot = list.Count;
        list.Add(r);
    }

    internal static void Remove(SpriteRenderer r)
    {
        int slot = r.registrySlot;
        if (slot < 0) return;
        r.registrySlot = -1;
        if (!r.resting) RemoveAt(sprites, slot);
        else if (r.restPending) RemoveAt(pendingRest, slot);
        else
        {
            var cell = restCells[r.restCell];
            RemoveAt(cell.sprites, slot);
            cell.dirty = true;
            restingCount--;
            r.restGroup = null;
            if (cell.sprites.Count == 0)
            {
                restCells.Remove(r.restCell);
                cell.clusters.Clear();
                spareCells.Push(cell);
            }
            if (restingCount == 0)
            {
                lowestCell = int.MaxValue;
                highestCell = int.MinValue;
                tallestRest = 0f;
            }
        }
        r.restPending = false;
    }

    // Drawing order comes from the sort keys, not from the lists, so the last entry can fill the gap.
    static void RemoveAt(List<SpriteRenderer> list, int slot)
    {
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            moved.registrySlot = slot;
        }
        list.RemoveAt(last);
    }

    /// <summary>
    /// Makes room ahead for <paramref name="sprites"/> resting sprites spread over
    /// <paramref name="height"/> world units (a stack a round may build), so that filing them
    /// later allocates nothing.
    /// </summary>
    public static void ReserveResting(int sprites, float height)
    {
        if (sprites <= 0) return;
        pendingRest.EnsureCapacity(sprites);
        int cells = (int)MathF.Ceiling(MathF.Max(0f, height) / RestCellHeight) + 2;
        int perCell = sprites / cells + 8;
        restCells.EnsureCapacity(cells);
        foreach (var cell in spareCells) cell.sprites.EnsureCapacity(perCell);
        for (int n = restCells.Count + spareCells.Count; n < cells; n++)
        {
            var cell = new RestCell();
            cell.sprites.EnsureCapacity(perCell);
            spareCells.Push(cell);
        }
    }

    /// <summary>Measures the sprites that came to rest since the last frame and files them by height.</summary>
    internal static void PlacePendingRest()
    {
        for (int i = 0; i < pendingRest.Count; i++)
        {
            var r = pendingRest[i];
            var t = r.Transform;
            var bounds = DrawOrder.WorldBoundsOf(r);
            if (!float.IsFinite(bounds.X + bounds.Y + bounds.Z + bounds.W))
            {
                // Nowhere to file it: it is tested every frame like a moving one.
                r.resting = false;
                r.restPending = false;
                r.registrySlot = sprites.Count;
                sprites.Add(r);
                continue;
            }
            int key = CellOf(bounds.Y);
            if (!restCells.TryGetValue(key, out var cell))
            {
                cell = spareCells.Count > 0 ? spareCells.Pop() : new RestCell();
                restCells.Add(key, cell);
            }
            r.restBounds = bounds;
            r.restPosition = t.Position;
            r.restScale = t.LossyScale;
            r.restRotation = t.RotationZ;
            r.restGroup = DrawOrder.GroupOf(t);
            r.restKey = DrawOrder.KeyOf(r, r.restGroup);
            r.restCell = key;
            r.restPending = false;
            r.registrySlot = cell.sprites.Count;
            cell.sprites.Add(r);
            cell.dirty = true;
            restingCount++;
            if (key < lowestCell) lowestCell = key;
            if (key > highestCell) highestCell = key;
            tallestRest = MathF.Max(tallestRest, bounds.W - bounds.Y);
        }
        pendingRest.Clear();
    }

    /// <summary>
    /// Adds the resting sprites whose area overlaps <paramref name="view"/>: to <paramref name="near"/>
    /// one by one, or, from bands where every sprite is smaller than <paramref name="farSize"/> world
    /// units, to <paramref name="far"/> as boxes of touching sprites, lowest band first.
    /// </summary>
    internal static void CollectResting(Vector4 view, float farSize, List<SpriteRenderer> near, List<RestCluster> far)
    {
        if (restingCount == 0) return;
        int from = Math.Max(lowestCell, CellOf(view.Y - tallestRest));
        int to = Math.Min(highestCell, CellOf(view.W));
        for (int key = from; key <= to; key++)
        {
            if (!restCells.TryGetValue(key, out var cell)) continue;
            if (cell.dirty) Rebuild(cell);
            if (cell.largest < farSize)
            {
                var clusters = cell.clusters;
                for (int i = 0; i < clusters.Count; i++)
                    if (DrawOrder.Overlaps(clusters[i].bounds, view)) far.Add(clusters[i]);
                continue;
            }
            var list = cell.sprites;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (DrawOrder.Overlaps(r.restBounds, view)) near.Add(r);
            }
        }
    }

    /// <summary>Measures a band again and groups its shown sprites into boxes: by layer, then by touching in x, then in y.</summary>
    static void Rebuild(RestCell cell)
    {
        cell.dirty = false;
        cell.clusters.Clear();
        var list = cell.sprites;
        var scratch = clusterScratch;
        scratch.Clear();
        float largest = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var b = r.restBounds;
            largest = MathF.Max(largest, MathF.Max(b.Z - b.X, b.W - b.Y));
            if (r.sprite is not null && r.color.a > 0f) scratch.Add(r);
        }
        cell.largest = largest;
        scratch.Sort(ByLayerThenLeft.Instance);
        int n = scratch.Count;
        for (int i = 0; i < n;)
        {
            int layer = scratch[i].restKey.layer;
            float right = scratch[i].restBounds.Z;
            int j = i + 1;
            while (j < n && scratch[j].restKey.layer == layer && scratch[j].restBounds.X <= right)
            {
                right = MathF.Max(right, scratch[j].restBounds.Z);
                j++;
            }
            scratch.Sort(i, j - i, ByBottom.Instance);
            for (int k = i; k < j;)
            {
                var box = scratch[k].restBounds;
                var best = scratch[k];
                int m = k + 1;
                while (m < j && scratch[m].restBounds.Y <= box.W)
                {
                    var b = scratch[m].restBounds;
                    box = new Vector4(MathF.Min(box.X, b.X), MathF.Min(box.Y, b.Y), MathF.Max(box.Z, b.Z), MathF.Max(box.W, b.W));
                    if (Stands(scratch[m], best)) best = scratch[m];
                    m++;
                }
                cell.clusters.Add(new RestCluster { bounds = box, representative = best, layer = layer });
                k = m;
            }
            i = j;
        }
        scratch.Clear();
    }

    // The larger sprite stands for a box; between equals the one drawn first (the body under its details).
    static bool Stands(SpriteRenderer a, SpriteRenderer b)
    {
        float areaA = Area(a.restBounds), areaB = Area(b.restBounds);
        if (areaA != areaB) return areaA > areaB;
        return a.restKey.CompareTo(b.restKey) < 0;
    }

    static float Area(Vector4 b) => (b.Z - b.X) * (b.W - b.Y);

    sealed class ByLayerThenLeft : IComparer<SpriteRenderer>
    {
        public static readonly ByLayerThenLeft Instance = new();
        public int Compare(SpriteRenderer? a, SpriteRenderer? b)
        {
            int c = a!.restKey.layer.CompareTo(b!.restKey.layer);
            return c != 0 ? c : a.restBounds.X.CompareTo(b.restBounds.X);
        }
    }

    sealed class ByBottom : IComparer<SpriteRenderer>
    {
        public static readonly ByBottom Instance = new();
        public int Compare(SpriteRenderer? a, SpriteRenderer? b) => a!.restBounds.Y.CompareTo(b!.restBounds.Y);
    }

    static int CellOf(float y)
    {
        float c = MathF.Floor(y / RestCellHeight);
        return c <= int.MinValue / 2 ? int.MinValue / 2 : c >= int.MaxValue / 2 ? int.MaxValue / 2 : (int)c;
    }

    internal static void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal static void Remove(Camera c) => cameras.Remove(c);
}
