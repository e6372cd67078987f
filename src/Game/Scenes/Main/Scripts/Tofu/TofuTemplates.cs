using System.Numerics;
using Tofu.Engine;
using static Tofu.Game.TofuArt;

namespace Tofu.Game;

/// <summary>
/// The templates of blocks and hazards: "Tofus/" + stack object + "/Tofu_" + n for every stack
/// object, and "FlyingObjects/" + type for the reward, item, hazard, ghost and thorn kinds.
/// </summary>
public static class TofuTemplates
{
    public const string TofusFolder = "Tofus/";
    public const string FlyingObjectsFolder = "FlyingObjects/";
    public const string ColliderName = "Collider";
    public const string GroundColliderName = "Ground";
    public const string ThornColliderName = "Thorn";
    public const string FailColliderName = "FailCollider";
    public const string PetColliderName = "PetCollider";

    /// <summary>Block size in world units; its height is the spawner's block height.</summary>
    public static readonly Vector2 BlockSize = new(2.4f, 2f);
    /// <summary>Hazard collider, centred this high above the hazard's base.</summary>
    public static readonly Vector2 HazardSize = new(1.0f, 1.0f);
    public const float HazardCentreY = 0.95f;

    static bool registered;

    /// <summary>Registers every block and hazard template (once per process; safe to call again).</summary>
    public static void RegisterTemplates()
    {
        if (registered && Resources.HasPrefab(TofusFolder + "tofu_silken/Tofu_1")) return;
        registered = true;
        foreach (var (name, looks) in StackObjects)
            for (int i = 0; i < looks.Length; i++)
            {
                var look = looks[i];
                string templateName = "Tofu_" + (i + 1);
                Resources.RegisterPrefab(TofusFolder + name + "/" + templateName, () => BuildBlock(templateName, look.tint, look.decos, null, BlockKind.Plain));
            }
        Register(TofuType.Avatar, () => BuildBlock("AvatarTofu", RewardTint, Array.Empty<string>(), IconAvatar, BlockKind.Plain));
        Register(TofuType.PetEgg, () => BuildBlock("PetEggTofu", EggTint, Array.Empty<string>(), IconEgg, BlockKind.Plain));
        Register(TofuType.Rocket, () => BuildBlock("RocketTofu", RocketTint, Array.Empty<string>(), IconRocket, BlockKind.Plain));
        Register(TofuType.Shield, () => BuildBlock("ShieldTofu", ShieldTint, Array.Empty<string>(), IconShield, BlockKind.Plain));
        Register(TofuType.FailObject, () => HazardTemplates.BuildFailObject("FailObject", winged: false));
        Register(TofuType.OverFailObject, () => HazardTemplates.BuildFailObject("OverFailObject", winged: true));
        Register(TofuType.DisappearGhost, () => HazardTemplates.BuildGhost<DisappearGhost>("DisappearGhost"));
        Register(TofuType.AppearGhost, () => HazardTemplates.BuildGhost<AppearGhost>("AppearGhost"));
        Register(TofuType.OverDisappearFailGhost, () => HazardTemplates.BuildFailGhost<OverDisappearFailGhost>("OverDisappearFailGhost"));
        Register(TofuType.OverAppearFailGhost, () => HazardTemplates.BuildFailGhost<OverAppearFailGhost>("OverAppearFailGhost"));
        Register(TofuType.ThornLeft, () => HazardTemplates.BuildThorn("ThornLeft", HazardTemplates.ThornKind.Left));
        Register(TofuType.ThornLeftEnd, () => HazardTemplates.BuildThorn("ThornLeftEnd", HazardTemplates.ThornKind.LeftEnd));
        Register(TofuType.ThornRight, () => HazardTemplates.BuildThorn("ThornRight", HazardTemplates.ThornKind.Right));
        Register(TofuType.ThornRightEnd, () => HazardTemplates.BuildThorn("ThornRightEnd", HazardTemplates.ThornKind.RightEnd));
        Register(TofuType.ThornCenter, () => HazardTemplates.BuildThorn("ThornCenter", HazardTemplates.ThornKind.Center));
    }

    static void Register(TofuType type, Func<GameObject> build) => Resources.RegisterPrefab(FlyingObjectsFolder + type, build);

    /// <summary>Fills the spawner's template array, indexed by type (Default stays empty: it uses the stack object's blocks).</summary>
    public static void FillFlyingObjects(Prefab?[] into)
    {
        RegisterTemplates();
        for (int t = (int)TofuType.Avatar; t <= (int)TofuType.ThornCenter && t < into.Length; t++)
            into[t] = Resources.LoadPrefab(FlyingObjectsFolder + (TofuType)t);
    }

    /// <summary>Block templates of a stack object: "Tofus/" + name + "/Tofu_" + n for n = 1, 2, … up to the first missing one.</summary>
    public static List<Prefab> GetTofuPrefabList(AvatarData? stackObject)
    {
        RegisterTemplates();
        var list = new List<Prefab>(4);
        if (stackObject is null || string.IsNullOrEmpty(stackObject.prefabName)) return list;
        for (int n = 1; ; n++)
        {
            var p = Resources.LoadPrefab(TofusFolder + stackObject.prefabName + "/Tofu_" + n);
            if (p is null) break;
            list.Add(p);
        }
        return list;
    }

