using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Registers the scenery templates ("Backgrounds/" and "Tables/" + the background's model name)
/// with a <see cref="Table"/> on every table, and sets up the scenery objects of a scene.
/// </summary>
public static class BackgroundTemplates
{
    public const string BackgroundsFolder = SceneryTemplates.BackgroundsFolder;
    public const string TablesFolder = SceneryTemplates.TablesFolder;
    public const string DefaultBackground = "bg_kitchen";

    public static void RegisterTemplates()
    {
        if (Resources.LoadPrefab(TablesFolder + DefaultBackground) is not null && registeredWithTables) return;
        SceneryTemplates.Register(Table.Attach);
        registeredWithTables = true;
    }

    static bool registeredWithTables;

    /// <summary>
    /// A <see cref="BackgroundManager"/> on <paramref name="host"/>, its background under
    /// <paramref name="backgroundParent"/> and its table under <paramref name="tableParent"/>
    /// (the ground block's top, where the stack starts, lands on that parent's origin).
    /// </summary>
    public static BackgroundManager CreateBackgroundManager(GameObject host, Transform backgroundParent, Transform tableParent, Camera? camera)
    {
        RegisterTemplates();
        var manager = host.AddComponent<BackgroundManager>();
        var bg = new GameObject("BackgroundPivot");
        bg.Transform.SetParent(backgroundParent, false);
        var tp = new GameObject("TablePivot");
        tp.Transform.SetParent(tableParent, false);
        tp.Transform.LocalPosition = Vector3.Zero;
        manager.backgroundPivot = bg.Transform;
        manager.tablePivot = tp.Transform;
        manager._camera = camera;
        return manager;
    }
}
