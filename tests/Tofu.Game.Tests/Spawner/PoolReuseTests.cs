using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Spawner;

/// <summary>
/// A pooled copy that has lived a round's life and gone back to its pool comes out again exactly as
/// a fresh one: taken side by side with a copy never used and sent the same way, the two match field
/// by field at every point of the same life (their parts, animators, colours, colliders, bodies,
/// timed calls and whatever each kind keeps).
/// </summary>
public class PoolReuseTests
{
    static PoolReuseTests()
    {
        CopyComparer.LeaveOut("ParticleEffect.rng", "each play of an effect draws its own stream from the game's random source");
        CopyComparer.LeaveOut("ParticleEffect.particles", "the particles themselves follow that stream");
    }

    const float Speed = 20f;

    /// <summary>A life of a kind, lived by one copy or by two side by side; <c>check</c> is called at each point to compare.</summary>
    delegate void Life(RoundFixture f, IReadOnlyList<GameObject> copies, Action<string> check);

    sealed record Kind(string Name, Func<RoundFixture, TemplatePool> Pool, Func<RoundFixture, TemplatePool, GameObject> Take, Life Live, Func<GameObject, IReadOnlyList<GameObject>>? Roots = null);

    static TemplatePool SpawnerPool(RoundFixture f, TofuType type) =>
        f.Spawner.Pool(type == TofuType.Default ? f.Spawner.tofuPrefabList[0] : f.Spawner.flyingObjects[(int)type]!);

    static SpawnData Row(TofuType type) => new()
    {
        intervalMin = 1f, intervalMax = 1f, speedMin = Speed, speedMax = Speed,
        spawnPositionType = SpawnPositionType.Left, tofuType = type, fValue1 = 0.1f, fValue2 = 0.3f,
    };

    static Kind Flying(string name, TofuType type, Life live) => new(name, f => SpawnerPool(f, type), (f, pool) =>
    {
        float y = type.IsOverObject() ? 2f * f.Spawner.TofuSize : 0f;
        var flying = f.Spawner.Send(pool.Template, Row(type), type, 1, new Vector3(-f.Spawner.spawnDistance, y, 0f), 0f, ActionExtensions.EmptyAction);
        Assert.NotNull(flying);
        return flying!.GameObject;
    }, live);

    static FlyingObject FlyingOf(GameObject go) => go.GetComponent<FlyingObject>()!;

    // With two copies, the fresh one comes first: one that gets there while the other never does is told apart.
    static void StepUntil(RoundFixture f, IReadOnlyList<GameObject> copies, Func<FlyingObject, bool> done, string what)
    {
        bool all = f.host.StepUntil(() => copies.All(c => done(FlyingOf(c))), 900);
        Assert.True(all, what + ": " + string.Join(", ", copies.Select((c, i) => (i == 0 ? "first" : "reused") + (done(FlyingOf(c)) ? " did" : " did not"))));
    }

    // A block: slides in, stops on the centre line, its board goes; the shield throws it off and it leaves.
    static void Reflected(RoundFixture f, IReadOnlyList<GameObject> copies, Action<string> check)
    {
        f.host.Step();
        check("its first frame");
        f.host.Step(10);
        check("on its way");
        StepUntil(f, copies, o => !o.IsMoving, "the block never stopped");
        check("stopped on the centre line");
        f.host.Step(40);
        check("its board gone");
        foreach (var c in copies) ((Tofu)FlyingOf(c)).Reflect();
        f.host.Step();
        check("thrown off");
        StepUntil(f, copies, o => o.handedBack, "the block never left");
    }

    // A block cleared away on its way, as a rocket's start clears them.
    static void ClearedOnItsWay(RoundFixture f, IReadOnlyList<GameObject> copies, Action<string> check)
    {
        f.host.Step(8);
        check("on its way");
        foreach (var c in copies) f.Spawner.Remove(FlyingOf(c));
        f.host.Step();
        Assert.All(copies, c => Assert.True(FlyingOf(c).handedBack));
    }

    // A hazard: crosses the screen and leaves on the far side.
    static void Crossed(RoundFixture f, IReadOnlyList<GameObject> copies, Action<string> check)
    {
        f.host.Step();
        check("its first frame");
        f.host.Step(25);
        check("crossing");
        StepUntil(f, copies, o => o.handedBack, "the hazard never left");
    }

    // A hazard the shield stopped: it halts, its collider goes off, and the rocket's start clears it.
    static void StoppedByTheShield(RoundFixture f, IReadOnlyList<GameObject> copies, Action<string> check)
    {
        f.host.Step(20);
        foreach (var c in copies)
        {
            FlyingOf(c).ImmediateStop();
            c.GetComponent<Collider2D>()!.Enabled = false;
        }
        f.host.Step(30);
        check("stopped");
        foreach (var c in copies) f.Spawner.Remove(FlyingOf(c));
        f.host.Step();
        Assert.All(copies, c => Assert.True(FlyingOf(c).handedBack));
    }

