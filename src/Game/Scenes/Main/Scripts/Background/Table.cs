using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The table the stack stands on, with the place of its ground block.</summary>
public sealed class Table : Behaviour
{
    public Transform? defaultTofuPivot;

    /// <summary>Gives a freshly built table model its component and its own ground block (plain silken tofu).</summary>
    public static void Attach(GameObject tableModel, Transform groundPivot)
    {
        var table = tableModel.AddComponent<Table>();
        table.defaultTofuPivot = groundPivot;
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
        defaultTofuPivot.DestroyChildren();
        var go = Instantiation.Instantiate(template, defaultTofuPivot, Vector3.Zero);
        var tofu = go?.GetComponent<Tofu>();
        if (tofu is null)
        {
            if (go is not null) Destroy(go);
            Debug.LogError($"Table: the template '{template.Path}' is not a block.");
            return null;
        }
        tofu.MakeGround();
        return tofu;
    }
}
