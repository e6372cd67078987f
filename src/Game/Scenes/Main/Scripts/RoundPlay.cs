using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>What a scene that plays a round (the endless round, a mission stage) shows of its play: its state, the character and the spawner.</summary>
public interface IRoundController
{
    GameState State { get; }
    Girl? Jumper { get; }
    TofuManager? Spawner { get; }
    bool IsAlive { get; }
}

/// <summary>The controller of the round being played, registered as it wakes and gone with it; found without a scene search.</summary>
public static class RoundControllers
{
    static IRoundController? current;

    public static IRoundController? Current
    {
        get
        {
            var c = current;
            if (c is not null && !c.IsAlive) current = c = null;
            return c;
        }
    }

    public static void Register(IRoundController controller) => current = controller;

    public static void Unregister(IRoundController controller)
    {
        if (ReferenceEquals(current, controller)) current = null;
    }
}

/// <summary>A tap on free screen: the pointer went down in this frame over no interface element.</summary>
public sealed class FreeTap
{
    readonly List<UiHit> raycastResults = new(8);

    public bool Check()
    {
        if (!Input.GetMouseButtonDown(0)) return false;
        var p = Input.MousePosition;
        return Check(p.X, p.Y);
    }

    public bool Check(float x, float y)
    {
        Input.RaycastUI(new Vector2(x, y), raycastResults);
        return raycastResults.Count == 0;
    }
}

/// <summary>
/// The view after a miss: after a delay the camera zooms out to the whole stack with the climb's
/// ease, the pivot moves to its middle, and a low stack lets the background sink back into view.
/// </summary>
public sealed class ResultZoom
{
    /// <summary>A stack lower than this many blocks moves the background.</summary>
    public const float LowStackBlocks = 13f;
    public const float BackgroundMove = 7.5f;

    readonly Behaviour owner;
    CameraPivot? pivot;
    float from, sizeTarget, positionTarget, total, block13, moveTime;
    Action done = ActionExtensions.EmptyAction;
    readonly Action afterDelay;
    readonly Action<float> zoomStep;

    /// <summary>The running wait or zoom, if any.</summary>
    public TimedCall? Call { get; private set; }

    public ResultZoom(Behaviour owner)
    {
        this.owner = owner;
        afterDelay = AfterDelay;
        zoomStep = ZoomStep;
    }

    /// <summary>
    /// Size target max(total × <paramref name="sizeFactor"/>, 20) ÷ the pivot's size magnification,
    /// position target max(total × <paramref name="positionFactor"/>, 2.5), where total is the
    /// stack's height; <paramref name="done"/> runs when the zoom has ended (at once after the delay without a pivot).
    /// </summary>
    public TimedCall? Begin(CameraPivot? cameraPivot, float stackHeight, float tofuSize, float sizeFactor, float positionFactor,
        float delay, float time, Action done)
    {
        pivot = cameraPivot;
        from = cameraPivot?.size ?? 0f;
        total = stackHeight;
        float sizeMagnification = cameraPivot is null || cameraPivot.sizeMagnification <= 0f ? 1f : cameraPivot.sizeMagnification;
        sizeTarget = MathF.Max(total * sizeFactor, 20f) / sizeMagnification;
        positionTarget = MathF.Max(total * positionFactor, 2.5f);
        block13 = tofuSize * LowStackBlocks;
        moveTime = time;
        this.done = done ?? ActionExtensions.EmptyAction;
        Call = owner.CallWaitForSeconds(delay, afterDelay);
        return Call;
    }

    /// <summary>Stops the wait or the zoom; nothing after it runs.</summary>
    public void Stop()
    {
        owner.SafeStopCoroutine(Call);
        Call = null;
    }

    void AfterDelay()
    {
        if (pivot is not null)
        {
            Call = owner.CallLerp(moveTime, zoomStep, done);
            pivot.Move(positionTarget, moveTime);
            if (total < block13) pivot.MoveBackground((1f - total / block13) * BackgroundMove, moveTime);
        }
        else
        {
            done();
        }
    }

    void ZoomStep(float p) => pivot!.size = from + (sizeTarget - from) * CameraPivot.Ease(p);
}
