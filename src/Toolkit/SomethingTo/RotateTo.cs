using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>Turns its object (world rotation) to a target rotation along the shorter way.</summary>
public sealed class RotateTo : SomethingTo
{
    public Quaternion fromQuaternion = Quaternion.Identity;
    public Quaternion targetQuaternion = Quaternion.Identity;

    Action<float>? apply;

    public void ChangeRotation(Quaternion targetQuaternion, float interval, EasingType easingType = EasingType.Linear)
        => ChangeRotation(targetQuaternion, interval, ActionExtensions.EmptyAction, easingType);

    public void ChangeRotation(Quaternion targetQuaternion, float interval, Action callback, EasingType easingType = EasingType.Linear)
    {
        fromQuaternion = Transform.Rotation;
        this.targetQuaternion = targetQuaternion;
        Begin(apply ??= Apply, interval, callback, easingType);
    }

    // Normalised linear interpolation, which keeps to the shorter arc.
    void Apply(float p) => Transform.Rotation = Quaternion.Lerp(fromQuaternion, targetQuaternion, Mathf.Clamp01(p));
}
