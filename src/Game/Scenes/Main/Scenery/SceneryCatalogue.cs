using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>What a background sprite is, so the fever tint can treat the parts apart if it wants to.</summary>
public enum SceneryTintGroup
{
    /// <summary>The sky gradient; it fades at the top into the camera's clear colour.</summary>
    Sky,
    /// <summary>Hills, buildings, trees: the body of the scenery.</summary>
    Scenery,
    /// <summary>Bright accents: sun, moon, stars, lanterns, fireworks.</summary>
    Lights,
    /// <summary>The table and its floor, which stand in the world beside the stack.</summary>
    Table,
}

/// <summary>
/// One layer of a background: a picture placed in the background's own space (0 is the camera's
/// centre at rest), repeated upward <see cref="Copies"/> times every <see cref="RepeatHeight"/> units.
/// <see cref="Parallax"/> is how far the layer sinks per unit the camera climbs.
/// </summary>
public sealed record SceneryLayer(
    string Name,
    Sprite Sprite,
    Vector2 Position,
    float Parallax,
    int SortingOrder,
    SceneryTintGroup Tint,
    float RepeatHeight = 0f,
    int Copies = 1);

/// <summary>One part of a table, placed relative to the table's foot; repeated sideways every <see cref="RepeatWidth"/>.</summary>
public sealed record SceneryPart(
    string Name,
    Sprite Sprite,
    Vector2 Position,
    int SortingOrder,
    float RepeatWidth = 0f,
    int Copies = 1);

public sealed record BackgroundLook(string PrefabName, IReadOnlyList<SceneryLayer> Layers);

/// <summary>
/// A table. Its origin is the top of the ground block, where the stack starts; the block stands on
/// the stand's top at <see cref="GroundBlockPivot"/>, and the stand on the floor <see cref="StandHeight"/> lower.
/// </summary>
public sealed record TableLook(string PrefabName, IReadOnlyList<SceneryPart> Parts, float StandHeight)
{
    public Vector2 GroundBlockPivot => new(0f, -SceneryCatalogue.GroundBlockHeight);
    public float FloorHeight => -SceneryCatalogue.GroundBlockHeight - StandHeight;
}

/// <summary>
/// The look of every background and table of the collection. The pictures are drawn at 100 px to a
/// unit; a background is 10 units wide so that it still fills the screen when a wide window scales it
/// down, and tall enough for the camera's whole sink and the result view.
/// </summary>
public static class SceneryCatalogue
{
    public const string BackgroundSpriteFolder = "Sprites/Backgrounds/";
    public const string TableSpriteFolder = "Sprites/Tables/";

    /// <summary>Sorting layer of every background sprite; tables draw with the stack.</summary>
    public const string BackgroundSortingLayer = "Background";

    public const float Width = 10f;
    public const float Bottom = -17f;
    /// <summary>The far layer sits higher, so its skyline shows above the near layer.</summary>
    public const float FarBottom = -14f;
    public const float SkyHeight = 23f;
    public const float FarHeight = 17f;
    public const float MidHeight = 15f;
    public const float TileHeight = 10f;
    public const float FloorDepth = 12f;
    /// <summary>The floor's walking line lies this far below its tile's top edge.</summary>
    public const float FloorLip = 0.3f;
    // The result view zooms out to about two units of width per landed block: 210 units cover a hundred.
    public const int FloorCopies = 21;
    /// <summary>Height of the ground block (one block of the stack); its pivot is at its base.</summary>
    public const float GroundBlockHeight = 2f;

    // Sinking per unit climbed: the far hills barely move, the near bank drops away first.
    public const float HighParallax = 0.03f;
    public const float AccentParallax = 0.008f;
    public const float FarParallax = 0.015f;
    public const float MidParallax = 0.04f;

    // Drawing order inside the background (back to front) and of the table behind the ground block (−1).
    public const int SkyOrder = 0, HighOrder = 1, AccentOrder = 2, FarOrder = 3, MidOrder = 4;
    public const int FloorOrder = -4, StandOrder = -3;

