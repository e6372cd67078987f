namespace Tofu.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Normal,
    /// <summary>Real time: for dialogs that are open while the game clock is stopped.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Parameters set by the game drive
/// the transitions; tracks write the object's (or its children's) properties; events go to
/// every <see cref="IAnimationEventReceiver"/> on the object and to <see cref="EventRaised"/>.
/// Names the controller does not know are ignored, as some models lack some parameters.
/// Disabling resets it: it starts again from the default state with default parameters.
/// </summary>
public sealed class Animator : Behaviour, IFrameAnimated
{
    static readonly HashSet<(AnimatorController, string)> warnedMismatch = new();

    // Sums of frame times drift; a key or event due at 1.0 s must not wait a frame for 0.99999.
    const float TimeTolerance = 1e-4f;

    AnimatorController? controller;
    int[] ints = Array.Empty<int>();
    float[] floats = Array.Empty<float>();
    TrackTarget[][] bindings = Array.Empty<TrackTarget[]>();
    bool bound;
    bool bindWarned;   // binding problems are told once, not at every show
    AnimatorState? current;
    float stateTime;       // seconds in the current state, all loops counted
    float cycleStart;      // stateTime at which the current loop began
    int eventCursor;       // next event of the current state to raise
    int stateEpoch;        // changes whenever a state is entered
    readonly List<IAnimationEventReceiver> receivers = new(4);
    int deliveryDepth;

    /// <summary>Playback speed; 0 holds the pose.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When true, disabling keeps the state and parameters instead of resetting them.</summary>
    public bool keepStateOnDisable;