    /// <summary>The collectibles table, or an empty one when it cannot be read (the error is logged once by the loader's caller).</summary>
    public static List<AvatarData> AvatarTable()
    {
        try
        {
            return SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet);
        }
        catch (MasterDataException ex)
        {
            Debug.LogError("TofuTemplates: " + ex.Message);
            return new List<AvatarData>();
        }
    }

    /// <summary>The collectible with that id; the default stack object stands in for an unknown id.</summary>
    public static AvatarData? FindAvatarData(int id)
    {
        AvatarData? fallback = null;
        foreach (var a in AvatarTable())
        {
            if (a.id == id) return a;
            if (a.id == Const.DefaultStackObjectId) fallback = a;
        }
        return fallback ?? new AvatarData { id = Const.DefaultStackObjectId, category = (int)AvatarCategory.StackObject, prefabName = "tofu_silken" };
    }

    enum BlockKind { Plain }

    static GameObject Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, Vector3 localPosition, int order, Color tint)
    {
        var go = Node(parent, name, localPosition);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = tint;
        return r;
    }

    static BoxCollider2D Box(GameObject go, Vector2 size, Vector2 offset)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.Offset = offset;
        c.Friction = 0f;
        return c;
    }

    static Rigidbody2D Body(GameObject go)
    {
        // Kinematic: moved only by its own velocity, never pushed by the character.
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.GravityScale = 0f;
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        FlyingObject.AddRelay(go);
        return rb;
    }

    static GameObject BuildBlock(string name, Color tint, string[] decos, Sprite? icon, BlockKind kind)
    {
        var root = new GameObject(name);
        var group = root.AddComponent<SortingGroup>();
        var rb = Body(root);
        var visual = Node(root.Transform, TofuAnimations.Visual, Vector3.Zero).Transform;
        Picture(visual, "Body", TofuArt.Body, Vector3.Zero, 0, tint);
        for (int i = 0; i < decos.Length; i++) Picture(visual, "Deco" + i, Deco(decos[i]), Vector3.Zero, 1 + i, Color.White);
        if (icon is not null)
        {
            var r = Picture(visual, "Icon", icon, new Vector3(0.78f, 1.45f, 0), 8, Color.White);
            r.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        }
        Picture(visual, "Face", FaceNormal, new Vector3(0, 0.82f, 0), 6, Color.White);
        var light = Picture(visual, "Light", Shine, Vector3.Zero, 7, Color.White).GameObject;
        Picture(visual, "Glow", TofuArt.Glow, Vector3.Zero, 9, new Color(1, 1, 1, 0));

        var colliderObject = Node(root.Transform, ColliderName, Vector3.Zero);
        var collider = Box(colliderObject, BlockSize, new Vector2(0, BlockSize.Y * 0.5f));

        var petSurface = Node(root.Transform, PetColliderName, Vector3.Zero);
        petSurface.Layer = PetLayers.Surface;
        var petCollider = Box(petSurface, new Vector2(BlockSize.X, 0.2f), new Vector2(0, BlockSize.Y - 0.1f));

        var board = BuildBoard(root.Transform);

        var tofu = root.AddComponent<Tofu>();
        tofu._rigidbody = rb;
        tofu.sortingGroup = group;
        tofu.collider = collider;
        tofu.petCollider = petCollider;
        tofu.lightObject = light;
        tofu.boardAnimator = board;
        var animator = root.AddComponent<Animator>();
        animator.Controller = TofuAnimations.Block;
        tofu.animator = animator;
        return root;
    }

    static Animator BuildBoard(Transform root)
    {
        var board = Node(root, "Board", Vector3.Zero);
        var plank = Picture(board.Transform, "Plank", TofuArt.Board, new Vector3(0, 0.08f, 0), -1, Color.White);
        plank.GameObject.Name = "Plank";
        Picture(board.Transform, "Streak", TofuArt.Streak, new Vector3(1.55f, -0.2f, 0), -2, new Color(1, 1, 1, 0.8f));
        board.AddComponent<BoardRemover>();
        var animator = board.AddComponent<Animator>();
        animator.Controller = TofuAnimations.Board;
        return animator;
    }
}

/// <summary>Takes the board away once its hide animation has played (hidden, not destroyed: a pooled block shows it again).</summary>
public sealed class BoardRemover : Behaviour, IAnimationEventReceiver
{
    public void OnAnimationEvent(AnimationEvent e)
    {
        if (e.FunctionName == TofuAnimations.BoardHiddenEvent) GameObject.SetActive(false);
    }
}

/// <summary>Creates the spawner of the main scene.</summary>
public static class TofuManagerFactory
{
    /// <summary>
    /// A spawner on a new object under <paramref name="parent"/>, with its block group at the
    /// world origin: x = 0 is the centre line and y = 0 the top of the ground block.
    /// </summary>
    public static TofuManager Create(Transform? parent, BackgroundManager? backgroundManager, ScoreManager? scoreManager)
    {
        TofuTemplates.RegisterTemplates();
        var go = new GameObject("TofuManager");
        if (parent is not null) go.Transform.SetParent(parent, false);
        var group = new GameObject("TofuGroup");
        group.Transform.SetParent(go.Transform, false);
        group.Transform.Position = System.Numerics.Vector3.Zero;
        var manager = go.AddComponent<TofuManager>();
        manager.tofuGroup = group.Transform;
        manager.backgroundManager = backgroundManager;
        manager.scoreManager = scoreManager;
        TofuTemplates.FillFlyingObjects(manager.flyingObjects);
        return manager;
    }
}
