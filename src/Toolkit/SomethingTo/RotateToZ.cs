using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>Turns its object about its own z axis by an angle, relative to where it stood.</summary>
public sealed class RotateToZ : SomethingTo
{
    public Quaternion fromQuaternion = Quaternion.Identity;
    /// <summary>Degrees to turn, counter-clockwise; more than a full turn turns more than once.</summary>
    public float targetAngle;

    // The start as an angle as well: turning by adding degrees keeps whole turns and exact ends.
    float fromAngle;
    Action<float>? apply;

    public void ChangeRotation(float targetAngle, float interval, EasingType easingType = EasingType.Linear)
        => ChangeRotation(targetAngle, interval, ActionExtensions.EmptyAction, easingType);

    public void ChangeRotation(float targetAngle, float interval, Action callback, EasingType easingType = EasingType.Linear)
    {
        fromQuaternion = Transform.Rotation;
        fromAngle = Transform.RotationZ;
        this.targetAngle = targetAngle;
        Begin(apply ??= Apply, interval, callback, easingType);
    }

    void Apply(float p) => Transform.RotationZ = fromAngle + Mathf.Clamp01(p) * targetAngle;
}
