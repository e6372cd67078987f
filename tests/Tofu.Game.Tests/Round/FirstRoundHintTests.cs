/*
 * Checks when the first-round hint shows: hidden on the title, shown to a player whose best score
 * is below LandingsToLearn, and gone once that many blocks are landed. RoundFixture plays the
 * rounds and HintPanel finds the panel in the loaded scene.
 */
using Tofu.Engine;

namespace Tofu.Game.Tests.Round;

public class FirstRoundHintTests
{
    static GameObject HintPanel() =>
        SceneManager.FindFirstObjectByType<FirstRoundHint>()?.hintObject ?? throw new InvalidOperationException("no hint in the main scene");

    [Fact]
    public void A_new_player_sees_the_hint_until_she_has_landed_a_few_blocks()
    {
        using var f = RoundFixture.AtTitle();
        Assert.False(HintPanel().ActiveSelf);
        f.BeginRound();
        f.host.Step();
        var panel = HintPanel();
        Assert.True(panel.ActiveSelf);
        var text = panel.GetComponentInChildren<Text>()!;
        Assert.DoesNotContain("UI_", text.text);
        for (int i = 0; i < FirstRoundHint.LandingsToLearn; i++)
        {
            // Checked before each landing, so the hint has to outlast all but the last one.
            Assert.True(panel.ActiveSelf, "the hint went before landing " + (i + 1));
            f.LandJust();
        }
        f.host.Step();
        Assert.Equal(FirstRoundHint.LandingsToLearn, f.Game.LandedCount);
        Assert.False(panel.ActiveSelf);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(FirstRoundHint.LandingsToLearn - 1, true)]
    [InlineData(FirstRoundHint.LandingsToLearn, false)]
    [InlineData(250, false)]
    public void The_best_score_decides_whether_a_round_starts_with_the_hint(int highScore, bool shown)
    {
        using var f = RoundFixture.AtTitle();
        // Has to be set before the round begins, since the best score decides at the start.
        GameDataManager.GameData.highScore = highScore;
        f.BeginRound();
        f.host.Step(3);
        Assert.Equal(shown, HintPanel().ActiveSelf);
        f.AssertNoErrors();
    }
}
