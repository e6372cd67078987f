using System.Collections.Concurrent;
using System.Reflection;

namespace Tofu.Engine;

/// <summary>Something the host provides: devices in, pictures out.</summary>
public interface IEngineBackend
{
    /// <summary>Reads window events and devices for the coming frame.</summary>
    void PollInput(ref InputFrame pointer, Span<bool> heldKeys);

    /// <summary>Draws the frame: cameras by depth, sprites, canvases, then the overlay.</summary>
    void Render(Runtime runtime);

    /// <summary>Called after the end-of-frame work; presents and paces the frame.</summary>
    void EndFrame(Runtime runtime);

    bool CloseRequested { get; }
}

/// <summary>The loop's clock between two frames, as <see cref="Runtime.Clock"/> reads it.</summary>
public readonly record struct ClockState(int FrameCount, float DeltaTime, float UnscaledDeltaTime, float SmoothDeltaTime, float TimeScale,
    double ScaledTime, double UnscaledTime, double RealTime, double FixedAccumulator, int PhysicsSteps);

/// <summary>Runs animators, particles and other timed visuals once per frame.</summary>
public interface IFrameAnimated
{
    void AdvanceAnimation(float scaledDelta, float unscaledDelta);
}

/// <summary>
/// One running engine: scenes, behaviours, time, routines and the frame loop.
/// Exactly one is current at a time; the host creates it and steps it.
/// </summary>
public sealed class Runtime : IDisposable
{
    static Runtime? current;

    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running.");
    internal static Runtime? CurrentOrNull => current;

    internal readonly TimeState time = new();
    readonly List<Behaviour> fixedUpdaters = new(256);
    readonly List<Behaviour> updaters = new(256);
    readonly List<Behaviour> lateUpdaters = new(128);
    readonly List<Behaviour> pauseListeners = new(64);
    readonly List<Behaviour> startQueue = new(64);
    readonly List<Behaviour> startBatch = new(64);
    readonly List<Behaviour> awakeQueue = new(256);
    readonly List<EngineObject> destroyQueue = new(64);
    readonly List<EngineObject> destroyBatch = new(64);
    readonly List<Action> endOfFrame = new(16);
    readonly List<Action> endOfFrameBatch = new(16);
    readonly ConcurrentQueue<Action> nextFrame = new();
    // Animators and effects running at once; a busy round has well over a hundred.
    readonly List<IFrameAnimated> animated = new(256);
    int animatedIndex = -1;
    readonly List<Action> overlayDrawers = new(4);
    readonly bool[] heldKeys = new bool[(int)KeyCode.Count];
    readonly RoutineList frameRoutines = new();
    readonly RoutineList physicsRoutines = new();
    int buildDepth;
    bool listsDirty;
    bool paused;

    static readonly Dictionary<Type, RuntimeMethods> methodCache = new();

    public Runtime(IEngineBackend? backend = null)
    {
        if (current is not null && !current.disposed)
            throw new InvalidOperationException("Another engine runtime is still running; dispose it first.");
        current = this;
        Backend = backend;
        Scenes = new SceneRegistry(this);
        Physics = new PhysicsWorld(this);
        Input.Reset();
    }

    bool disposed;

    public IEngineBackend? Backend { get; set; }
    public SceneRegistry Scenes { get; }
    public PhysicsWorld Physics { get; }
    public int FrameCount => time.frameCount;
    public bool QuitRequested { get; private set; }
    /// <summary>The runtime is taking every scene down for good (the program is ending).</summary>
    public bool IsShuttingDown { get; private set; }
    public bool IsPaused => paused;
    public int RoutineCount => frameRoutines.Count + physicsRoutines.Count;
    public int BehaviourCount => updaters.Count;

