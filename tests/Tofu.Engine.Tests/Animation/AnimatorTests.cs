/*
 * Drives animators with controllers built in code and checks states, transitions, parameters,
 * events and keyframe tracks. A test opens a HeadlessHost before it makes objects, then moves time
 * by stepping the host at 60 frames a second or by calling AdvanceAnimation itself. Events are
 * observed through the EventRaised subscription and through receiver components on the animator's
 * object. Errors the engine logs do not fail a test by themselves, which is why host.Errors is
 * checked at the end of so many.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Keeps the frame number with the event, so that a test can check when an event came as well
    /// as which one.
    /// </summary>
    sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public readonly List<(int frame, AnimationEvent e)> Heard = new();
        public void OnAnimationEvent(AnimationEvent e) => Heard.Add((Time.FrameCount, e));
    }

    /// <summary>
    /// A colour target without a renderer, which gives the colour track on the child something to
    /// write to.
    /// </summary>
    sealed class Tint : Behaviour, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    // Idle loops; "Jump" jumps from idle; the jump plays 0.5 s and returns to idle.
    static AnimatorController JumpModel()
    {
        var c = new AnimatorController("Jumper").AddTrigger("Jump");
        var idle = c.AddState("Idle", 1f, loop: true);
        var jump = c.AddState("Jump", 0.5f);
        c.AddTransition(idle, jump).WhenTrigger("Jump");
        c.AddTransition(jump, idle);
        return c;
    }

    static Animator Make(AnimatorController c, string name = "model")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>
    /// In both cases the trigger is set while Jump plays, where no transition asks for it. Left
    /// pending, it sends the model back into Jump as soon as Idle is reached; reset, it leaves the
    /// model in Idle.
    /// </summary>
    [Theory]
    [InlineData(false, "Jump")]
    [InlineData(true, "Idle")]
    public void TriggerWaitsForATransitionUnlessReset(bool reset, string stateAfterJump)
    {
        using var host = new HeadlessHost();
        var a = Make(JumpModel());
        a.Play("Jump");
        a.SetTrigger("Jump");
        host.Step(10);
        // Jump has no transition on the trigger: it stays pending.
        Assert.Equal("Jump", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Jump"));
        if (reset) a.ResetTrigger("Jump");
        host.StepUntil(() => a.CurrentStateName != "Jump", 60);
        // Two more frames let a trigger that is still pending be taken from Idle. Taking it also
        // clears it, so it reads as unset in both cases below.
        host.Step(2);
        Assert.Equal(stateAfterJump, a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Jump"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The rows cover an equal match (2 is 2), a NotEqual match (3 is not 2), and a conflict: with
    /// LandingType 2 and IsFever true both LandGround and Fever qualify, and the transition from
    /// any state wins.
    /// </summary>
    [Theory]
    [InlineData(2, false, "LandGround")]
    [InlineData(3, false, "LandBlock")]
    [InlineData(2, true, "Fever")]
    public void IntAndBoolConditionsPickTheTransition(int landingType, bool fever, string expected)
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Girl").AddTrigger("Landing").AddInt("LandingType", 1).AddBool("IsFever");
        var idle = c.AddState("Idle", 1f, loop: true);
        c.AddState("LandGround", 0.3f);
        c.AddState("LandBlock", 0.3f);
        c.AddState("Fever", 1f, loop: true);
        c.AddAnyStateTransition("Fever").WhenBool("IsFever", true);
        c.AddTransition("Idle", "LandGround").WhenTrigger("Landing").WhenInt("LandingType", 2);
        c.AddTransition("Idle", "LandBlock").WhenTrigger("Landing").WhenInt("LandingType", ConditionMode.NotEqual, 2);
        var a = Make(c);
        host.Step();
        // Names this model lacks are ignored quietly, as the game sets them on every model.
        a.SetBool("IsRocket", true);
        a.SetTrigger("HitRight");
        a.SetInteger("JumpType", 3);
        a.SetInteger("LandingType", landingType);
        a.SetBool("IsFever", fever);
        a.SetTrigger("Landing");
        host.Step();
        Assert.Equal(expected, a.CurrentStateName);
        Assert.Equal(landingType, a.GetInteger("LandingType"));
        // A value set under an unknown name is not stored: it reads back as false.
        Assert.False(a.GetBool("IsRocket"));
        host.Step(5);
        // A bool-driven transition from any state does not restart its own target every frame.
        Assert.Equal(expected, a.CurrentStateName);
        Assert.True(a.StateTime > 0);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void EventsArriveAtTheirTimesWithPayloadsToEveryListener()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Dialog");
        // The events are added out of time order on purpose; they must arrive sorted by time. The
        // one at 1 s sits on the very end of a state that does not loop and must still be raised.
        c.AddState("Show", 1f)
            .Event(1f, "OnHided", floatParameter: 0.25f)
            .Event(0f, "OnPlaySE", "se_open")
            .Event(0.5f, "OnPlaySEMaxCount", "combo_01", 2);
        var a = Make(c);
        var r1 = a.GameObject.AddComponent<Receiver>();
        var r2 = a.GameObject.AddComponent<Receiver>();
        var raised = new List<string>();
        a.EventRaised += e => raised.Add(e.FunctionName);
        // The event at time 0 is raised in the first step, not when the controller is assigned, so
        // receivers added after Make still hear it.
        int start = host.Frame;
        host.StepSeconds(1.2f);

        Assert.Equal(new[] { "OnPlaySE", "OnPlaySEMaxCount", "OnHided" }, r1.Heard.Select(h => h.e.FunctionName));
        Assert.Equal(r1.Heard.Select(h => h.frame), r2.Heard.Select(h => h.frame));
        Assert.Equal(raised, r1.Heard.Select(h => h.e.FunctionName));
        // Each arrives in the first frame whose state time has reached it.
        Assert.Equal(new[] { 1, 30, 60 }, r1.Heard.Select(h => h.frame - start));
        Assert.Equal("se_open", r1.Heard[0].e.StringParameter);
        Assert.Equal(("combo_01", 2), (r1.Heard[1].e.StringParameter, r1.Heard[1].e.IntParameter));
        Assert.Equal(0.25f, r1.Heard[2].e.FloatParameter);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void LoopingStateRaisesItsEventOncePerLoop()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Blink");
        c.AddState("Idle", 0.25f, loop: true).Event(0.1f, "Blink");
        var a = Make(c);
        int count = 0;
        a.EventRaised += _ => count++;
        // 1.05 s is 4.2 loops of 0.25 s. The event falls at 0.1, 0.35, 0.6 and 0.85 s, and the
        // next would come at 1.1 s. NormalizedTime keeps the whole loops, so it reads about 4.2
        // and not 0.2.
        host.StepSeconds(1.05f);
        Assert.Equal(4, count);
        Assert.InRange(a.NormalizedTime, 4f, 4.3f);
    }

    /// <summary>
    /// Both animators share one controller and get the same trigger, so the update mode is the
    /// difference that counts. A scale of 0 does not block the transition itself: the normal
    /// animator enters Hide too, but its state time stays 0 and it never reaches the event at 0.5
    /// s.
    /// </summary>
    [Fact]
    public void UnscaledAnimatorFinishesAtTimeScaleZeroWhileANormalOneStandsStill()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Dialog").AddTrigger("Hide");
        c.AddState("Open", 1f, loop: true);
        c.AddState("Hide", 0.5f).Event(0.5f, "OnHided");
        c.AddState("Closed", 0f);
        c.AddTransition("Open", "Hide").WhenTrigger("Hide");
        c.AddTransition("Hide", "Closed");
        var dialog = Make(c, "dialog");
        dialog.updateMode = AnimatorUpdateMode.UnscaledTime;
        var round = Make(c, "round");
        host.Step();
        Time.TimeScale = 0;
        var hided = new List<string>();
        dialog.EventRaised += e => hided.Add("dialog");
        round.EventRaised += e => hided.Add("round");
        dialog.SetTrigger("Hide");
        round.SetTrigger("Hide");
        host.StepSeconds(1f);
        Assert.Equal(new[] { "dialog" }, hided);
        Assert.Equal("Closed", dialog.CurrentStateName);
        Assert.Equal("Hide", round.CurrentStateName);
        Assert.Equal(0f, round.StateTime);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ReEnablingRestartsFromTheDefaultStateWithDefaultParameters()
    {
        using var host = new HeadlessHost();
        var c = JumpModel().AddBool("IsFever");
        var a = Make(c);
        host.Step();
        a.SetBool("IsFever", true);
        a.SetTrigger("Jump");
        host.Step(3);
        Assert.Equal("Jump", a.CurrentStateName);
        a.GameObject.SetActive(false);
        // Six frames are 0.1 s of a 0.5 s jump, so the Idle seen below comes from enabling the
        // object again and not from the jump running out.
        host.Step(3);
        a.GameObject.SetActive(true);
        // Checked without a step in between: the reset happens during SetActive itself.
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, a.StateTime);
        Assert.False(a.GetBool("IsFever"));
        a.Enabled = false;
        a.Enabled = true;
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The ease on a keyframe shapes the way towards it. A quarter of the way, Linear gives 0.25,
    /// InOut gives 3 x 0.0625 - 2 x 0.015625 = 0.15625, and Step holds the old value until the key
    /// is reached. The key lies at x = 4, so InOut puts the object at 0.625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InOut, 0.15625f)]
    [InlineData(Ease.Step, 0f)]
    public void TracksWriteEasedValuesToTheObjectAndItsChildren(Ease ease, float expectedAtQuarter)
    {
        using var host = new HeadlessHost();
        var red = new Sprite("Sprites/red", Vector2.One);
        var blue = new Sprite("Sprites/blue", Vector2.One);
        var c = new AnimatorController("Tofu");
        c.AddState("Move", 1f)
            .Position(new Keyframe<Vector3>(0, Vector3.Zero), new Keyframe<Vector3>(1, new Vector3(4, 0, 0), ease))
            .Sprites(new Keyframe<Sprite?>(0, red), new Keyframe<Sprite?>(0.5f, blue))
            .Track(new ColorTrack("Face", new Keyframe<Color>(0, Color.White), new Keyframe<Color>(1, Color.Clear, Ease.Linear)));
        var go = new GameObject("tofu");
        var sr = go.AddComponent<SpriteRenderer>();
        var face = new GameObject("Face");
        face.Transform.SetParent(go.Transform, false);
        var tint = face.AddComponent<Tint>();
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        // Assigning the controller already writes the values of time 0, before any time has
        // passed.
        Assert.Same(red, sr.sprite);
        a.AdvanceAnimation(0.25f, 0.25f);
        Assert.Equal(4 * expectedAtQuarter, go.Transform.LocalPosition.X, 4);
        Assert.Equal(0.75f, tint.Color.a, 4);
        // Now at exactly 0.5 s: a sprite key applies from its own time on.
        a.AdvanceAnimation(0.25f, 0.25f);
        Assert.Same(blue, sr.sprite);
        // Far past the end of a state that does not loop, the tracks hold their last keys.
        a.AdvanceAnimation(5f, 5f);
        Assert.Equal(4f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, tint.Color.a);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnEventHidingAnotherAnimatorDoesNotMakeTheNextOneSkipAFrame()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Loop");
        c.AddState("Idle", 10f, loop: true).Event(0.1f, "Tick");
        var first = Make(c, "first");
        var second = Make(c, "second");
        var third = Make(c, "third");
        // Changes the set of active animators in the middle of a frame. If third missed that
        // frame, its state time would end 1/60 s behind first.
        first.EventRaised += _ => second.GameObject.SetActive(false);
        host.StepSeconds(0.5f);
        Assert.Equal(first.StateTime, third.StateTime, 5);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void EventHandlerThatPlaysAnotherStateStopsTheRestOfTheOldOne()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Gacha");
        // Both events lie at 0.2 s and fall due in the same frame. The handler leaves Draw on the
        // first, so the second must be dropped.
        c.AddState("Draw", 1f).Event(0.2f, "OnShowAvatar").Event(0.2f, "OnEndGacha");
        c.AddState("Shown", 1f, loop: true);
        var a = Make(c);
        var heard = new List<string>();
        a.EventRaised += e =>
        {
            heard.Add(e.FunctionName);
            if (e.FunctionName == "OnShowAvatar") a.Play("Shown");
        };
        var throwing = a.GameObject.AddComponent<Thrower>();
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "OnShowAvatar" }, heard);
        Assert.Equal("Shown", a.CurrentStateName);
        // A receiver that throws is logged; the others still hear the event.
        Assert.Single(host.Errors);
        Assert.Equal(1, throwing.Calls);
        Debug.Clear();
    }

    sealed class Thrower : Behaviour, IAnimationEventReceiver
    {
        public int Calls;
        public void OnAnimationEvent(AnimationEvent e)
        {
            // Counted before the throw, so that the failing call shows in Calls.
            Calls++;
            throw new InvalidOperationException("receiver failed");
        }
    }
}
