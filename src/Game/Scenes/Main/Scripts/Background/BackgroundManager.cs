using Tofu.Engine;
using Tofu.Toolkit;
using Random = Tofu.Engine.Random;

namespace Tofu.Game;

/// <summary>
/// The scenery of the round: the background model, the table and the ground block in the worn
/// stack object's look, and the fever tint of the camera and the background.
/// </summary>
public sealed class BackgroundManager : Behaviour
{
    public const float FeverTintTime = 0.5f;

    public Transform? backgroundPivot;
    public Transform? tablePivot;
    public Camera? _camera;
    public AvatarData? backGroundAvatarData;
    public AvatarData? stackObjectAvatarData;
    public List<SpriteRenderer> spriteRendererList = new();
    public TimedCall? feverCoroutine;
    public Table? table;
    public Tofu? defaultTofu;

    bool warnedMissing;

    public Tofu? DefaultTofu => defaultTofu;

    /// <summary>The worn background (the record's <c>backgroundId</c>).</summary>
    public void ChangeBackground()
    {
        var data = TofuTemplates.FindAvatarData(GameDataManager.GameData.backgroundId);
        if (data is null || data.Category != AvatarCategory.Background) data = TofuTemplates.FindAvatarData(Const.DefaultBackgroundId);
        if (data is not null) ChangeBackground(data, false);
    }

    public void ChangeBackground(AvatarData avatarData, bool isMission)
    {
        backGroundAvatarData = avatarData;
        if (backgroundPivot is not null)
        {
            backgroundPivot.DestroyChildren();
            Instantiation.Instantiate(Template(BackgroundTemplates.BackgroundsFolder, avatarData), backgroundPivot, System.Numerics.Vector3.Zero);
        }
        if (tablePivot is not null)
        {
            tablePivot.DestroyChildren();
            var model = Instantiation.Instantiate(Template(BackgroundTemplates.TablesFolder, avatarData), tablePivot, System.Numerics.Vector3.Zero);
            table = model?.GetComponent<Table>();
            // A table registered without its component still gets one, with its own block.
            if (model is not null && table is null && model.Transform.Find(SceneryTemplates.DefaultTofuPivotName) is { } pivot)
            {
                Table.Attach(model, pivot);
                table = model.GetComponent<Table>();
            }
            // The stack grows from the ground block's top, which is the table pivot's origin.
            if (table is not null) table.Transform.LocalPosition = table.StandOffset;
        }
        if (table is not null)
        {
            if (isMission || stackObjectAvatarData is null) defaultTofu = table.OwnTofu;
            else defaultTofu = table.ReplaceDefaultTofu(RandomBlock(stackObjectAvatarData));
        }
        if (_camera is not null) _camera.backgroundColor = avatarData.DefaultCameraColor;
        spriteRendererList.Clear();
        backgroundPivot?.GameObject.GetComponentsInChildren(spriteRendererList, true);
    }

    /// <summary>The worn stack object (the record's <c>stackObjectId</c>).</summary>
    public void ChangeStackObject()
    {
        var data = TofuTemplates.FindAvatarData(GameDataManager.GameData.stackObjectId);
        if (data is not null) ChangeStackObject(data, false);
    }

    public void ChangeStackObject(AvatarData avatarData, bool isMission)
    {
        stackObjectAvatarData = avatarData;
        if (table is not null) defaultTofu = table.ReplaceDefaultTofu(RandomBlock(avatarData)) ?? defaultTofu;
    }

    static Prefab? RandomBlock(AvatarData stackObject)
    {
        var list = TofuTemplates.GetTofuPrefabList(stackObject);
        if (list.Count == 0) list = TofuTemplates.GetTofuPrefabList(TofuTemplates.FindAvatarData(Const.DefaultStackObjectId));
        return list.Count == 0 ? null : list[Random.Range(0, list.Count)];
    }

    // A background without its own scenery yet shows the default one rather than nothing.
    Prefab? Template(string folder, AvatarData data)
    {
        BackgroundTemplates.RegisterTemplates();
        var p = Resources.LoadPrefab(folder + data.prefabName);
        if (p is not null) return p;
        if (!warnedMissing)
        {
            warnedMissing = true;
            Debug.LogWarning($"BackgroundManager: no scenery for {data.prefabName}; the default one stands in.");
        }
        return Resources.LoadPrefab(folder + BackgroundTemplates.DefaultBackground);
    }

    public void BeginFever() => Tint(true);

    public void EndFever() => Tint(false);

    void Tint(bool toFever)
    {
        this.SafeStopCoroutine(feverCoroutine);
        feverCoroutine = null;
        var data = backGroundAvatarData;
        if (data is null) return;
        var cameraFrom = _camera?.backgroundColor ?? Color.White;
        var cameraTo = toFever ? data.FeverCameraColor : data.DefaultCameraColor;
        var spriteA = toFever ? data.DefaultSpriteColor : data.FeverSpriteColor;
        var spriteB = toFever ? data.FeverSpriteColor : data.DefaultSpriteColor;
        feverCoroutine = this.CallLerp(FeverTintTime, p =>
        {
            p = Mathf.Clamp01(p);
            if (_camera is not null) _camera.backgroundColor = Lerp(cameraFrom, cameraTo, p);
            foreach (var r in spriteRendererList)
            {
                if (!EngineObject.Exists(r)) continue;
                float a = r.color.a;
                var c = Lerp(spriteA, spriteB, p);
                r.color = new Color(c.r, c.g, c.b, a);
            }
        });
    }

    static Color Lerp(Color a, Color b, float p) =>
        new(a.r + (b.r - a.r) * p, a.g + (b.g - a.g) * p, a.b + (b.b - a.b) * p, a.a + (b.a - a.a) * p);
}