    /// <summary>Raised after the object's receivers for every animation event.</summary>
    public event Action<AnimationEvent>? EventRaised;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            bound = false;
            bindWarned = false;
            current = null;
            ResetParameters();
            if (IsActiveAndEnabled) EnterDefault();
        }
    }

    public AnimatorState? CurrentState => current;
    public string CurrentStateName => current?.Name ?? "";
    public bool IsInState(string name) => current is not null && current.Name == name;

    /// <summary>Seconds into the current state, within the current loop.</summary>
    public float StateTime => current is null ? 0 : LocalTime;

    /// <summary>Progress through the current state; counts loops (2.5 = half way through the third).</summary>
    public float NormalizedTime => current is null ? 0 : current.Length <= 0 ? 1f : stateTime / current.Length;

    public bool HasParameter(string name) => controller?.GetParameter(name) is not null;

    // ------------------------------------------------------------- parameters

    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) ints[p.Index] = 1;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) ints[p.Index] = 0;
    }

    /// <summary>True while the trigger waits for a transition to consume it.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger) is { } p && ints[p.Index] != 0;

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool) is { } p) ints[p.Index] = value ? 1 : 0;
    }

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is { } p && ints[p.Index] != 0;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int) is { } p) ints[p.Index] = value;
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is { } p ? ints[p.Index] : 0;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float) is { } p) floats[p.Index] = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is { } p ? floats[p.Index] : 0f;

    AnimatorParameter? Find(string name, AnimatorParameterType type)
    {
        var p = controller?.GetParameter(name);
        if (p is null) return null;
        if (p.Type != type)
        {
            if (warnedMismatch.Add((controller!, name)))
                Debug.LogWarning($"Animator on '{Name}': parameter '{name}' of '{controller!.Name}' is a {p.Type}, not a {type}; ignored.");
            return null;
        }
        return p;
    }

    void ResetParameters()
    {
        int n = controller?.Parameters.Count ?? 0;
        if (ints.Length != n)
        {
            ints = new int[n];
            floats = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            var p = controller!.Parameters[i];
            ints[i] = p.Type == AnimatorParameterType.Trigger ? 0 : (int)p.DefaultValue;
            floats[i] = p.DefaultValue;
        }
    }

    // ------------------------------------------------------------- playback control

    /// <summary>Jumps to a state at once (its tracks apply now, its events from the next advance).</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        if (controller is null) return false;
        var s = controller.GetState(stateName);
        if (s is null)
        {
            Debug.LogWarning($"Animator on '{Name}': controller '{controller.Name}' has no state '{stateName}'.");
            return false;
        }
        if (!bound) Bind();
        Enter(s);
        if (normalizedTime > 0 && s.Length > 0)
        {
            stateTime = normalizedTime * s.Length;
            cycleStart = s.Loop ? MathF.Floor(normalizedTime) * s.Length : 0;
            // Events before the start point are passed over, not raised.
            float local = LocalTime;
            var events = s.Events;
            while (eventCursor < events.Count && events[eventCursor].Time < local) eventCursor++;
        }
        ApplyTracks();
        return true;
    }

    /// <summary>Finds the track targets again (after children were replaced).</summary>
    public void Rebind()
    {
        bound = false;
        Bind();
        if (current is not null) ApplyTracks();
    }

    // ------------------------------------------------------------- life cycle

    protected internal override void OnEnable()
    {
        if (controller is not null && ints.Length != controller.Parameters.Count) ResetParameters();
        // Children may have been swapped while hidden.
        bound = false;
        Bind();
        if (current is null) EnterDefault();
        Runtime.Current.RegisterAnimated(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.CurrentOrNull?.UnregisterAnimated(this);
        if (keepStateOnDisable) return;
        current = null;
        ResetParameters();
    }

    public void AdvanceAnimation(float scaledDelta, float unscaledDelta)
    {
        if (!IsActiveAndEnabled || controller is null) return;
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * speed;
        Step(dt > 0 && !float.IsNaN(dt) ? dt : 0f);
    }

    void Step(float dt)
    {
        if (current is null && !EnterDefault()) return;
        int epoch = stateEpoch;
        if (!TryTransition())
        {
            if (!AdvanceTime(dt * current!.Speed, epoch)) return;
            TryTransition();
        }
        // Events due in a state just entered (those at its time 0).
        if (!RaiseDue(LocalTime, stateEpoch)) return;
        ApplyTracks();
    }

    float LocalTime => current is null ? 0
        : current.Loop ? stateTime - cycleStart
        : stateTime + TimeTolerance >= current.Length ? current.Length : stateTime;

    /// <summary>Moves time on, raising events passed on the way. False when an event changed the state or disabled the animator.</summary>
    bool AdvanceTime(float dt, int epoch)
    {
        var s = current!;
        stateTime += MathF.Max(0f, dt);
        if (s.Loop && s.Length > 0)
        {
            int guard = 0;
            while (stateTime - cycleStart >= s.Length - TimeTolerance)
            {
                if (guard++ >= 8)
                {
                    // A huge step: skip whole loops rather than raising their events by the dozen.
                    cycleStart = stateTime - (stateTime - cycleStart) % s.Length;
                    eventCursor = 0;
                    break;
                }
                if (!RaiseDue(s.Length, epoch)) return false;
                cycleStart = MathF.Min(cycleStart + s.Length, stateTime);
                eventCursor = 0;
            }
        }
        return RaiseDue(LocalTime, epoch);
    }

    bool RaiseDue(float upTo, int epoch)
    {
        var s = current;
        if (s is null) return false;
        var events = s.Events;
        while (eventCursor < events.Count && events[eventCursor].Time <= upTo + TimeTolerance)
        {
            var e = events[eventCursor++];
            Deliver(e);
            if (epoch != stateEpoch || !IsActiveAndEnabled || current != s) return false;
        }
        return true;
    }

    void Deliver(AnimationEvent e)
    {
        var list = deliveryDepth == 0 ? receivers : new List<IAnimationEventReceiver>(4);
        deliveryDepth++;
        try
        {
            list.Clear();
            GameObject.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i].OnAnimationEvent(e); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            try { EventRaised?.Invoke(e); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        finally
        {
            list.Clear();
            deliveryDepth--;
        }
    }

    bool TryTransition()
    {
        var any = controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == current && !(t.HasTrigger && t.CanTransitionToSelf)) continue;
            if (!ConditionsHold(t)) continue;
            Take(t);
            return true;
        }
        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            float? exit = t.ExitTime ?? (t.Conditions.Count == 0 ? 1f : null);
            if (exit is { } e && current.Length > 0 && stateTime + TimeTolerance < e * current.Length) continue;
            if (!ConditionsHold(t)) continue;
            Take(t);
            return true;
        }
        return false;
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            int idx = c.Parameter.Index;
            bool ok = c.Parameter.Type switch
            {
                AnimatorParameterType.Trigger or AnimatorParameterType.Bool => (ints[idx] != 0) == (c.Mode == ConditionMode.If),
                AnimatorParameterType.Int => c.Mode switch
                {
                    ConditionMode.Equals => ints[idx] == (int)c.Threshold,
                    ConditionMode.NotEqual => ints[idx] != (int)c.Threshold,
                    ConditionMode.Greater => ints[idx] > (int)c.Threshold,
                    _ => ints[idx] < (int)c.Threshold,
                },
                _ => c.Mode == ConditionMode.Greater ? floats[idx] > c.Threshold : floats[idx] < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].Parameter.Type == AnimatorParameterType.Trigger) ints[cs[i].Parameter.Index] = 0;
        Enter(t.To);
    }

    bool EnterDefault()
    {
        var d = controller?.DefaultState;
        if (d is null) return false;
        if (!bound) Bind();
        Enter(d);
        ApplyTracks();
        return true;
    }

    void Enter(AnimatorState s)
    {
        current = s;
        stateTime = 0;
        cycleStart = 0;
        eventCursor = 0;
        stateEpoch++;
    }

    // ------------------------------------------------------------- tracks

    void Bind()
    {
        if (controller is null || bound && bindings.Length == controller.States.Count) return;
        var states = controller.States;
        if (bindings.Length != states.Count) bindings = new TrackTarget[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Tracks;
            if (bindings[s] is null || bindings[s].Length != tracks.Count) bindings[s] = new TrackTarget[tracks.Count];
            for (int i = 0; i < tracks.Count; i++) bindings[s][i] = Resolve(tracks[i], states[s]);
        }
        bound = true;
        bindWarned = true;
    }

    TrackTarget Resolve(AnimationTrack track, AnimatorState state)
    {
        var tr = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        if (tr is null)
        {
            if (!bindWarned) Debug.LogWarning($"Animator on '{Name}': state '{state.Name}' animates '{track.Path}', which is not a child; that track is skipped.");
            return default;
        }
        var target = new TrackTarget { transform = tr };
        if (track.Property is TrackProperty.Color or TrackProperty.Sprite)
        {
            target.renderer = tr.GameObject.GetComponent<SpriteRenderer>();
            target.colorTarget = tr.GameObject.GetComponent<IColorTarget>();
            target.spriteTarget = tr.GameObject.GetComponent<ISpriteTarget>();
            if (!bindWarned && target.renderer is null && (track.Property == TrackProperty.Color ? target.colorTarget is null : target.spriteTarget is null))
                Debug.LogWarning($"Animator on '{Name}': state '{state.Name}' animates the {track.Property} of '{tr.Name}', which has nothing to show it.");
        }
        return target;
    }

    void ApplyTracks()
    {
        var s = current;
        if (s is null || s.Tracks.Count == 0) return;
        var targets = bindings[s.Index];
        var tracks = s.Tracks;
        float t = LocalTime;
        for (int i = 0; i < tracks.Count; i++)
        {
            if (targets[i].transform is null || !EngineObject.Exists(targets[i].transform)) continue;
            tracks[i].Apply(ref targets[i], t);
        }
    }
}
