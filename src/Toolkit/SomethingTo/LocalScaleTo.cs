/*
 * Tweens its object's local scale: the shorter overloads fill in the current scale or an empty
 * callback and lead to the last one, which stores both ends and hands Apply to the inherited Begin
 * for frame-by-frame stepping.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>Scales its object (local scale) to a target.</summary>
public sealed class LocalScaleTo : SomethingTo
{
    public Vector3 fromLocalScale;
    public Vector3 targetLocalScale;

    Action<float>? apply;

    public void ChangeLocalScale(Vector3 targetLocalScale, float interval, EasingType easingType = EasingType.Linear)
        => ChangeLocalScale(Transform.LocalScale, targetLocalScale, interval, ActionExtensions.EmptyAction, easingType);

    public void ChangeLocalScale(Vector3 targetLocalScale, float interval, Action callback, EasingType easingType = EasingType.Linear)
        => ChangeLocalScale(Transform.LocalScale, targetLocalScale, interval, callback, easingType);

    public void ChangeLocalScale(Vector3 fromLocalScale, Vector3 targetLocalScale, float interval, EasingType easingType = EasingType.Linear)
        => ChangeLocalScale(fromLocalScale, targetLocalScale, interval, ActionExtensions.EmptyAction, easingType);

    /// <summary>
    /// Nothing is scaled inside the call, so the object keeps its present size until a later
    /// frame's step, even when fromLocalScale differs.
    /// </summary>
    public void ChangeLocalScale(Vector3 fromLocalScale, Vector3 targetLocalScale, float interval, Action callback, EasingType easingType = EasingType.Linear)
    {
        this.fromLocalScale = fromLocalScale;
        this.targetLocalScale = targetLocalScale;
        Begin(apply ??= Apply, interval, callback, easingType);
    }

    /// <summary>
    /// From 1 to 3, progress 0.25 gives 1.5 on that axis.
    /// </summary>
    void Apply(float p) => Transform.LocalScale = fromLocalScale + (targetLocalScale - fromLocalScale) * Mathf.Clamp01(p);
}