    static Kind Effect(string name, Func<Girl, Prefab?> prefab) => new(name, f => f.Girl.EffectPool(prefab(f.Girl)!), (f, pool) =>
        pool.Take(null, new Vector3(0.5f, 3f, 0f))!, PlayedOut);

    // An effect: plays and goes back to its pool by itself.
    static void PlayedOut(RoundFixture f, IReadOnlyList<GameObject> copies, Action<string> check)
    {
        f.host.Step();
        check("its first frame");
        f.host.Step(6);
        check("playing");
        Assert.True(f.host.StepUntil(() => copies.All(c => !c.GetComponent<PooledObject>()!.InUse), 600), "the effect never played out");
    }

    static readonly Kind ScoreLineKind = new("score line", f => f.Game.scoreManager!.LinePool(), (f, pool) =>
    {
        var go = pool.Take(f.Game.scoreManager!.scoreLineParent, new Vector3(0f, 6f, 0f))!;
        var line = go.GetComponent<ScoreLine>()!;
        line.SetScore(10);
        line.mover?.Place(6f);
        return go;
    }, Cleared, go => new[] { go }.Concat(go.GetComponent<ScoreLine>()!.texts.Select(t => t.GameObject)).ToList());

    // A score line: the stack reaches it, it plays its crossing and takes itself away.
    static void Cleared(RoundFixture f, IReadOnlyList<GameObject> copies, Action<string> check)
    {
        f.host.Step(3);
        check("waiting");
        foreach (var c in copies) c.GetComponent<ScoreLine>()!.Clear();
        f.host.Step(5);
        check("crossing");
        Assert.True(f.host.StepUntil(() => copies.All(c => !c.GetComponent<PooledObject>()!.InUse), 600), "the score line never went");
    }

    static readonly Kind[] Kinds =
    {
        Flying("plain block", TofuType.Default, Reflected),
        Flying("plain block cleared", TofuType.Default, ClearedOnItsWay),
        Flying("avatar block", TofuType.Avatar, Reflected),
        Flying("pet egg block", TofuType.PetEgg, Reflected),
        Flying("rocket block", TofuType.Rocket, Reflected),
        Flying("shield block", TofuType.Shield, Reflected),
        Flying("disappearing ghost", TofuType.DisappearGhost, Reflected),
        Flying("appearing ghost", TofuType.AppearGhost, Reflected),
        Flying("thorn left", TofuType.ThornLeft, Reflected),
        Flying("thorn left end", TofuType.ThornLeftEnd, Reflected),
        Flying("thorn right", TofuType.ThornRight, Reflected),
        Flying("thorn right end", TofuType.ThornRightEnd, Reflected),
        Flying("thorn centre", TofuType.ThornCenter, Reflected),
        Flying("hazard", TofuType.FailObject, Crossed),
        Flying("hazard stopped", TofuType.FailObject, StoppedByTheShield),
        Flying("high hazard", TofuType.OverFailObject, Crossed),
        Flying("disappearing ghost hazard", TofuType.OverDisappearFailGhost, Crossed),
        Flying("appearing ghost hazard", TofuType.OverAppearFailGhost, Crossed),
        Effect("landing effect", g => g.landingEffectPrefab),
        Effect("centre landing effect", g => g.landingCenterEffectPrefab),
        Effect("hit effect", g => g.hitEffectPrefab),
        Effect("rocket end effect", g => g.rocketEndEffectPrefab),
        Effect("shield break effect", g => g.shieldBreakEffectPrefab),
        ScoreLineKind,
    };

    public static TheoryData<string> KindNames()
    {
        var data = new TheoryData<string>();
        foreach (var k in Kinds) data.Add(k.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_copy_handed_back_comes_out_again_as_a_fresh_one(string name)
    {
        var kind = Kinds.Single(k => k.Name == name);
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        // Nothing touches the copies but what the test does to them.
        f.Girl._rigidbody!.Simulated = false;
        var pool = kind.Pool(f);
        pool.Warm(2);

        var used = kind.Take(f, pool);
        kind.Live(f, new[] { used }, _ => { });
        Assert.False(used.GetComponent<PooledObject>()!.InUse);

        // The copy at the head has never been out; the used one waits last, behind the others.
        var fresh = kind.Take(f, pool);
        Assert.NotSame(used, fresh);
        var holder = new GameObject("Held");
        holder.SetActive(false);
        var held = new List<GameObject>();
        while (pool.Available > 1) held.Add(pool.Take(holder.Transform, Vector3.Zero)!);
        var again = kind.Take(f, pool);
        Assert.Same(used, again);

        var roots = kind.Roots ?? (go => new[] { go });
        var differences = new List<string>();
        kind.Live(f, new[] { fresh, again }, stage =>
        {
            foreach (var d in CopyComparer.Differences(roots(fresh), roots(again))) differences.Add(stage + ": " + d);
        });
        Assert.True(differences.Count == 0, $"{name}: the reused copy differs from the fresh one:\n" + string.Join("\n", differences.Take(30)));

        foreach (var go in held) pool.Return(go.GetComponent<PooledObject>()!);
        f.AssertNoErrors();
    }
}
