/*
 * Builds the character's particle effects and small sprite objects in code. RegisterTemplates ties
 * each path constant to a builder method, and Template looks a path up, registering the set first
 * if the lookup comes back empty. The one-shot builders run through OneShot, which makes a root
 * object, lets the builder fill it and marks the root's emitter to destroy the object when it
 * stops. Emitters for one-shots and lasting pieces alike are configured by Emitter, after which
 * callers overwrite the fields it fixes or leaves alone, such as radius, loop and rate. The
 * lasting pieces are attached to an object the caller passes in, so that caller keeps charge of
 * their lifetime.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The character's effects: one-shot templates (landings, hit, rocket end, shield break) that
/// destroy themselves when played out, and the pieces of the lasting ones (fever glow, rocket
/// flame, shield bubble, flash, angel feathers).
/// </summary>
public static class Effects
{
    public const string LandingCenterPath = "Effects/LandingCenter";
    public const string LandingPath = "Effects/Landing";
    public const string HitPath = "Effects/Hit";
    public const string RocketEndPath = "Effects/RocketEnd";
    public const string ShieldBreakPath = "Effects/ShieldBreak";

    const string Folder = "Sprites/Effects/";
    public static readonly Sprite Puff = new(Folder + "puff", new Vector2(1, 1));
    public static readonly Sprite Sparkle = new(Folder + "sparkle", new Vector2(1, 1));
    public static readonly Sprite Star = new(Folder + "star", new Vector2(1, 1));
    public static readonly Sprite Ring = new(Folder + "ring", new Vector2(1, 1));
    public static readonly Sprite Flame = new(Folder + "flame", new Vector2(0.6f, 1f), new Vector2(0.5f, 1f));
    public static readonly Sprite Bubble = new(Folder + "bubble", new Vector2(1, 1));
    public static readonly Sprite Glow = new(Folder + "glow", new Vector2(1, 1));
    public static readonly Sprite Feather = new(Folder + "feather", new Vector2(0.4f, 0.64f));
    public static readonly Sprite Flash = new(Folder + "flash", new Vector2(1, 1));
    public static readonly Sprite Shard = new(Folder + "shard", new Vector2(1, 1));
    public static readonly Sprite Heart = new(Folder + "heart", new Vector2(1, 0.94f));

    /// <summary>
    /// Falls back to white when the text does not parse, so a mistyped colour shows up as white
    /// instead of throwing while an effect is being built.
    /// </summary>
    static Color C(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    /// <summary>Registers the one-shot effect templates (idempotent).</summary>
    public static void RegisterTemplates()
    {
        // Hands over the builder methods themselves, not finished objects, so nothing is
        // constructed by these lines.
        Resources.RegisterPrefab(LandingCenterPath, BuildLandingCenter);
        Resources.RegisterPrefab(LandingPath, BuildLanding);
        Resources.RegisterPrefab(HitPath, BuildHit);
        Resources.RegisterPrefab(RocketEndPath, BuildRocketEnd);
        Resources.RegisterPrefab(ShieldBreakPath, BuildShieldBreak);
    }

    /// <summary>
    /// Needs no earlier call to RegisterTemplates: a miss registers the set and looks again. The
    /// path has to be one of the constants above, since registering covers only those and the
    /// second lookup is taken as successful.
    /// </summary>
    public static Prefab Template(string path)
    {
        if (Resources.LoadPrefab(path) is not { } p)
        {
            RegisterTemplates();
            p = Resources.LoadPrefab(path)!;
        }
        return p;
    }

    /// <summary>
    /// Adds one emitter set up for a single short burst. By default it sprays over the full circle,
    /// without gravity or drag, at sorting order 20. Directions are in degrees: 0 is right, 90 up,
    /// 180 left and -90 down.
    /// </summary>
    static ParticleEffect Emitter(GameObject go, Sprite sprite, int burst, float lifetime, float speed, float size, float endSize,
        Color start, Color end, float direction = 90, float spread = 360, Vector2 gravity = default, float drag = 0, int order = 20)
    {
        var e = go.AddComponent<ParticleEffect>();
        e.sprite = sprite;
        e.burstCount = burst;
        // The cap never drops below eight: a burst of 1 gets 8, a burst of 14 gets 14. Looping
        // callers start from a burst of 0 or clear it, then set their own cap.
        e.maxParticles = Math.Max(burst, 8);
        e.duration = 0.05f;
        e.lifetime = lifetime;
        e.startSpeed = speed;
        e.startSize = size;
        e.endSize = endSize;
        e.startColor = start;
        e.endColor = end;
        e.direction = direction;
        e.spread = spread;
        e.gravity = gravity;
        e.drag = drag;
        e.sortingOrder = order;
        e.angularSpeed = 180;
        return e;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    // The root emitter lives longest, so the whole effect goes when it ends.
    static GameObject OneShot(string name, Action<GameObject> build)
    {
        // The build callback must put an emitter on the root itself, not only on children, because
        // the next lines fetch it from there. Keep the root's lifetime above its children's when
        // tuning: the landing sparkles last 0.7 s against 0.55 s and 0.35 s, so no child is cut
        // short.
        var go = new GameObject(name);
        build(go);
        go.GetComponent<ParticleEffect>()!.destroyWhenStopped = true;
        return go;
    }

    /// <summary>Just landing: a ring of golden sparkles and stars.</summary>
    static GameObject BuildLandingCenter() => OneShot("LandingCenterEffect", go =>
    {
        Emitter(go, Sparkle, 14, 0.7f, 4.5f, 0.45f, 0.05f, C("#FFF6B0"), C("#FFE27A").WithAlpha(0), direction: 90, spread: 200, drag: 3.5f);
        Emitter(Child(go, "Stars"), Star, 6, 0.55f, 3f, 0.35f, 0.1f, Color.White, C("#FFC94D").WithAlpha(0), gravity: new Vector2(0, -6), drag: 1f);
        // A single particle with no speed: the ring stays put and grows from 0.4 to 3.2 while
        // fading. Order 19 keeps it behind the sparkles and stars at 20.
        Emitter(Child(go, "Ring"), Ring, 1, 0.35f, 0f, 0.4f, 3.2f, Color.White.WithAlpha(0.9f), C("#FFF3A6").WithAlpha(0), order: 19);
    });

    /// <summary>Ordinary landing: soft puffs out to both sides at her feet.</summary>
    static GameObject BuildLanding() => OneShot("LandingEffect", go =>
    {
        // The left puffs sit on the root and so last 0.5 s, slightly longer than the 0.45 s of the
        // right ones.
        var left = Emitter(go, Puff, 5, 0.5f, 3.2f, 0.45f, 0.1f, Color.White.WithAlpha(0.95f), C("#F0ECFA").WithAlpha(0), direction: 180, spread: 40, drag: 5f);
        left.radius = 0.1f;
        var right = Emitter(Child(go, "Right"), Puff, 5, 0.45f, 3.2f, 0.45f, 0.1f, Color.White.WithAlpha(0.95f), C("#F0ECFA").WithAlpha(0), direction: 0, spread: 40, drag: 5f);
        right.radius = 0.1f;
    });

    /// <summary>Hit: a burst of stars and a flash of puffs at the contact point.</summary>
    static GameObject BuildHit() => OneShot("HitEffect", go =>
    {
        // Orders 30, 29 and 28 stack the stars over the puffs and the puffs over the flash.
        Emitter(go, Star, 8, 0.8f, 5f, 0.45f, 0.15f, C("#FFE27A"), C("#FF8FA3").WithAlpha(0), gravity: new Vector2(0, -4), drag: 2f, order: 30);
        Emitter(Child(go, "Puff"), Puff, 6, 0.4f, 2.5f, 0.6f, 0.2f, Color.White, Color.White.WithAlpha(0), drag: 4f, order: 29);
        Emitter(Child(go, "Flash"), Flash, 1, 0.2f, 0f, 0.8f, 2.2f, Color.White, Color.White.WithAlpha(0), order: 28);
    });

    /// <summary>End of the rocket flight: a big cloud and falling sparkles.</summary>
    static GameObject BuildRocketEnd() => OneShot("RocketEndEffect", go =>
    {
        var cloud = Emitter(go, Puff, 14, 0.9f, 3.5f, 0.8f, 0.2f, Color.White, C("#FFE0F0").WithAlpha(0), drag: 2.5f);
        cloud.radius = 0.4f;
        Emitter(Child(go, "Sparkles"), Sparkle, 10, 0.8f, 4f, 0.35f, 0.05f, C("#FFF6B0"), C("#FFB3D9").WithAlpha(0), gravity: new Vector2(0, -5), drag: 1f);
    });

    /// <summary>Shield break: glassy shards flying out.</summary>
    static GameObject BuildShieldBreak() => OneShot("ShieldBreakEffect", go =>
    {
        var shards = Emitter(go, Shard, 12, 0.8f, 5.5f, 0.45f, 0.2f, C("#DDF5FF"), C("#8FD8FF").WithAlpha(0), gravity: new Vector2(0, -9), drag: 1f, order: 30);
        shards.radius = 0.9f;
        Emitter(Child(go, "Flash"), Flash, 1, 0.25f, 0f, 1.5f, 3.5f, Color.White, C("#BDEBFF").WithAlpha(0), order: 29);
    });

    // ---------------------------------------------------------------- lasting pieces

    /// <summary>Sparkles around an object, once or looping.</summary>
    public static ParticleEffect Sparkles(GameObject go, int burst, bool loop, float size)
    {
        // Without loop this stays a single burst of the given count.
        var e = Emitter(go, Sparkle, burst, 0.6f, 1.5f, size, 0f, C("#FFF6B0"), C("#FFB3D9").WithAlpha(0), drag: 1f);
        e.radius = 0.4f;
        e.loop = loop;
        if (loop)
        {
            e.duration = 0.6f;
            // Spreads the burst evenly over the cycle: a burst of 6 becomes 10 per second. With a
            // 0.6 s lifetime about 6 are alive at once, half the cap of 12.
            e.rate = burst / 0.6f;
            e.burstCount = 0;
            e.maxParticles = burst * 2;
        }
        return e;
    }

    /// <summary>A short trail of little flames pointing down (pet in fever, rocket).</summary>
    public static ParticleEffect Trail(GameObject go, float size)
    {
        // Starts with no burst and relies on the rate below: 24 per second living 0.35 s keeps
        // about 8 alive, well under the cap of 16. Order -1 draws it behind sprites at order 0.
        var e = Emitter(go, Puff, 0, 0.35f, 2f, size, 0.02f, C("#FFE27A"), C("#FF9A5A").WithAlpha(0), direction: -90, spread: 30, order: -1);
        e.loop = true;
        e.duration = 0.5f;
        e.rate = 24;
        e.maxParticles = 16;
        return e;
    }

    /// <summary>Feathers drifting down: played on each jump of an angel avatar.</summary>
    public static ParticleEffect AngelFeathers(GameObject go)
    {
        // Unlike the one-shots, it is not marked for destruction when it stops, so the same
        // emitter can be played again for the next jump.
        var e = Emitter(go, Feather, 7, 1.1f, 2.2f, 0.5f, 0.3f, Color.White, Color.White.WithAlpha(0), direction: -90, spread: 160, gravity: new Vector2(0, -1.2f), drag: 2.5f);
        e.radius = 0.5f;
        e.angularSpeed = 120;
        return e;
    }

    /// <summary>
    /// Position and scale are relative to the parent, so the sprite follows it; scale applies to
    /// width and height only, leaving depth at 1.
    /// </summary>
    public static GameObject SpriteObject(GameObject parent, string name, Sprite sprite, Vector3 localPosition, float scale, int order, Color tint)
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = tint;
        return go;
    }
}
