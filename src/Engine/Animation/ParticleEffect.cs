using System.Numerics;

namespace Tofu.Engine;

/// <summary>Plain shapes a particle is drawn as when the effect has no sprite.</summary>
public enum ParticleShape { Circle, Square, Star, Spark }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector2 velocity;
    public float size;
    public Color color;
    /// <summary>Degrees about z.</summary>
    public float rotation;
    public float angularVelocity;
    public float age;
    public float lifetime;
}

/// <summary>
/// A tiny emitter for short effects: a burst at the start of each cycle and/or a steady rate,
/// particles that fly, fall, shrink and fade. It reports the end of playback once (after the
/// emission is over and the last particle has died) through <see cref="Stopped"/> and any
/// <see cref="IParticleStoppedReceiver"/> on its object, and can destroy its object then.
/// Showing the object again replays it from the start.
/// </summary>
public sealed class ParticleEffect : Behaviour, IFrameAnimated
{
    static readonly List<ParticleEffect> live = new(32);

    // Made with the first effect (built ahead, in a pool or a character) rather than at the first
    // showing in a round: a static constructor keeps the runtime from putting the list off.
    static ParticleEffect() { }

    /// <summary>Effects on active objects, for the renderer.</summary>
    public static IReadOnlyList<ParticleEffect> Live => live;

    // ---- settings (set before playing; read at emission)
    /// <summary>Seconds of emission per cycle.</summary>
    public float duration = 0.5f;
    public bool loop;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount = 12;
    /// <summary>Particles per second during the cycle.</summary>
    public float rate;
    public float lifetime = 0.6f;
    /// <summary>Each particle's lifetime varies by up to this fraction.</summary>
    public float lifetimeVariation = 0.25f;
    /// <summary>World units per second.</summary>
    public float startSpeed = 3f;
    public float startSpeedVariation = 0.3f;
    /// <summary>Centre of the emission cone, degrees (90 is up).</summary>
    public float direction = 90f;
    /// <summary>Width of the emission cone, degrees (360 is every way).</summary>
    public float spread = 360f;
    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float radius;
    /// <summary>World units per second squared.</summary>
    public Vector2 gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public float startSize = 0.3f;
    public float endSize;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public bool randomStartRotation = true;
    /// <summary>Largest spin, degrees per second, either way.</summary>
    public float angularSpeed;
    public Sprite? sprite;
    public ParticleShape shape = ParticleShape.Circle;
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public int maxParticles = 64;
    public bool playOnEnable = true;
    public bool useUnscaledTime;
    /// <summary>Destroys the object once playback has ended.</summary>
    public bool destroyWhenStopped;

    /// <summary>Raised once when playback has ended.</summary>
    public event Action<ParticleEffect>? Stopped;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    float cycleTime;
    float rateCarry;
    bool playing;
    bool emitting;
    bool registered;
    uint rng = 1;
    readonly List<IParticleStoppedReceiver> stopReceivers = new(2);

    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);
    public int ParticleCount => count;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Starts a new cycle with its burst; does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting) return;
        if (!IsActiveAndEnabled) return;
        EnsureCapacity();
        rng = (uint)Random.Range(1, int.MaxValue);
        playing = true;
        emitting = true;
        cycleTime = 0;
        rateCarry = 0;
        Burst();
        Register(true);
    }

    /// <summary>
    /// Makes the particle store now rather than at the first play, for effects built ahead and
    /// shown during play (pooled copies, hidden effects of a character).
    /// </summary>
    public void Prepare() => EnsureCapacity();

    /// <summary>Clears and plays from the start.</summary>
    public void Restart()
    {
        Clear();
        emitting = false;
        Play();
    }

    /// <summary>Stops emitting; the live particles finish their lives, then the end is reported.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    protected internal override void OnEnable()
    {
        live.Add(this);
        if (playOnEnable) Restart();
    }

    protected internal override void OnDisable()
    {
        // By identity: the list's own search would make the type's default comparer at the first hiding, in a round.
        for (int i = 0; i < live.Count; i++)
            if (ReferenceEquals(live[i], this)) { live.RemoveAt(i); break; }
        count = 0;
        emitting = false;
        playing = false;
        Register(false);
    }

    public void AdvanceAnimation(float scaledDelta, float unscaledDelta)
    {
        if (!playing) return;
        float dt = useUnscaledTime ? unscaledDelta : scaledDelta;
        if (!(dt > 0)) return;

        if (emitting)
        {
            cycleTime += dt;
            if (rate > 0)
            {
                rateCarry += rate * MathF.Min(dt, MathF.Max(0f, duration - (cycleTime - dt)));
                while (rateCarry >= 1f)
                {
                    rateCarry -= 1f;
                    Emit();
                }
            }
            if (cycleTime >= duration)
            {
                if (loop && duration > 0)
                {
                    cycleTime %= duration;
                    Burst();
                }
                else
                {
                    emitting = false;
                }
            }
        }

        Simulate(dt);

        if (!emitting && count == 0) Finish();
    }

    void Simulate(float dt)
    {
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += new Vector3(p.velocity * dt, 0);
            p.rotation += p.angularVelocity * dt;
            float t = p.age / p.lifetime;
            p.size = startSize + (endSize - startSize) * t;
            p.color = Color.Lerp(startColor, endColor, t);
        }
    }

    void Finish()
    {
        playing = false;
        Register(false);
        try { Stopped?.Invoke(this); }
        catch (Exception ex) { Debug.LogException(ex); }
        stopReceivers.Clear();
        GameObject.GetComponents(stopReceivers);
        for (int i = 0; i < stopReceivers.Count; i++)
        {
            try { stopReceivers[i].OnParticleSystemStopped(this); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        stopReceivers.Clear();
        if (destroyWhenStopped) Destroy(GameObject);
    }

    void Burst()
    {
        for (int i = 0; i < burstCount; i++) Emit();
    }

    void Emit()
    {
        if (count >= particles.Length) return;
        ref var p = ref particles[count++];
        var origin = Transform.Position;
        float angle = (direction + (NextFloat() - 0.5f) * spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float r = radius > 0 ? radius * MathF.Sqrt(NextFloat()) : 0f;
        float ra = NextFloat() * MathF.Tau;
        p.position = origin + new Vector3(MathF.Cos(ra) * r, MathF.Sin(ra) * r, 0);
        p.velocity = dir * (startSpeed * (1f + (NextFloat() * 2f - 1f) * startSpeedVariation));
        p.lifetime = MathF.Max(0.01f, lifetime * (1f + (NextFloat() * 2f - 1f) * lifetimeVariation));
        p.age = 0;
        p.size = startSize;
        p.color = startColor;
        p.rotation = randomStartRotation ? NextFloat() * 360f : 0f;
        p.angularVelocity = (NextFloat() * 2f - 1f) * angularSpeed;
    }

    void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (particles.Length == cap) return;
        var bigger = new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(particles, bigger, count);
        particles = bigger;
    }

    void Register(bool on)
    {
        if (on == registered) return;
        registered = on;
        if (on) Runtime.Current.RegisterAnimated(this);
        else Runtime.CurrentOrNull?.UnregisterAnimated(this);
    }

    // xorshift32: the effect's own stream, seeded from the game's random source at play.
    float NextFloat()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}

/// <summary>Components on an effect's object told when its playback has ended.</summary>
public interface IParticleStoppedReceiver
{
    void OnParticleSystemStopped(ParticleEffect effect);
}
