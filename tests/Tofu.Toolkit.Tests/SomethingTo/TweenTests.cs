/*
 * Exercises the tween components for position, rotation, scale and image colour by stepping a
 * headless engine through frames of chosen length and comparing the values with hand-worked ones.
 * Starting a tween towards a target leaves the object where it is; it changes in the frames that
 * follow, and the callback runs in the frame that arrives. Tests therefore start a tween, step,
 * then read the transform or colour, with Calls counting callbacks. The last test runs the five
 * components together and measures memory instead of motion.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.SomethingTo;

public sealed class TweenTests
{
    const float Near = 1e-4f;

    static T Make<T>(string name = "tweened") where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>A headless engine whose frames may be as long as a test asks (half a second and more).</summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // Longer frames would otherwise be cut to the engine's limit, and a step of 0.5 s might
        // advance a tween by less.
        Time.MaximumDeltaTime = 1f;
        return host;
    }

    /// <summary>Counts callback runs and remembers the frame of the last one.</summary>
    sealed class Calls
    {
        public int count;
        public int frame = -1;
        public Action Act => () => { count++; frame = Time.FrameCount; };
    }

    [Fact]
    public void ASmoothSecondCoversAQuarterInFifteenPointSixPercentHalfInHalfAndCallsBackOnTheFrameTheSecondIsReached()
    {
        using var host = Host();
        var move = Make<MoveTo>();
        host.Step();
        var target = new Vector3(8f, -4f, 0f);
        var calls = new Calls();

        move.ChangePosition(target, 1f, calls.Act, EasingType.Smooth);
        Assert.Equal(Vector3.Zero, move.Transform.Position);

        // Smooth follows 3t² − 2t³: at t = 0.25 that is 0.1875 − 0.03125 = 0.15625, and t = 0.75
        // gives the mirror value 0.84375.
        float[] expected = { 0.15625f, 0.5f, 0.84375f };
        foreach (var share in expected)
        {
            host.Runtime.Frame(0.25f);
            Assert.True(Vector3.Distance(target * share, move.Transform.Position) < Near, $"{share}: {move.Transform.Position}");
            Assert.Equal(0, calls.count);
        }
        host.Runtime.Frame(0.25f);
        // Compared exactly, without Near: the last frame must land on the target itself.
        Assert.Equal(target, move.Transform.Position);
        Assert.Equal((1, host.Frame), (calls.count, calls.frame));
        Assert.False(move.IsMoving);
        host.Step(5);
        Assert.Equal(1, calls.count);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// StoppedThenRunning starts the clock again after the first frame; StoppedRealTime keeps it
    /// stopped but has the tween ignore the time scale.
    /// </summary>
    public enum Clock { Running, Stopped, StoppedThenRunning, StoppedRealTime }

    // Interval, clock → what the first frame after the start shows, and whether it ended by frame 3.
    [Theory]
    [InlineData(0f, Clock.Running, 1f, true)]
    [InlineData(-2f, Clock.Running, 1f, true)]
    [InlineData(float.NaN, Clock.Running, 1f, true)]
    [InlineData(0f, Clock.Stopped, 0f, false)]
    [InlineData(0.5f, Clock.Stopped, 0f, false)]
    [InlineData(0f, Clock.StoppedThenRunning, 0f, true)]
    [InlineData(0.05f, Clock.StoppedRealTime, 1f / 3f, true)]
    public void IntervalsAndTheGameClock(float interval, Clock clock, float afterOneFrame, bool endedByFrameThree)
    {
        using var host = Host();
        var move = Make<MoveTo>();
        move.ignoreTimeScale = clock == Clock.StoppedRealTime;
        host.Step();
        Time.TimeScale = clock == Clock.Running ? 1f : 0f;
        var calls = new Calls();
        var target = new Vector3(6f, 0f, 0f);

        move.ChangePosition(target, interval, calls.Act);
        Assert.Equal(0f, move.Transform.Position.X);
        host.Step();
        // With the clock running, zero, negative and NaN intervals are over on this first frame;
        // with it stopped, even a zero interval waits. The real-time row needs 0.05 s at 60 frames
        // a second, three frames, so the first covers a third.
        Assert.Equal(afterOneFrame * target.X, move.Transform.Position.X, 3);
        if (clock == Clock.StoppedThenRunning) Time.TimeScale = 1f;
        host.Step(2);

        Assert.Equal(endedByFrameThree ? 1 : 0, calls.count);
        Assert.Equal(endedByFrameThree ? target.X : afterOneFrame * target.X, move.Transform.Position.X, 3);
        Assert.Empty(host.Errors);
    }

    public enum Cut { Stop, Replace, Deactivate, DeactivateAndBack }

    // What is cut half way through a one-second move to x = 1 → where it ends, and the callbacks of
    // the first move and of the replacing one (to x = −1) that ran.
    [Theory]
    [InlineData(Cut.Stop, 0.5f, 0, 0)]
    [InlineData(Cut.Replace, -1f, 0, 1)]
    [InlineData(Cut.Deactivate, 0.5f, 0, 0)]
    [InlineData(Cut.DeactivateAndBack, 1f, 1, 0)]
    public void StoppingReplacingAndPausingMidWay(Cut cut, float endX, int firstCalls, int secondCalls)
    {
        using var host = Host();
        var move = Make<MoveTo>();
        host.Step();
        var first = new Calls();
        var second = new Calls();
        move.ChangePosition(new Vector3(1f, 0f, 0f), 1f, first.Act);
        host.Runtime.Frame(0.5f);
        Assert.Equal(0.5f, move.Transform.Position.X, 4);

        switch (cut)
        {
            case Cut.Stop: move.Stop(); break;
            // Sets out from x = 0.5 and needs a single quarter-second frame. The first move's
            // callback is dropped, not run early.
            case Cut.Replace: move.ChangePosition(new Vector3(-1f, 0f, 0f), 0.25f, second.Act); break;
            case Cut.Deactivate:
            case Cut.DeactivateAndBack: move.GameObject.SetActive(false); break;
        }
        // One second in all, twice what the first move still needed, so a cut that failed to hold
        // would show as x = 1.
        for (int i = 0; i < 4; i++) host.Runtime.Frame(0.25f);
        if (cut == Cut.DeactivateAndBack)
        {
            // Paused where it was, then on from there.
            Assert.Equal(0.5f, move.Transform.Position.X, 4);
            move.GameObject.SetActive(true);
            // The remaining half second takes two of these frames, as the time spent inactive is
            // not counted.
            for (int i = 0; i < 3; i++) host.Runtime.Frame(0.25f);
        }

        Assert.Equal(endX, move.Transform.Position.X, 4);
        Assert.Equal(firstCalls, first.count);
        Assert.Equal(secondCalls, second.count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RotateToZTurnsOnFromWhereTheObjectStands()
    {
        using var host = Host();
        var turn = Make<RotateToZ>();
        turn.Transform.RotationZ = 30f;
        host.Step();

        // The angle is added to the present one: 30 + 90 = 120, with 75 half way.
        turn.ChangeRotation(90f, 0.5f);
        host.Runtime.Frame(0.25f);
        Assert.Equal(75f, turn.Transform.RotationZ, 3);
        host.Runtime.Frame(0.25f);
        Assert.Equal(120f, turn.Transform.RotationZ, 3);

        // More than a full turn is a turn and a bit, not the bit.
        turn.ChangeRotation(450f, 1f);
        // From 120 the end is 570, so half way is 120 + 225 = 345. Reduced to a 90° turn it would
        // read 165.
        host.Runtime.Frame(0.5f);
        Assert.Equal(345f, turn.Transform.RotationZ, 3);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RotateToTakesTheShorterWayToItsTargetAndScaleAndColourMoveEveryChannel()
    {
        using var host = Host();
        var turn = Make<RotateTo>();
        turn.Transform.RotationZ = 170f;
        var scale = Make<LocalScaleTo>();
        var image = new GameObject("image");
        image.AddComponent<RectTransform>();
        var picture = image.AddComponent<Image>();
        picture.color = new Color(1f, 0f, 0f, 1f);
        var colour = image.AddComponent<ImageColorTo>();
        host.Step();

        // Here the target is an orientation to reach, not an amount to add as in RotateToZ.
        turn.ChangeRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -170f * MathF.PI / 180f), 1f);
        // Smooth passes exactly 0.5 at half time, so the half-way values match a linear move: x
        // from 1 to 3 reads 2.
        scale.ChangeLocalScale(new Vector3(3f, 0f, 1f), 1f, EasingType.Smooth);
        colour.ChangeColor(new Color(0f, 1f, 0.5f, 0f), 1f);
        host.Runtime.Frame(0.5f);

        // 170° to −170° is 20° across ±180°, so half way is the back, not 0°.
        float z = ((turn.Transform.RotationZ % 360f) + 360f) % 360f;
        // The remainder keeps its sign in C#, so −180 would stay −180; adding 360 and taking it
        // again gives 180 from either side.
        Assert.Equal(180f, z, 2);
        Assert.Equal(new Vector3(2f, 0.5f, 1f), scale.Transform.LocalScale);
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.5f), picture.color);

        host.Runtime.Frame(0.5f);
        Assert.Equal(new Color(0f, 1f, 0.5f, 0f), picture.color);
        Assert.Equal(new Vector3(3f, 0f, 1f), scale.Transform.LocalScale);

        // From a given colour: set at once, then towards the target; a colour set at once ends a running tween.
        colour.ChangeColor(Color.White, Color.Black, 1f);
        Assert.Equal(Color.White, picture.color);
        host.Runtime.Frame(0.25f);
        Assert.Equal(0.75f, picture.color.r, 4);
        colour.ChangeColor(Color.Blue);
        host.Runtime.Frame(0.25f);
        Assert.Equal(Color.Blue, picture.color);
        Assert.False(colour.IsMoving);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ACallbackCanStartTheNextTweenSoThatATweenLoops()
    {
        using var host = Host();
        var move = Make<MoveTo>();
        host.Step();
        int laps = 0;
        var there = new Vector3(1f, 0f, 0f);
        // Both are declared first as null, since each lambda names the other and reads it only
        // when it runs.
        Action? back = null, forth = null;
        forth = () => { laps++; move.ChangePosition(Vector3.Zero, 0.5f, back!); };
        back = () => { laps++; move.ChangePosition(there, 0.5f, forth); };

        move.ChangePosition(there, 0.5f, forth);
        // The callback runs within this frame and starts the way back, but a start does not move
        // the object, so it still stands at the target.
        host.Runtime.Frame(0.5f);
        Assert.Equal(there, move.Transform.Position);
        host.Runtime.Frame(0.25f);
        Assert.Equal(0.5f, move.Transform.Position.X, 4);
        host.Runtime.Frame(0.25f);
        Assert.Equal(0f, move.Transform.Position.X, 4);
        // The third arrival: forth, back and forth again have run, and the last has already
        // started the next move.
        host.Runtime.Frame(0.5f);

        Assert.Equal(3, laps);
        Assert.True(move.IsMoving);
        // Three moves later, InitializePosition still holds the place where the object began.
        Assert.Equal(move.InitializePosition, Vector3.Zero);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ThousandsOfRunningAndRestartingTweensAllocateNothingPerFrame()
    {
        using var host = Host();
        const int Each = 500;
        var moves = new MoveTo[Each];
        var scales = new LocalScaleTo[Each];
        var turns = new RotateToZ[Each];
        var rotations = new RotateTo[Each];
        var colours = new ImageColorTo[Each];
        var restarts = new Action[Each];
        for (int i = 0; i < Each; i++)
        {
            var go = new GameObject("t" + i);
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            moves[i] = go.AddComponent<MoveTo>();
            scales[i] = go.AddComponent<LocalScaleTo>();
            turns[i] = go.AddComponent<RotateToZ>();
            rotations[i] = go.AddComponent<RotateTo>();
            colours[i] = go.AddComponent<ImageColorTo>();
            var move = moves[i];
            // A for loop has one i shared by its closures, so each needs its own copy. Through k
            // the callback finds its own stored delegate when it runs, and passes it on again
            // instead of making a new one.
            int k = i;
            // Short moves that start again from their callback: starting and ending are in the measured frames.
            restarts[i] = () => move.ChangePosition(new Vector3(k, -k, 0f), 0.05f + k % 7 * 0.01f, restarts[k], EasingType.Smooth);
        }
        var turnTarget = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f);
        host.Step();
        int ended = 0;
        // Made once and shared, so that passing it in the measured part creates no delegate.
        Action countEnd = () => ended++;
        void StartAll()
        {
            for (int i = 0; i < Each; i++)
            {
                restarts[i]();
                // 1000 s is far beyond the 270 frames stepped (4.5 s), so these tweens are still
                // running at the end.
                scales[i].ChangeLocalScale(new Vector3(2f, 2f, 1f), 1000f, countEnd, EasingType.Smooth);
                turns[i].ChangeRotation(720f, 1000f, countEnd);
                rotations[i].ChangeRotation(turnTarget, 1000f, countEnd);
                colours[i].ChangeColor(Color.Clear, 1000f, countEnd);
            }
        }
        // The first round of starts makes each component's apply actions once.
        StartAll();
        // Half a second, while the short moves last 0.05 to 0.11 s, so each has ended and
        // restarted before the measuring begins.
        host.Step(30);

        // Counts this thread only, so it covers what the starts and frames do on the test's own
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starting again replaces the running tweens, so replacement is measured too, and the
        // replaced ones must not call countEnd.
        StartAll();
        host.Step(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, ended);
        Assert.All(colours, c => Assert.True(c.IsMoving));
        Assert.Empty(host.Errors);
    }
}
