using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// A player that taps for you. It reads what a player sees — the first arriving block's place and
/// speed, and where the character stands — and taps through the engine's input, as a finger would:
/// the start control on the title, free screen during the round. It aims to land just as the block
/// reaches the centre line, misjudges now and then (a late tap lands off-centre, a missed moment is
/// struck from the side), and draws those slips from its own seeded generator, so a seed repeats a run.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Chance per block of missing the moment, so that the block strikes the character.</summary>
    public float missChance = 0.012f;
    /// <summary>Chance per block of a late tap that lands on the block before it reaches the centre.</summary>
    public float lateChance = 0.12f;
    /// <summary>How long before the landing the block should come to rest on the centre line, in scaled seconds.</summary>
    public float restLead = 0.025f;
    /// <summary>Frames the bot waits on the title before it presses start.</summary>
    public int titleWaitFrames = 20;

    readonly System.Random random;
    readonly Runtime.InputInjector injector;
    Runtime? runtime;
    bool releaseNext;
    Vector2 pressPoint;
    int waitingFrames;
    Tofu? plannedBlock;
    float plannedLead;

    public AutoplayBot(int seed)
    {
        random = new System.Random(seed);
        injector = Inject;
    }

    /// <summary>Taps made so far (title presses included).</summary>
    public int Taps { get; private set; }

    /// <summary>Starts tapping on <paramref name="target"/>'s input.</summary>
    public void Attach(Runtime target)
    {
        ArgumentNullException.ThrowIfNull(target);
        runtime = target;
        target.SetInputInjector(injector);
    }

    public void Detach()
    {
        runtime?.SetInputInjector(null);
        runtime = null;
    }

    void Inject(ref InputFrame pointer, Span<bool> heldKeys)
    {
        _ = heldKeys;
        if (releaseNext)
        {
            releaseNext = false;
            pointer.pointerUp = true;
            pointer.pointerHeld = false;
            pointer.pointerPosition = pressPoint;
            return;
        }
        // The registered round controller: a scene search here would walk the whole stack every frame.
        if (!GameManager.ExistsInstance) return;
        var game = GameManager.Instance;
        if (game is null) return;
        switch (game.state)
        {
            case GameState.Waiting:
                if (++waitingFrames < titleWaitFrames) return;
                waitingFrames = 0;
                Press(ref pointer, StartPoint());
                break;
            case GameState.Jumping:
                waitingFrames = 0;
                if (ShouldJump(game)) Press(ref pointer, FreePoint());
                break;
            default:
                waitingFrames = 0;
                break;
        }
    }

    void Press(ref InputFrame pointer, Vector2 at)
    {
        pressPoint = at;
        pointer.pointerDown = true;
        pointer.pointerHeld = true;
        pointer.pointerPosition = at;
        releaseNext = true;
        Taps++;
    }

    /// <summary>The title's start control covers the screen; this point is clear of the title buttons.</summary>
    public static Vector2 StartPoint() => new(Screen.Width * 0.5f, Screen.Height * 0.42f);

    /// <summary>A point of the round's screen with no interface element on it.</summary>
    public static Vector2 FreePoint() => new(Screen.Width * 0.5f, Screen.Height * 0.4f);

    bool ShouldJump(GameManager game)
    {
        var girl = game.girl;
        var spawner = game.tofuManager;
        if (girl is null || spawner is null || girl.IsJumping) return false;
        if (spawner.tofuQueue.Count == 0) return ShouldJumpOverHazard(girl, spawner);
        var block = spawner.tofuQueue.Peek();
        if (!EngineObject.Exists(block) || !block.IsMoving) return false;
        float speed = block.Speed;
        if (!(speed > 0f)) return false;

        if (!ReferenceEquals(block, plannedBlock))
        {
            plannedBlock = block;
            plannedLead = PlanLead();
        }

        // A planned slip: she stays put and the block strikes her.
        if (float.IsNaN(plannedLead)) return false;
        float g = MathF.Abs(Runtime.Current.Physics.Gravity.Y) * girl.GravityScale;
        float v0 = girl.jumpPower > 0f ? girl.jumpPower : girl.DefaultJumpPower;
        float h = spawner.TofuSize;
        float disc = v0 * v0 - 2f * g * h;
        if (!(g > 0f) || disc < 0f) return false;
        // Time from the tap until she comes down to the height of the arriving block's top.
        float landTime = (v0 + MathF.Sqrt(disc)) / g;
        float restTime = MathF.Abs(block.Transform.LocalPosition.X) / speed;
        return restTime <= landTime - plannedLead;
    }

    /// <summary>With no block on its way, a hazard crossing at her feet is jumped over: she is at the top of the jump when it passes.</summary>
    static bool ShouldJumpOverHazard(Girl girl, TofuManager spawner)
    {
        float g = MathF.Abs(Runtime.Current.Physics.Gravity.Y) * girl.GravityScale;
        float v0 = girl.jumpPower > 0f ? girl.jumpPower : girl.DefaultJumpPower;
        if (!(g > 0f)) return false;
        float apexTime = v0 / g;
        float feet = girl.Transform.Position.Y;
        foreach (var hazard in spawner.failObjectsQueue)
        {
            if (!EngineObject.Exists(hazard) || !hazard.IsMoving || hazard.TofuType.IsOverObject()) continue;
            var body = hazard._rigidbody;
            if (body is null) continue;
            float x = hazard.Transform.LocalPosition.X;
            float vx = body.Velocity.X;
            // Only one still coming towards her, at the height of her feet.
            if (vx == 0f || x * vx >= 0f || MathF.Abs(hazard.Transform.Position.Y - feet) > spawner.TofuSize * 0.5f) continue;
            if (MathF.Abs(x) / MathF.Abs(vx) <= apexTime) return true;
        }
        return false;
    }

    // How long before the landing the block should reach the centre: usually a little, sometimes
    // negative (a late tap: she meets it off-centre), rarely never (she misses the moment altogether).
    float PlanLead()
    {
        double u = random.NextDouble();
        if (u < missChance) return float.NaN;
        if (u < missChance + lateChance) return -(0.02f + (float)random.NextDouble() * 0.06f);
        return restLead + (float)(random.NextDouble() - 0.5) * 0.01f;
    }
}
