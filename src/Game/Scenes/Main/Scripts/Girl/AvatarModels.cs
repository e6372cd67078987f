/*
 * Turns an AvatarStyle or PetStyle into a tree of sprite objects in two steps. AvatarParts and
 * PetParts first list the pictures as plain RigPart data without creating any object; BuildAvatar
 * and BuildPet then walk that list and place each entry under its node. For the avatar the list
 * order carries meaning, because the torso has to be placed before the piece that hangs from it.
 * The controllers for wings, halo and pulse are built on first use and kept in static fields, so
 * models share them. The overloads that take only a name look the style up in AvatarStyles and
 * pass it on.
 */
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

    /// <summary>
    /// Each is null until first needed and is then reused, so changing a state on one of them
    /// changes every model that plays it.
    /// </summary>
    static AnimatorController? haloBob, wingFlap, pulse;

    static GameObject Sprite(Transform parent, string name, Sprite sprite, Vector3 localPosition, int order, Color? tint = null)
    {
        var go = new GameObject(name);
        // The parent is set first, so that the position below is read in the parent's space.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = tint ?? Color.White;
        return go;
    }

    /// <summary>
    /// A bare transform with no renderer, used to group parts or to mark a place on the model.
    /// </summary>
    static GameObject Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>The node of the rig a part hangs from.</summary>
    public enum RigNode { Rig, Wings, Torso, Head }

    /// <summary>One picture of a model at rest: its node, place, drawing order, tint, turn and horizontal flip.</summary>
    public readonly record struct RigPart(RigNode Node, string Name, Sprite Sprite, Vector3 Position, int Order, Color Tint,
        float Rotation = 0f, float ScaleX = 1f, float ScaleY = 1f);

    /// <summary>Where each node sits on the rig at rest (the torso is itself a part).</summary>
    public static Vector3 NodeOffset(RigNode node) => node switch
    {
        RigNode.Wings => WingsRest,
        RigNode.Torso => TorsoRest,
        RigNode.Head => HeadRest,
        _ => Vector3.Zero,
    };

    /// <summary>
    /// BuildAvatar puts the Wings node here and NodeOffset reports the same value, so the built
    /// model and a reader of the plain list agree.
    /// </summary>
    static readonly Vector3 WingsRest = new(0, 1.0f, 0);
    /// <summary>
    /// Used both as the Torso part's own position and as the offset of what hangs from it; a change
    /// moves the dress and the outfit together.
    /// </summary>
    static readonly Vector3 TorsoRest = new(0, 0.42f, 0);

    /// <summary>Every picture of the avatar's model at rest, in the order they are made.</summary>
    public static List<RigPart> AvatarParts(AvatarStyle style)
    {
        // The list is not sorted by Order: HairBack (-2) comes after the arms (3). Code that
        // paints the parts itself has to sort them, and has to add NodeOffset to each Position.
        // The bow, for example, sits at y 1.22 on the head, which is 1.18 + 1.22 = 2.40 on the
        // rig.
        var parts = new List<RigPart>(20);
        var white = Color.White;
        if (style.accessory == AvatarAccessory.Angel)
        {
            parts.Add(new(RigNode.Wings, "WingL", Wing, new Vector3(-0.12f, 0, 0), -3, white));
            // The wing's pivot lies near its right edge, so the plain picture spreads to the left;
            // a ScaleX of -1 makes this one spread to the right.
            parts.Add(new(RigNode.Wings, "WingR", Wing, new Vector3(0.12f, 0, 0), -3, white, 0f, -1f));
        }
        parts.Add(new(RigNode.Rig, "LegL", Leg, LegLRest, 0, white));
        parts.Add(new(RigNode.Rig, "LegR", Leg, LegRRest, 0, white));
        // Must stay ahead of the Outfit or Trim entry, which BuildAvatar hangs from the object
        // made for this one.
        parts.Add(new(RigNode.Rig, "Torso", Body, TorsoRest, 1, style.dress));
        // An outfit name that is not in Outfits falls back to the plain trim, so the dress always
        // gets exactly one piece over it.
        if (style.outfit is { } outfit && Outfits.TryGetValue(outfit, out var piece))
            parts.Add(new(RigNode.Torso, "Outfit", piece, Vector3.Zero, 2, style.outfitTint ?? white));
        else
            parts.Add(new(RigNode.Torso, "Trim", Trim, Vector3.Zero, 2, white));
        parts.Add(new(RigNode.Rig, "ArmL", Arm, ArmLRest, 3, white, ArmLRestAngle));
        parts.Add(new(RigNode.Rig, "ArmR", Arm, ArmRRest, 3, white, ArmRRestAngle));

        parts.Add(new(RigNode.Head, "HairBack", HairBack, HairCentre, -2, style.hair));
        // A null or unknown cut adds nothing and leaves only the back and front hair.
        if (style.hairStyle is { } cut && HairStyles.TryGetValue(cut, out var extra))
        {
            parts.Add(new(RigNode.Head, "HairStyle", extra.Sprite, extra.Position, extra.Order, style.hair, extra.Rotation));
            // The second side negates X, the angle and ScaleX together; leaving one out would
            // break the symmetry. Braids at x -0.72 turned by -4 give a twin at x 0.72 turned by
            // 4.
            if (extra.Mirrored)
                parts.Add(new(RigNode.Head, "HairStyleR", extra.Sprite, extra.Position with { X = -extra.Position.X }, extra.Order, style.hair, -extra.Rotation, -1f));
        }
        parts.Add(new(RigNode.Head, "Skin", Head, FaceCentre, 4, white));
        parts.Add(new(RigNode.Head, "Face", FaceNormal, FaceCentre, 5, white));
        if (style.face is { } face && FaceWear.TryGetValue(face, out var faceWear))
            parts.Add(new(RigNode.Head, "FaceWear", faceWear.Sprite, faceWear.Position, faceWear.Order, white, faceWear.Rotation));
        // Ears take order 6, above the face (5) but under the front hair (7), so the fringe covers
        // their base. The other accessories go over the hair and are added in the second switch.
        switch (style.accessory)
        {
            case AvatarAccessory.CatEars:
                parts.Add(new(RigNode.Head, "Ears", CatEars, new Vector3(0, 1.28f, 0), 6, style.accessoryTint));
                break;
            case AvatarAccessory.BunnyEars:
                parts.Add(new(RigNode.Head, "Ears", BunnyEars, new Vector3(0, 1.05f, 0), 6, style.accessoryTint));
                break;
        }
        parts.Add(new(RigNode.Head, "HairFront", HairFront, HairCentre, 7, style.hair));
        if (style.hat is { } hat && Hats.TryGetValue(hat, out var headwear))
            parts.Add(new(RigNode.Head, "Hat", headwear.Sprite, headwear.Position, headwear.Order, white, headwear.Rotation));
        switch (style.accessory)
        {
            case AvatarAccessory.Bow:
                parts.Add(new(RigNode.Head, "Bow", Bow, new Vector3(0.5f, 1.22f, 0), 8, style.accessoryTint, -15f));
                break;
            case AvatarAccessory.Crown:
                parts.Add(new(RigNode.Head, "Crown", Crown, new Vector3(0, 1.42f, 0), 8, style.accessoryTint));
                break;
            case AvatarAccessory.Flower:
                parts.Add(new(RigNode.Head, "Flower", Flower, new Vector3(-0.52f, 1.15f, 0), 8, style.accessoryTint));
                break;
            case AvatarAccessory.Angel:
                // HaloBob repeats this position in its keys, so the two have to be changed
                // together.
                parts.Add(new(RigNode.Head, "Halo", Halo, new Vector3(0, 1.6f, 0), 9, white));
                break;
        }
        return parts;
    }

    /// <summary>The animated model of an avatar; the root carries the animator and the event receiver.</summary>
    public static GameObject BuildAvatar(string prefabName) => BuildAvatar(prefabName, AvatarStyles.Avatar(prefabName));

    /// <summary>
    /// The name only labels the root object here; the look comes entirely from the style, so any
    /// style can be built under any name.
    /// </summary>
    public static GameObject BuildAvatar(string prefabName, AvatarStyle style)
    {
        var root = new GameObject(prefabName);
        root.AddComponent<SortingGroup>();
        var rig = Node(root.Transform, "Rig", Vector3.Zero).Transform;
        // Nodes are made when the first part needs them, so an avatar without wings gets no Wings
        // node and no flap animator.
        Transform? wings = null, torso = null, head = null;
        foreach (var part in AvatarParts(style))
        {
            Transform parent;
            switch (part.Node)
            {
                case RigNode.Wings:
                    if (wings is null)
                    {
                        var w = Node(rig, "Wings", WingsRest);
                        // The animator sits on the shared node rather than on each wing, so one
                        // scale curve moves both wings in step.
                        Animate(w, wingFlap ??= WingFlap());
                        wings = w.Transform;
                    }
                    parent = wings;
                    break;
                case RigNode.Torso:
                    parent = torso ?? rig;
                    // With no torso placed yet the part would hang from the rig itself, 0.42 units
                    // too low.
                    break;
                case RigNode.Head:
                    parent = head ??= Node(rig, "Head", HeadRest).Transform;
                    break;
                default:
                    parent = rig;
                    break;
            }
            var go = Place(parent, part);
            // Matched by name, so renaming the Torso or Halo entry in AvatarParts also means
            // changing these two tests.
            if (part.Name == "Torso") torso = go.Transform;
            if (part.Name == "Halo") Animate(go, haloBob ??= HaloBob());
        }

        // Beside her shoulder: where the pet rides while she flies.
        Node(root.Transform, PetSeatName, new Vector3(0.85f, 1.5f, 0));

        // This animator belongs to the whole model; the wings and the halo carry animators of
        // their own, which run beside it.
        var animator = root.AddComponent<Animator>();
        animator.Controller = GirlAnimations.Girl;
        root.AddComponent<ModelEventReceiver>();
        // Her jumps, landings and hits sound from the animations.
        root.AddComponent<AnimationEventReceiver>();
        return root;
    }

    /// <summary>
    /// Shared by avatars and pets. Turn and scale are written only when they differ from the
    /// RigPart defaults, which relies on a new object starting unturned and at scale 1.
    /// </summary>
    static GameObject Place(Transform parent, in RigPart part)
    {
        var go = Sprite(parent, part.Name, part.Sprite, part.Position, part.Order, part.Tint);
        if (part.Rotation != 0f) go.Transform.LocalRotationZ = part.Rotation;
        if (part.ScaleX != 1f || part.ScaleY != 1f) go.Transform.LocalScale = new Vector3(part.ScaleX, part.ScaleY, 1);
        return go;
    }

    /// <summary>Every picture of the pet's model at rest (all on its rig), in the order they are made.</summary>
    public static List<RigPart> PetParts(PetStyle style)
    {
        var parts = new List<RigPart>(12);
        var white = Color.White;
        var cream = Color.TryParseHtml("#FFF8EE", out var c) ? c : white;
        // The height at which ears, horns and tufts attach. The body is 90 px at 0.008 units, or
        // 0.72 high, so this comes to 0.684, just under its upper edge.
        float top = PetBody.WorldSize.Y * 0.95f;
        // Fixes the node to Rig and the turn to 0, so pet positions are measured straight from the
        // feet and need no node offset.
        void Add(string name, Sprite sprite, float x, float y, int order, Color tint, float sx = 1f, float sy = 1f) =>
            parts.Add(new(RigNode.Rig, name, sprite, new Vector3(x, y, 0), order, tint, 0f, sx, sy));
        // Parts that attach to the outline come first, mostly at negative orders so the body hides
        // their base. Round and Penguin have no case here.
        switch (style.kind)
        {
            case PetKind.Cat:
                // The ears are sunk in proportion to their size: a scale of 1 lowers them by 0.12
                // and a scale of 2 by 0.24, so the same share of the picture stays behind the
                // body.
                Add("Ears", PetCatEars, 0, top - 0.12f * style.earScale, -1, style.body, 1f, style.earScale);
                Add("Tail", PetTailCat, 0.3f, 0.12f, -2, style.earTint);
                break;
            case PetKind.LongEars:
                Add("Ears", PetBunnyEars, 0, top - 0.12f, -1, style.earTint);
                break;
            case PetKind.Tuft:
                Add("Tuft", PetTuft, 0.05f, top - 0.06f, -1, style.earTint);
                break;
            case PetKind.Bird:
                Add("Tuft", PetTuft, 0, top - 0.06f, -1, style.earTint, 0.6f, 0.6f);
                break;
            case PetKind.Dog:
                // Order 3 puts floppy ears in front of the body and face, unlike the upright ears
                // at -1.
                Add("Ears", PetEarsFloppy, 0, top - 0.2f, 3, style.earTint);
                Add("Tail", PetTailCat, 0.32f, 0.16f, -2, style.earTint, 0.7f, 0.6f);
                break;
            case PetKind.Hamster:
                Add("Ears", PetEarsRound, 0, top - 0.1f, -1, style.earTint);
                break;
            case PetKind.Fox:
                // Drawn in their own colours: a fox's ear linings and tail tip are lighter than its coat.
                Add("Ears", PetEarsFox, 0, top - 0.14f, -1, white);
                Add("Tail", PetTailFox, 0.34f, 0.1f, -2, white);
                break;
            case PetKind.Panda:
                Add("Ears", PetEarsRound, 0, top - 0.1f, -1, style.earTint);
                break;
            case PetKind.Dragon:
                Add("Horns", PetHorns, 0, top - 0.1f, -1, white);
                Add("Tail", PetTailDragon, 0.34f, 0.08f, -2, style.earTint);
                break;
        }
        if (style.kind is PetKind.Bird or PetKind.Tuft or PetKind.Dragon or PetKind.Penguin)
        {
            // A penguin's flippers hang at its sides; wings stand out.
            float wx = style.kind == PetKind.Penguin ? 0.3f : 0.36f, wy = style.kind == PetKind.Penguin ? 0.26f : 0.32f;
            Add("WingL", PetWing, -wx, wy, -1, style.earTint);
            Add("WingR", PetWing, wx, wy, -1, style.earTint, -1f);
        }
        Add("Body", PetBody, 0, 0, 0, style.body);
        // Belly, patches, spot and face share the body picture's size and pivot, so placing them
        // at 0, 0 lines them up with it. Order 1 keeps the markings between the body (0) and the
        // face (2).
        switch (style.kind)
        {
            case PetKind.Penguin:
            case PetKind.Fox:
            case PetKind.Hamster:
            case PetKind.Dragon:
                Add("Belly", PetBelly, 0, 0, 1, style.kind == PetKind.Dragon ? Color.TryParseHtml("#FFF6C8", out var y) ? y : cream : cream);
                break;
            case PetKind.Panda:
                Add("Patches", PetPatches, 0, 0, 1, style.earTint);
                break;
            case PetKind.Dog:
                Add("Spot", PetSpot, 0, 0, 1, style.earTint);
                break;
        }
        Add("Face", PetFace, 0, 0, 2, white);
        switch (style.kind)
        {
            case PetKind.Bird:
            case PetKind.Penguin:
                // The beak is a small picture pivoted at its centre, so it needs a height of its
                // own; whiskers, cheeks and snout are drawn in the body's frame and stay at 0.
                Add("Beak", PetBeak, 0, 0.23f, 3, white);
                break;
            case PetKind.Cat:
                Add("Whiskers", PetWhiskers, 0, 0, 3, white);
                break;
            case PetKind.Hamster:
                Add("Cheeks", PetCheeks, 0, 0, 3, white);
                break;
            case PetKind.Dog:
            case PetKind.Fox:
                Add("Snout", PetSnout, 0, 0, 3, white);
                break;
        }
        return parts;
    }

    /// <summary>The pet model; the root carries <see cref="Pet"/> and its animator.</summary>
    public static GameObject BuildPet(string prefabName) => BuildPet(prefabName, AvatarStyles.Pet(prefabName));

    /// <summary>
    /// The effects hang from the root rather than the rig, so moving the rig does not carry them
    /// along.
    /// </summary>
    public static GameObject BuildPet(string prefabName, PetStyle style)
    {
        var root = new GameObject(prefabName);
        root.AddComponent<SortingGroup>();
        var rig = Node(root.Transform, "Rig", Vector3.Zero).Transform;
        foreach (var part in PetParts(style)) Place(rig, part);

        var once = Node(root.Transform, "OnceEffect", new Vector3(0, 0.5f, 0));
        Effects.Sparkles(once, burst: 8, loop: false, size: 0.22f);
        // Both effects start switched off; Pet receives them below through onceEffect and
        // rocketEffect.
        once.SetActive(false);
        var trail = Node(root.Transform, "RocketEffect", new Vector3(0, 0.05f, 0));
        Effects.Trail(trail, 0.16f);
        trail.SetActive(false);

        var animator = root.AddComponent<Animator>();
        animator.Controller = GirlAnimations.Pet;
        var pet = root.AddComponent<Pet>();
        // These fields are filled only after AddComponent has returned, so Pet cannot rely on them
        // while it is being constructed.
        pet.animator = animator;
        pet.onceEffect = new[] { once };
        pet.rocketEffect = new[] { trail };
        return root;
    }

    /// <summary>
    /// Each call adds a separate Animator, while the controller passed in may be shared by many
    /// objects.
    /// </summary>
    static void Animate(GameObject go, AnimatorController controller) => go.AddComponent<Animator>().Controller = controller;

    static AnimatorController HaloBob()
    {
        var c = new AnimatorController("HaloBob");
        // Lifts the halo by 0.08 at the halfway point and returns it to its rest height, so a
        // repeat shows no jump.
        c.AddState("Bob", 1.4f, true)
            .Position(new Keyframe<Vector3>(0, new Vector3(0, 1.6f, 0)), new Keyframe<Vector3>(0.7f, new Vector3(0, 1.68f, 0)), new Keyframe<Vector3>(1.4f, new Vector3(0, 1.6f, 0)));
        return c;
    }

    static AnimatorController WingFlap()
    {
        var c = new AnimatorController("WingFlap");
        // Scaling the parent node also draws the wings inwards: at 0.45 s their x offset of 0.12
        // becomes 0.12 * 0.78, about 0.094. The first and last keys match, so the loop closes
        // smoothly.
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
        // Grows by 6 percent in x and y at 0.4 s and is back at full size at 0.8 s.
        c.AddState("Pulse", 0.8f, true)
            .Scale(new Keyframe<Vector3>(0, Vector3.One), new Keyframe<Vector3>(0.4f, new Vector3(1.06f, 1.06f, 1)), new Keyframe<Vector3>(0.8f, Vector3.One));
        return c;
    }
}
