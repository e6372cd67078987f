using System.Globalization;
using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The pile of the room under construction: blocks stand in rows of <c>across</c>, up to five rows
/// deep (the rows further back drawn higher), level upon level, inside a scaffold that grows with
/// the room's need. Dropped blocks fall as bodies into lanes of their own (one per column and
/// row, each with a floor that rises as its blocks settle), so the pile keeps its order and only
/// the blocks still in the air are simulated.
/// </summary>
public sealed class ApartmentStackArea : Behaviour
{
    /// <summary>Height above its place from which a dropped block falls.</summary>
    public const float DropHeight = 18f;
    /// <summary>The first physics layer of the lanes; row r falls on layer FirstLaneLayer + r and touches nothing else.</summary>
    public const int FirstLaneLayer = 24;
    /// <summary>Share of a column's width that a block's body and a lane's floor take (a gap keeps neighbours apart).</summary>
    public const float BodyWidthShare = 0.9f;

    // ---- set in the scene ----
    public float defaultStackInterval = 0.15f;
    public float defaultStackDuration = 1f;
    public float stackSpeedMagnification = 0.99f;
    /// <summary>Steps between blocks across, between levels, and between depth rows.</summary>
    public Vector3 stackSizeWHD = new(0.85f, 0.47f, 0.16f);
    /// <summary>Blocks across, reference number of levels, most depth rows.</summary>
    public Vector3 defaultStackableAreaWHD = new(10f, 10f, 5f);
    public Vector3 startOffset;
    public StackAreaSpriteRendererResizer?[] stackAreaResizers = Array.Empty<StackAreaSpriteRendererResizer?>();
    /// <summary>Makes one block (its picture, animator, body and collider, the body and collider switched off).</summary>
    public Func<Transform, ApartmentStackObject>? stackObjectTemplate;
    public Text? stackedCountText;
    /// <summary>The world point the count text stands on (it rises with the frame's top); the text itself when none.</summary>
    public Transform? countAnchor;
    /// <summary>Holds the lanes' floors.</summary>
    public Transform? laneRoot;
    /// <summary>The blocks run out after this many of a drop; the rest keep this pace.</summary>
    public int accelerationCount = 25;

    // ---- run time ----
    public int stackedObjectCount;
    public int maxStackObjectCount;
    public Sprite? stackObjectSprite;
    public bool isFullStacked;
    public Vector3 stackableAreaWHD;
    public readonly List<ApartmentStackObject> stackedObjects = new(256);
    /// <summary>Blocks this area has dropped so far (never reset, so later drops keep the quick pace).</summary>
    public int stackCounter;
    Vector3 countTextDefaultPosition;
    bool countTextPositionKept;
    BoxCollider2D?[] laneFloors = Array.Empty<BoxCollider2D?>();
    int[] laneCounts = Array.Empty<int>();
    int pendingLandings;
    int dropLeftover;
    Action<int>? dropCallback;
    Action<ApartmentStackObject>? onLanded;
    TimedCall?[] dropCalls = Array.Empty<TimedCall?>();

    public bool IsFullStacked => isFullStacked;
    public int Across => Math.Max(1, (int)stackableAreaWHD.X);
    public int Rows => Math.Max(1, (int)stackableAreaWHD.Z);
    public int PerLevel => Across * Rows;
    /// <summary>Blocks still in the air.</summary>
    public int PendingLandings => pendingLandings;

    /// <summary>Centre of the first frame sprite, where the camera looks at the pile.</summary>
    public Vector3 CenterPosition =>
        stackAreaResizers.Length > 0 && stackAreaResizers[0] is { } r ? r.CenterPosition : Transform.Position;

    protected override void Awake()
    {
        onLanded = OnLanded;
        ApplyLaneLayers();
    }

    /// <summary>Each row's lane meets only its own row: blocks of different depth pass one another.</summary>
    public static void ApplyLaneLayers()
    {
        for (int r = 0; r < 5; r++)
            for (int layer = 0; layer < 32; layer++)
                Physics2D.IgnoreLayerCollision(FirstLaneLayer + r, layer, layer != FirstLaneLayer + r);
    }

