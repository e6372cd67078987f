/*
 * Builds the animator controllers for blocks and for the boards they slide in on, each made on
 * first read and then handed out again. Tofu drives them by name: it sets the direction bool,
 * fires triggers such as "Spawn" or "Landing", and plays the rest state directly before it drops
 * its animator. In the block controller, triggers cut in from any state, and plain transitions
 * then lead from a short reaction to a state that holds a still pose. Small helpers make the
 * keyframes, and BlockState turns them into a full set of tracks.
 */
using System.Numerics;
using Tofu.Engine;
using static Tofu.Game.TofuArt;

namespace Tofu.Game;

/// <summary>
/// State machines of blocks, boards and hazards, built once and shared. Block states pose the
/// "Visual" child (the body never moves, so physics and animation do not fight), its face and
/// its glow; every state poses every part, so no pose leaks into the next one.
/// </summary>
public static class TofuAnimations
{
    /// <summary>
    /// The tracks address parts by these paths, so the block's child objects must bear the same
    /// names.
    /// </summary>
    public const string Visual = "Visual";
    public const string FacePath = "Visual/Face";
    public const string GlowPath = "Visual/Glow";
    public const string RestState = "Rest";
    public const string BoardHiddenEvent = "OnBoardHidden";

    static AnimatorController? block, board;

    /// <summary>
    /// Later reads return the same instance, so a state or parameter changed on it changes for
    /// every animator that uses it.
    /// </summary>
    public static AnimatorController Block => block ??= BuildBlock();
    public static AnimatorController Board => board ??= BuildBoard();

    static Keyframe<Vector3> Sc(float t, float x, float y, Ease e = Ease.InOut) => new(t, new Vector3(x, y, 1), e);
    static Keyframe<float> Rot(float t, float deg, Ease e = Ease.InOut) => new(t, deg, e);
    /// <summary>
    /// Colour stays the same in all keys and only alpha differs, so a glow fades without shifting
    /// hue.
    /// </summary>
    static Keyframe<Color> Glow(float t, float a, Ease e = Ease.InOut) => new(t, new Color(GlowGold.r, GlowGold.g, GlowGold.b, a), e);

    /// <summary>
    /// An argument left null becomes a single key at time 0 with the neutral value: scale 1,
    /// rotation 0, position zero, glow alpha 0. That is how a state clears what the last one left
    /// behind; LandingCenter, for example, passes no rotation and so cancels the 4 degree lean of
    /// MoveLeft. A new track added for one state needs a neutral default here too.
    /// </summary>
    static AnimatorState BlockState(AnimatorController c, string name, float length, bool loop, Sprite face,
        Keyframe<Vector3>[]? scale = null, Keyframe<float>[]? rotation = null, Keyframe<Color>[]? glow = null, Keyframe<Vector3>[]? position = null)
    {
        var s = c.AddState(name, length, loop);
        s.Track(new Vector3Track(TrackProperty.LocalScale, Visual, scale ?? new[] { Sc(0, 1, 1) }));
        s.Track(new RotationTrack(Visual, rotation ?? new[] { Rot(0, 0) }));
        s.Track(new Vector3Track(TrackProperty.LocalPosition, Visual, position ?? new[] { new Keyframe<Vector3>(0, Vector3.Zero) }));
        s.Track(new ColorTrack(GlowPath, glow ?? new[] { Glow(0, 0) }));
        s.Track(new SpriteTrack(FacePath, new Keyframe<Sprite?>(0, face, Ease.Step)));
        return s;
    }

