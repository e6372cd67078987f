using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;
using static Tofu.Game.CharacterArt;

namespace Tofu.Game;

/// <summary>
/// Builds the character and pet models from their parts: a rig of sprites (hair and dress
/// drawn white and tinted per avatar) driven by the shared animator controllers.
/// </summary>
public static class AvatarModels
{
    /// <summary>Name of the seat on the avatar model where the pet rides during a rocket flight.</summary>
    public const string PetSeatName = "PetPivot";

    static AnimatorController? haloBob, wingFlap, pulse;

    static GameObject Sprite(Transform parent, string name, Sprite sprite, Vector3 localPosition, int order, Color? tint = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = tint ?? Color.White;
        return go;
    }

    static GameObject Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>The animated model of an avatar; the root carries the animator and the event receiver.</summary>
    public static GameObject BuildAvatar(string prefabName) => BuildAvatar(prefabName, AvatarStyles.Avatar(prefabName));

    public static GameObject BuildAvatar(string prefabName, AvatarStyle style)
    {
        var root = new GameObject(prefabName);
        root.AddComponent<SortingGroup>();
        var rig = Node(root.Transform, "Rig", Vector3.Zero).Transform;

        if (style.accessory == AvatarAccessory.Angel)
        {
            var wings = Node(rig, "Wings", new Vector3(0, 1.0f, 0));
            Sprite(wings.Transform, "WingL", Wing, new Vector3(-0.12f, 0, 0), -3);
            Sprite(wings.Transform, "WingR", Wing, new Vector3(0.12f, 0, 0), -3).Transform.LocalScale = new Vector3(-1, 1, 1);
            Animate(wings, wingFlap ??= WingFlap());
        }
        Sprite(rig, "LegL", Leg, LegLRest, 0);
        Sprite(rig, "LegR", Leg, LegRRest, 0);
        var torso = Sprite(rig, "Torso", Body, new Vector3(0, 0.42f, 0), 1, style.dress);
        Sprite(torso.Transform, "Trim", Trim, Vector3.Zero, 2);
        Sprite(rig, "ArmL", Arm, ArmLRest, 3).Transform.LocalRotationZ = ArmLRestAngle;
        Sprite(rig, "ArmR", Arm, ArmRRest, 3).Transform.LocalRotationZ = ArmRRestAngle;

        var head = Node(rig, "Head", HeadRest).Transform;
        Sprite(head, "HairBack", HairBack, HairCentre, -2, style.hair);
        Sprite(head, "Skin", Head, FaceCentre, 4);
        Sprite(head, "Face", FaceNormal, FaceCentre, 5);
        switch (style.accessory)
        {
            case AvatarAccessory.CatEars:
                Sprite(head, "Ears", CatEars, new Vector3(0, 1.28f, 0), 6, style.accessoryTint);
                break;
            case AvatarAccessory.BunnyEars:
                Sprite(head, "Ears", BunnyEars, new Vector3(0, 1.05f, 0), 6, style.accessoryTint);
                break;
        }
        Sprite(head, "HairFront", HairFront, HairCentre, 7, style.hair);
        switch (style.accessory)
        {
            case AvatarAccessory.Bow:
                Sprite(head, "Bow", Bow, new Vector3(0.5f, 1.22f, 0), 8, style.accessoryTint).Transform.LocalRotationZ = -15;
                break;
            case AvatarAccessory.Crown:
                Sprite(head, "Crown", Crown, new Vector3(0, 1.42f, 0), 8, style.accessoryTint);
                break;
            case AvatarAccessory.Flower:
                Sprite(head, "Flower", Flower, new Vector3(-0.52f, 1.15f, 0), 8, style.accessoryTint);
                break;
            case AvatarAccessory.Angel:
                var halo = Sprite(head, "Halo", Halo, new Vector3(0, 1.6f, 0), 9);
                Animate(halo, haloBob ??= HaloBob());
                break;
        }

        // Beside her shoulder: where the pet rides while she flies.
        Node(root.Transform, PetSeatName, new Vector3(0.85f, 1.5f, 0));

        var animator = root.AddComponent<Animator>();
        animator.Controller = GirlAnimations.Girl;
        root.AddComponent<ModelEventReceiver>();
        // Her jumps, landings and hits sound from the animations.
        root.AddComponent<AnimationEventReceiver>();
        return root;
    }