    /// <summary>prefabName, the high layer's kind, the accent's place (none when null), the stand's size in px and the height of its top in units.</summary>
    static readonly (string name, SceneryTintGroup high, Vector2? accent, int standW, int standH, float top)[] Themes =
    {
        ("bg_kitchen", SceneryTintGroup.Scenery, null, 300, 140, 1.3f),
        ("bg_sakura", SceneryTintGroup.Scenery, new Vector2(2.2f, 4.2f), 300, 130, 1.16f),
        ("bg_beach", SceneryTintGroup.Scenery, null, 320, 130, 1.2f),
        ("bg_night_city", SceneryTintGroup.Lights, new Vector2(2.0f, 4.5f), 300, 150, 1.5f),
        ("bg_bamboo", SceneryTintGroup.Scenery, null, 300, 140, 1.1f),
        ("bg_golden_temple", SceneryTintGroup.Scenery, new Vector2(-2.2f, 4.4f), 300, 150, 1.4f),
        ("bg_fireworks", SceneryTintGroup.Lights, new Vector2(-2.3f, 5.0f), 300, 140, 1.3f),
        ("bg_rooftop", SceneryTintGroup.Scenery, new Vector2(2.3f, 4.6f), 300, 140, 1.22f),
        ("bg_starry", SceneryTintGroup.Lights, new Vector2(-2.0f, 4.2f), 320, 120, 1.05f),
        ("bg_moon_base", SceneryTintGroup.Lights, new Vector2(-1.9f, 3.8f), 320, 130, 1.2f),
        ("bg_festival", SceneryTintGroup.Lights, null, 280, 150, 1.4f),
        ("bg_snow", SceneryTintGroup.Scenery, null, 320, 130, 1.18f),
        ("bg_galaxy", SceneryTintGroup.Lights, null, 300, 150, 1.4f),
        ("bg_penthouse", SceneryTintGroup.Scenery, null, 320, 130, 1.16f),
    };

    static readonly Dictionary<string, BackgroundLook> backgrounds = new(StringComparer.Ordinal);
    static readonly Dictionary<string, TableLook> tables = new(StringComparer.Ordinal);

    static SceneryCatalogue()
    {
        foreach (var t in Themes)
        {
            backgrounds[t.name] = BuildBackground(t.name, t.high, t.accent);
            tables[t.name] = BuildTable(t.name, t.standW, t.standH, t.top);
        }
    }

    public static IReadOnlyCollection<BackgroundLook> Backgrounds => backgrounds.Values;
    public static IReadOnlyCollection<TableLook> Tables => tables.Values;

    public static BackgroundLook? FindBackground(string? prefabName) =>
        prefabName is not null && backgrounds.TryGetValue(prefabName, out var b) ? b : null;

    public static TableLook? FindTable(string? prefabName) =>
        prefabName is not null && tables.TryGetValue(prefabName, out var t) ? t : null;

    static Sprite BottomPinned(string path, float w, float h) => new(path, new Vector2(w, h), new Vector2(0.5f, 0f));

    static BackgroundLook BuildBackground(string name, SceneryTintGroup high, Vector2? accent)
    {
        string folder = BackgroundSpriteFolder + name + "/";
        var layers = new List<SceneryLayer>
        {
            new("Sky", BottomPinned(folder + "sky", Width, SkyHeight), new Vector2(0, Bottom), 0f, SkyOrder, SceneryTintGroup.Sky),
            // Four tiles cover the view through the whole sink, with one tile to spare for the wrap.
            new("High", BottomPinned(folder + "high", Width, TileHeight), new Vector2(0, -10f), HighParallax, HighOrder, high, TileHeight, 4),
            new("Far", BottomPinned(folder + "far", Width, FarHeight), new Vector2(0, FarBottom), FarParallax, FarOrder, SceneryTintGroup.Scenery),
            new("Mid", BottomPinned(folder + "mid", Width, MidHeight), new Vector2(0, Bottom), MidParallax, MidOrder, SceneryTintGroup.Scenery),
        };
        if (accent is { } at)
            layers.Add(new("Accent", new Sprite(folder + "accent", new Vector2(3f, 3f)), at, AccentParallax, AccentOrder, SceneryTintGroup.Lights));
        return new BackgroundLook(name, layers);
    }

    static TableLook BuildTable(string name, int standW, int standH, float top)
    {
        float floor = -GroundBlockHeight - top;
        string folder = TableSpriteFolder + name + "/";
        var floorSprite = new Sprite(folder + "floor", new Vector2(Width, FloorDepth), new Vector2(0.5f, 1f - FloorLip / FloorDepth));
        var parts = new List<SceneryPart>
        {
            // Wide enough for the result view's zoom-out over a tall stack.
            new("Floor", floorSprite, new Vector2(-Width * (FloorCopies / 2), floor), FloorOrder, Width, FloorCopies),
            new("Stand", BottomPinned(folder + "stand", standW / 100f, standH / 100f), new Vector2(0f, floor), StandOrder),
        };
        return new TableLook(name, parts, top);
    }
}
