/*
 * Builds, in code, the game objects for spiky hazards, ghost blocks and thorn blocks, with the
 * sprites they wear and the state machines that move them. A build method makes the root with its
 * body and colliders, hangs pictures under a visual node, adds the game component and attaches the
 * animator last. Animation tracks find their nodes by path, so node names and path constants have
 * to agree. Colliders sit outside the visual node, so squash, sway and bob change the look and not
 * the contact shape. The controllers here are built on first use and kept in static fields, shared
 * by objects of one kind.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Templates of the things that can end a round or fool the eye: spiky hazards (winged when they
/// cross high, with a ghostly tail when they fade), ghost blocks and thorn blocks.
/// </summary>
public static class HazardTemplates
{
    /// <summary>
    /// These paths have to match the node names passed to Picture and Node in the build methods:
    /// first the node named by TofuAnimations.Visual, then its child. Rename one side only and the
    /// track has no node to move.
    /// </summary>
    public const string AuraPath = "Visual/Aura";
    public const string SpinPath = "Visual/Spin";
    public const string FacePath = "Visual/Face";
    public const string WingLeftPath = "Visual/WingLeft";
    public const string WingRightPath = "Visual/WingRight";
    public const string TailPath = "Visual/Tail";
    public const string HaloPath = "Visual/Halo";

    /// <summary>
    /// High hazards hang lower under their crossing height, so the top of a jump reaches them
    /// while a character who stays put passes under.
    /// </summary>
    public const float OverCentreY = 0.5f;

    /// <summary>
    /// Used for the collider, the starting place of the visual and the position keys in
    /// HazardAnimations, so the three stay lined up.
    /// </summary>
    public static float CentreY(bool winged) => winged ? OverCentreY : TofuTemplates.HazardCentreY;

    /// <summary>How high the deadly part of a thorn block's spikes stands over its top.</summary>
    public const float ThornHeight = 0.16f;

    // Ghost hazards look spectral from the start; their fade then works from this tint.
    static readonly Color SpectralTint = new(0.86f, 0.8f, 1f, 0.82f);
    /// <summary>
    /// GhostFade.Record takes this as the body's full colour, so a ghost that fades in ends at
    /// alpha 0.86 and not at 1.
    /// </summary>
    static readonly Color GhostBodyTint = new(0.93f, 0.9f, 1f, 0.86f);

    /// <summary>
    /// Left and Right carry one strip of spikes 0.7 wide, LeftEnd and RightEnd one of 0.4, and
    /// Center a strip of 0.4 at both ends.
    /// </summary>
    public enum ThornKind { Left, LeftEnd, Right, RightEnd, Center }

    public static GameObject BuildFailObject(string name, bool winged) => BuildHazard<FailObject>(name, winged, ghostly: false);

    public static GameObject BuildFailGhost<T>(string name) where T : FailGhost, new() => BuildHazard<T>(name, winged: true, ghostly: true);

    /// <summary>
    /// The winged and ghostly flags decide which nodes exist, and the same pair picks the
    /// controller at the end. Keep the two in step, since the controller gets wing and tail tracks
    /// by the flags it was given.
    /// </summary>
    static GameObject BuildHazard<T>(string name, bool winged, bool ghostly) where T : FailObject, new()
    {
        var root = new GameObject(name);
        var group = root.AddComponent<SortingGroup>();
        var rb = Body(root);
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = TofuTemplates.HazardSize;
        // The box hangs on the root at the centre height, so it keeps still relative to the body
        // while the visual bobs up to 0.1 above it.
        box.Offset = new Vector2(0, CentreY(winged));
        box.Friction = 0f;

        var visual = Node(root.Transform, TofuAnimations.Visual, new Vector3(0, CentreY(winged), 0)).Transform;
        var tint = ghostly ? SpectralTint : Color.White;
        Picture(visual, "Aura", HazardArt.Aura, Vector3.Zero, -3, ghostly ? new Color(0.8f, 0.7f, 1f, 0.8f) : Color.White);
        if (ghostly)
        {
            // A skinned part: it waves behind the hazard.
            var tail = Node(visual, "Tail", new Vector3(0.1f, -0.05f, 0));
            // Built by hand because Picture adds a plain SpriteRenderer. GhostFade.Record lists
            // SpriteMeshPart separately and skips it among the sprites, so the tail is faded once.
            var mesh = tail.AddComponent<SpriteMeshPart>();
            mesh.sprite = HazardArt.Tail;
            mesh.sortingOrder = -2;
            mesh.color = Color.White;
        }
        if (winged)
        {
            Picture(visual, "WingLeft", HazardArt.WingLeft, new Vector3(-0.3f, 0.12f, 0), -2, tint);
            Picture(visual, "WingRight", HazardArt.WingRight, new Vector3(0.3f, 0.12f, 0), -2, tint);
        }
        // The spikes get a node of their own so that the roll turns them alone, while the core,
        // face and aura stay upright.
        var spin = Node(visual, "Spin", Vector3.Zero).Transform;
        Picture(spin, "Spikes", HazardArt.Spikes, Vector3.Zero, 0, tint);
        Picture(visual, "Core", HazardArt.Core, Vector3.Zero, 1, tint);
        Picture(visual, "Face", HazardArt.Face, new Vector3(0, -0.04f, 0), 2, Color.White);

        var fail = root.AddComponent<T>();
        fail._rigidbody = rb;
        fail.sortingGroup = group;
        var animator = root.AddComponent<Animator>();
        animator.Controller = HazardAnimations.For(winged, ghostly);
        fail.animator = animator;
        return root;
    }

    public static GameObject BuildGhost<T>(string name) where T : Ghost, new()
    {
        var (root, tofu, visual) = BuildBlock<T>(name, GhostBodyTint, ColliderNameFor(thorn: false));
        Picture(visual, "Halo", HazardArt.GhostHalo, new Vector3(0, -0.3f, 0), -3, Color.White);
        Picture(visual, "Wisps", HazardArt.GhostWisps, Vector3.Zero, 1, new Color(1, 1, 1, 0.9f));
        var face = Picture(visual, "Face", HazardArt.GhostFace, new Vector3(0, 0.82f, 0), 6, Color.White);
        // Ghost.Landing writes stopFaceSprite straight to this renderer. That lasts because the
        // landing states in GhostAnimations have no face track to overwrite it.
        tofu.faceSpriteRenderer = face;
        tofu.stopFaceSprite = HazardArt.GhostStopFace;
        FinishBlock(root, tofu, visual, GhostAnimations.Block);
        return root;
    }

    public static GameObject BuildThorn(string name, ThornKind kind)
    {
        // A thorn block is a plain Tofu that differs in its tint, the name of its top collider and
        // the boxes EndSpikes adds to failColliders.
        var (root, tofu, visual) = BuildBlock<Tofu>(name, TofuArt.ThornTint, ColliderNameFor(thorn: true));
        Picture(visual, "Face", TofuArt.FaceNormal, new Vector3(0, 0.82f, 0), 6, Color.White);
        // The block is centred on x = 0, so its ends lie at -half and half. The spikes run inward
        // from there, with 1 for rightward and -1 for leftward.
        float half = TofuTemplates.BlockSize.X * 0.5f;
        switch (kind)
        {
            case ThornKind.Left: EndSpikes(root.Transform, tofu, -half, 1, 0.7f); break;
            case ThornKind.LeftEnd: EndSpikes(root.Transform, tofu, -half, 1, 0.4f); break;
            case ThornKind.Right: EndSpikes(root.Transform, tofu, half, -1, 0.7f); break;
            case ThornKind.RightEnd: EndSpikes(root.Transform, tofu, half, -1, 0.4f); break;
            // Center lands here and gets two boxes, each covering 0.3 from its end, so the free
            // top between them is the block's width less 0.6.
            default:
                EndSpikes(root.Transform, tofu, -half, 1, 0.4f);
                EndSpikes(root.Transform, tofu, half, -1, 0.4f);
                break;
        }
        FinishBlock(root, tofu, visual, TofuAnimations.Block);
        return root;
    }

    static string ColliderNameFor(bool thorn) => thorn ? TofuTemplates.ThornColliderName : TofuTemplates.ColliderName;

    // Spikes on an end of the top, leaning out over the side: a landing with that end under her
    // feet touches them before the safe top. The deadly box stays low over the top (the tips are
    // forgiven), so a block can still sweep under a well-timed jump.
    static void EndSpikes(Transform root, Tofu tofu, float edgeX, int inward, float width)
    {
        // The node sits this far below the top, which roots the drawing in the block, and the box
        // offset adds it back. The box centre is -0.04 + 0.08 + 0.04 - 0.02 = 0.06 over the top,
        // so at 0.16 high the box runs from 0.02 below the top to 0.14 above it.
        const float sink = 0.04f;
        var go = Node(root, TofuTemplates.FailColliderName, new Vector3(edgeX - inward * 0.05f, TofuTemplates.BlockSize.Y - sink, 0));
        var picture = Node(go.Transform, "Spikes", Vector3.Zero);
        var r = picture.AddComponent<SpriteRenderer>();
        r.sprite = inward > 0 ? HazardArt.ThornLeft : HazardArt.ThornRight;
        r.sortingOrder = 5;
        // Stretches the 0.8 wide drawing to the strip: 0.7 / 0.8 = 0.875 and 0.4 / 0.8 = 0.5.
        // ThornRight is as wide, so ThornLeft's size serves both. The scale is on the picture
        // node, so the box on its parent isn't stretched.
        picture.Transform.LocalScale = new Vector3(width / HazardArt.ThornLeft.WorldSize.X, 0.75f, 1);
        var c = go.AddComponent<BoxCollider2D>();
        // Sideways the box starts at the block's end. For width 0.7 on the left, the node is at
        // -half - 0.05, the box centre at -half + 0.3 and its half width 0.3, so it covers -half
        // to -half + 0.6, while the drawing reaches 0.05 further each way.
        c.Size = new Vector2(width - 0.1f, ThornHeight);
        c.Offset = new Vector2(inward * width * 0.5f, ThornHeight * 0.5f + sink - 0.02f);
        c.Friction = 0f;
        tofu.failColliders.Add(c);
    }

    /// <summary>
    /// Returns a block without animator, light or glow; the caller adds its own pictures and then
    /// has to call FinishBlock. Body has to run before the component is wired, as _rigidbody is
    /// fetched from the root.
    /// </summary>
    static (GameObject root, T tofu, Transform visual) BuildBlock<T>(string name, Color tint, string colliderName) where T : Tofu, new()
    {
        var root = new GameObject(name);
        root.AddComponent<SortingGroup>();
        Body(root);
        var visual = Node(root.Transform, TofuAnimations.Visual, Vector3.Zero).Transform;
        Picture(visual, "Body", TofuArt.Body, Vector3.Zero, 0, tint);
        var colliderObject = Node(root.Transform, colliderName, Vector3.Zero);
        var collider = colliderObject.AddComponent<BoxCollider2D>();
        collider.Size = TofuTemplates.BlockSize;
        // Half the height up, so the box runs from y = 0 to BlockSize.Y and the root's origin is
        // the bottom of the block.
        collider.Offset = new Vector2(0, TofuTemplates.BlockSize.Y * 0.5f);
        collider.Friction = 0f;

        var petSurface = Node(root.Transform, TofuTemplates.PetColliderName, Vector3.Zero);
        petSurface.Layer = PetLayers.Surface;
        var petCollider = petSurface.AddComponent<BoxCollider2D>();
        petCollider.Size = new Vector2(TofuTemplates.BlockSize.X, 0.2f);
        // Centred 0.1 under the top and 0.2 high, so it ends level with the block's top.
        petCollider.Offset = new Vector2(0, TofuTemplates.BlockSize.Y - 0.1f);
        petCollider.Friction = 0f;

        var tofu = root.AddComponent<T>();
        tofu._rigidbody = root.GetComponent<Rigidbody2D>();
        tofu.sortingGroup = root.GetComponent<SortingGroup>();
        tofu.collider = collider;
        tofu.petCollider = petCollider;
        // The board hangs from the root and has its own animator, so the block's squash and sway
        // don't reach it.
        tofu.boardAnimator = BuildBoard(root.Transform);
        return (root, tofu, visual);
    }

    static void FinishBlock(GameObject root, Tofu tofu, Transform visual, AnimatorController controller)
    {
        tofu.lightObject = Picture(visual, "Light", TofuArt.Shine, Vector3.Zero, 7, Color.White).GameObject;
        // Starts at alpha 0, unseen until a glow track raises it.
        Picture(visual, "Glow", TofuArt.Glow, Vector3.Zero, 9, new Color(1, 1, 1, 0));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        tofu.animator = animator;
    }

    static Animator BuildBoard(Transform root)
    {
        var board = Node(root, "Board", Vector3.Zero);
        Picture(board.Transform, "Plank", TofuArt.Board, new Vector3(0, 0.08f, 0), -1, Color.White);
        Picture(board.Transform, "Streak", TofuArt.Streak, new Vector3(1.55f, -0.2f, 0), -2, new Color(1, 1, 1, 0.8f));
        board.AddComponent<BoardRemover>();
        var animator = board.AddComponent<Animator>();
        animator.Controller = TofuAnimations.Board;
        return animator;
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

    static GameObject Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// The order ranks a picture against the others under the same root, which carries a
    /// SortingGroup.
    /// </summary>
    static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, Vector3 localPosition, int order, Color tint)
    {
        var r = Node(parent, name, localPosition).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = tint;
        return r;
    }
}

/// <summary>Pictures of hazards, ghost blocks and thorns.</summary>
public static class HazardArt
{
    // One pixel of the drawings in world units, as for the blocks.
    const float Px = 0.01f;

    /// <summary>
    /// Turns pixels into world size: 130 becomes 1.3. The pivot is a fraction of the picture, by
    /// default its centre, and is the point that the node's place, turn and scale work from.
    /// </summary>
    static Sprite S(string path, float w, float h, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new(path, new Vector2(w * Px, h * Px), new Vector2(pivotX, pivotY));

    public static readonly Sprite Spikes = S("Sprites/Hazards/hazard_spikes", 130, 130);
    public static readonly Sprite Core = S("Sprites/Hazards/hazard_core", 92, 92);
    public static readonly Sprite Face = S("Sprites/Hazards/hazard_face", 72, 50);
    public static readonly Sprite StopFace = S("Sprites/Hazards/hazard_face_stop", 72, 50);
    public static readonly Sprite Aura = S("Sprites/Hazards/hazard_aura", 180, 180);
    /// <summary>Wings hinge at the body.</summary>
    public static readonly Sprite WingLeft = S("Sprites/Hazards/hazard_wing_left", 110, 74, 1f, 0.4f);
    public static readonly Sprite WingRight = S("Sprites/Hazards/hazard_wing_right", 110, 74, 0f, 0.4f);
    /// <summary>The tail hangs from its thick end.</summary>
    public static readonly Sprite Tail = S("Sprites/Hazards/hazard_tail", 120, 84, 1f, 0.5f);

    public static readonly Sprite GhostFace = S("Sprites/Tofu/GhostFace", 120, 64);
    public static readonly Sprite GhostStopFace = S("Sprites/Tofu/GhostFaceStop", 120, 64);
    public static readonly Sprite GhostHalo = S("Sprites/Tofu/GhostHalo", 300, 260, 0.5f, 0f);
    public static readonly Sprite GhostWisps = S("Sprites/Tofu/GhostWisps", 240, 200, 0.5f, 0f);

    /// <summary>Thorns stand on the top, from the block's end inward.</summary>
    public static readonly Sprite ThornLeft = S("Sprites/Tofu/ThornCornerLeft", 80, 50, 0f, 0f);
    public static readonly Sprite ThornRight = S("Sprites/Tofu/ThornCornerRight", 80, 50, 1f, 0f);
}

/// <summary>
/// State machines of hazards and ghost blocks. Nothing here animates a colour that the ghost fade
/// also sets (only the glow, which rests at no cover), so fading and animation never fight.
/// </summary>
public static class HazardAnimations
{
    static readonly AnimatorController?[] hazards = new AnimatorController?[4];

    public static AnimatorController For(bool winged, bool ghostly)
    {
        // Winged adds 1 and ghostly 2, so a plain hazard is 0 and a winged ghost 3. Hazards with
        // the same flags share one controller, so altering it changes them all.
        int i = (winged ? 1 : 0) + (ghostly ? 2 : 0);
        return hazards[i] ??= BuildHazard(winged, ghostly);
    }

    static Keyframe<float> Rot(float t, float deg, Ease e = Ease.InOut) => new(t, deg, e);
    static Keyframe<Vector3> V(float t, float x, float y, float z = 1, Ease e = Ease.InOut) => new(t, new Vector3(x, y, z), e);

    /// <summary>
    /// The two rolls swap on IsMoveRight, and Stop can be entered from either. No transition leads
    /// out of Stop, so a hazard that is to roll again has to be put back from outside this
    /// controller.
    /// </summary>
    static AnimatorController BuildHazard(bool winged, bool ghostly)
    {
        var c = new AnimatorController("FailObject" + (winged ? "Winged" : "") + (ghostly ? "Ghost" : ""));
        c.AddTrigger("Stop");
        c.AddBool("IsMoveRight");
        var left = Roll(c, "RollLeft", 360, winged, ghostly, tailFacing: -1);
        var right = Roll(c, "RollRight", -360, winged, ghostly, tailFacing: 1);

        // Caught her: a gleeful shake, wings spread.
        var stop = c.AddState("Stop", 0.5f, false);
        stop.Track(new RotationTrack(TofuAnimations.Visual, Rot(0, 0), Rot(0.08f, 12), Rot(0.18f, -10), Rot(0.3f, 6), Rot(0.5f, 0)));
        stop.Track(new Vector3Track(TrackProperty.LocalScale, TofuAnimations.Visual, V(0, 1.3f, 1.3f), V(0.5f, 1, 1, 1, Ease.OutBack)));
        // A single key holds the centre height, so a hazard caught mid-bob returns to it.
        stop.Track(new Vector3Track(TrackProperty.LocalPosition, TofuAnimations.Visual, new Keyframe<Vector3>(0, new Vector3(0, HazardTemplates.CentreY(winged), 0))));
        stop.Track(new Vector3Track(TrackProperty.LocalScale, HazardTemplates.AuraPath, V(0, 1.5f, 1.5f, 1, Ease.Out), V(0.5f, 1.1f, 1.1f)));
        stop.Track(new SpriteTrack(HazardTemplates.FacePath, new Keyframe<Sprite?>(0, HazardArt.StopFace, Ease.Step)));
        if (winged)
        {
            stop.Track(new RotationTrack(HazardTemplates.WingLeftPath, Rot(0, -30)));
            stop.Track(new RotationTrack(HazardTemplates.WingRightPath, Rot(0, 30)));
        }
        c.DefaultState = left;
        c.AddTransition(left, right).WhenBool("IsMoveRight", true);
        c.AddTransition(right, left).WhenBool("IsMoveRight", false);
        // Without this a second Stop trigger would restart the shake.
        c.AddAnyStateTransition(stop).WhenTrigger("Stop").CanTransitionToSelf = false;
        return c;
    }

    // Spikes spin the way it rolls; it bobs, its aura throbs, wings flap and the tail trails behind.
    static AnimatorState Roll(AnimatorController c, string name, float turn, bool winged, bool ghostly, int tailFacing)
    {
        // Key times are fractions of this length, and the first and last keys match or differ by a
        // whole turn, so the loop has no jump.
        const float length = 0.6f;
        float y = HazardTemplates.CentreY(winged);
        var s = c.AddState(name, length, true);
        s.Track(new RotationTrack(HazardTemplates.SpinPath, Rot(0, 0, Ease.Linear), Rot(length, turn, Ease.Linear)));
        // This key and the scale key below undo what Stop may have left, such as a tilt of 12
        // degrees or a scale of 1.3.
        s.Track(new RotationTrack(TofuAnimations.Visual, Rot(0, 0)));
        s.Track(new Vector3Track(TrackProperty.LocalScale, TofuAnimations.Visual, V(0, 1, 1)));
        s.Track(new Vector3Track(TrackProperty.LocalPosition, TofuAnimations.Visual,
            new Keyframe<Vector3>(0, new Vector3(0, y, 0)), new Keyframe<Vector3>(length * 0.5f, new Vector3(0, y + 0.1f, 0)), new Keyframe<Vector3>(length, new Vector3(0, y, 0))));
        s.Track(new Vector3Track(TrackProperty.LocalScale, HazardTemplates.AuraPath, V(0, 1, 1), V(length * 0.5f, 1.18f, 1.18f), V(length, 1, 1)));
        s.Track(new SpriteTrack(HazardTemplates.FacePath, new Keyframe<Sprite?>(0, HazardArt.Face, Ease.Step)));
        if (winged)
        {
            // Two flaps a loop: the wings reach 28 degrees at 0.15 s and 0.45 s, with opposite
            // signs as they mirror each other.
            s.Track(new RotationTrack(HazardTemplates.WingLeftPath, Rot(0, 10), Rot(length * 0.25f, -28), Rot(length * 0.5f, 10), Rot(length * 0.75f, -28), Rot(length, 10)));
            s.Track(new RotationTrack(HazardTemplates.WingRightPath, Rot(0, -10), Rot(length * 0.25f, 28), Rot(length * 0.5f, -10), Rot(length * 0.75f, 28), Rot(length, -10)));
        }
        if (ghostly)
        {
            // The tail's thick end sits on the body; moving left it points right, and the other way.
            float fx = -tailFacing;
            s.Track(new Vector3Track(TrackProperty.LocalScale, HazardTemplates.TailPath, V(0, fx, 1), V(length * 0.5f, fx * 1.12f, 0.85f), V(length, fx, 1)));
            s.Track(new RotationTrack(HazardTemplates.TailPath, Rot(0, 6), Rot(length * 0.5f, -6), Rot(length, 6)));
        }
        return s;
    }
}

/// <summary>
/// The ghost block's state machine: a floaty sway while it comes; the face is left alone once it
/// stops or is landed on, so the stop face stays.
/// </summary>
public static class GhostAnimations
{
    static AnimatorController? block;

    public static AnimatorController Block => block ??= BuildBlock();

    static Keyframe<Vector3> Sc(float t, float x, float y, Ease e = Ease.InOut) => new(t, new Vector3(x, y, 1), e);
    static Keyframe<float> Rot(float t, float deg, Ease e = Ease.InOut) => new(t, deg, e);
    /// <summary>
    /// Only alpha varies here, so a glow can swell and die without shifting its hue.
    /// </summary>
    static Keyframe<Color> Glow(float t, float a, Ease e = Ease.InOut) => new(t, new Color(TofuArt.GlowGold.r, TofuArt.GlowGold.g, TofuArt.GlowGold.b, a), e);
    static Keyframe<Vector3> P(float t, float y, Ease e = Ease.InOut) => new(t, new Vector3(0, y, 0), e);

    /// <summary>
    /// A part left null gets a single neutral key, so a state that cuts another short also clears
    /// its tilt, scale, glow and lift. The face is the exception: null adds no track, and the
    /// sprite stays as last set.
    /// </summary>
    static AnimatorState State(AnimatorController c, string name, float length, bool loop, Sprite? face,
        Keyframe<Vector3>[]? scale = null, Keyframe<float>[]? rotation = null, Keyframe<Color>[]? glow = null, Keyframe<Vector3>[]? position = null, Keyframe<Vector3>[]? halo = null)
    {
        var s = c.AddState(name, length, loop);
        s.Track(new Vector3Track(TrackProperty.LocalScale, TofuAnimations.Visual, scale ?? new[] { Sc(0, 1, 1) }));
        s.Track(new RotationTrack(TofuAnimations.Visual, rotation ?? new[] { Rot(0, 0) }));
        s.Track(new Vector3Track(TrackProperty.LocalPosition, TofuAnimations.Visual, position ?? new[] { P(0, 0) }));
        s.Track(new ColorTrack(TofuAnimations.GlowPath, glow ?? new[] { Glow(0, 0) }));
        s.Track(new Vector3Track(TrackProperty.LocalScale, HazardTemplates.HaloPath, halo ?? new[] { Sc(0, 1, 1) }));
        if (face is not null) s.Track(new SpriteTrack(TofuAnimations.FacePath, new Keyframe<Sprite?>(0, face, Ease.Step)));
        return s;
    }

    static AnimatorController BuildBlock()
    {
        var c = new AnimatorController("Ghost");
        foreach (var t in new[] { "Spawn", "Stop", "Landing", "Hit", "Bonus", "ChangeAvatar" }) c.AddTrigger(t);
        c.AddBool("IsMoveRight");
        c.AddInt("LandingType", (int)LandingType.Center);

        var rest = State(c, TofuAnimations.RestState, 0, false, null);
        var spawn = State(c, "Spawn", 0.35f, false, HazardArt.GhostFace,
            scale: new[] { Sc(0, 0.8f, 1.15f), Sc(0.18f, 1.08f, 0.95f, Ease.Out), Sc(0.35f, 1, 1, Ease.OutBack) });
        // Both move states share this array and the next, so their 1.2 s length and these key
        // times have to change together.
        var pulse = new[] { Sc(0, 1, 1), Sc(0.6f, 1.08f, 1.06f), Sc(1.2f, 1, 1) };
        var bob = new[] { P(0, 0), P(0.6f, 0.16f), P(1.2f, 0) };
        // Leans the way it travels: negative is clockwise, so it tips right by 2 to 6 degrees.
        var moveRight = State(c, "MoveRight", 1.2f, true, HazardArt.GhostFace,
            rotation: new[] { Rot(0, -2), Rot(0.6f, -6), Rot(1.2f, -2) }, position: bob, halo: pulse);
        var moveLeft = State(c, "MoveLeft", 1.2f, true, HazardArt.GhostFace,
            rotation: new[] { Rot(0, 2), Rot(0.6f, 6), Rot(1.2f, 2) }, position: bob, halo: pulse);
        // Sets the stop face; rest, which follows, has no face track and so keeps it.
        var stop = State(c, "Stop", 0.35f, false, HazardArt.GhostStopFace,
            scale: new[] { Sc(0, 1.12f, 0.88f), Sc(0.35f, 1, 1, Ease.OutBack) },
            rotation: new[] { Rot(0, 0), Rot(0.1f, 5), Rot(0.35f, 0) });
        var landed = State(c, "Landed", 0, false, null);
        var just = State(c, "LandingJust", 0.45f, false, null,
            scale: new[] { Sc(0, 1, 1), Sc(0.07f, 1.18f, 0.8f, Ease.Out), Sc(0.22f, 0.95f, 1.07f), Sc(0.45f, 1, 1, Ease.OutBack) },
            glow: new[] { Glow(0, 0), Glow(0.08f, 0.7f), Glow(0.45f, 0) });
        var centre = State(c, "LandingCenter", 0.35f, false, null,
            scale: new[] { Sc(0, 1, 1), Sc(0.07f, 1.1f, 0.88f, Ease.Out), Sc(0.35f, 1, 1, Ease.OutBack) });
        // Tips 6 degrees toward the side in its name, as LandingRight does the other way. The tilt
        // is on the visual node, so the collider underfoot stays level.
        var left = State(c, "LandingLeft", 0.4f, false, null,
            scale: new[] { Sc(0, 1, 1), Sc(0.08f, 1.06f, 0.92f), Sc(0.4f, 1, 1) },
            rotation: new[] { Rot(0, 0), Rot(0.08f, 6, Ease.Out), Rot(0.4f, 0, Ease.OutBack) });
        var right = State(c, "LandingRight", 0.4f, false, null,
            scale: new[] { Sc(0, 1, 1), Sc(0.08f, 1.06f, 0.92f), Sc(0.4f, 1, 1) },
            rotation: new[] { Rot(0, 0), Rot(0.08f, -6, Ease.Out), Rot(0.4f, 0, Ease.OutBack) });
        var hit = State(c, "Hit", 0.5f, false, null,
            rotation: new[] { Rot(0, 0), Rot(0.06f, -9), Rot(0.14f, 8), Rot(0.24f, -5), Rot(0.34f, 3), Rot(0.5f, 0) },
            scale: new[] { Sc(0, 0.9f, 1.08f), Sc(0.5f, 1, 1) });
        var hurt = State(c, "Hurt", 0, false, null);
        var bonus = State(c, "Bonus", 0.3f, false, null,
            scale: new[] { Sc(0, 1, 1), Sc(0.1f, 1.06f, 1.06f, Ease.Out), Sc(0.3f, 1, 1) },
            glow: new[] { Glow(0, 0), Glow(0.08f, 0.85f, Ease.Out), Glow(0.3f, 0) });
        var change = State(c, "ChangeAvatar", 0.35f, false, null,
            scale: new[] { Sc(0, 0.8f, 0.8f), Sc(0.35f, 1, 1, Ease.OutBack) },
            glow: new[] { Glow(0, 0.9f), Glow(0.35f, 0) });

        c.DefaultState = rest;
        // The two conditions are opposites, so one holds when Spawn's 0.35 s are over. No
        // transition joins MoveRight and MoveLeft, so a later change of IsMoveRight doesn't turn
        // the lean around.
        c.AddTransition(spawn, moveRight).AfterExitTime().WhenBool("IsMoveRight", true);
        c.AddTransition(spawn, moveLeft).AfterExitTime().WhenBool("IsMoveRight", false);
        c.AddTransition(stop, rest);
        foreach (var s in new[] { just, centre, left, right, bonus, change }) c.AddTransition(s, landed);
        c.AddTransition(hit, hurt);

        c.AddAnyStateTransition(spawn).WhenTrigger("Spawn");
        // LandingType has to be set before the Landing trigger is read, or the block plays the
        // landing for the old value, Center at first. A value other than these four starts no
        // landing state.
        c.AddAnyStateTransition(just).WhenTrigger("Landing").WhenInt("LandingType", (int)LandingType.Just);
        c.AddAnyStateTransition(centre).WhenTrigger("Landing").WhenInt("LandingType", (int)LandingType.Center);
        c.AddAnyStateTransition(left).WhenTrigger("Landing").WhenInt("LandingType", (int)LandingType.Left);
        c.AddAnyStateTransition(right).WhenTrigger("Landing").WhenInt("LandingType", (int)LandingType.Right);
        c.AddAnyStateTransition(hit).WhenTrigger("Hit");
        c.AddAnyStateTransition(stop).WhenTrigger("Stop");
        c.AddAnyStateTransition(bonus).WhenTrigger("Bonus");
        c.AddAnyStateTransition(change).WhenTrigger("ChangeAvatar");
        return c;
    }
}