    static AnimatorController BuildBlock()
    {
        var c = new AnimatorController("Tofu");
        // These names must match the strings Tofu passes to SetTrigger.
        foreach (var t in new[] { "Spawn", "Stop", "Landing", "Hit", "Bonus", "ChangeAvatar" }) c.AddTrigger(t);
        c.AddBool("IsMoveRight");
        // LandingType has no member with value 0, so a start value of 0 would match none of the
        // four landing transitions below.
        c.AddInt("LandingType", (int)LandingType.Center);

        // Tofu.DestroyUnnecessary plays this state just before destroying the animator, so it must
        // be the plain upright pose: the block keeps it from then on.
        var rest = BlockState(c, RestState, 0, false, FaceNormal);
        var spawn = BlockState(c, "Spawn", 0.3f, false, FaceDetermined,
            scale: new[] { Sc(0, 0.7f, 1.2f), Sc(0.14f, 1.1f, 0.92f, Ease.Out), Sc(0.3f, 1, 1, Ease.OutBack) });
        // Leaning into the way it goes, with a little bounce.
        var moveRight = BlockState(c, "MoveRight", 0.5f, true, FaceDetermined,
            scale: new[] { Sc(0, 1, 1), Sc(0.25f, 1.03f, 0.97f), Sc(0.5f, 1, 1) }, rotation: new[] { Rot(0, -4) });
        // Mirrors MoveRight: a positive angle turns counterclockwise, tipping the top to the left.
        // The first and last scale keys are equal, so the loop closes without a jump.
        var moveLeft = BlockState(c, "MoveLeft", 0.5f, true, FaceDetermined,
            scale: new[] { Sc(0, 1, 1), Sc(0.25f, 1.03f, 0.97f), Sc(0.5f, 1, 1) }, rotation: new[] { Rot(0, 4) });
        var stop = BlockState(c, "Stop", 0.35f, false, FaceSurprised,
            scale: new[] { Sc(0, 1.12f, 0.88f), Sc(0.35f, 1, 1, Ease.OutBack) },
            rotation: new[] { Rot(0, 0), Rot(0.1f, 5), Rot(0.35f, 0) });
        var landed = BlockState(c, "Landed", 0, false, FaceContent);
        // The strongest squash of the landings, 1.18 wide by 0.8 high against 1.1 by 0.88 for the
        // centre one, and the one landing that glows.
        var just = BlockState(c, "LandingJust", 0.45f, false, FaceHappy,
            scale: new[] { Sc(0, 1, 1), Sc(0.07f, 1.18f, 0.8f, Ease.Out), Sc(0.22f, 0.95f, 1.07f), Sc(0.45f, 1, 1, Ease.OutBack) },
            glow: new[] { Glow(0, 0), Glow(0.08f, 0.7f), Glow(0.45f, 0) });
        var centre = BlockState(c, "LandingCenter", 0.35f, false, FaceHappy,
            scale: new[] { Sc(0, 1, 1), Sc(0.07f, 1.1f, 0.88f, Ease.Out), Sc(0.35f, 1, 1, Ease.OutBack) });
        // The side she came down on sinks a little.
        var left = BlockState(c, "LandingLeft", 0.4f, false, FaceSurprised,
            scale: new[] { Sc(0, 1, 1), Sc(0.08f, 1.06f, 0.92f), Sc(0.4f, 1, 1) },
            rotation: new[] { Rot(0, 0), Rot(0.08f, 6, Ease.Out), Rot(0.4f, 0, Ease.OutBack) });
        // Same as LandingLeft with the angle negated: -6 turns clockwise, which lowers the right
        // side.
        var right = BlockState(c, "LandingRight", 0.4f, false, FaceSurprised,
            scale: new[] { Sc(0, 1, 1), Sc(0.08f, 1.06f, 0.92f), Sc(0.4f, 1, 1) },
            rotation: new[] { Rot(0, 0), Rot(0.08f, -6, Ease.Out), Rot(0.4f, 0, Ease.OutBack) });
        // The swings alternate in sign and shrink, 9, 8, 5, 3 and then 0 degrees, so the shake
        // dies out upright.
        var hit = BlockState(c, "Hit", 0.5f, false, FaceHurt,
            rotation: new[] { Rot(0, 0), Rot(0.06f, -9), Rot(0.14f, 8), Rot(0.24f, -5), Rot(0.34f, 3), Rot(0.5f, 0) },
            scale: new[] { Sc(0, 0.9f, 1.08f), Sc(0.5f, 1, 1) });
        // Keeps the hurt face once the shake is over; the other reactions end in Landed with its
        // content face.
        var hurt = BlockState(c, "Hurt", 0, false, FaceHurt);
        var bonus = BlockState(c, "Bonus", 0.3f, false, FaceHappy,
            scale: new[] { Sc(0, 1, 1), Sc(0.1f, 1.06f, 1.06f, Ease.Out), Sc(0.3f, 1, 1) },
            glow: new[] { Glow(0, 0), Glow(0.08f, 0.85f, Ease.Out), Glow(0.3f, 0) });
        var change = BlockState(c, "ChangeAvatar", 0.35f, false, FaceHappy,
            scale: new[] { Sc(0, 0.8f, 0.8f), Sc(0.35f, 1, 1, Ease.OutBack) },
            glow: new[] { Glow(0, 0.9f), Glow(0.35f, 0) });

        c.DefaultState = rest;
        // Waits for the 0.3 second spawn to finish, then picks the side. Tofu.Initialize sets the
        // bool before it fires "Spawn", and sets it only for blocks going right; the rest rely on
        // it being false.
        c.AddTransition(spawn, moveRight).AfterExitTime().WhenBool("IsMoveRight", true);
        c.AddTransition(spawn, moveLeft).AfterExitTime().WhenBool("IsMoveRight", false);
        c.AddTransition(stop, rest);
        foreach (var s in new[] { just, centre, left, right, bonus, change }) c.AddTransition(s, landed);
        c.AddTransition(hit, hurt);

        c.AddAnyStateTransition(spawn).WhenTrigger("Spawn");
        // Each landing needs both the trigger and its number, so Tofu.Landing sets the integer
        // first. A landing on the left sets 3, which passes only the LandingLeft transition, and
        // the block then settles in Landed.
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

    static AnimatorController BuildBoard()
    {
        var c = new AnimatorController("TofuBoard");
        c.AddBool("IsMoveRight");
        c.AddTrigger("Hide");
        // The speed streak trails behind.
        var left = c.AddState("SlideLeft", 0.3f, true);
        left.Track(new Vector3Track(TrackProperty.LocalPosition, "Streak", new Keyframe<Vector3>(0, new Vector3(1.55f, -0.2f, 0))));
        // The streak shrinks to 0.8 of its length and back within the 0.3 second loop, starting
        // and ending at 1 so that the repeat does not show.
        left.Track(new Vector3Track(TrackProperty.LocalScale, "Streak", new Keyframe<Vector3>(0, new Vector3(1, 1, 1)), new Keyframe<Vector3>(0.15f, new Vector3(0.8f, 1, 1)), new Keyframe<Vector3>(0.3f, new Vector3(1, 1, 1))));
        var right = c.AddState("SlideRight", 0.3f, true);
        right.Track(new Vector3Track(TrackProperty.LocalPosition, "Streak", new Keyframe<Vector3>(0, new Vector3(-1.55f, -0.2f, 0))));
        // Negative x scale mirrors the streak for the other direction. All three keys stay
        // negative, since passing through zero would flip it midway.
        right.Track(new Vector3Track(TrackProperty.LocalScale, "Streak", new Keyframe<Vector3>(0, new Vector3(-1, 1, 1)), new Keyframe<Vector3>(0.15f, new Vector3(-0.8f, 1, 1)), new Keyframe<Vector3>(0.3f, new Vector3(-1, 1, 1))));
        var hide = c.AddState("Hide", 0.35f, false);
        // The slide states track neither the board's position nor the plank's colour, so going
        // back to them does not undo this drop and fade. For a pooled copy, PooledObject.Restore
        // puts such values back.
        hide.Position(new Keyframe<Vector3>(0, Vector3.Zero), new Keyframe<Vector3>(0.35f, new Vector3(0, -0.7f, 0), Ease.In));
        hide.Track(new ColorTrack("Plank", new Keyframe<Color>(0, Color.White), new Keyframe<Color>(0.35f, new Color(1, 1, 1, 0), Ease.In)));
        // Zero scale makes the streak vanish at once, while the plank takes the full 0.35 seconds
        // to fade.
        hide.Track(new Vector3Track(TrackProperty.LocalScale, "Streak", new Keyframe<Vector3>(0, Vector3.Zero)));
        // Raised at the very end of the state, when the plank's alpha has reached 0. Keep this
        // time in step with the state's length and the last keys, or the event comes while the
        // board still shows.
        hide.Event(0.35f, BoardHiddenEvent);
        c.DefaultState = left;
        // Left is the default state, so a board going right passes over to SlideRight once its
        // bool is set.
        c.AddTransition(left, right).WhenBool("IsMoveRight", true);
        c.AddTransition(right, left).WhenBool("IsMoveRight", false);
        // A further "Hide" while the board is already leaving does not restart the drop.
        c.AddAnyStateTransition(hide).WhenTrigger("Hide").CanTransitionToSelf = false;
        return c;
    }
}