    /// <summary>Depth rows a room of <paramref name="max"/> blocks uses: one per hundred, 1 to the most.</summary>
    public static int DepthRows(int max, int mostRows) => Math.Clamp((max + 99) / 100, 1, Math.Max(1, mostRows));

    /// <summary>Sets up the pile of a room with <paramref name="count"/> of its <paramref name="max"/> blocks in place.</summary>
    public void Initialize(Sprite sprite, int count, int max)
    {
        stackObjectSprite = sprite;
        maxStackObjectCount = Math.Max(1, max);
        stackedObjectCount = Math.Clamp(count, 0, maxStackObjectCount);
        isFullStacked = stackedObjectCount >= maxStackObjectCount;
        Resize();
        ShowCount();
        // Only what can be seen: the front row of every level and the whole of the top levels.
        int perLevel = PerLevel;
        int z = Rows;
        int topLevels = stackedObjectCount / perLevel - 1;
        for (int i = 0; i < stackedObjectCount; i++)
        {
            int row = i / Across % z;
            int level = i / perLevel;
            if (row >= z - 1 || level >= topLevels) CreateResting(i);
        }
        for (int i = 0; i < stackedObjectCount; i++) laneCounts[Lane(i)]++;
        PlaceLaneFloors();
    }

    /// <summary>Empties the area for the next room of <paramref name="max"/> blocks.</summary>
    public void Reset(int max)
    {
        StopDrops();
        stackedObjectCount = 0;
        maxStackObjectCount = Math.Max(1, max);
        isFullStacked = false;
        foreach (var o in stackedObjects)
            if (EngineObject.Exists(o)) Destroy(o.GameObject);
        stackedObjects.Clear();
        ShowCount();
        Resize();
        PlaceLaneFloors();
    }

    /// <summary>Where block <paramref name="index"/> stands (its base, in the middle of its column).</summary>
    public Vector3 IndexToPosition(int index)
    {
        int across = Across, z = Rows;
        int column = index % across;
        int row = index / across % z;
        int level = index / (across * z);
        return Transform.Position + startOffset + new Vector3(
            stackSizeWHD.X * column,
            stackSizeWHD.Y * level + stackSizeWHD.Z * (z - 1 - row),
            0f);
    }

    int Lane(int index) => index % PerLevel;

    /// <summary>
    /// Drops up to what the room still needs of <paramref name="stackWaitCount"/> blocks, one after
    /// another, quicker and quicker; <paramref name="callback"/> hears how many did not fit once the
    /// last of them has landed (at once when none fit).
    /// </summary>
    public void Stack(int stackWaitCount, Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int w = Math.Max(0, stackWaitCount);
        int k = Math.Min(w, maxStackObjectCount - stackedObjectCount);
        if (k <= 0 || stackObjectTemplate is null || stackObjectSprite is null)
        {
            callback(w);
            return;
        }
        StopDrops();
        dropCallback = callback;
        dropLeftover = w - k;
        pendingLandings = k;
        SetLanesEnabled(true);
        dropCalls = new TimedCall?[k];
        int first = stackedObjectCount;
        float delay = 0f;
        for (int j = 0; j < k; j++)
        {
            float f = MathF.Pow(stackSpeedMagnification, Math.Min(j + stackCounter, accelerationCount));
            delay += defaultStackInterval * f;
            float duration = defaultStackDuration * f;
            int index = first + j;
            var block = stackObjectTemplate(Transform);
            block.Initialize(stackObjectSprite, index);
            block.Transform.Position = IndexToPosition(index) + new Vector3(0f, DropHeight, 0f);
            block.GameObject.SetActive(false);
            stackedObjects.Add(block);
            dropCalls[j] = this.CallWaitForSeconds(delay, () => BeginFall(block, index, duration));
        }
        stackCounter += k;
    }

    void BeginFall(ApartmentStackObject block, int index, float duration)
    {
        if (!EngineObject.Exists(block)) return;
        stackedObjectCount++;
        isFullStacked = stackedObjectCount >= maxStackObjectCount;
        block.GameObject.Layer = FirstLaneLayer + index / Across % Rows;
        block.GameObject.SetActive(true);
        block.Drop(index, DropHeight, duration, onLanded!);
    }

