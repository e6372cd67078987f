using System.Numerics;

namespace Tofu.Engine;

/// <summary>The property of an object a track drives.</summary>
public enum TrackProperty { LocalPosition, LocalScale, RotationZ, Color, Sprite }

/// <summary>A value at a time; <see cref="Ease"/> shapes the way in from the previous key.</summary>
public readonly struct Keyframe<T>
{
    public Keyframe(float time, T value, Ease ease = Ease.InOut)
    {
        if (float.IsNaN(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), "Key time must be 0 or more.");
        Time = time;
        Value = value;
        Ease = ease;
    }

    public float Time { get; }
    public T Value { get; }
    public Ease Ease { get; }
}

/// <summary>What a track writes to, found once when the animator binds.</summary>
internal struct TrackTarget
{
    public Transform? transform;
    public SpriteRenderer? renderer;
    public IColorTarget? colorTarget;
    public ISpriteTarget? spriteTarget;
}

/// <summary>
/// Keyframes of one property of the animator's object, or of a child named by
/// <see cref="Path"/> ("Body/Face", relative to the animator's object).
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(TrackProperty property, string? path)
    {
        Property = property;
        Path = path ?? "";
    }

    public TrackProperty Property { get; }
    public string Path { get; }

    /// <summary>Time of the last key.</summary>
    public abstract float Duration { get; }

    internal abstract void Apply(ref TrackTarget target, float time);
}

/// <summary>A track whose values blend between keys.</summary>
public abstract class KeyedTrack<T> : AnimationTrack
{
    readonly Keyframe<T>[] keys;

    protected KeyedTrack(TrackProperty property, string? path, Keyframe<T>[] keys) : base(property, path)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        // Stable by time, so keys given out of order still play in time order.
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public ReadOnlySpan<Keyframe<T>> Keys => keys;
    public override float Duration => keys[^1].Time;

    /// <summary>The value at a time: held before the first key and after the last.</summary>
    public T Sample(float time)
    {
        var k = keys;
        if (time <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (time >= k[last].Time) return k[last].Value;
        int i = 0;
        while (i < last - 1 && k[i + 1].Time <= time) i++;
        float span = k[i + 1].Time - k[i].Time;
        float u = span <= 0 ? 1f : (time - k[i].Time) / span;
        return Blend(k[i].Value, k[i + 1].Value, Easing.Evaluate(k[i + 1].Ease, u));
    }

    protected abstract T Blend(T from, T to, float t);
}

public sealed class Vector3Track : KeyedTrack<Vector3>
{
    public Vector3Track(TrackProperty property, string? path, params Keyframe<Vector3>[] keys) : base(property, path, keys)
    {
        if (property is not (TrackProperty.LocalPosition or TrackProperty.LocalScale))
            throw new ArgumentException("A vector track drives the local position or the local scale.", nameof(property));
    }

    // Unclamped so that overshooting curves (OutBack) really overshoot.
    protected override Vector3 Blend(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    internal override void Apply(ref TrackTarget target, float time)
    {
        if (target.transform is null) return;
        if (Property == TrackProperty.LocalPosition) target.transform.LocalPosition = Sample(time);
        else target.transform.LocalScale = Sample(time);
    }
}

/// <summary>Rotation about z, in degrees.</summary>
public sealed class RotationTrack : KeyedTrack<float>
{
    public RotationTrack(string? path, params Keyframe<float>[] keys) : base(TrackProperty.RotationZ, path, keys) { }

    protected override float Blend(float from, float to, float t) => from + (to - from) * t;

    internal override void Apply(ref TrackTarget target, float time)
    {
        if (target.transform is not null) target.transform.LocalRotationZ = Sample(time);
    }
}

/// <summary>Tint of the object's sprite renderer, or of its <see cref="IColorTarget"/>.</summary>
public sealed class ColorTrack : KeyedTrack<Color>
{
    public ColorTrack(string? path, params Keyframe<Color>[] keys) : base(TrackProperty.Color, path, keys) { }

    protected override Color Blend(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t,
            Mathf.Clamp01(from.a + (to.a - from.a) * t));

    internal override void Apply(ref TrackTarget target, float time)
    {
        if (target.renderer is not null) target.renderer.color = Sample(time);
        else if (target.colorTarget is not null) target.colorTarget.Color = Sample(time);
    }
}

/// <summary>Sprite swaps: each key's sprite shows from its time until the next key.</summary>
public sealed class SpriteTrack : KeyedTrack<Sprite?>
{
    public SpriteTrack(string? path, params Keyframe<Sprite?>[] keys) : base(TrackProperty.Sprite, path, keys) { }

    // Sampling reaches the next sprite only at its key's time, whatever the curve.
    protected override Sprite? Blend(Sprite? from, Sprite? to, float t) => from;

    internal override void Apply(ref TrackTarget target, float time)
    {
        var s = Sample(time);
        if (target.renderer is not null) target.renderer.sprite = s;
        else if (target.spriteTarget is not null) target.spriteTarget.Sprite = s;
    }
}
