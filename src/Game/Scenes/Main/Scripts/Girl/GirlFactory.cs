using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Builds the character for a scene: her body and collider, the avatar pivot, her effects and
/// the pet's following body beside her. The tuned values live here.
/// </summary>
public static class GirlFactory
{
    /// <summary>
    /// With a jump speed of 10 this gives an apex of about 2.4 units: the arriving block
    /// (2 high) passes under her feet with a small margin, and a jump lasts under a second.
    /// </summary>
    public const float GravityScale = 2.1f;
    public static readonly Vector2 ColliderSize = new(0.7f, 1.8f);
    public static readonly Vector3 PetSide = new(-1.05f, 0, 0);
    public const string SortingLayer = "Foreground";
    /// <summary>
    /// Resting gap the physics keeps between two touching boxes; the box starts this far above
    /// her feet so that her feet rest exactly on the top of the block.
    /// </summary>
    public const float ContactSkin = 0.015f;

    /// <summary>The character standing with her feet at <paramref name="position"/>, and her pet's body beside her.</summary>
    public static Girl Create(Vector3 position, Transform? parent = null)
    {
        Effects.RegisterTemplates();
        // The models she can wear; registering again is harmless.
        CharacterTemplates.RegisterAll();

        var root = new GameObject("Girl");
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = GravityScale;
        // She only ever moves straight up and down.
        body.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = ColliderSize;
        box.Offset = new Vector2(0, ColliderSize.Y * 0.5f + ContactSkin);
        box.Friction = 0f;

        var pivot = Child(root, "AvatarPivot", Vector3.Zero);

        // Fever: a warm glow behind her and sparkles around her.
        var feverGlow = Effects.SpriteObject(root, "FeverGlow", Effects.Glow, new Vector3(0, 1.2f, 0), 3.4f, -20, Color.White);
        feverGlow.GetComponent<SpriteRenderer>()!.sortingLayerName = SortingLayer;
        feverGlow.AddComponent<Animator>().Controller = AvatarModels.Pulse;
        var feverSparkles = Child(root, "FeverSparkles", new Vector3(0, 1.1f, 0));
        Layer(Effects.Sparkles(feverSparkles, burst: 6, loop: true, size: 0.3f)).radius = 1.1f;
        feverGlow.SetActive(false);
        feverSparkles.SetActive(false);

        // Rocket: flames under her feet and a trail.
        var rocket = Child(root, "RocketEffect", Vector3.Zero);
        var flame = Effects.SpriteObject(rocket, "Flame", Effects.Flame, new Vector3(0, 0.1f, 0), 1.3f, -5, Color.White);
        flame.GetComponent<SpriteRenderer>()!.sortingLayerName = SortingLayer;
        flame.AddComponent<Animator>().Controller = AvatarModels.Pulse;
        Layer(Effects.Trail(Child(rocket, "Trail", new Vector3(0, -0.3f, 0)), 0.35f));
        rocket.SetActive(false);

        // Shield: a bubble around her; a flash when it reflects a hit.
        var shield = Effects.SpriteObject(root, "ShieldEffect", Effects.Bubble, new Vector3(0, 1.15f, 0), 2.8f, 30, Color.White);
        shield.GetComponent<SpriteRenderer>()!.sortingLayerName = SortingLayer;
        shield.AddComponent<Animator>().Controller = AvatarModels.Pulse;
        shield.SetActive(false);
        var flash = Effects.SpriteObject(root, "FlashEffect", Effects.Flash, new Vector3(0, 1.15f, 0), 3.6f, 31, Color.White);
        flash.GetComponent<SpriteRenderer>()!.sortingLayerName = SortingLayer;
        flash.AddComponent<TimedHide>().seconds = 0.2f;
        flash.SetActive(false);

        var angel = Child(root, "AngelJumpEffect", new Vector3(0, 0.6f, 0));
        var feathers = Layer(Effects.AngelFeathers(angel));
        angel.SetActive(false);

        var side = Child(root, "GirlSidePetPivot", PetSide);

        var petRoot = new GameObject("PetPivot");
        if (parent is not null) petRoot.Transform.SetParent(parent, false);
        petRoot.Transform.Position = position + PetSide;
        var petBody = petRoot.AddComponent<Rigidbody2D>();
        petBody.GravityScale = GravityScale;
        petBody.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        var petBox = petRoot.AddComponent<BoxCollider2D>();
        petBox.Size = new Vector2(0.5f, 0.5f);
        petBox.Offset = new Vector2(0, 0.25f + ContactSkin);
        petBox.Friction = 0f;
        PetLayers.Apply(petRoot);
        var petPivot = petRoot.AddComponent<PetPivot>();
        petPivot._rigidbody = petBody;

        var girl = root.AddComponent<Girl>();
        girl._rigidbody = body;
        girl.avatarPivot = pivot.Transform;
        girl.feverEffectArray = new[] { feverGlow, feverSparkles };
        girl.rocketEffect = rocket;
        girl.shieldEffect = shield;
        girl.flashEffect = flash;
        girl.angelJumpEffect = feathers;
        girl.petPivot = petPivot;
        girl.girlSidePetPivot = side.Transform;
        girl.landingCenterEffectPrefab = Effects.Template(Effects.LandingCenterPath);
        girl.landingEffectPrefab = Effects.Template(Effects.LandingPath);
        girl.hitEffectPrefab = Effects.Template(Effects.HitPath);
        girl.rocketEndEffectPrefab = Effects.Template(Effects.RocketEndPath);
        girl.shieldBreakEffectPrefab = Effects.Template(Effects.ShieldBreakPath);
        petPivot.Initialize(girl, null);
        return girl;
    }

    static ParticleEffect Layer(ParticleEffect e)
    {
        e.sortingLayerName = SortingLayer;
        return e;
    }

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