    void OnLanded(ApartmentStackObject block)
    {
        // In its place exactly: the floor under the next block of its lane is its top.
        block.Transform.Position = IndexToPosition(block.index);
        int lane = Lane(block.index);
        if (lane < laneCounts.Length)
        {
            laneCounts[lane]++;
            PlaceLaneFloor(lane);
        }
        ShowCount();
        block.Put();
        if (--pendingLandings > 0) return;
        SetLanesEnabled(false);
        var callback = dropCallback;
        dropCallback = null;
        callback?.Invoke(dropLeftover);
    }

    void StopDrops()
    {
        foreach (var call in dropCalls) this.SafeStopCoroutine(call);
        dropCalls = Array.Empty<TimedCall?>();
        dropCallback = null;
        pendingLandings = 0;
        SetLanesEnabled(false);
    }

    void CreateResting(int index)
    {
        if (stackObjectTemplate is null || stackObjectSprite is null) return;
        var block = stackObjectTemplate(Transform);
        block.Initialize(stackObjectSprite, index);
        block.PlaceResting(index, IndexToPosition(index));
        stackedObjects.Add(block);
    }

    void ShowCount()
    {
        if (stackedCountText is null) return;
        stackedCountText.text = string.Create(CultureInfo.InvariantCulture, $"{stackedObjectCount}/{maxStackObjectCount}");
    }

    /// <summary>The frame fits the levels the room needs; the count rides on its top.</summary>
    void Resize()
    {
        int across = Math.Max(1, (int)defaultStackableAreaWHD.X);
        int z = DepthRows(maxStackObjectCount, (int)defaultStackableAreaWHD.Z);
        stackableAreaWHD = new Vector3(across, defaultStackableAreaWHD.Y, z);
        int perLevel = across * z;
        int levels = (maxStackObjectCount + perLevel - 1) / perLevel;
        float offset = stackSizeWHD.Y * (levels - defaultStackableAreaWHD.Y) + stackSizeWHD.Z * (z - defaultStackableAreaWHD.Z);
        foreach (var r in stackAreaResizers) r?.OffsetResize(offset);
        if ((countAnchor ?? stackedCountText?.Transform) is { } t)
        {
            if (!countTextPositionKept)
            {
                countTextDefaultPosition = t.LocalPosition;
                countTextPositionKept = true;
            }
            t.LocalPosition = countTextDefaultPosition + new Vector3(0f, offset, 0f);
        }
        laneCounts = new int[perLevel];
        BuildLanes(across, z);
    }

    void BuildLanes(int across, int z)
    {
        if (laneRoot is null) return;
        if (laneFloors.Length != across * z)
        {
            foreach (var floor in laneFloors)
                if (floor is not null && EngineObject.Exists(floor)) Destroy(floor.GameObject);
            laneFloors = new BoxCollider2D?[across * z];
            for (int lane = 0; lane < laneFloors.Length; lane++)
            {
                var go = new GameObject("Lane" + lane.ToString(CultureInfo.InvariantCulture));
                go.Transform.SetParent(laneRoot, false);
                go.Layer = FirstLaneLayer + lane / across;
                var box = go.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(stackSizeWHD.X * BodyWidthShare, LaneFloorThickness);
                box.Friction = 0.6f;
                box.Enabled = false;
                laneFloors[lane] = box;
            }
        }
    }

    const float LaneFloorThickness = 1f;

    void PlaceLaneFloors()
    {
        for (int lane = 0; lane < laneFloors.Length; lane++) PlaceLaneFloor(lane);
    }

    // The floor's top is the base of the next block of the lane.
    void PlaceLaneFloor(int lane)
    {
        if (lane >= laneFloors.Length || laneFloors[lane] is not { } floor) return;
        var top = IndexToPosition(lane + laneCounts[lane] * PerLevel);
        floor.Transform.Position = top - new Vector3(0f, LaneFloorThickness * 0.5f, 0f);
    }

    /// <summary>Lane floors are there only while blocks fall: a still pile leaves the physics world empty.</summary>
    void SetLanesEnabled(bool enabled)
    {
        foreach (var floor in laneFloors)
            if (floor is not null && floor.Enabled != enabled) floor.Enabled = enabled;
    }
}
