using System.Numerics;

namespace Tofu.Engine;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultValue)
    {
        Name = name;
        Type = type;
        Index = index;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Ints and bools are held as numbers; true is 1.</summary>
    public float DefaultValue { get; }
    internal int Index { get; }
}

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

/// <summary>One test on a parameter; all of a transition's conditions must hold.</summary>
public readonly struct AnimatorCondition
{
    internal AnimatorCondition(AnimatorParameter parameter, ConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public AnimatorParameter Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
}

/// <summary>A move from one state (or from any state) to another, taken at once without blending.</summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = new(2);
    readonly AnimatorController controller;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        this.controller = controller;
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Normalized time of the source state the transition waits for; null to not wait.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>
    /// For transitions from any state: whether one fired by a trigger may restart the state
    /// it leads to. Without a trigger a transition never re-enters its own target, or a bool
    /// would pin the state at its first frame.
    /// </summary>
    public bool CanTransitionToSelf { get; set; } = true;

    internal bool HasTrigger { get; private set; }

    public AnimatorTransition WhenTrigger(string name) => Add(name, AnimatorParameterType.Trigger, ConditionMode.If, 0);
    public AnimatorTransition WhenBool(string name, bool value) => Add(name, AnimatorParameterType.Bool, value ? ConditionMode.If : ConditionMode.IfNot, 0);
    public AnimatorTransition WhenInt(string name, ConditionMode mode, int value) => Add(name, AnimatorParameterType.Int, mode, value);
    public AnimatorTransition WhenInt(string name, int equals) => Add(name, AnimatorParameterType.Int, ConditionMode.Equals, equals);
    public AnimatorTransition WhenFloat(string name, ConditionMode mode, float value) => Add(name, AnimatorParameterType.Float, mode, value);

    /// <summary>Waits until the source state has played this far (1 = its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (From is null) throw new InvalidOperationException("A transition from any state has no exit time.");
        if (float.IsNaN(normalizedTime) || normalizedTime < 0) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        ExitTime = normalizedTime;
        return this;
    }

    AnimatorTransition Add(string name, AnimatorParameterType type, ConditionMode mode, float threshold)
    {
        var p = controller.GetParameter(name) ?? throw new ArgumentException($"Controller '{controller.Name}' has no parameter '{name}'.", nameof(name));
        if (p.Type != type) throw new ArgumentException($"Parameter '{name}' of controller '{controller.Name}' is a {p.Type}, not a {type}.", nameof(name));
        bool valid = type switch
        {
            AnimatorParameterType.Trigger or AnimatorParameterType.Bool => mode is ConditionMode.If or ConditionMode.IfNot,
            AnimatorParameterType.Int => mode is ConditionMode.Equals or ConditionMode.NotEqual or ConditionMode.Greater or ConditionMode.Less,
            _ => mode is ConditionMode.Greater or ConditionMode.Less,
        };
        if (!valid) throw new ArgumentException($"Condition {mode} does not apply to the {type} '{name}'.", nameof(mode));
        conditions.Add(new AnimatorCondition(p, mode, threshold));
        if (type == AnimatorParameterType.Trigger) HasTrigger = true;
        return this;
    }
}

/// <summary>A named clip of the state machine: length, looping, property tracks and timed events.</summary>
public sealed class AnimatorState
{
    readonly List<AnimationTrack> tracks = new(2);
    readonly List<AnimationEvent> events = new(1);
    internal readonly List<AnimatorTransition> transitions = new(2);

    internal AnimatorState(string name, float length, bool loop, int index)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Index = index;
    }

    public string Name { get; }
    /// <summary>Seconds; 0 for a pose that is finished at once.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed { get; set; } = 1f;
    internal int Index { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState Track(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        tracks.Add(track);
        return this;
    }

    public AnimatorState Position(params Keyframe<Vector3>[] keys) => Track(new Vector3Track(TrackProperty.LocalPosition, null, keys));
    public AnimatorState Scale(params Keyframe<Vector3>[] keys) => Track(new Vector3Track(TrackProperty.LocalScale, null, keys));
    public AnimatorState Rotation(params Keyframe<float>[] keys) => Track(new RotationTrack(null, keys));
    public AnimatorState Tint(params Keyframe<Color>[] keys) => Track(new ColorTrack(null, keys));
    public AnimatorState Sprites(params Keyframe<Sprite?>[] keys) => Track(new SpriteTrack(null, keys));

    public AnimatorState Event(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    public AnimatorState Event(float time, string functionName, string stringParameter = "", int intParameter = 0, float floatParameter = 0f) =>
        Event(new AnimationEvent(time, functionName, stringParameter, intParameter, floatParameter));

    public override string ToString() => Name;
}

/// <summary>
/// A state machine defined in code and shared by every animator of one kind of object:
/// parameters, states, transitions and the state an animator starts in.
/// Build it completely before the first animator uses it.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly Dictionary<string, AnimatorParameter> parameterByName = new(StringComparer.Ordinal);
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyStateTransitions = new();
    AnimatorState? defaultState;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state animators start in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null && !states.Contains(value)) throw new ArgumentException("The state belongs to another controller.", nameof(value));
            defaultState = value;
        }
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parameterByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorParameter(name, type, parameters.Count, defaultValue);
        parameters.Add(p);
        parameterByName.Add(name, p);
        return this;
    }

    public AnimatorParameter? GetParameter(string name) =>
        name is not null && parameterByName.TryGetValue(name, out var p) ? p : null;

    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (float.IsNaN(length) || length < 0 || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), "State length must be a finite number of seconds, 0 or more.");
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, length, loop, states.Count);
        states.Add(s);
        stateByName.Add(name, s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? GetState(string name) =>
        name is not null && stateByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>
    /// A transition out of <paramref name="from"/>. One without conditions waits for the end
    /// of its source state unless given another exit time.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        Own(from);
        Own(to);
        var t = new AnimatorTransition(this, from, to);
        from.transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddTransition(string from, string to) =>
        AddTransition(GetState(from) ?? throw Missing(from), GetState(to) ?? throw Missing(to));

    /// <summary>A transition checked before those of the current state, whatever it is.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        Own(to);
        var t = new AnimatorTransition(this, null, to);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to) => AddAnyStateTransition(GetState(to) ?? throw Missing(to));

    void Own(AnimatorState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Index >= states.Count || states[s.Index] != s) throw new ArgumentException($"State '{s.Name}' belongs to another controller.");
    }

    ArgumentException Missing(string state) => new($"Controller '{Name}' has no state '{state}'.");

    public override string ToString() => Name;
}
