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
    /// <summary>The running tint (a reusable call), if any.</summary>
    public Routine? feverCoroutine;
    public Table? table;
    public Tofu? defaultTofu;

    // A collectible without art is named once per run, not at every rebuild of the scenery.
    static readonly HashSet<string> warnedMissing = new(StringComparer.Ordinal);

    // The running tint's colours, kept in fields so the tint step needs no new closure per fever.
    Color cameraFrom, cameraTo, spriteFrom, spriteTo;
    // One tint made once, and the worn background's colours read once: a fever in a round makes nothing.
    ReusableLerp? tint;
    AvatarData? tintColoursOf;
    Color defaultCamera, feverCamera, defaultSprite, feverSprite;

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
        ArgumentNullException.ThrowIfNull(avatarData);
        feverCoroutine?.Stop();
        feverCoroutine = null;
        backGroundAvatarData = avatarData;
        ReadTintColours(avatarData);
        BackgroundTemplates.RegisterTemplates();
        bool backgroundMissing = Resources.LoadPrefab(BackgroundTemplates.BackgroundsFolder + avatarData.prefabName) is null;
        bool tableMissing = Resources.LoadPrefab(BackgroundTemplates.TablesFolder + avatarData.prefabName) is null;
        if (backgroundMissing || tableMissing) WarnMissing(avatarData, "scenery");

        if (backgroundPivot is not null)
        {
            backgroundPivot.DestroyChildren();
            Instantiation.Instantiate(Template(BackgroundTemplates.BackgroundsFolder, avatarData.prefabName, backgroundMissing), backgroundPivot, System.Numerics.Vector3.Zero);
        }
        if (tablePivot is not null)
        {
            tablePivot.DestroyChildren();
            table = null;
            var model = Instantiation.Instantiate(Template(BackgroundTemplates.TablesFolder, avatarData.prefabName, tableMissing), tablePivot, System.Numerics.Vector3.Zero);
            table = model?.GetComponent<Table>();
            // A table registered without its component still gets one, with its own block.
            if (model is not null && table is null && model.Transform.Find(SceneryTemplates.DefaultTofuPivotName) is { } pivot)
            {
                Table.Attach(model, pivot);
                table = model.GetComponent<Table>();
            }
            if (table is not null)
            {
                // The stack grows from the ground block's top, which is the table pivot's origin.
                table.Transform.LocalPosition = table.StandOffset;
                table.cameraPivot = _camera?.GetComponentInParent<CameraPivot>();
            }
        }
        if (table is not null)
        {
            if (isMission || stackObjectAvatarData is null) defaultTofu = table.OwnTofu;
            else defaultTofu = table.ReplaceDefaultTofu(RandomBlock(stackObjectAvatarData));
        }
        if (_camera is not null) _camera.backgroundColor = avatarData.DefaultCameraColor;
        spriteRendererList.Clear();
        backgroundPivot?.GameObject.GetComponentsInChildren(spriteRendererList, true);
        // The scenery starts in its own resting colours, so the first fever tint starts from what is shown.
        var rest = avatarData.DefaultSpriteColor;
        for (int i = 0; i < spriteRendererList.Count; i++)
        {
            var r = spriteRendererList[i];
            r.color = new Color(rest.r, rest.g, rest.b, r.color.a);
        }
    }

    /// <summary>The worn stack object (the record's <c>stackObjectId</c>).</summary>
    public void ChangeStackObject()
    {
        var data = TofuTemplates.FindAvatarData(GameDataManager.GameData.stackObjectId);
        if (data is null || data.Category != AvatarCategory.StackObject) data = TofuTemplates.FindAvatarData(Const.DefaultStackObjectId);
        if (data is not null) ChangeStackObject(data, false);
    }

    public void ChangeStackObject(AvatarData avatarData, bool isMission)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        stackObjectAvatarData = avatarData;
        if (table is not null) defaultTofu = table.ReplaceDefaultTofu(RandomBlock(avatarData)) ?? defaultTofu;
    }

    static Prefab? RandomBlock(AvatarData stackObject)
    {
        var list = TofuTemplates.GetTofuPrefabList(stackObject);
        if (list.Count == 0)
        {
            WarnMissing(stackObject, "blocks");
            list = TofuTemplates.GetTofuPrefabList(TofuTemplates.FindAvatarData(Const.DefaultStackObjectId));
        }
        return list.Count == 0 ? null : list[Random.Range(0, list.Count)];
    }

    // A collectible without its own art shows the default look rather than nothing.
    static Prefab? Template(string folder, string prefabName, bool missing) =>
        Resources.LoadPrefab(folder + (missing ? BackgroundTemplates.DefaultBackground : prefabName));

    static void WarnMissing(AvatarData data, string what)
    {
        if (!warnedMissing.Add(data.id + "/" + what)) return;
        Debug.LogWarning($"BackgroundManager: no {what} for {data.prefabName} ({data.id}); the default look stands in.");
    }

    public void BeginFever() => Tint(true);

    public void EndFever() => Tint(false);

    void Tint(bool toFever)
    {
        feverCoroutine?.Stop();
        feverCoroutine = null;
        var data = backGroundAvatarData;
        if (data is null) return;
        ReadTintColours(data);
        cameraFrom = toFever ? defaultCamera : feverCamera;
        cameraTo = toFever ? feverCamera : defaultCamera;
        spriteFrom = toFever ? defaultSprite : feverSprite;
        spriteTo = toFever ? feverSprite : defaultSprite;
        var call = tint ??= new ReusableLerp(this, TintStep);
        feverCoroutine = call.Start(FeverTintTime) ? call : null;
        // An inactive manager starts no timed call: the colours are set at once.
        if (feverCoroutine is null) TintStep(1f);
    }

    void ReadTintColours(AvatarData data)
    {
        if (ReferenceEquals(data, tintColoursOf)) return;
        tintColoursOf = data;
        defaultCamera = data.DefaultCameraColor;
        feverCamera = data.FeverCameraColor;
        defaultSprite = data.DefaultSpriteColor;
        feverSprite = data.FeverSpriteColor;
    }

    protected override void Awake() => tint ??= new ReusableLerp(this, TintStep);

    void TintStep(float p)
    {
        p = Mathf.Clamp01(p);
        if (_camera is not null && EngineObject.Exists(_camera)) _camera.backgroundColor = Lerp(cameraFrom, cameraTo, p);
        var c = Lerp(spriteFrom, spriteTo, p);
        for (int i = 0; i < spriteRendererList.Count; i++)
        {
            var r = spriteRendererList[i];
            if (!EngineObject.Exists(r)) continue;
            r.color = new Color(c.r, c.g, c.b, r.color.a);
        }
    }

    static Color Lerp(Color a, Color b, float p) =>
        new(a.r + (b.r - a.r) * p, a.g + (b.g - a.g) * p, a.b + (b.b - a.b) * p, a.a + (b.a - a.a) * p);
}
