using Tofu.Engine;

namespace Tofu.Game.Tests.Autoplay;

/// <summary>Whole rounds of the real game played by the bot, watched from the stands.</summary>
public class AutoplayedRoundsTests
{
    /// <summary>
    /// Every tap is judged by the bot before it is made; the game then decides. A tap the bot took
    /// for safe must never end the round, and every round must end on a tap the bot knew was off,
    /// or while it stood waiting for a tap that its slip made too late: never on something it did
    /// not see.
    /// </summary>
    [Fact]
    public void The_bot_only_loses_to_its_own_slips_and_foresees_what_its_taps_lead_to()
    {
        using var run = new AutoplayedRun(seed: 3);
        JumpPlanner.Outcome? pending = null;
        int landedAtTap = 0, taps = 0, agreed = 0, rounds = 0, stuck = 0;
        var unexplained = new List<string>();
        run.bot.Tapped = (outcome, _) =>
        {
            pending = outcome;
            landedAtTap = GameManager.Instance!.LandedCount;
        };
        // The hit itself, seen before the bot's next look.
        void OnEvent(string name)
        {
            if (name != GameManager.FinishGameEvent || !GameManager.ExistsInstance) return;
            var game = GameManager.Instance!;
            if (game.state != GameState.Result || rounds >= run.RoundsEnded + 1) return;
            rounds = run.RoundsEnded + 1;
            var bot = run.bot;
            if (bot.StuckThisRound)
            {
                stuck++;
                return;
            }
            int steps = Runtime.Current.Physics.StepCount;
            bool inJump = !bot.Standing || Time.FrameCount - bot.LastTapFrame <= 2;
            bool explained = inJump
                ? pending is { kind: JumpPlanner.Kind.Hit }
                : bot.AimStep >= 0 && bot.AimStep <= steps && bot.DueStep > steps;
            if (!explained)
                unexplained.Add($"round {rounds}: {RoundEndings.Classify(game, out var d)} ({d}), in a jump {inJump}, predicted {pending?.kind}, aim {bot.AimStep - steps}");
        }
        GameEvents.Logged += OnEvent;
        try
        {
            run.Play(12, game =>
            {
                if (pending is not { } p || game.girl!.IsJumping && game.state == GameState.Jumping) return;
                if (game.state is GameState.Rocket or GameState.EndRocket) return;
                var actual = game.state == GameState.Result ? JumpPlanner.Kind.Hit
                    : game.LandedCount > landedAtTap ? JumpPlanner.Kind.Land : JumpPlanner.Kind.Reland;
                taps++;
                if (actual == p.kind) agreed++;
                // A shield can turn a foreseen hit into a miss; nothing turns a foreseen landing into a hit.
                Assert.False(actual == JumpPlanner.Kind.Hit && p.kind != JumpPlanner.Kind.Hit,
                    $"a tap foreseen as {p.kind} {p.landing} at {p.time} ended the round {Time.FrameCount - run.bot.LastTapFrame} frames after it: {RoundEndings.Classify(game, out var d)} ({d}) landed {game.LandedCount} at tap {landedAtTap}");
                pending = null;
            });
        }
        finally
        {
            GameEvents.Logged -= OnEvent;
        }

        Assert.Empty(unexplained);
        Assert.Equal(12, rounds);
        Assert.True(stuck <= 2, $"{stuck} rounds left her stuck");
        Assert.True(taps > 300, $"only {taps} taps");
        Assert.True(agreed >= taps * 0.95, $"{agreed} of {taps} taps went as foreseen");
        Assert.Empty(run.host.Errors);
    }

    sealed class RoundItems
    {
        public int spawns, hazards, rockets, shields, lastUse;
        public readonly List<string> faults = new();
        public int Items => rockets + shields;
    }

    /// <summary>
    /// The next item block comes twenty spawns after the last item was used, counted in spawns
    /// (hazards count too), so however many hazards a round brings, rockets stay that far apart.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(5)]
    public void In_autoplayed_rounds_an_item_comes_twenty_spawns_after_the_last_one_was_used(int seed)
    {
        using var run = new AutoplayedRun(seed);
        var rounds = new List<RoundItems>();
        RoundItems? round = null;
        GameManager? roundGame = null;
        var seen = new HashSet<FlyingObject>();
        int counter = 0;
        bool outstanding = false, wasRocket = false, wasShielded = false, wasContinued = false;

        run.Play(8, game =>
        {
            var spawner = game.tofuManager!;
            if (!ReferenceEquals(game, roundGame))
            {
                roundGame = game;
                round = new RoundItems();
                rounds.Add(round);
                seen.Clear();
                counter = 0;
                outstanding = wasRocket = wasShielded = wasContinued = false;
            }
            var r = round!;
            // A continue clears the queue, an unused item with it, and lets the next one come.
            if (game.isContinued && !wasContinued) outstanding = false;
            wasContinued = game.isContinued;
            int added = spawner.spawnCounter - counter;
            counter = spawner.spawnCounter;
            if (added > 0)
            {
                r.spawns += added;
                foreach (var fail in spawner.failObjectsQueue)
                    if (seen.Add(fail)) r.hazards++;
                foreach (var tofu in spawner.tofuQueue)
                {
                    if (!seen.Add(tofu) || tofu.TofuType is not (TofuType.Rocket or TofuType.Shield)) continue;
                    if (tofu.TofuType == TofuType.Rocket) r.rockets++;
                    else r.shields++;
                    if (outstanding) r.faults.Add($"item at spawn {r.spawns} while the last one was not used");
                    if (r.spawns - r.lastUse < Const.ItemTofuSpawnInterval)
                        r.faults.Add($"item at spawn {r.spawns}, {r.spawns - r.lastUse} spawns after the last use");
                    outstanding = true;
                }
            }
            // Used: the rocket flight is over, or the shield took a hit.
            bool rocket = game.state == GameState.Rocket;
            bool shielded = game.girl!.IsShielded;
            if (wasRocket && !rocket || wasShielded && !shielded)
            {
                r.lastUse = r.spawns;
                outstanding = false;
            }
            wasRocket = rocket;
            wasShielded = shielded;
        });

        foreach (var r in rounds)
        {
            Assert.Empty(r.faults);
            // The first comes at spawn 20, each later one 20 spawns after a use: no chains.
            Assert.True(r.Items <= 1 + Math.Max(0, r.spawns - Const.ItemTofuSpawnInterval) / Const.ItemTofuSpawnInterval,
                $"{r.Items} items in {r.spawns} spawns ({r.hazards} hazards)");
        }
        // The rule was put to the test: long rounds full of hazards, with items used in them.
        Assert.Contains(rounds, r => r.hazards >= 10 && r.Items >= 3);
        Assert.Empty(run.host.Errors);
    }
}
