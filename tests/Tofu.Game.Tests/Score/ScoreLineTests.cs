/*
 * Plays rounds in the headless host and checks where the score lines stand, when they are crossed
 * and what they pay. A line's height is measured in blocks, and a bonus raises the score without
 * adding a block, so the lines ahead must come down after each bonus. The tests set a record or a
 * score, begin the round, then land blocks or call AddScore, and compare each line's target height
 * with the one worked out from score and landings.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Score;

/// <summary>The score, the best-score line and the score lines of a round played in the headless host.</summary>
public class ScoreLineTests
{
    /// <summary>
    /// Reads the height the line is heading for, so the checks need not wait for a slide to end.
    /// </summary>
    static float Height(ScoreLine line) => line.mover!.TargetHeight;

    static float HighLineHeight(ScoreManager s) => s.highScoreLine!.GameObject.GetComponent<LineMover>()!.TargetHeight;

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(8, false, 0)]
    [InlineData(9, true, 10)]
    [InlineData(120, true, 121)]
    public void The_best_score_line_stands_where_the_stack_beats_the_record(int record, bool shown, int blocks)
    {
        using var f = RoundFixture.AtTitle();
        // Set before the round begins, because the target of record + 1 is checked right after it.
        GameDataManager.GameData.highScore = record;
        f.BeginRound();
        var s = f.Game.scoreManager!;
        Assert.Equal(record + 1, s.highScore);
        Assert.Equal(shown, s.highScoreLine!.GameObject.ActiveSelf);
        if (shown)
        {
            Assert.Equal(blocks * f.Spawner.TofuSize, HighLineHeight(s), 3);
            var label = s.highScoreLine.GameObject.GetComponent<HighScoreLineLabel>()!.text!;
            Assert.True(label.GameObject.ActiveInHierarchy);
            Assert.Equal(record.ToString(), label.text);
        }
        // The first score line waits at 50 blocks up, with its number over it.
        Assert.Equal(50, s.nextScoreLineScore);
        Assert.Equal(50 * f.Spawner.TofuSize, Height(s.scoreLine!), 3);
        Assert.Equal("50", Assert.Single(s.scoreLine!.texts).text);
        f.AssertNoErrors();
    }

    [Fact]
    public void Combo_bonuses_slide_the_lines_ahead_down_and_a_bonus_jump_past_the_record_plays_its_effects_once()
    {
        using var f = RoundFixture.AtTitle();
        GameDataManager.GameData.highScore = 9;
        f.BeginRound();
        var s = f.Game.scoreManager!;
        float t = f.Spawner.TofuSize;
        int effectShows = 0;
        bool wasShown = false;
        for (int landing = 1; landing <= 6; landing++)
        {
            int before = s.score;
            // Taken before the landing, since the line is hidden once it is passed and the burst
            // has to match its last place.
            float lineBefore = HighLineHeight(s);
            f.LandJust();
            // Each line stays where the stack will be when the score gets there.
            Assert.Equal((50 - s.score + landing) * t, Height(s.scoreLine!), 3);
            if (s.score < s.highScore) Assert.Equal((s.highScore - s.score + landing) * t, HighLineHeight(s), 3);
            bool shownNow = s.highScoreLineEffect!.ActiveSelf;
            // Counts changes from hidden to shown, so an effect that stays on over several
            // landings counts once.
            if (shownNow && !wasShown) effectShows++;
            wasShown = shownNow;
            if (before < 10 && s.score >= 10)
            {
                // 9 to 13 at the fifth just landing: passed by a bonus, not landed on exactly.
                Assert.NotEqual(10, s.score);
                Assert.False(s.highScoreLine!.GameObject.ActiveSelf);
                Assert.True(s.highScoreLineEffectUI!.ActiveSelf);
                // The burst plays where the line stood.
                Assert.Equal(lineBefore, s.highScoreLineEffect.Transform.Position.Y, 3);
            }
        }
        Assert.Equal(1, effectShows);
        Assert.False(s.highScoreLine!.GameObject.ActiveSelf);
        f.host.StepSeconds(1f);
        Assert.False(s.highScoreLine.GameObject.GetComponent<HighScoreLineLabel>()!.text!.GameObject.ActiveSelf);
        f.AssertNoErrors();
    }

    /// <summary>
    /// AddScore gives one point plus the bonus: 48 with a bonus of 2 becomes 51, passes 50 and pays
    /// 5, and the next line is 100. Reaching a line exactly also counts, as 99 to 100 does. With
    /// gravity there are closer lines below 50. The line at 1500 pays 30, the same as the one at
    /// 300.
    /// </summary>
    public static TheoryData<bool, int, int, int, int> Crossings => new()
    {
        // gravity, score before, bonus, coins paid, next line
        { false, 45, 0, 0, 50 },
        { false, 48, 2, 5, 100 },
        { false, 99, 0, 10, 150 },
        { false, 299, 0, 30, 350 },
        { false, 1499, 0, 30, 1550 },
        { true, 9, 0, 5, 20 },
        { true, 29, 0, 10, 50 },
        { true, 99, 0, 10, 150 },
        // A bonus past two of the close lines pays both: 20 (5) and 30 (10).
        { true, 19, 10, 15, 50 },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_crossed_score_line_pays_its_coins_once_and_the_next_line_goes_up(bool gravity, int before, int bonus, int coins, int next)
    {
        using var f = RoundFixture.AtTitle();
        var s = f.Game.scoreManager!;
        s.gravity = gravity;
        s.highScore = 1000;
        s.score = before;
        f.BeginRound();
        // Taken after the round has begun and before any score is added, to tell later whether the
        // line was replaced.
        var first = s.scoreLine!;
        int points = PointManager.ownPoint;

        s.AddScore(bonus, 0f);
        f.host.Step();
        Assert.Equal(before + 1 + bonus, s.score);
        Assert.Equal(points + coins, PointManager.ownPoint);
        Assert.Equal(next, s.nextScoreLineScore);
        Assert.Equal(next.ToString(), Assert.Single(s.scoreLine!.texts).text);
        // One landing has been counted, hence the + 1: at 51 points the line at 100 stands 50
        // blocks up.
        Assert.Equal((next - s.score + 1) * f.Spawner.TofuSize, Height(s.scoreLine), 3);
        if (coins > 0)
        {
            Assert.NotSame(first, s.scoreLine);
            Assert.True(first.isCleared);
            Assert.Equal("+" + coins, s.scoreLineEffectText!.text);
            Assert.All(s.scoreLineEffectArray, e => Assert.True(e!.ActiveSelf));
            // The crossed line plays "Clear" and then goes, with its number.
            Assert.Equal("Clear", first.animator!.CurrentStateName);
            var oldText = first.texts[0];
            Assert.True(f.host.StepUntil(() => Spawner.SpawnerRig.Gone(first), 120), "the crossed line stayed");
            Assert.True(Spawner.SpawnerRig.Gone(oldText));
        }
        else Assert.Same(first, s.scoreLine);

        // The next landing pays nothing more.
        s.AddScore(0, 0f);
        Assert.Equal(points + coins, PointManager.ownPoint);
        f.AssertNoErrors();
    }
}
