using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Scenery templates ("Backgrounds/" and "Tables/" + the background's model name) and the
/// set-up of the scenery objects of the main scene.
/// </summary>
public static class BackgroundTemplates
{
    public const string BackgroundsFolder = "Backgrounds/";
    public const string TablesFolder = "Tables/";
    public const string DefaultBackground = "bg_kitchen";
    public const string BackgroundLayer = "Background";

    const string Folder = "Sprites/Background/";
    static readonly Sprite Cloud = new(Folder + "cloud", new Vector2(3f, 1.4f));
    static readonly Sprite Sun = new(Folder + "sun", new Vector2(4f, 4f));
    static readonly Sprite Haze = new(Folder + "haze", new Vector2(14f, 8f), new Vector2(0.5f, 0f));
    static readonly Sprite HillsFar = new(Folder + "hills_far", new Vector2(14f, 5.6f), new Vector2(0.5f, 0f));
    static readonly Sprite HillsNear = new(Folder + "hills_near", new Vector2(14f, 5.6f), new Vector2(0.5f, 0f));
    static readonly Sprite TableTop = new(Folder + "table_top", new Vector2(6f, 1.08f), new Vector2(0.5f, 1f));
    static readonly Sprite TableCloth = new(Folder + "tablecloth", new Vector2(6.2f, 1.5f), new Vector2(0.5f, 1f));
    static readonly Sprite TableLeg = new(Folder + "table_leg", new Vector2(0.5f, 6f), new Vector2(0.5f, 1f));

    /// <summary>Where the ground block stands on the table: its top is the table model's origin.</summary>
    public static readonly Vector3 GroundBlockPosition = new(0, -2f, 0);

    public static void RegisterTemplates()
    {
        if (Resources.HasPrefab(BackgroundsFolder + DefaultBackground)) return;
        Resources.RegisterPrefab(BackgroundsFolder + DefaultBackground, BuildSky);
        Resources.RegisterPrefab(TablesFolder + DefaultBackground, BuildTable);
    }

    /// <summary>
    /// The scenery of the main scene: a <see cref="BackgroundManager"/> on <paramref name="host"/>,
    /// its background under <paramref name="backgroundParent"/> (which follows the camera) and its
    /// table under <paramref name="tableParent"/> (the table's top, where the stack starts, is at its origin).
    /// </summary>
    public static BackgroundManager CreateBackgroundManager(GameObject host, Transform backgroundParent, Transform tableParent, Camera? camera)
    {
        RegisterTemplates();
        var manager = host.AddComponent<BackgroundManager>();
        var bg = new GameObject("BackgroundPivot");
        bg.Transform.SetParent(backgroundParent, false);
        var tp = new GameObject("TablePivot");
        tp.Transform.SetParent(tableParent, false);
        manager.backgroundPivot = bg.Transform;
        manager.tablePivot = tp.Transform;
        manager._camera = camera;
        return manager;
    }

    static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, Vector3 position, int order, string layer, Color? tint = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.sortingLayerName = layer;
        r.color = tint ?? Color.White;
        return r;
    }

    // A soft sky in layers: haze and hills low down, the sun, clouds at several heights that come
    // into view as the background sinks behind the climbing camera.
    static GameObject BuildSky()
    {
        var root = new GameObject(DefaultBackground);
        var t = root.Transform;
        Picture(t, "Sun", Sun, new Vector3(2.1f, 4.6f, 0), 0, BackgroundLayer);
        Picture(t, "Haze", Haze, new Vector3(0, -7.5f, 0), 1, BackgroundLayer);
        Picture(t, "HillsFar", HillsFar, new Vector3(0, -7.2f, 0), 2, BackgroundLayer);
        Picture(t, "HillsNear", HillsNear, new Vector3(0.6f, -8.4f, 0), 3, BackgroundLayer);
        var clouds = new (float x, float y, float s, float a)[]
        {
            (-2.4f, 2.6f, 0.9f, 0.95f), (2.8f, -0.6f, 0.7f, 0.85f), (-2.9f, 6.8f, 1.1f, 0.9f), (1.9f, 9.6f, 0.8f, 0.8f),
            (-1.2f, 13.2f, 1.0f, 0.9f), (2.6f, 16.4f, 0.9f, 0.85f), (-2.6f, 19.8f, 0.8f, 0.8f),
        };
        for (int i = 0; i < clouds.Length; i++)
        {
            var (x, y, s, a) = clouds[i];
            var r = Picture(t, "Cloud" + i, Cloud, new Vector3(x, y, 0), 4, BackgroundLayer, new Color(1, 1, 1, a));
            r.Transform.LocalScale = new Vector3(s, s, 1);
        }
        return root;
    }

    // A kitchen table with a checked cloth; the ground block stands on it, its top at the origin.
    static GameObject BuildTable()
    {
        var root = new GameObject("Table_" + DefaultBackground);
        var t = root.Transform;
        float top = GroundBlockPosition.Y;
        Picture(t, "LegL", TableLeg, new Vector3(-2.3f, top - 0.9f, 0), -30, SortingLayers.DefaultLayer);
        Picture(t, "LegR", TableLeg, new Vector3(2.3f, top - 0.9f, 0), -30, SortingLayers.DefaultLayer);
        Picture(t, "Top", TableTop, new Vector3(0, top + 0.1f, 0), -20, SortingLayers.DefaultLayer);
        Picture(t, "Cloth", TableCloth, new Vector3(0, top - 0.2f, 0), -19, SortingLayers.DefaultLayer);
        var pivot = new GameObject("DefaultTofuPivot");
        pivot.Transform.SetParent(t, false);
        pivot.Transform.LocalPosition = GroundBlockPosition;
        var table = root.AddComponent<Table>();
        table.defaultTofuPivot = pivot.Transform;
        var own = Resources.LoadPrefab(TofuTemplates.TofusFolder + "tofu_silken/Tofu_1");
        if (own is null)
        {
            TofuTemplates.RegisterTemplates();
            own = Resources.LoadPrefab(TofuTemplates.TofusFolder + "tofu_silken/Tofu_1");
        }
        table.ReplaceDefaultTofu(own);
        return root;
    }
}