    /// <summary>The pet model; the root carries <see cref="Pet"/> and its animator.</summary>
    public static GameObject BuildPet(string prefabName) => BuildPet(prefabName, AvatarStyles.Pet(prefabName));

    public static GameObject BuildPet(string prefabName, PetStyle style)
    {
        var root = new GameObject(prefabName);
        root.AddComponent<SortingGroup>();
        var rig = Node(root.Transform, "Rig", Vector3.Zero).Transform;
        float bodyTop = PetBody.WorldSize.Y * 0.95f;
        switch (style.kind)
        {
            case PetKind.Cat:
                var ears = Sprite(rig, "Ears", PetCatEars, new Vector3(0, bodyTop - 0.12f * style.earScale, 0), -1, style.earTint);
                ears.Transform.LocalScale = new Vector3(1, style.earScale, 1);
                break;
            case PetKind.LongEars:
                Sprite(rig, "Ears", PetBunnyEars, new Vector3(0, bodyTop - 0.12f, 0), -1, style.earTint);
                break;
            case PetKind.Tuft:
                Sprite(rig, "Tuft", PetTuft, new Vector3(0.05f, bodyTop - 0.06f, 0), -1, style.earTint);
                break;
            case PetKind.Bird:
                Sprite(rig, "Tuft", PetTuft, new Vector3(0, bodyTop - 0.06f, 0), -1, style.earTint).Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
                break;
        }
        if (style.kind is PetKind.Bird or PetKind.Tuft)
        {
            Sprite(rig, "WingL", PetWing, new Vector3(-0.36f, 0.32f, 0), -1, style.earTint);
            Sprite(rig, "WingR", PetWing, new Vector3(0.36f, 0.32f, 0), -1, style.earTint).Transform.LocalScale = new Vector3(-1, 1, 1);
        }
        Sprite(rig, "Body", PetBody, Vector3.Zero, 0, style.body);
        Sprite(rig, "Face", PetFace, Vector3.Zero, 1);
        if (style.kind == PetKind.Bird) Sprite(rig, "Beak", PetBeak, new Vector3(0, 0.38f, 0), 2);

        var once = Node(root.Transform, "OnceEffect", new Vector3(0, 0.5f, 0));
        Effects.Sparkles(once, burst: 8, loop: false, size: 0.22f);
        once.SetActive(false);
        var trail = Node(root.Transform, "RocketEffect", new Vector3(0, 0.05f, 0));
        Effects.Trail(trail, 0.16f);
        trail.SetActive(false);

        var animator = root.AddComponent<Animator>();
        animator.Controller = GirlAnimations.Pet;
        var pet = root.AddComponent<Pet>();
        pet.animator = animator;
        pet.onceEffect = new[] { once };
        pet.rocketEffect = new[] { trail };
        return root;
    }

    static void Animate(GameObject go, AnimatorController controller) => go.AddComponent<Animator>().Controller = controller;

    static AnimatorController HaloBob()
    {
        var c = new AnimatorController("HaloBob");
        c.AddState("Bob", 1.4f, true)
            .Position(new Keyframe<Vector3>(0, new Vector3(0, 1.6f, 0)), new Keyframe<Vector3>(0.7f, new Vector3(0, 1.68f, 0)), new Keyframe<Vector3>(1.4f, new Vector3(0, 1.6f, 0)));
        return c;
    }

    static AnimatorController WingFlap()
    {
        var c = new AnimatorController("WingFlap");
        c.AddState("Flap", 0.9f, true)
            .Scale(new Keyframe<Vector3>(0, Vector3.One), new Keyframe<Vector3>(0.45f, new Vector3(0.78f, 1.06f, 1)), new Keyframe<Vector3>(0.9f, Vector3.One))
            .Rotation(new Keyframe<float>(0, 0), new Keyframe<float>(0.45f, 0), new Keyframe<float>(0.9f, 0));
        return c;
    }

    /// <summary>A gentle breathing scale for bubbles and glows.</summary>
    public static AnimatorController Pulse => pulse ??= BuildPulse();

    static AnimatorController BuildPulse()
    {
        var c = new AnimatorController("Pulse");
        c.AddState("Pulse", 0.8f, true)
            .Scale(new Keyframe<Vector3>(0, Vector3.One), new Keyframe<Vector3>(0.4f, new Vector3(1.06f, 1.06f, 1)), new Keyframe<Vector3>(0.8f, Vector3.One));
        return c;
    }
}
