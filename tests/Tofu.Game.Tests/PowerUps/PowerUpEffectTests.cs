using Tofu.Engine;
using Tofu.Game.Tests.Autoplay;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.PowerUps;

/// <summary>
/// Each power-up in play: the same round played at level 1 and at a higher level, and the
/// difference the level makes.
/// </summary>
public class PowerUpEffectTests
{
    static RoundFixture AtTitleWith(PowerUpType type, int level)
    {
        var f = RoundFixture.AtTitle();
        GameDataManager.GameData.powerUpDictionary[(int)type] = level;
        return f;
    }

    [Theory]
    // Without the power-up the bonus stops at 5 (a gain of 6) from the twelfth just landing in a row …
    [InlineData(1, new[] { 1, 2, 3, 3, 4, 4, 4, 5, 5, 5, 5, 6, 6, 6, 6, 6, 6, 6 })]
    // … one level lets it go one entry further …
    [InlineData(3, new[] { 1, 2, 3, 3, 4, 4, 4, 5, 5, 5, 5, 6, 7, 8, 8, 8, 8, 8 })]
    // … and the top level lets it grow to 10 at the seventeenth, where it stays.
    [InlineData(6, new[] { 1, 2, 3, 3, 4, 4, 4, 5, 5, 5, 5, 6, 7, 8, 9, 10, 11, 11 })]
    public void The_combo_power_up_lets_the_bonus_grow_further(int level, int[] gains)
    {
        using var f = AtTitleWith(PowerUpType.AdditionalComboLimit, level);
        f.BeginRound();
        Assert.Equal(level - 1, f.Game.additionalComboLimit);
        var gained = new List<int>();
        for (int k = 0; k < gains.Length; k++)
        {
            int before = f.Score;
            f.LandJust();
            gained.Add(f.Score - before);
        }
        Assert.Equal(gains, gained);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    public void The_coin_power_up_pays_more_for_each_just_landing_and_nothing_more_for_others(int level, int perJust)
    {
        using var f = AtTitleWith(PowerUpType.JustJumpPointBonus, level);
        f.BeginRound();
        int coins = PointManager.ownPoint;
        f.LandJust();
        f.LandJust();
        Assert.Equal(coins + 2 * perJust, PointManager.ownPoint);
        // A landing off the centre pays no coin, whatever the level.
        f.Send();
        f.JumpOntoNext(lead: -0.1f);
        Assert.Equal(coins + 2 * perJust, PointManager.ownPoint);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 12)]
    [InlineData(4, 15)]
    [InlineData(8, 19)]
    public void The_rocket_power_up_adds_blocks_to_every_rocket(int level, int blocks)
    {
        using var f = AtTitleWith(PowerUpType.AdditionalRocketJumpCount, level);
        f.BeginRound();
        f.Send();
        f.JumpOntoNext(lead: -0.1f);
        f.Send(TofuType.Rocket);
        f.JumpOntoNext(lead: -0.1f);
        Assert.Equal(GameState.Rocket, f.Game.state);
        // The camera's climb for the rocket block itself ends before the flight begins.
        f.host.StepSeconds(0.8f);
        Assert.Equal(GameState.Rocket, f.Game.state);
        int score = f.Score, landed = f.Spawner.LandedTofuCount;
        float camera = f.Game.cameraPivot!.Transform.Position.Y;
        Assert.True(f.host.StepUntil(() => f.Game.state == GameState.Jumping, 60 * 10), "the rocket never ended");
        f.host.StepSeconds(0.5f);
        Assert.Equal(blocks, Const.RocketContinueTofuCount);
        Assert.Equal(landed + blocks, f.Spawner.LandedTofuCount);
        // A point for each block on the way, then the landing off the centre on the last one.
        Assert.Equal(score + blocks, f.Score);
        Assert.Equal(camera + f.Spawner.TofuSize * blocks, f.Game.cameraPivot.Transform.Position.Y, 2);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void The_shield_power_up_lets_a_shield_reflect_more_hits_and_the_last_breaks_it(int level, int hits)
    {
        using var f = AtTitleWith(PowerUpType.AdditionalShieldReflectCount, level);
        f.BeginRound();
        f.Send(TofuType.Shield);
        f.JumpOntoNext();
        Assert.True(f.Girl.IsShielded);
        Assert.Equal(hits, f.Game.shieldRefrectableCount);
        for (int hit = 1; hit <= hits; hit++)
        {
            int reflected = f.Game.shieldRefrectableCount;
            f.Send(speed: 8f);
            Assert.True(f.host.StepUntil(() => f.Game.shieldRefrectableCount < reflected, 600), $"hit {hit} never came");
            f.host.StepSeconds(0.3f);
            Assert.Equal(GameState.Jumping, f.Game.state);
            Assert.Equal(hit < hits, f.Girl.IsShielded);
            Assert.Empty(f.Spawner.tofuQueue);
        }
        // Unshielded now: the next block ends the round.
        f.Send(speed: 8f);
        Assert.True(f.host.StepUntil(() => f.Game.state == GameState.Result, 600), "the hit after the shield broke did not end the round");
        f.AssertNoErrors();
    }

    /// <summary>
    /// The bot plays the same seeded rounds with the coin power-up at level 1 and at its top: the
    /// play is the same landing for landing, and the coins differ by 4 for every just landing.
    /// </summary>
    [Fact]
    public void The_same_seeded_rounds_pay_four_more_coins_per_just_landing_at_the_top_level()
    {
        var low = PlayRounds(level: 1);
        var high = PlayRounds(level: 5);
        Assert.Equal(low.rounds, high.rounds);
        int justs = low.rounds.Sum(r => r.just);
        Assert.True(justs > 0, "the bot made no just landing");
        Assert.Equal(low.coins + 4 * justs, high.coins);
    }

    static (List<(int score, int landed, int just)> rounds, int coins) PlayRounds(int level)
    {
        using var run = new AutoplayedRun(seed: 5);
        GameDataManager.GameData.powerUpDictionary[(int)PowerUpType.JustJumpPointBonus] = level;
        var rounds = new List<(int, int, int)>();
        void Ended(GameManager game) => rounds.Add((game.Score, game.LandedCount, game.JustCount));
        GameManager.RoundEnded += Ended;
        try { run.Play(3, _ => { }); }
        finally { GameManager.RoundEnded -= Ended; }
        Assert.Empty(run.host.Errors);
        return (rounds, PointManager.ownPoint);
    }
}
