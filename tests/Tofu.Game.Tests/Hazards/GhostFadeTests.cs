/*
 * Tests how ghost blocks and ghost hazards fade between their own colours and near-invisibility.
 * GhostRow describes a ghost by delay, duration, speed and side, Spawn sends it through the real
 * spawn manager, and Parts returns its sprites with the colours they started from. AssertProgress
 * compares those sprites with GhostFade.Blend at an expected progress from 0 to 1. The host must
 * be stepped once after the rig is built and before a ghost is spawned, an order the tests here
 * share.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Spawner;

namespace Tofu.Game.Tests.Hazards;

public class GhostFadeTests
{
    /// <summary>
    /// For ghost rows fValue1 is the wait before the fade and fValue2 the length of the fade, both
    /// in seconds.
    /// </summary>
    static SpawnData GhostRow(TofuType type, float delay, float duration, float speed = 0.5f, SpawnPositionType side = SpawnPositionType.Left)
    {
        var row = SpawnerRig.Row(side, type, speed);
        row.fValue1 = delay;
        row.fValue2 = duration;
        return row;
    }

    static FlyingObject Spawn(SpawnerRig rig, SpawnData row)
    {
        rig.manager.spawnData = row;
        rig.manager.SpawnTofu();
        // Stackable types are queued as tofu and the others as fail objects; the newest entry is
        // last, so it is the one just spawned.
        return row.tofuType.IsStackable() ? rig.manager.tofuQueue.ToArray()[^1] : rig.manager.failObjectsQueue.ToArray()[^1];
    }

    static List<(SpriteRenderer sprite, Color color)> Parts(FlyingObject o) => o switch
    {
        Ghost g => g.spriteRendererList,
        FailGhost g => g.spriteRendererList,
        _ => throw new InvalidOperationException("not a ghost"),
    };

    /// <summary>Every part is at progress p between its starting colour and the faded one (per channel, within a frame's worth).</summary>
    static void AssertProgress(FlyingObject o, bool appear, float p, float tolerance = 0.02f)
    {
        // The faded end is not fully clear: its alpha is 0.01. The default tolerance of 0.02
        // covers one frame of a one-second fade, 1/60 or about 0.017.
        var invisible = new Color(1, 1, 1, 0.01f);
        var parts = Parts(o);
        Assert.NotEmpty(parts);
        foreach (var (sprite, start) in parts)
        {
            // The glow belongs to the landing animations and rests at no cover.
            if (sprite.Name == "Glow") continue;
            var want = GhostFade.Blend(start, invisible, p, appear);
            var got = sprite.color;
            Assert.True(MathF.Abs(want.r - got.r) <= tolerance && MathF.Abs(want.g - got.g) <= tolerance && MathF.Abs(want.b - got.b) <= tolerance && MathF.Abs(want.a - got.a) <= tolerance,
                $"{sprite.Name}: wanted {want.r:0.###},{want.g:0.###},{want.b:0.###},{want.a:0.###} at p = {p}, got {got.r:0.###},{got.g:0.###},{got.b:0.###},{got.a:0.###}");
        }
    }

    public static TheoryData<TofuType, bool> Ghosts => new()
    {
        { TofuType.AppearGhost, true },
        { TofuType.DisappearGhost, false },
        { TofuType.OverAppearFailGhost, true },
        { TofuType.OverDisappearFailGhost, false },
    };

    [Theory]
    [MemberData(nameof(Ghosts))]
    public void A_ghost_waits_its_delay_then_fades_linearly_over_its_duration(TofuType type, bool appear)
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var ghost = Spawn(rig, GhostRow(type, delay: 0.5f, duration: 1f));
        // Appearing ghosts start at the faded colour, the others at their own.
        AssertProgress(ghost, appear, 0f, 0f);

        // Still inside the 0.5 s delay. The next step brings the total to 1.0 s, half-way through
        // the fade, and the last to 1.6 s, past its end at 1.5 s, where the colour must match
        // exactly.
        host.StepSeconds(0.45f);
        AssertProgress(ghost, appear, 0f, 0f);
        host.StepSeconds(0.55f);
        AssertProgress(ghost, appear, 0.5f);
        host.StepSeconds(0.6f);
        AssertProgress(ghost, appear, 1f, 0f);
        Assert.True(ghost.IsMoving);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_fade_runs_on_the_game_clock_and_stands_still_while_it_is_stopped()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var ghost = Spawn(rig, GhostRow(TofuType.DisappearGhost, delay: 0.2f, duration: 1f));
        // 0.2 s of delay and 0.5 s of fade leave the ghost half faded, so both a jump ahead and a
        // reset would show while time stands still.
        host.StepSeconds(0.7f);
        var before = Parts(ghost)[0].sprite.color;
        Time.TimeScale = 0f;
        try
        {
            host.StepSeconds(2f);
            Assert.Equal(before, Parts(ghost)[0].sprite.color);
        }
        finally { Time.TimeScale = 1f; }
        // Another second takes the fade from 0.5 past its end. Had the stopped time counted, the
        // colour would already have changed above.
        host.StepSeconds(1f);
        AssertProgress(ghost, appear: false, 1f, 0f);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, float.NaN)]
    public void With_no_delay_the_fade_starts_on_the_next_frame_and_with_no_duration_it_ends_one_frame_later(float delay, float duration)
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var ghost = Spawn(rig, GhostRow(TofuType.AppearGhost, delay, duration));
        var g = (Ghost)ghost;
        // The handle of the waiting coroutine. A different object in the same field one frame
        // later shows that the wait has given way to the fade.
        var wait = g.fadeCoroutine;
        Assert.NotNull(wait);

        host.Step();
        // The fade has begun, at progress 0.
        Assert.NotSame(wait, g.fadeCoroutine);
        AssertProgress(ghost, appear: true, 0f, 0f);

        host.Step();
        // NaN > 0 is false, so a NaN duration counts as zero and the fade is complete after one
        // frame. With 0.5 s, one frame gives (1/60)/0.5, about 0.033.
        float d = duration > 0 ? duration : 0f;
        AssertProgress(ghost, appear: true, d > 0 ? (1f / 60f) / d : 1f, 0.001f);
        Assert.Empty(host.Errors);
    }

    public enum StopBy { CentreLine, Landing, Miss }

    [Theory]
    [InlineData(TofuType.AppearGhost, StopBy.CentreLine)]
    [InlineData(TofuType.DisappearGhost, StopBy.CentreLine)]
    [InlineData(TofuType.AppearGhost, StopBy.Landing)]
    [InlineData(TofuType.DisappearGhost, StopBy.Landing)]
    [InlineData(TofuType.DisappearGhost, StopBy.Miss)]
    [InlineData(TofuType.OverAppearFailGhost, StopBy.Miss)]
    [InlineData(TofuType.OverDisappearFailGhost, StopBy.Miss)]
    public void Any_stop_ends_the_fade_and_restores_the_starting_colours_for_good(TofuType type, StopBy by)
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        // Half-way through the fade when it stops.
        var ghost = Spawn(rig, GhostRow(type, delay: 0f, duration: 1f, speed: by == StopBy.CentreLine ? 20f : 0.5f));
        // At speed 20 a second is enough for the block to reach the centre and stop by itself; at
        // 0.5 the ghost is still on its way when the switch stops it.
        host.StepSeconds(by == StopBy.CentreLine ? 1f : 0.5f);
        switch (by)
        {
            case StopBy.CentreLine: Assert.False(ghost.IsMoving); break;
            case StopBy.Landing: rig.manager.LandingTofu(); break;
            // A missed block is stopped through the manager, while a fail ghost is no Tofu and is
            // stopped directly. The guarded case must come first, or the plain one would take
            // both.
            case StopBy.Miss when ghost is Tofu: rig.manager.HitTofu(); break;
            case StopBy.Miss: ghost.ImmediateStop(); break;
        }
        // Longer than the whole one-second fade, so a coroutine that survived the stop would have
        // changed the colours again by now.
        host.StepSeconds(1.5f);

        // Parts may have been destroyed by the stop, so existence is checked before the colour is
        // read.
        foreach (var (sprite, start) in Parts(ghost))
            if (EngineObject.Exists(sprite) && sprite.Name is not ("Glow" or "Plank" or "Streak")) Assert.Equal(start, sprite.color);
        Assert.False(ghost.IsMoving);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Skinned_parts_fade_as_the_plain_sprites_do()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var ghost = (FailGhost)Spawn(rig, GhostRow(TofuType.OverDisappearFailGhost, delay: 0f, duration: 0.5f));
        // Skinned parts are kept in a list of their own and must not also appear among the plain
        // sprites.
        var (mesh, start) = Assert.Single(ghost.spriteMeshList);
        Assert.DoesNotContain(ghost.spriteRendererList, p => p.sprite is SpriteMeshPart);

        host.StepSeconds(0.6f);
        Assert.Equal(0.01f, mesh.color.a, 4);
        ghost.ImmediateStop();
        Assert.Equal(start, mesh.color);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Fading_ghosts_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        foreach (var type in new[] { TofuType.AppearGhost, TofuType.DisappearGhost, TofuType.OverAppearFailGhost, TofuType.OverDisappearFailGhost })
            Spawn(rig, GhostRow(type, delay: 0f, duration: 5f, speed: 0.1f));
        // Lets one-time allocations happen before measuring. The 150 frames stepped in all take
        // about 2.5 s, so the five-second fades are still running when the count ends.
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(host.Errors);
    }
}
