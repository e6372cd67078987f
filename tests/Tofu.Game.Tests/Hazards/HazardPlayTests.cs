/*
 * Plays hazards and dangerous blocks against the game. The crossing test uses only the spawner rig
 * and watches a hazard's position; the others use a full round, in which Send spawns an object and
 * a tap or JumpOntoNext makes the character jump. Outcomes are read from the game state and the
 * score: Result means she was hit, while Jumping means the round goes on.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Spawner;

namespace Tofu.Game.Tests.Hazards;

public class HazardPlayTests
{
    [Theory]
    [InlineData(TofuType.FailObject, SpawnPositionType.Left)]
    [InlineData(TofuType.FailObject, SpawnPositionType.Right)]
    [InlineData(TofuType.OverFailObject, SpawnPositionType.Left)]
    [InlineData(TofuType.OverAppearFailGhost, SpawnPositionType.Right)]
    [InlineData(TofuType.OverDisappearFailGhost, SpawnPositionType.Left)]
    public void An_untouched_hazard_crosses_and_is_gone_once_it_is_30_units_past_the_centre(TofuType type, SpawnPositionType side)
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var row = SpawnerRig.Row(side, type, speed: 12f);
        row.fValue2 = 1f;
        rig.manager.spawnData = row;
        rig.manager.SpawnTofu();
        var hazard = Assert.Single(rig.manager.failObjectsQueue);
        // Objects from the left travel towards positive x and those from the right towards
        // negative x; multiplying by this sign lets one range check serve both sides.
        float direction = side == SpawnPositionType.Left ? 1f : -1f;

        float last = 0;
        Assert.True(host.StepUntil(() =>
        {
            if (SpawnerRig.Gone(hazard)) return true;
            // Remembered on each pass because the position can no longer be read once the hazard
            // is gone.
            last = hazard.Transform.LocalPosition.X;
            // It never stops at the centre.
            Assert.True(hazard.IsMoving);
            return false;
        }, 600), "the hazard never left");
        // Gone in the physics step after the one that carried it to 30.
        Assert.InRange(last * direction, 30f - 0.01f, 30f + 12f * Time.FixedDeltaTime + 0.01f);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(TofuType.OverFailObject)]
    [InlineData(TofuType.OverDisappearFailGhost)]
    public void A_high_hazard_passes_over_a_character_who_stays_put_and_hits_one_who_jumps_into_it(TofuType type)
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.Send(type, speed: 8f);
        var first = f.Spawner.failObjectsQueue.ToArray()[^1];
        // Nobody taps during this crossing, so a round still in Jumping afterwards shows that the
        // hazard passed without touching her.
        Assert.True(f.host.StepUntil(() => SpawnerRig.Gone(first), 600), "the first hazard never left");
        Assert.Equal(GameState.Jumping, f.Game.state);

        f.Send(type, speed: 8f);
        var second = f.Spawner.failObjectsQueue.ToArray()[^1];
        // Up as it comes over her head.
        Assert.True(f.host.StepUntil(() => second.Transform.LocalPosition.X >= -3f, 600));
        // At 8 units per second, x = -3 is 0.375 s short of the centre, which gives the jump time
        // to rise into the hazard's path.
        f.Tap(AutoplayBot.FreePoint());
        Assert.True(f.host.StepUntil(() => f.Game.state == GameState.Result, 240), "the jump into the hazard did not end the round");
        Assert.False(second.IsMoving);
        // Being stopped also undoes the fade, so the ghost that hit her is seen in its starting
        // colours.
        if (second is FailGhost ghost)
            foreach (var (sprite, start) in ghost.spriteRendererList) Assert.Equal(start, sprite.color);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_vanishing_ghost_block_landed_on_shows_itself_and_its_stop_face_at_once()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        // No delay and no fade time: it is nearly invisible two frames after it appears.
        var ghost = Assert.IsType<DisappearGhost>(f.Send(TofuType.DisappearGhost));
        f.host.Step(3);
        var body = ghost.spriteRendererList.Find(p => p.sprite.Name == "Body");
        // Proves that the block really had faded before the landing; otherwise the colour check
        // afterwards would pass without anything being restored.
        Assert.Equal(0.01f, body.sprite.color.a, 4);
        int score = f.Score;

        f.JumpOntoNext();

        Assert.Equal(score + 1, f.Score);
        Assert.True(ghost.isAlreadyLanded);
        Assert.Equal(body.color, body.sprite.color);
        Assert.Same(ghost.stopFaceSprite, ghost.faceSpriteRenderer!.sprite);
        // A second later the stop face must still be there, so nothing has switched it back to
        // another face.
        f.host.Step(60);
        Assert.Same(ghost.stopFaceSprite, ghost.faceSpriteRenderer!.sprite);
        f.AssertNoErrors();
    }

    [Theory]
    // The spikes stand on an end of the top: they hurt when that end is under her feet as she
    // comes down, so an early landing from the spiked side is deadly and a just one is not.
    [InlineData(TofuType.ThornLeft, SpawnPositionType.Left, -0.12f, false)]
    [InlineData(TofuType.ThornLeft, SpawnPositionType.Right, 0.025f, false)]
    [InlineData(TofuType.ThornLeft, SpawnPositionType.Right, -0.1f, true)]
    [InlineData(TofuType.ThornLeftEnd, SpawnPositionType.Left, -0.12f, false)]
    [InlineData(TofuType.ThornLeftEnd, SpawnPositionType.Right, 0.025f, false)]
    [InlineData(TofuType.ThornLeftEnd, SpawnPositionType.Right, -0.16f, true)]
    [InlineData(TofuType.ThornRight, SpawnPositionType.Right, -0.12f, false)]
    [InlineData(TofuType.ThornRight, SpawnPositionType.Left, -0.1f, true)]
    [InlineData(TofuType.ThornRightEnd, SpawnPositionType.Right, -0.12f, false)]
    [InlineData(TofuType.ThornRightEnd, SpawnPositionType.Left, -0.16f, true)]
    [InlineData(TofuType.ThornCenter, SpawnPositionType.Left, 0.025f, false)]
    [InlineData(TofuType.ThornCenter, SpawnPositionType.Right, -0.16f, true)]
    public void Thorn_blocks_hurt_only_through_their_spikes(TofuType type, SpawnPositionType side, float lead, bool hurts)
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var thorn = f.Send(type, side: side)!;
        // Without this the check for an empty list after a landing could pass on a block that
        // never had spikes.
        Assert.NotEmpty(thorn.failColliders);
        int score = f.Score;

        // A negative lead lands early, before the block is centred. ThornLeft from the right at
        // -0.1 is then still to her right, so its left, spiked end is under her feet and hurts;
        // from the left at -0.12 the bare right end is there instead.
        f.JumpOntoNext(lead);
        f.host.Step(3);

        if (hurts)
        {
            Assert.Equal(GameState.Result, f.Game.state);
            // A deadly landing earns no point.
            Assert.Equal(score, f.Score);
        }
        else
        {
            Assert.Equal(GameState.Jumping, f.Game.state);
            Assert.Equal(score + 1, f.Score);
            // Once landed on, the spikes are gone for good.
            Assert.Empty(thorn.failColliders);
            Assert.Null(thorn.Transform.FindDeep(TofuTemplates.FailColliderName));
        }
        f.AssertNoErrors();
    }
}
