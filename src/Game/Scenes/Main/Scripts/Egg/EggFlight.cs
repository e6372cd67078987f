using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The egg of a landed pet-egg block flying to its slot: it pops up above her, waits a moment,
/// then drops into the slot of the collected block's icon. Runs on the game clock, with nothing
/// made while it flies.
/// </summary>
public sealed class EggFlight : Behaviour
{
    /// <summary>The trigger set on the egg's animator as it sets off for the slot.</summary>
    public const string MoveTrigger = "Move";
    /// <summary>How far above her it pops up, in world units.</summary>
    public const float RiseWorldUnits = 3f;
    public const float RiseSeconds = 0.5f;
    public const float HoldSeconds = 0.5f;
    public const float DropSeconds = 0.5f;

    // ---- set in the scene ----
    public Animator? animator;

    // ---- run time ----
    Vector2 from, top, to;
    float elapsed;
    int phase;
    Action? arrived;

    /// <summary>Whether the egg is on its way.</summary>
    public bool IsFlying => phase != 0;

    /// <summary>Flies from <paramref name="start"/> up to <paramref name="apex"/> and then to <paramref name="slot"/> (its parent's space); <paramref name="onArrived"/> runs there.</summary>
    public void Fly(Vector2 start, Vector2 apex, Vector2 slot, Action onArrived)
    {
        from = start;
        top = apex;
        to = slot;
        elapsed = 0f;
        phase = 1;
        arrived = onArrived;
        GameObject.SetActive(true);
        Place(start);
    }

    protected override void Update()
    {
        if (phase == 0) return;
        elapsed += Time.DeltaTime;
        switch (phase)
        {
            case 1:
            {
                float u = MathF.Min(1f, elapsed / RiseSeconds) - 1f;
                Place(Vector2.Lerp(from, top, u * u * u + 1f));
                if (elapsed < RiseSeconds) return;
                Next(2);
                return;
            }
            case 2:
                if (elapsed < HoldSeconds) return;
                animator?.SetTrigger(MoveTrigger);
                Next(3);
                return;
            default:
            {
                float u = MathF.Min(1f, elapsed / DropSeconds);
                Place(Vector2.Lerp(top, to, u * u * u));
                if (elapsed < DropSeconds) return;
                phase = 0;
                GameObject.SetActive(false);
                arrived?.Invoke();
                return;
            }
        }
    }

    void Next(int next)
    {
        phase = next;
        elapsed = 0f;
    }

    void Place(Vector2 p)
    {
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p, lp.Z);
    }
}
