using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The background and table templates of every background collectible, registered under
/// "Backgrounds/" + prefabName and "Tables/" + prefabName. A background is laid out around the
/// camera's centre and is meant to ride on the camera pivot; a table stands in the world with its
/// origin where the stack starts.
/// </summary>
public static class SceneryTemplates
{
    public const string BackgroundsFolder = "Backgrounds/";
    public const string TablesFolder = "Tables/";
    public const string DefaultTofuPivotName = "defaultTofuPivot";

    /// <summary>
    /// Registers every template (again, harmlessly, when called twice). <paramref name="tableBuilt"/>
    /// is given each new table with its ground-block pivot, for the table's own component.
    /// </summary>
    public static void Register(Action<GameObject, Transform>? tableBuilt = null)
    {
        foreach (var look in SceneryCatalogue.Backgrounds)
        {
            var b = look;
            Resources.RegisterPrefab(BackgroundsFolder + b.PrefabName, () => BuildBackground(b));
        }
        foreach (var look in SceneryCatalogue.Tables)
        {
            var t = look;
            Resources.RegisterPrefab(TablesFolder + t.PrefabName, () =>
            {
                var go = BuildTable(t);
                tableBuilt?.Invoke(go, go.Transform.Find(DefaultTofuPivotName)!);
                return go;
            });
        }
    }

    public static GameObject BuildBackground(BackgroundLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = new GameObject(look.PrefabName);
        foreach (var layer in look.Layers)
        {
            var go = Child(root.Transform, layer.Name, layer.Position);
            if (layer.Parallax != 0f)
            {
                var p = go.AddComponent<ParallaxLayer>();
                p.factor = layer.Parallax;
                p.repeatHeight = layer.Copies > 1 ? layer.RepeatHeight : 0f;
            }
            if (layer.Copies <= 1)
                AddSprite(go, layer.Sprite, SceneryCatalogue.BackgroundSortingLayer, layer.SortingOrder);
            else
                for (int i = 0; i < layer.Copies; i++)
                    AddSprite(Child(go.Transform, layer.Name + "_" + (i + 1), new Vector2(0, layer.RepeatHeight * i)),
                        layer.Sprite, SceneryCatalogue.BackgroundSortingLayer, layer.SortingOrder);
        }
        return root;
    }

    public static GameObject BuildTable(TableLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = new GameObject(look.PrefabName);
        foreach (var part in look.Parts)
        {
            var go = Child(root.Transform, part.Name, part.Copies <= 1 ? part.Position : Vector2.Zero);
            if (part.Copies <= 1)
                AddSprite(go, part.Sprite, SortingLayers.DefaultLayer, part.SortingOrder);
            else
                for (int i = 0; i < part.Copies; i++)
                    AddSprite(Child(go.Transform, part.Name + "_" + (i + 1), part.Position + new Vector2(part.RepeatWidth * i, 0)),
                        part.Sprite, SortingLayers.DefaultLayer, part.SortingOrder);
        }
        Child(root.Transform, DefaultTofuPivotName, look.GroundBlockPivot);
        return root;
    }

    static GameObject Child(Transform parent, string name, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    static void AddSprite(GameObject go, Sprite sprite, string sortingLayer, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = sortingLayer;
        r.sortingOrder = order;
    }
}
