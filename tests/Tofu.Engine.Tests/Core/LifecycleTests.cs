/*
 * Pins the order and timing of behaviour callbacks, deferred destruction, activation, pausing,
 * error handling, transform maths and prefab building. Most tests build objects with Make, step a
 * HeadlessHost and compare the lines that Recorder callbacks wrote. That log is static and
 * outlives a test, so each test that reads it clears it first and again between phases.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Engine.Tests.Core;

public sealed class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Log = new();
        public string Label = "";
        protected internal override void Awake() => Log.Add(Label + ".Awake");
        protected internal override void OnEnable() => Log.Add(Label + ".OnEnable");
        protected internal override void Start() => Log.Add(Label + ".Start");
        protected internal override void FixedUpdate() => Log.Add(Label + ".FixedUpdate");
        protected internal override void Update() => Log.Add(Label + ".Update");
        protected internal override void LateUpdate() => Log.Add(Label + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(Label + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Label + ".OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Log.Add(Label + ".Pause:" + paused);
    }

    static Recorder Make(string label, Transform? parent = null)
    {
        var go = new GameObject(label);
        // Parented before the component is added, so that under an inactive parent the Recorder
        // starts out inactive and its Awake waits.
        if (parent is not null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<Recorder>();
        // Set only after AddComponent, so a labelled Awake line shows that Awake ran later than
        // the adding: at the end of a scene build, or on activation.
        r.Label = label;
        return r;
    }

    [Fact]
    public void FrameRunsTheLifecycleInOrder()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        host.Runtime.Scenes.Register("S", _ => Make("a"));
        // The scene is built inside this call; the log is checked before any frame is stepped.
        host.Runtime.Scenes.LoadScene("S");
        // Awake and OnEnable come with the build; Start waits for the next frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        // The first frame has gathered 0.0167 s, less than one 0.02 s step, so no FixedUpdate
        // appears. The second reaches 0.0333 s and pays one, leaving 0.0133 s; the third reaches
        // 0.03 s and pays one more.
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();
        host.Step(2);
        // 1/60 s frames against 0.02 s physics steps: frames two and three each owe one step.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Log);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        var a = Make("a");
        var child = Make("c", a.Transform);
        host.Step();
        Recorder.Log.Clear();
        // Only marks the object: both it and its child stay alive until the next step ends. The
        // child is then torn down before its parent, each with OnDisable ahead of OnDestroy.
        EngineObject.Destroy(a.GameObject);
        Assert.True(a.IsAlive);
        Assert.True(child.GameObject.IsAlive);
        host.Step();
        Assert.False(a.GameObject.IsAlive);
        Assert.False(child.IsAlive);
        // The object destroyed in the previous frame's script still updated that frame; now it is gone.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "a.OnDisable", "a.OnDestroy" },
            Recorder.Log.Where(l => l.Contains("Disable") || l.Contains("Destroy")));
        Recorder.Log.Clear();
        host.Step();
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeAndStartWaitsForActivation()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var c = Make("c", parent.Transform);
        host.Step();
        Assert.Empty(Recorder.Log);
        // Awake and OnEnable run inside this call, while Start is left to the next frame.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Log);
        host.Step();
        Assert.Contains("c.Start", Recorder.Log);
        Recorder.Log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Log);
        // The child's own flag is untouched by its parent; only the combined state turns false.
        Assert.False(c.GameObject.ActiveInHierarchy);
        Assert.True(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void PauseReachesActiveBehavioursOnce()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        Make("a");
        var b = Make("b");
        // A disabled behaviour must not hear of the pause, so no line from b is expected.
        b.Enabled = false;
        host.Step();
        Recorder.Log.Clear();
        host.Runtime.SetApplicationPaused(true);
        // Repeating the current state sends nothing; only a change does.
        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(false);
        Assert.Equal(new[] { "a.Pause:True", "a.Pause:False" }, Recorder.Log);
    }

    sealed class Thrower : Behaviour
    {
        public int updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the total shows the behaviour is still called in each
            // frame after failing.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AThrowingUpdateIsLoggedAndTheLoopGoesOn()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Thrower>();
        Recorder.Log.Clear();
        Make("a");
        host.Step(3);
        Assert.Equal(3, t.updates);
        Assert.Equal(3, Recorder.Log.Count(l => l == "a.Update"));
        // One error per failed call: three frames, three entries.
        Assert.Equal(3, host.Errors.Count);
    }

    [Fact]
    public void TransformsComposeThroughTheHierarchy()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        // The child's local (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0),
        // then moved by the parent to (10, 2, 0).
        p.Transform.LocalRotationZ = 90;
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        var w = c.Transform.Position;
        Assert.Equal(10f, w.X, 3);
        Assert.Equal(2f, w.Y, 3);
        // Keeping the world place means the child's local values are recomputed: it has no parent
        // now, yet still reads the same position and the 90 degrees it had inherited.
        c.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(10f, c.Transform.Position.X, 3);
        Assert.Equal(2f, c.Transform.Position.Y, 3);
        Assert.Equal(90f, c.Transform.RotationZ, 3);
        Assert.NotEqual(p.GetInstanceID(), c.GetInstanceID());
    }

    [Fact]
    public void TemplatesBuildAtAPositionOrUnderAParent()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        Resources.RegisterPrefab("Tofus/Plain/Tofu_1", () =>
        {
            var root = new GameObject("Tofu");
            var ground = new GameObject("Ground");
            ground.Transform.SetParent(root.Transform, false);
            var r = root.AddComponent<Recorder>();
            // Set after the component is added, yet both copies log t.Awake, so Awake has to wait
            // until the template is built.
            r.Label = "t";
            return root;
        });
        Resources.RegisterPrefab("Broken", () => throw new InvalidOperationException("bad art"));
        var group = new GameObject("group");
        // Moves the parent off the origin, so that a local place can be told from a world place:
        // (1, 1, 0) under it ends at (1, 6, 0).
        group.Transform.Position = new Vector3(0, 5, 0);
        var atPos = Instantiation.Instantiate(Resources.LoadPrefab("Tofus/Plain/Tofu_1"), new Vector3(3, 4, 0))!;
        var under = Instantiation.Instantiate(Resources.LoadPrefab("Tofus/Plain/Tofu_1"), group.Transform, new Vector3(1, 1, 0))!;
        Assert.Equal(new Vector3(3, 4, 0), atPos.Transform.Position);
        Assert.Equal(new Vector3(1, 6, 0), under.Transform.Position);
        Assert.NotNull(under.Transform.Find("Ground"));
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Awake", "t.OnEnable" }, Recorder.Log);
        // An unregistered path gives null and logs no error, as the single error expected at the
        // end shows.
        Assert.Null(Resources.LoadPrefab("Tofus/Plain/Tofu_2"));
        // A template that throws while being built yields null and an error naming its path, not
        // an exception for the caller.
        Assert.Null(Instantiation.Instantiate(Resources.LoadPrefab("Broken"), Vector3.Zero));
        Assert.Contains(host.Errors, e => e.Contains("Broken"));
        host.Step();
        // Stepping after the failed build adds no further error, so nothing half-built disturbs
        // the frame.
        Assert.Single(host.Errors);
    }
}
