/*
 * Builds the two animator controllers in code: parameters first, then states, then transitions
 * that refer to states and parameters by name. The first read of Girl or Pet runs the matching
 * build method and keeps the result in a static field. Each state of the character goes through
 * State, which lets a lambda fill a new Pose and then turns that Pose into tracks. The pet has
 * fewer parts, so PetState takes its keyframe arrays directly. Names are plain strings, so a
 * renamed state, parameter or part has to be changed wherever it is mentioned, including in the
 * code that sets the triggers.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;
using static Tofu.Game.CharacterArt;

namespace Tofu.Game;

/// <summary>
/// The state machines of the character model and of the pet, built once and shared by every
/// avatar and pet. Every state poses every part (parts a state leaves alone go back to rest),
/// so no pose leaks from one state into the next.
/// </summary>
public static class GirlAnimations
{
    /// <summary>
    /// Paths by which the tracks find the parts, so the model's object names have to match them.
    /// Head, arms and legs are children of Rig, so moving, turning or squashing Rig carries them
    /// along, and the face follows the head.
    /// </summary>
    public const string Rig = "Rig";
    public const string HeadPath = "Rig/Head";
    public const string FacePath = "Rig/Head/Face";
    public const string ArmLPath = "Rig/ArmL";
    public const string ArmRPath = "Rig/ArmR";
    public const string LegLPath = "Rig/LegL";
    public const string LegRPath = "Rig/LegR";

    /// <summary>
    /// Null until the property of the same name is first read.
    /// </summary>
    static AnimatorController? girl;
    static AnimatorController? pet;

    /// <summary>
    /// The same instance is handed out on later reads, so a state, parameter or transition added to
    /// it by one user would show up for the others.
    /// </summary>
    public static AnimatorController Girl => girl ??= BuildGirl();
    public static AnimatorController Pet => pet ??= BuildPet();

    /// <summary>Keyframes of every part of one state; missing parts hold the rest pose.</summary>
    sealed class Pose
    {
        /// <summary>
        /// An empty list means the state did not mention that part, which is what ApplyTo tests
        /// for. Keys are stored in call order and are not sorted here, so write the calls for one
        /// part in rising time.
        /// </summary>
        public readonly List<Keyframe<Vector3>> rigPos = new(), rigScale = new(), headPos = new();
        public readonly List<Keyframe<float>> rigRot = new(), headRot = new(), armL = new(), armR = new(), legL = new(), legR = new();
        public readonly List<Keyframe<Sprite?>> face = new();

        /// <summary>
        /// Unlike HeadPos, this takes the local position itself, because the rig rests at zero.
        /// </summary>
        public Pose RigPos(float t, float x, float y, Ease e = Ease.InOut) { rigPos.Add(new(t, new Vector3(x, y, 0), e)); return this; }
        /// <summary>
        /// Depth scale stays 1. Most squashes pair a wider x with a lower y, such as 1.1 with 0.9,
        /// so the body seems to keep its volume.
        /// </summary>
        public Pose RigScale(float t, float x, float y, Ease e = Ease.InOut) { rigScale.Add(new(t, new Vector3(x, y, 1), e)); return this; }
        public Pose RigRot(float t, float deg, Ease e = Ease.InOut) { rigRot.Add(new(t, deg, e)); return this; }
        /// <summary>
        /// The offset is added to HeadRest, so (0, 0) is the rest position and a dy of -0.03 dips
        /// the head by 0.03 from there.
        /// </summary>
        public Pose HeadPos(float t, float dx, float dy, Ease e = Ease.InOut) { headPos.Add(new(t, HeadRest + new Vector3(dx, dy, 0), e)); return this; }
        public Pose HeadRot(float t, float deg, Ease e = Ease.InOut) { headRot.Add(new(t, deg, e)); return this; }
        /// <summary>Both arms; angles measured outward from hanging down (so 170 is straight up).</summary>
        public Pose Arms(float t, float left, float right, Ease e = Ease.InOut)
        {
            // The left angle is negated so that equal numbers give a mirrored pose: Arms(0, 10,
            // 10) stores -10 for the left arm and 10 for the right.
            armL.Add(new(t, -left, e));
            armR.Add(new(t, right, e));
            return this;
        }
        /// <summary>
        /// Uses the same mirroring as Arms: Legs(0.3f, 12, 12) stores -12 and 12, which spreads the
        /// legs evenly.
        /// </summary>
        public Pose Legs(float t, float left, float right, Ease e = Ease.InOut)
        {
            legL.Add(new(t, -left, e));
            legR.Add(new(t, right, e));
            return this;
        }
        /// <summary>
        /// Sprites cannot be blended, so the step ease holds one face until the time of the next
        /// key.
        /// </summary>
        public Pose Face(float t, Sprite s) { face.Add(new(t, s, Ease.Step)); return this; }

        /// <summary>
        /// Writes ten tracks whatever the pose has set; that is what keeps poses from leaking. The
        /// lists are copied into arrays here, so keys added to the Pose afterwards do not reach the
        /// state.
        /// </summary>
        public void ApplyTo(AnimatorState state)
        {
            state.Track(new Vector3Track(TrackProperty.LocalPosition, Rig, OrRest(rigPos, Vector3.Zero)));
            state.Track(new Vector3Track(TrackProperty.LocalScale, Rig, OrRest(rigScale, Vector3.One)));
            state.Track(new RotationTrack(Rig, OrRest(rigRot, 0f)));
            state.Track(new Vector3Track(TrackProperty.LocalPosition, HeadPath, OrRest(headPos, HeadRest)));
            state.Track(new RotationTrack(HeadPath, OrRest(headRot, 0f)));
            // The arm rest angles go in as they are, without the negation done in Arms, so
            // ArmLRestAngle has to carry the left arm's sign itself.
            state.Track(new RotationTrack(ArmLPath, OrRest(armL, ArmLRestAngle)));
            state.Track(new RotationTrack(ArmRPath, OrRest(armR, ArmRRestAngle)));
            state.Track(new RotationTrack(LegLPath, OrRest(legL, 0f)));
            state.Track(new RotationTrack(LegRPath, OrRest(legR, 0f)));
            // The fallback is spelled out instead of using OrRest, because OrRest leaves the ease
            // at its default and a face key needs the step ease.
            state.Track(new SpriteTrack(FacePath, face.Count > 0 ? face.ToArray() : new[] { new Keyframe<Sprite?>(0, FaceNormal, Ease.Step) }));
        }

        /// <summary>
        /// Gives an unmentioned part a single key at time 0, which holds the rest value for the
        /// whole state. FeverIdle, for example, sets no head position, so its head sits at
        /// HeadRest.
        /// </summary>
        static Keyframe<T>[] OrRest<T>(List<Keyframe<T>> keys, T rest) =>
            keys.Count > 0 ? keys.ToArray() : new[] { new Keyframe<T>(0, rest) };
    }

    /// <summary>
    /// Adds one state and poses it. The state is returned so that callers can chain events onto it
    /// or make it the default. The pose lambdas return the Pose from their last call, and the
    /// Action type simply discards it.
    /// </summary>
    static AnimatorState State(AnimatorController c, string name, float length, bool loop, Action<Pose> pose)
    {
        var s = c.AddState(name, length, loop);
        var p = new Pose();
        // The lambda has to run before ApplyTo, which reads whatever keys are present at that
        // moment.
        pose(p);
        p.ApplyTo(s);
        return s;
    }

    /// <summary>
    /// Adds the parameters, the states and finally the transitions. The order of the transitions
    /// matters, because several of them can match at the same time.
    /// </summary>
    static AnimatorController BuildGirl()
    {
        var c = new AnimatorController("Girl");
        // Each of these triggers except Landing has a state of the same name. Landing is spread
        // over four states, chosen by LandingType.
        foreach (var t in new[] { "Title", "ChangeAvatar", "Begin", "Jump", "Landing", "HitRight", "HitLeft", "Continue",
                     "StandbyRocket", "LongWait", "Goal", "Glad", "GetAvatar" })
            c.AddTrigger(t);
        // The starting value matches neither fever jump, so a Jump trigger fired without setting
        // this int plays the plain jump.
        c.AddInt("JumpType", (int)JumpType.Normal);
        // The starting value 2 has no transition of its own: it fails the tests for 1, 3 and 4 and
        // ends in LandCenter.
        c.AddInt("LandingType", 2);
        c.AddBool("IsFever");
        c.AddBool("IsRocket");

        // Breathing, with a blink near the end of each breath.
        var idle = State(c, "Idle", 1.6f, true, p => p
            .RigScale(0, 1, 1).RigScale(0.8f, 1.03f, 0.97f).RigScale(1.6f, 1, 1)
            .HeadPos(0, 0, 0).HeadPos(0.8f, 0, -0.03f).HeadPos(1.6f, 0, 0)
            .HeadRot(0, 0).HeadRot(0.8f, 2).HeadRot(1.6f, 0)
            .Arms(0, 10, 10).Arms(0.8f, 14, 14).Arms(1.6f, 10, 10)
            .Face(0, FaceNormal).Face(1.3f, FaceBlink).Face(1.42f, FaceNormal));
        // The first and last keys of Idle are equal, so the loop closes without a visible jump.
        // Other looping states follow the same rule, and a changed first key needs the same change
        // at the end.
        c.DefaultState = idle;

        // Fever: a bouncy, beaming idle.
        State(c, "FeverIdle", 0.6f, true, p => p
            .RigScale(0, 1.04f, 0.96f).RigScale(0.3f, 0.98f, 1.03f).RigScale(0.6f, 1.04f, 0.96f)
            .HeadRot(0, -4).HeadRot(0.3f, 4).HeadRot(0.6f, -4)
            .Arms(0, 40, 40).Arms(0.3f, 55, 55).Arms(0.6f, 40, 40)
            .Face(0, FaceHappy));

        // Title: a happy hop and a wave, then event 2 ends the title.
        State(c, "Title", 2.0f, false, p => p
            .RigScale(0, 1.1f, 0.9f).RigScale(0.25f, 0.95f, 1.06f, Ease.Out).RigScale(0.5f, 1, 1)
            .RigPos(0, 0, 0).RigPos(0.25f, 0, 0.35f, Ease.Out).RigPos(0.5f, 0, 0, Ease.In)
            .HeadRot(0.5f, 0).HeadRot(0.9f, 8).HeadRot(1.6f, 8).HeadRot(2.0f, 0)
            .Arms(0, 10, 10).Arms(0.3f, 30, 150, Ease.OutBack).Arms(0.6f, 20, 120).Arms(0.9f, 20, 150)
            .Arms(1.2f, 20, 120).Arms(1.5f, 20, 150).Arms(2.0f, 10, 10)
            .Face(0, FaceHappy).Face(1.7f, FaceNormal))
            .Event(2.0f, ModelEventReceiver.FunctionName, intParameter: ModelEventReceiver.TitleEndEvent);

        // A long wait: a big stretch and a yawn.
        State(c, "LongWait", 2.6f, false, p => p
            .RigScale(0, 1, 1).RigScale(0.8f, 0.96f, 1.06f).RigScale(1.8f, 0.96f, 1.06f).RigScale(2.6f, 1, 1)
            .HeadRot(0, 0).HeadRot(0.8f, -10).HeadRot(1.8f, 10).HeadRot(2.6f, 0)
            .Arms(0, 10, 10).Arms(0.8f, 150, 150).Arms(1.8f, 142, 142).Arms(2.6f, 10, 10)
            .Face(0, FaceBlink).Face(0.8f, FaceSurprised).Face(1.9f, FaceBlink).Face(2.4f, FaceNormal));

        // A new look pops in.
        State(c, "ChangeAvatar", 0.6f, false, p => p
            .RigScale(0, 0.5f, 0.5f).RigScale(0.35f, 1, 1, Ease.OutBack).RigScale(0.6f, 1, 1)
            .RigRot(0, -20).RigRot(0.35f, 0, Ease.OutBack)
            .Arms(0, 60, 60).Arms(0.35f, 30, 30).Arms(0.6f, 10, 10)
            .Face(0, FaceHappy));

        // Both names get the same two hops, 0.4 and then 0.2 high. They are separate states so
        // that each trigger has its own target.
        foreach (var name in new[] { "Glad", "GetAvatar" })
            State(c, name, 1.0f, false, p => p
                .RigPos(0, 0, 0).RigPos(0.25f, 0, 0.4f, Ease.Out).RigPos(0.5f, 0, 0, Ease.In).RigPos(0.7f, 0, 0.2f, Ease.Out).RigPos(0.9f, 0, 0, Ease.In)
                .RigScale(0, 1.1f, 0.9f).RigScale(0.25f, 0.95f, 1.05f).RigScale(0.5f, 1.08f, 0.92f).RigScale(0.7f, 1, 1)
                .Arms(0, 20, 20).Arms(0.25f, 150, 150, Ease.OutBack).Arms(0.9f, 140, 140).Arms(1.0f, 10, 10)
                .Face(0, FaceHappy));

        // Ready: a quick squash into position.
        State(c, "Begin", 0.35f, false, p => p
            .RigScale(0, 1.12f, 0.88f).RigScale(0.35f, 1, 1, Ease.OutBack)
            .Arms(0, 25, 25).Arms(0.35f, 10, 10)
            .Face(0, FaceDetermined));

        // Take-off stretch, then the pose in the air.
        State(c, "Jump", 0.3f, false, p => p
            .RigScale(0, 0.82f, 1.18f).RigScale(0.3f, 1, 1, Ease.Out)
            .Arms(0, 30, 30).Arms(0.15f, 150, 150, Ease.Out).Arms(0.3f, 135, 135)
            .Legs(0, 0, 0).Legs(0.3f, 12, 12)
            .Face(0, FaceDetermined))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.Jump);
        // Starts with the arms at 135 and the legs at 12, exactly where Jump and both fever jumps
        // end, so the handover does not show. Change these values together. It loops because the
        // time in the air is not fixed.
        State(c, "Air", 0.5f, true, p => p
            .Arms(0, 135, 135).Arms(0.25f, 120, 120).Arms(0.5f, 135, 135)
            .Legs(0, 12, 12).Legs(0.25f, 4, 4).Legs(0.5f, 12, 12)
            .HeadRot(0, 0)
            .Face(0, FaceDetermined));
        // Fever jumps: a full somersault to one side.
        State(c, "FeverJumpLeft", 0.55f, false, p => p
            .RigPos(0, 0, 0).RigPos(0.275f, 0, 0.9f).RigPos(0.55f, 0, 0)
            .RigRot(0, 0).RigRot(0.55f, 360, Ease.Out)
            .Arms(0, 90, 90).Arms(0.3f, 100, 100).Arms(0.55f, 135, 135)
            .Legs(0, 30, 30).Legs(0.55f, 12, 12)
            .Face(0, FaceHappy))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.Jump);
        // Mirror of FeverJumpLeft with the turn reversed. A full 360 degrees ends in the upright
        // pose that Air expects. The 0.9 hop moves the rig inside the model and comes on top of
        // the movement of the physics body.
        State(c, "FeverJumpRight", 0.55f, false, p => p
            .RigPos(0, 0, 0).RigPos(0.275f, 0, 0.9f).RigPos(0.55f, 0, 0)
            .RigRot(0, 0).RigRot(0.55f, -360, Ease.Out)
            .Arms(0, 90, 90).Arms(0.3f, 100, 100).Arms(0.55f, 135, 135)
            .Legs(0, 30, 30).Legs(0.55f, 12, 12)
            .Face(0, FaceHappy))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.Jump);

        // Landings, by class.
        State(c, "LandJust", 0.55f, false, p => p
            .RigScale(0, 1.22f, 0.78f).RigScale(0.18f, 0.94f, 1.08f, Ease.Out).RigScale(0.4f, 1, 1)
            .Arms(0, 60, 60).Arms(0.15f, 145, 145, Ease.OutBack).Arms(0.45f, 140, 140).Arms(0.55f, 10, 10)
            .Face(0, FaceHappy));
        // Also serves as the fallback for a LandingType that no other landing claims. Its sound
        // event is raised at time 0, on contact.
        State(c, "LandCenter", 0.35f, false, p => p
            .RigScale(0, 1.14f, 0.86f).RigScale(0.2f, 0.98f, 1.03f, Ease.Out).RigScale(0.35f, 1, 1)
            .Arms(0, 40, 40).Arms(0.35f, 10, 10)
            .Face(0, FaceNormal))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.Landing);
        // Left: she is on the left edge of the block, and wobbles.
        State(c, "LandLeft", 0.6f, false, p => p
            .RigScale(0, 1.1f, 0.9f).RigScale(0.2f, 1, 1)
            .RigRot(0, 0).RigRot(0.15f, 14, Ease.Out).RigRot(0.35f, -6).RigRot(0.6f, 0)
            .Arms(0, 60, 60).Arms(0.15f, 120, 40).Arms(0.35f, 40, 110).Arms(0.6f, 10, 10)
            .Face(0, FaceSurprised).Face(0.5f, FaceNormal))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.Landing);
        // Mirror of LandLeft: the tilt changes sign and the arm values swap sides, so 120 and 40
        // become 40 and 120. Keep the two in step when tuning the wobble.
        State(c, "LandRight", 0.6f, false, p => p
            .RigScale(0, 1.1f, 0.9f).RigScale(0.2f, 1, 1)
            .RigRot(0, 0).RigRot(0.15f, -14, Ease.Out).RigRot(0.35f, 6).RigRot(0.6f, 0)
            .Arms(0, 60, 60).Arms(0.15f, 40, 120).Arms(0.35f, 110, 40).Arms(0.6f, 10, 10)
            .Face(0, FaceSurprised).Face(0.5f, FaceNormal))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.Landing);

        // Hits: knocked away from the side the block came from; event 1 lets the round go on.
        foreach (var (name, side) in new[] { ("HitRight", 1f), ("HitLeft", -1f) })
            State(c, name, 0.9f, false, p => p
                .RigPos(0, 0, 0).RigPos(0.12f, -0.25f * side, 0.15f, Ease.Out).RigPos(0.5f, -0.15f * side, 0)
                .RigRot(0, 0).RigRot(0.12f, 28 * side, Ease.Out).RigRot(0.5f, 18 * side)
                .RigScale(0, 0.9f, 1.1f).RigScale(0.2f, 1, 1)
                .HeadRot(0, 0).HeadRot(0.2f, 12 * side)
                .Arms(0, 100, 100, Ease.Out).Arms(0.5f, 60, 60)
                .Legs(0, 20, 20).Legs(0.5f, 8, 8)
                .Face(0, FaceHurt))
                .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.Hit)
                .Event(0.7f, ModelEventReceiver.FunctionName, intParameter: ModelEventReceiver.HitEvent);
        // Loops after either hit. It has no transition of its own, so she stays down until an
        // any-state transition such as Continue takes her out.
        State(c, "Down", 1.2f, true, p => p
            .RigRot(0, 0).RigRot(0.6f, 3).RigRot(1.2f, 0)
            .HeadRot(0, -6).HeadRot(0.6f, 6).HeadRot(1.2f, -6)
            .Arms(0, 40, 40)
            .Face(0, FaceHurt).Face(0.9f, FaceBlink).Face(1.05f, FaceHurt));

        // Continue: back on the stack, gathering herself.
        State(c, "Continue", 0.8f, true, p => p
            .RigScale(0, 1, 1).RigScale(0.4f, 1.05f, 0.95f).RigScale(0.8f, 1, 1)
            .Arms(0, 25, 25).Arms(0.4f, 35, 35).Arms(0.8f, 25, 25)
            .Face(0, FaceDetermined).Face(0.6f, FaceBlink).Face(0.7f, FaceDetermined));

        // Rocket: crouch and tremble, then fly with both arms up.
        State(c, "StandbyRocket", 0.2f, true, p => p
            .RigPos(0, -0.03f, 0).RigPos(0.1f, 0.03f, 0).RigPos(0.2f, -0.03f, 0)
            .RigScale(0, 1.08f, 0.92f)
            .Arms(0, 35, 35).Legs(0, 10, 10)
            .Face(0, FaceDetermined));
        // Entered and left through the IsRocket bool rather than a trigger, so the loop lasts as
        // long as the flight does.
        State(c, "Rocket", 0.4f, true, p => p
            .RigScale(0, 0.95f, 1.08f).RigScale(0.2f, 0.97f, 1.05f).RigScale(0.4f, 0.95f, 1.08f)
            .Arms(0, 148, 148).Arms(0.2f, 140, 140).Arms(0.4f, 148, 148).Legs(0, 4, 4).Legs(0.2f, 8, 8).Legs(0.4f, 4, 4)
            .Face(0, FaceHappy));

        // Goal: cheering on the spot.
        State(c, "Goal", 0.8f, true, p => p
            .RigPos(0, 0, 0).RigPos(0.2f, 0, 0.3f, Ease.Out).RigPos(0.4f, 0, 0, Ease.In).RigPos(0.8f, 0, 0)
            .RigScale(0, 1.1f, 0.9f).RigScale(0.2f, 0.96f, 1.05f).RigScale(0.4f, 1.08f, 0.92f).RigScale(0.6f, 1, 1)
            .Arms(0, 150, 60).Arms(0.4f, 60, 150).Arms(0.8f, 150, 60)
            .Face(0, FaceHappy));

        // Hits and the title come first: nothing else may cut them short.
        c.AddAnyStateTransition("HitRight").WhenTrigger("HitRight");
        c.AddAnyStateTransition("HitLeft").WhenTrigger("HitLeft");
        c.AddAnyStateTransition("Title").WhenTrigger("Title");
        c.AddAnyStateTransition("Continue").WhenTrigger("Continue");
        // StandbyRocket loops with no exit of its own and is normally followed by Rocket once
        // IsRocket turns true.
        c.AddAnyStateTransition("StandbyRocket").WhenTrigger("StandbyRocket");
        // Placed above Goal, Jump and Landing, so the rocket wins when one of those triggers is
        // set at the same time.
        c.AddAnyStateTransition("Rocket").WhenBool("IsRocket", true);
        c.AddAnyStateTransition("Goal").WhenTrigger("Goal");
        c.AddAnyStateTransition("ChangeAvatar").WhenTrigger("ChangeAvatar");
        c.AddAnyStateTransition("Begin").WhenTrigger("Begin");
        c.AddAnyStateTransition("Glad").WhenTrigger("Glad");
        c.AddAnyStateTransition("GetAvatar").WhenTrigger("GetAvatar");
        // Needs both the trigger and the matching int, so JumpType has to be set before the Jump
        // trigger is evaluated.
        c.AddAnyStateTransition("FeverJumpLeft").WhenTrigger("Jump").WhenInt("JumpType", (int)JumpType.FeverLeft);
        c.AddAnyStateTransition("FeverJumpRight").WhenTrigger("Jump").WhenInt("JumpType", (int)JumpType.FeverRight);
        // Has no int test and so matches every Jump trigger. It must stay below the two fever
        // rules, or they would not be reached: JumpType 2 stops at FeverJumpLeft, while 1 fails
        // both tests and arrives here.
        c.AddAnyStateTransition("Jump").WhenTrigger("Jump");
        // The landings work like the jumps. LandingType 4, for example, fails the tests for 1 and
        // 3 and plays LandRight.
        c.AddAnyStateTransition("LandJust").WhenTrigger("Landing").WhenInt("LandingType", 1);
        c.AddAnyStateTransition("LandLeft").WhenTrigger("Landing").WhenInt("LandingType", 3);
        c.AddAnyStateTransition("LandRight").WhenTrigger("Landing").WhenInt("LandingType", 4);
        // The catch-all for landings, which has to remain last of the four.
        c.AddAnyStateTransition("LandCenter").WhenTrigger("Landing");
        // The yawn only interrupts standing still.
        c.AddTransition("Idle", "LongWait").WhenTrigger("LongWait");

        // These transitions carry no condition and depend on the state playing to its end, so
        // every source listed was added with loop set to false.
        foreach (var s in new[] { "Title", "LongWait", "ChangeAvatar", "Glad", "GetAvatar", "Begin", "LandJust", "LandCenter", "LandLeft", "LandRight" })
            c.AddTransition(s, "Idle");
        // The take-off states play once and hand over to the looping Air, which a landing or
        // another any-state transition then ends.
        foreach (var s in new[] { "Jump", "FeverJumpLeft", "FeverJumpRight" })
            c.AddTransition(s, "Air");
        c.AddTransition("HitRight", "Down");
        c.AddTransition("HitLeft", "Down");
        // Leads to Air rather than Idle because she is still off the ground when the rocket stops;
        // the Landing trigger brings her down from there.
        c.AddTransition("Rocket", "Air").WhenBool("IsRocket", false);
        // Fever is tested from Idle, so a landing during fever passes through Idle before the
        // bouncing starts. The reverse transition tests the opposite value, so the two cannot both
        // hold and flip back and forth.
        c.AddTransition("Idle", "FeverIdle").WhenBool("IsFever", true);
        c.AddTransition("FeverIdle", "Idle").WhenBool("IsFever", false);
        return c;
    }

    // ------------------------------------------------------------------ pet

    public const string PetRig = "Rig";
    /// <summary>
    /// The pet has no separate head, so its face hangs directly under the rig.
    /// </summary>
    public const string PetFacePath = "Rig/Face";

    /// <summary>
    /// There is no rest fallback here as there is in Pose: the caller passes position, scale and
    /// rotation for each state, with a single key where the part holds still. One face lasts for
    /// the whole state.
    /// </summary>
    static AnimatorState PetState(AnimatorController c, string name, float length, bool loop,
        Keyframe<Vector3>[] pos, Keyframe<Vector3>[] scale, Keyframe<float>[] rot, Sprite face)
    {
        var s = c.AddState(name, length, loop);
        s.Track(new Vector3Track(TrackProperty.LocalPosition, PetRig, pos));
        s.Track(new Vector3Track(TrackProperty.LocalScale, PetRig, scale));
        s.Track(new RotationTrack(PetRig, rot));
        s.Track(new SpriteTrack(PetFacePath, new Keyframe<Sprite?>(0, face, Ease.Step)));
        return s;
    }

    /// <summary>
    /// Takes only a height, since the pet's own animation does not move sideways; x and z stay 0.
    /// </summary>
    static Keyframe<Vector3> P(float t, float y, Ease e = Ease.InOut) => new(t, new Vector3(0, y, 0), e);
    static Keyframe<Vector3> S(float t, float x, float y, Ease e = Ease.InOut) => new(t, new Vector3(x, y, 1), e);
    static Keyframe<float> R(float t, float deg, Ease e = Ease.InOut) => new(t, deg, e);

    static AnimatorController BuildPet()
    {
        var c = new AnimatorController("Pet");
        c.AddTrigger("Begin");
        c.AddTrigger("Fall");
        // Both bools describe a lasting condition, so whoever sets one has to clear it again; the
        // transitions below test both values.
        c.AddBool("IsJumping");
        c.AddBool("IsFever");

        var idle = PetState(c, "Idle", 1.2f, true,
            new[] { P(0, 0), P(0.6f, 0.05f), P(1.2f, 0) },
            new[] { S(0, 1.04f, 0.96f), S(0.6f, 0.98f, 1.03f), S(1.2f, 1.04f, 0.96f) },
            new[] { R(0, 0) }, PetFace);
        c.DefaultState = idle;
        PetState(c, "FeverIdle", 0.5f, true,
            new[] { P(0, 0), P(0.25f, 0.18f, Ease.Out), P(0.5f, 0, Ease.In) },
            new[] { S(0, 1.1f, 0.9f), S(0.25f, 0.95f, 1.05f), S(0.5f, 1.1f, 0.9f) },
            new[] { R(0, -6), R(0.25f, 6), R(0.5f, -6) }, PetFaceJoy);
        // The event is raised at 0.2, when the hop reaches its top of 0.3.
        PetState(c, "Begin", 0.5f, false,
            new[] { P(0, 0), P(0.2f, 0.3f, Ease.Out), P(0.4f, 0, Ease.In) },
            new[] { S(0, 1.15f, 0.85f), S(0.2f, 0.9f, 1.1f), S(0.5f, 1, 1) },
            new[] { R(0, 0) }, PetFaceJoy)
            .Event(0.2f, "ShowOnceEffect");
        // Loops until IsJumping turns false. The position stays at 0 because this state only
        // stretches the pet; the rise itself comes from outside the animation.
        PetState(c, "Jump", 0.4f, true,
            new[] { P(0, 0) },
            new[] { S(0, 0.88f, 1.12f), S(0.2f, 0.95f, 1.05f), S(0.4f, 0.88f, 1.12f) },
            new[] { R(0, 0) }, PetFace);
        // One full turn, ending at the angle where it began, so the change to Jump shows no snap.
        // BeginRoket is raised here and its counterpart EndRoket at the start of Land.
        PetState(c, "FeverJump", 0.5f, false,
            new[] { P(0, 0) },
            new[] { S(0, 0.9f, 1.1f), S(0.5f, 1, 1) },
            new[] { R(0, 0), R(0.5f, 360, Ease.Out) }, PetFaceJoy)
            .Event(0f, "BeginRoket");
        // Reached from a plain Jump as well as from FeverJump, so EndRoket can arrive without a
        // BeginRoket before it.
        PetState(c, "Land", 0.3f, false,
            new[] { P(0, 0) },
            new[] { S(0, 1.2f, 0.8f), S(0.3f, 1, 1, Ease.OutBack) },
            new[] { R(0, 0) }, PetFace)
            .Event(0f, "EndRoket");
        // Fall: a startled wobble, then it drops (OnBeginFall starts the fall).
        PetState(c, "Fall", 0.6f, false,
            new[] { P(0, 0), P(0.3f, 0.2f, Ease.Out), P(0.6f, 0.1f) },
            new[] { S(0, 1, 1) },
            new[] { R(0, 0), R(0.15f, 12), R(0.3f, -12), R(0.45f, 8), R(0.6f, 0) }, PetFace)
            .Event(0f, "Fall")
            .Event(0.6f, "OnBeginFall");
        // Holds the height of 0.1 at which Fall ends, so the pet does not jump between the two
        // states. It has no transition of its own.
        PetState(c, "Falling", 0.5f, true,
            new[] { P(0, 0.1f) },
            new[] { S(0, 0.95f, 1.05f) },
            new[] { R(0, -8), R(0.25f, 8), R(0.5f, -8) }, PetFace);

        // Listed ahead of Begin, so falling wins if both triggers are set.
        c.AddAnyStateTransition("Fall").WhenTrigger("Fall");
        c.AddAnyStateTransition("Begin").WhenTrigger("Begin");
        c.AddTransition("Begin", "Idle");
        // Must come before the plain Idle to Jump rule, which would also match. The pet can be in
        // Idle during fever, for example just after Land, so the fever bool is tested here.
        c.AddTransition("Idle", "FeverJump").WhenBool("IsJumping", true).WhenBool("IsFever", true);
        // Being in FeverIdle already stands for fever, so IsJumping is enough. Placed before the
        // rule back to Idle, it still gives a fever jump if fever ends at the moment of the jump.
        c.AddTransition("FeverIdle", "FeverJump").WhenBool("IsJumping", true);
        c.AddTransition("Idle", "Jump").WhenBool("IsJumping", true);
        // Listed before the exit-time rule, so a pet that has touched down lands at once instead
        // of passing through Jump.
        c.AddTransition("FeverJump", "Land").WhenBool("IsJumping", false);
        // If the pet is still in the air when the turn is finished, it carries on in the looping
        // jump pose.
        c.AddTransition("FeverJump", "Jump").AfterExitTime(1f);
        c.AddTransition("Jump", "Land").WhenBool("IsJumping", false);
        // Goes to Idle even during fever; the next rule then moves it on to FeverIdle.
        c.AddTransition("Land", "Idle");
        c.AddTransition("Idle", "FeverIdle").WhenBool("IsFever", true);
        c.AddTransition("FeverIdle", "Idle").WhenBool("IsFever", false);
        c.AddTransition("Fall", "Falling");
        return c;
    }
}
