using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Slides a line of the world down when a combo bonus brings its score nearer than the stack:
/// an eased move over the camera's climb time. Moves add up on the target, so two bonuses in
/// quick succession still end exactly where they should.
/// </summary>
public sealed class LineMover : Behaviour, IPoolable
{
    ReusableLerp? moveCall;
    float from, target;
    bool hasTarget;

    protected override void Awake() => moveCall ??= new ReusableLerp(this, Step);

    public void PrepareForPool() => moveCall ??= new ReusableLerp(this, Step);

    public void ResetForPool()
    {
        moveCall?.Stop();
        from = target = 0f;
        hasTarget = false;
    }

    /// <summary>Where the line ends once its moves are done.</summary>
    public float TargetHeight => hasTarget ? target : Transform.Position.Y;

    public bool IsMoving => moveCall is { IsRunning: true };

    /// <summary>Puts the line at <paramref name="height"/> at once, ending any move.</summary>
    public void Place(float height)
    {
        moveCall?.Stop();
        target = height;
        hasTarget = true;
        SetHeight(height);
    }

    /// <summary>Moves the line <paramref name="diff"/> lower than its target over <paramref name="time"/> scaled seconds.</summary>
    public void MoveDown(float diff, float time)
    {
        float to = TargetHeight - diff;
        moveCall?.Stop();
        target = to;
        hasTarget = true;
        from = Transform.Position.Y;
        if (!(time > 0f) || !GameObject.ActiveInHierarchy)
        {
            SetHeight(to);
            return;
        }
        // One move made once and started again: a bonus makes no timed call.
        (moveCall ??= new ReusableLerp(this, Step)).Start(time);
    }

    void Step(float p) => SetHeight(from + (target - from) * CameraPivot.Ease(p));

    void SetHeight(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
