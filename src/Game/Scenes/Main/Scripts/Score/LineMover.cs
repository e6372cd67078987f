using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Slides a line of the world down when a combo bonus brings its score nearer than the stack:
/// an eased move over the camera's climb time. Moves add up on the target, so two bonuses in
/// quick succession still end exactly where they should.
/// </summary>
public sealed class LineMover : Behaviour
{
    TimedCall? moveCall;
    float from, target;
    bool hasTarget;
    Action<float>? step;

    /// <summary>Where the line ends once its moves are done.</summary>
    public float TargetHeight => hasTarget ? target : Transform.Position.Y;

    public bool IsMoving => moveCall is { IsRunning: true };

    /// <summary>Puts the line at <paramref name="height"/> at once, ending any move.</summary>
    public void Place(float height)
    {
        this.SafeStopCoroutine(moveCall);
        moveCall = null;
        target = height;
        hasTarget = true;
        SetHeight(height);
    }

    /// <summary>Moves the line <paramref name="diff"/> lower than its target over <paramref name="time"/> scaled seconds.</summary>
    public void MoveDown(float diff, float time)
    {
        float to = TargetHeight - diff;
        this.SafeStopCoroutine(moveCall);
        moveCall = null;
        target = to;
        hasTarget = true;
        from = Transform.Position.Y;
        if (!(time > 0f) || !GameObject.ActiveInHierarchy)
        {
            SetHeight(to);
            return;
        }
        moveCall = this.CallLerp(time, step ??= Step);
    }

    void Step(float p) => SetHeight(from + (target - from) * CameraPivot.Ease(p));

    void SetHeight(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
