/*
 * Slides its object between two stored world points. The overloads meet in the last one, which
 * starts the inherited tween; each step passes progress to Apply, and the callback runs after the
 * final position is set.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>Moves its object's world position to a target.</summary>
public sealed class MoveTo : SomethingTo
{
    public Vector3 fromPosition;
    public Vector3 targetPosition;
    /// <summary>Where the object stood when this component was created.</summary>
    public Vector3 initializePosition;

    Action<float>? apply;

    public Vector3 InitializePosition => initializePosition;

    /// <summary>
    /// Captured once; moves leave it alone, so it can serve as the target for a return.
    /// </summary>
    protected override void Awake() => initializePosition = Transform.Position;

    /// <summary>
    /// The start is read at the call, so replacing a running move carries on from where the object
    /// stands.
    /// </summary>
    public void ChangePosition(Vector3 targetPosition, float interval, EasingType easingType = EasingType.Linear)
        => ChangePosition(Transform.Position, targetPosition, interval, ActionExtensions.EmptyAction, easingType);

    public void ChangePosition(Vector3 targetPosition, float interval, Action callback, EasingType easingType = EasingType.Linear)
        => ChangePosition(Transform.Position, targetPosition, interval, callback, easingType);

    public void ChangePosition(Vector3 fromPosition, Vector3 targetPosition, float interval, EasingType easingType = EasingType.Linear)
        => ChangePosition(fromPosition, targetPosition, interval, ActionExtensions.EmptyAction, easingType);

    public void ChangePosition(Vector3 fromPosition, Vector3 targetPosition, float interval, Action callback, EasingType easingType = EasingType.Linear)
    {
        this.fromPosition = fromPosition;
        this.targetPosition = targetPosition;
        Begin(apply ??= Apply, interval, callback, easingType);
    }

    /// <summary>
    /// With Smooth, raw progress 0.25 arrives as 0.15625, so a move from x 0 to 100 stands at
    /// 15.625.
    /// </summary>
    void Apply(float p) => Transform.Position = fromPosition + (targetPosition - fromPosition) * Mathf.Clamp01(p);
}
