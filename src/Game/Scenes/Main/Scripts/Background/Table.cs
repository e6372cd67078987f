using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The table the stack stands on, with the place of its ground block.</summary>
public sealed class Table : Behaviour
{
    public const string FloorName = "Floor";

    public Transform? defaultTofuPivot;
    /// <summary>The floor under the table; it grows with the camera's zoom so the result view never sees past it.</summary>
    public Transform? floor;
    /// <summary>The camera whose zoom the floor follows; none leaves the floor as built.</summary>
    public CameraPivot? cameraPivot;

    Vector3 floorRest;
    float floorScale = 1f;

    /// <summary>Gives a freshly built table model its component and its own ground block (plain silken tofu).</summary>
    public static void Attach(GameObject tableModel, Transform groundPivot)
    {
        var table = tableModel.AddComponent<Table>();
        table.defaultTofuPivot = groundPivot;
        table.floor = tableModel.Transform.Find(FloorName);
        if (table.floor is not null) table.floorRest = table.floor.LocalPosition;
        TofuTemplates.RegisterTemplates();
        table.ReplaceDefaultTofu(Resources.LoadPrefab(TofuTemplates.TofusFolder + "tofu_silken/Tofu_1"));
    }

    /// <summary>Where the model must stand so that its ground block's top is at the model's parent origin.</summary>
    public Vector3 StandOffset => defaultTofuPivot is null ? Vector3.Zero
        : new Vector3(0, -(defaultTofuPivot.LocalPosition.Y + TofuTemplates.BlockSize.Y), 0);

    /// <summary>The block the table model carries itself.</summary>
    public Tofu? OwnTofu => defaultTofuPivot?.GetComponentInChildren<Tofu>(true);

    /// <summary>Puts a block of the given template on the table as its ground block.</summary>
    public Tofu? ReplaceDefaultTofu(Prefab? template)
    {
        if (defaultTofuPivot is null || template is null) return OwnTofu;
        var go = Instantiation.Instantiate(template, defaultTofuPivot, Vector3.Zero);
        var tofu = go?.GetComponent<Tofu>();
        if (tofu is null)
        {
            // A template that is not a block leaves the ground block as it was.
            if (go is not null) DestroyImmediate(go);
            Debug.LogError($"Table: the template '{template.Path}' is not a block.");
            return OwnTofu;
        }
        for (int i = defaultTofuPivot.ChildCount - 1; i >= 0; i--)
        {
            var child = defaultTofuPivot.GetChild(i);
            if (child != go!.Transform) Destroy(child.GameObject);
        }
        tofu.MakeGround();
        return tofu;
    }

    protected override void LateUpdate()
    {
        if (floor is null || cameraPivot is null) return;
        float s = cameraPivot.Zoom;
        s = float.IsFinite(s) && s > 1f ? s : 1f;
        if (s == floorScale) return;
        floorScale = s;
        // Grown about the floor's walking line, which stays where the table stands.
        float line = floorRest.Y + FloorLine;
        floor.LocalScale = new Vector3(s, s, 1f);
        floor.LocalPosition = new Vector3(floorRest.X, line - (line - floorRest.Y) * s, floorRest.Z);
    }

    /// <summary>The floor's walking line in the floor group's own space: its tiles stand at the stand's foot.</summary>
    float FloorLine => floor is not null && floor.ChildCount > 0 ? floor.GetChild(0).LocalPosition.Y : 0f;
}
