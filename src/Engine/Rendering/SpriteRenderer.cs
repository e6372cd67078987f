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
    internal Vector4 restBounds;

    /// <summary>
    /// A resting sprite no longer moves, turns, scales or changes its picture or size: the renderer
    /// finds it by the area it covers instead of testing it every frame, so a tall pile of resting
    /// sprites costs nothing while it is off screen. Colour, order and visibility stay live. Its
    /// area is measured when it is next drawn; set it back to false before moving it again.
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
public class SortingGroup : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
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
    static readonly Dictionary<int, List<SpriteRenderer>> restCells = new();
    static readonly Stack<List<SpriteRenderer>> spareCells = new();
    static readonly List<Camera> cameras = new(4);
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
            RemoveAt(cell, slot);
            restingCount--;
            if (cell.Count == 0)
            {
                restCells.Remove(r.restCell);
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

    /// <summary>Measures the sprites that came to rest since the last frame and files them by height.</summary>
    internal static void PlacePendingRest()
    {
        for (int i = 0; i < pendingRest.Count; i++)
        {
            var r = pendingRest[i];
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
                cell = spareCells.Count > 0 ? spareCells.Pop() : new List<SpriteRenderer>(16);
                restCells.Add(key, cell);
            }
            r.restBounds = bounds;
            r.restCell = key;
            r.restPending = false;
            r.registrySlot = cell.Count;
            cell.Add(r);
            restingCount++;
            if (key < lowestCell) lowestCell = key;
            if (key > highestCell) highestCell = key;
            tallestRest = MathF.Max(tallestRest, bounds.W - bounds.Y);
        }
        pendingRest.Clear();
    }

    /// <summary>Adds to <paramref name="into"/> the resting sprites whose area overlaps <paramref name="view"/>.</summary>
    internal static void CollectResting(Vector4 view, List<SpriteRenderer> into)
    {
        if (restingCount == 0) return;
        int from = Math.Max(lowestCell, CellOf(view.Y - tallestRest));
        int to = Math.Min(highestCell, CellOf(view.W));
        for (int key = from; key <= to; key++)
        {
            if (!restCells.TryGetValue(key, out var cell)) continue;
            for (int i = 0; i < cell.Count; i++)
            {
                var r = cell[i];
                if (DrawOrder.Overlaps(r.restBounds, view)) into.Add(r);
            }
        }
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