    /// <summary>Ends the loop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    // ----------------------------------------------------------------------------------
    // The frame. Everything the game does happens inside this method, in this order:
    //  1. answers queued for the main thread (platform services, the SNTP worker)
    //  2. time: the frame's real length is cut to MaximumDeltaTime (to one frame just after a
    //     return from the background) and scaled; scaled time stands still while paused
    //  3. Start of behaviours that became active since the last frame
    //  4. physics steps, as many as the scaled time allows: FixedUpdate of every behaviour,
    //     the simulation, contact reports (OnCollisionEnter2D), then the physics routines
    //  5. input for the frame
    //  6. Start of behaviours created during physics, then Update
    //  7. frame routines (timed calls)
    //  8. animators and particles, with their events
    //  9. LateUpdate
    // 10. rendering, then the full-screen overlay
    // 11. end-of-frame actions (background scene loads complete here)
    // 12. deferred destroys
    // ----------------------------------------------------------------------------------
    public void Frame(float realDeltaSeconds)
    {
        RealDeltaSeconds = realDeltaSeconds;
        if (FrameStarting is { } starting)
        {
            try { starting(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        time.frameCount++;
        DrainNextFrame();

        float unscaled = MathF.Min(MathF.Max(realDeltaSeconds, 0f), time.maximumDeltaTime);
        if (time.afterResume)
        {
            // The time spent in the background is real time only: the round carries on where it stood.
            time.afterResume = false;
            unscaled = MathF.Min(unscaled, NominalFrameSeconds);
        }
        time.realTime += Math.Max(realDeltaSeconds, 0f);
        time.unscaledDeltaTime = unscaled;
        time.deltaTime = unscaled * time.EffectiveScale;
        time.smoothDeltaTime += (time.deltaTime - time.smoothDeltaTime) * 0.2f;
        time.unscaledTime += unscaled;
        time.scaledTime += time.deltaTime;

        RunStarts();
        RunPhysics();

        var pointer = default(InputFrame);
        Array.Clear(heldKeys);
        Backend?.PollInput(ref pointer, heldKeys);
        if (injectedInput is { } inject) inject(ref pointer, heldKeys);
        Input.Apply(pointer, heldKeys);
        if (InputRead is { } onInput)
        {
            try { onInput(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }

        RunStarts();
        RunList(updaters, RuntimeMethods.Update);
        frameRoutines.AdvanceAll();

        // An index field, so that removals made by animation events keep the walk in step.
        for (animatedIndex = 0; animatedIndex < animated.Count; animatedIndex++)
        {
            try { animated[animatedIndex].AdvanceAnimation(time.deltaTime, unscaled); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        animatedIndex = -1;

        RunList(lateUpdaters, RuntimeMethods.LateUpdate);

        if (Backend is not null)
        {
            try { Backend.Render(this); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        else
        {
            RunOverlay();
        }

        RunEndOfFrame();
        RunDestroys();
        if (listsDirty) CompactLists();
        Backend?.EndFrame(this);
    }

    /// <summary>Runs the overlay callbacks; the windowed backend calls this after drawing the scene.</summary>
    public void RunOverlay()
    {
        for (int i = 0; i < overlayDrawers.Count; i++)
        {
            try { overlayDrawers[i](); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>Raised as a frame begins, before anything of it has run (a recorder takes down where the clock stands).</summary>
    public Action? FrameStarting { get; set; }

    /// <summary>The real length the host gave the frame being run, before any cut.</summary>
    public float RealDeltaSeconds { get; private set; }

    /// <summary>Where the clock stands between frames: everything the loop carries from one frame to the next.</summary>
    public ClockState Clock => new(time.frameCount, time.deltaTime, time.unscaledDeltaTime, time.smoothDeltaTime, time.timeScale,
        time.scaledTime, time.unscaledTime, time.realTime, time.fixedAccumulator, Physics.StepCount);

    /// <summary>
    /// Puts the clock where a recording found it, so the frames that follow run as they ran then.
    /// False (nothing changes) while something holds the clock still or just after a return from the background.
    /// </summary>
    public bool TryRestoreClock(in ClockState c)
    {
        if (time.pauseHolders.Count > 0 || time.afterResume || paused) return false;
        time.frameCount = c.FrameCount;
        time.deltaTime = c.DeltaTime;
        time.unscaledDeltaTime = c.UnscaledDeltaTime;
        time.smoothDeltaTime = c.SmoothDeltaTime;
        time.timeScale = c.TimeScale;
        time.scaledTime = c.ScaledTime;
        time.unscaledTime = c.UnscaledTime;
        time.realTime = c.RealTime;
        time.fixedAccumulator = c.FixedAccumulator;
        Physics.StepCount = c.PhysicsSteps;
        return true;
    }

    /// <summary>Raised right after the frame's input is read and before Update (the interface routes the pointer here).</summary>
    public event Action? InputRead;

    /// <summary>Lets a host or test add input of its own on top of the devices.</summary>
    public delegate void InputInjector(ref InputFrame pointer, Span<bool> heldKeys);

    InputInjector? injectedInput;

    public void SetInputInjector(InputInjector? injector) => injectedInput = injector;

    void RunPhysics()
    {
        if (time.EffectiveScale <= 0f) return;
        time.fixedAccumulator += time.deltaTime;
        // A tiny tolerance keeps float sums of 0.02 from losing a step now and then.
        float step = time.fixedDeltaTime;
        int guard = 0;
        while (time.fixedAccumulator + 1e-6 >= step && guard++ < 64)
        {
            time.fixedAccumulator -= step;
            time.inFixedStep = true;
            try
            {
                RunList(fixedUpdaters, RuntimeMethods.FixedUpdate);
                Physics.Step(step);
                Physics.DispatchContacts();
                physicsRoutines.AdvanceAll();
            }
            finally
            {
                time.inFixedStep = false;
            }
        }
        if (guard >= 64) time.fixedAccumulator = 0;
    }

    void RunList(List<Behaviour> list, RuntimeMethods which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.isEnabledAndActive || !b.started || b.destroyed) continue;
            try
            {
                switch (which)
                {
                    case RuntimeMethods.Update: b.Update(); break;
                    case RuntimeMethods.LateUpdate: b.LateUpdate(); break;
                    case RuntimeMethods.FixedUpdate: b.FixedUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var b = startBatch[i];
            b.startQueued = false;
            if (b.destroyed || b.started || !b.isEnabledAndActive) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        startBatch.Clear();
    }

    void RunEndOfFrame()
    {
        // Actions queued while running these run at the end of the next frame.
        if (endOfFrame.Count == 0) return;
        endOfFrameBatch.Clear();
        endOfFrameBatch.AddRange(endOfFrame);
        endOfFrame.Clear();
        for (int i = 0; i < endOfFrameBatch.Count; i++)
        {
            try { endOfFrameBatch[i](); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        endOfFrameBatch.Clear();
    }

    void RunDestroys()
    {
        int rounds = 0;
        while (destroyQueue.Count > 0 && rounds++ < 8)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyBatch.Count; i++)
            {
                try { destroyBatch[i].DestroyNow(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        destroyBatch.Clear();
    }

    void DrainNextFrame()
    {
        // Only what was posted before this frame: an answer posted while these run waits for the next frame.
        for (int n = nextFrame.Count; n > 0 && nextFrame.TryDequeue(out var a); n--)
        {
            try { a(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>Runs an action at the start of the next frame, on the main thread. Safe from any thread.</summary>
    public void PostToMainThread(Action action) => nextFrame.Enqueue(action);

    /// <summary>Runs an action at the end of this frame, after rendering.</summary>
    public void EndOfFrame(Action action) => endOfFrame.Add(action);

    public void AddOverlayDrawer(Action draw) => overlayDrawers.Add(draw);
    public void RemoveOverlayDrawer(Action draw) => overlayDrawers.Remove(draw);

    public void RegisterAnimated(IFrameAnimated a)
    {
        if (!animated.Contains(a)) animated.Add(a);
    }

    public void UnregisterAnimated(IFrameAnimated a)
    {
        int i = animated.IndexOf(a);
        if (i < 0) return;
        animated.RemoveAt(i);
        if (i <= animatedIndex) animatedIndex--;
    }

    /// <summary>Starts a routine owned by <paramref name="owner"/>; answers false when the owner is inactive.</summary>
    public bool StartRoutine(Routine routine, Component owner, RoutinePhase phase)
    {
        if (!EngineObject.Exists(owner) || !owner.GameObject.ActiveInHierarchy) return false;
        routine.Begin(owner);
        (phase == RoutinePhase.Frame ? frameRoutines : physicsRoutines).Add(routine);
        return true;
    }

    static float NominalFrameSeconds => 1f / (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);

    // The application's own hold on the game clock, apart from the game's time scale and other pauses.
    static readonly object applicationPauseHolder = new();

    /// <summary>
    /// The application goes to the background (the window lost focus) or comes back: the game clock
    /// stops as a pause of its own, leaving the time scale as the game set it, and every active
    /// behaviour hears it. The first frame back counts as one frame, however long the game was away.
    /// </summary>
    public void SetApplicationPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        if (value)
        {
            if (!time.pauseHolders.Contains(applicationPauseHolder)) time.pauseHolders.Add(applicationPauseHolder);
        }
        else
        {
            time.pauseHolders.Remove(applicationPauseHolder);
            time.afterResume = true;
        }
        int n = pauseListeners.Count;
        for (int i = 0; i < n; i++)
        {
            var b = pauseListeners[i];
            if (b.destroyed || !b.isEnabledAndActive) continue;
            try { b.OnApplicationPause(value); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    // -------------------------------- behaviour bookkeeping --------------------------

    internal void BeginBuild() => buildDepth++;

    internal void EndBuild(bool discard)
    {
        if (--buildDepth > 0) return;
        buildDepth = 0;
        if (awakeQueue.Count == 0) return;
        var batch = awakeQueue.ToArray();
        awakeQueue.Clear();
        if (discard) return;
        foreach (var b in batch)
        {
            if (!b.destroyed && !b.awoken && b.GameObject.ActiveInHierarchy) DoAwake(b);
        }
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.methods = MethodsOf(b.GetType());
        if (buildDepth > 0) awakeQueue.Add(b);
        else if (b.GameObject.ActiveInHierarchy) DoAwake(b);
    }

    void DoAwake(Behaviour b)
    {
        b.awoken = true;
        var m = b.methods;
        if ((m & RuntimeMethods.Update) != 0) updaters.Add(b);
        if ((m & RuntimeMethods.LateUpdate) != 0) lateUpdaters.Add(b);
        if ((m & RuntimeMethods.FixedUpdate) != 0) fixedUpdaters.Add(b);
        if ((m & RuntimeMethods.Pause) != 0) pauseListeners.Add(b);
        try { b.Awake(); }
        catch (Exception ex) { Debug.LogException(ex); }
        if (!b.destroyed && b.Enabled && b.GameObject.ActiveInHierarchy) SetEnabledActive(b, true);
    }

    internal void OnHierarchyActiveChanged(Behaviour b, bool active)
    {
        if (b.destroyed) return;
        if (buildDepth > 0 && !b.awoken) return;
        if (active)
        {
            if (!b.awoken) DoAwake(b);
            else if (b.Enabled) SetEnabledActive(b, true);
        }
        else if (b.isEnabledAndActive)
        {
            SetEnabledActive(b, false);
        }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (b.destroyed || !b.awoken) return;
        bool should = b.Enabled && b.GameObject.ActiveInHierarchy;
        if (should != b.isEnabledAndActive) SetEnabledActive(b, should);
    }

    void SetEnabledActive(Behaviour b, bool value)
    {
        b.isEnabledAndActive = value;
        try
        {
            if (value) b.OnEnable();
            else b.OnDisable();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
        if (value && !b.started && !b.startQueued && b.isEnabledAndActive)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    internal void OnBehaviourDestroyed(Behaviour b, bool wasActive)
    {
        if (b.destroyed) return;
        if (b.isEnabledAndActive)
        {
            b.isEnabledAndActive = false;
            try { b.OnDisable(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (b.awoken)
        {
            try { b.OnDestroy(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        b.destroyed = true;
        listsDirty = true;
        _ = wasActive;
    }

    void CompactLists()
    {
        listsDirty = false;
        fixedUpdaters.RemoveAll(static b => b.destroyed);
        updaters.RemoveAll(static b => b.destroyed);
        lateUpdaters.RemoveAll(static b => b.destroyed);
        pauseListeners.RemoveAll(static b => b.destroyed);
    }

    static RuntimeMethods MethodsOf(Type t)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue(t, out var m)) return m;
            m = RuntimeMethods.None;
            if (Overrides(t, nameof(Behaviour.Update))) m |= RuntimeMethods.Update;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) m |= RuntimeMethods.LateUpdate;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) m |= RuntimeMethods.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.OnApplicationPause))) m |= RuntimeMethods.Pause;
            if (Overrides(t, nameof(Behaviour.OnCollisionEnter2D))) m |= RuntimeMethods.Collision;
            methodCache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Destroys every scene (OnDestroy runs) and makes this runtime no longer current.</summary>
    public void Dispose()
    {
        if (disposed) return;
        IsShuttingDown = true;
        try
        {
            Scenes.UnloadEverything();
            frameRoutines.Clear();
            physicsRoutines.Clear();
        }
        finally
        {
            disposed = true;
            if (current == this) current = null;
            Input.Reset();
        }
    }
}
