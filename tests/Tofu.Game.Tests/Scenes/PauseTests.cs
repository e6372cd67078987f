using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Scenes;

/// <summary>
/// The exit question and the application going to the background hold the game clock, each as a
/// pause of its own: the round waits under them and goes on at exactly the speed it had, whatever
/// else set the time scale meanwhile.
/// </summary>
public sealed class PauseTests
{
    const float BlockSpeed = 5f;

    static bool ExitDialogOpen => SceneManager.IsLoaded("ApplicationExitConfirmDialog");

    /// <summary>A round sped up by its score, with a block on its way towards her.</summary>
    static (RoundFixture f, float speed, Tofu block) RoundWithABlockComing()
    {
        var f = RoundFixture.AtTitle();
        f.BeginRound();
        for (int i = 0; i < 5; i++) f.LandJust();
        float speed = Time.TimeScale;
        Assert.True(speed > 1f, "the score did not speed the round up");
        var block = f.Send(speed: BlockSpeed)!;
        f.host.StepSeconds(0.3f);
        return (f, speed, block);
    }

    static float X(Tofu block) => block.Transform.LocalPosition.X;

    [Fact]
    public void TheRoundWaitsUnderTheExitQuestionAndCancelGoesOnAtTheRoundsSpeed()
    {
        var (f, speed, block) = RoundWithABlockComing();
        using var _ = f;
        GameHost.PressBack(f.host, 0.5f);
        Assert.True(ExitDialogOpen);
        float x = X(block);
        // Long enough for the block to have struck her twice over.
        f.host.StepSeconds(5f);
        Assert.Equal(x, X(block));
        Assert.Equal(GameState.Jumping, f.Game.state);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(speed, Time.TimeScale);

        GameHost.TapOn(f.host, "CancelButton");
        Assert.Equal(speed, Time.TimeScale);
        Assert.Equal(speed / 60f, Time.DeltaTime, 6);
        f.host.Step(2); // a physics step or two
        Assert.NotEqual(x, X(block));
        f.host.StepSeconds(1f);
        Assert.False(ExitDialogOpen);
        f.AssertNoErrors();
    }

    [Fact]
    public void LeavingForTheBackgroundHoldsTheRoundAndTheTimeAwayIsNotPlayed()
    {
        var (f, speed, block) = RoundWithABlockComing();
        using var _ = f;
        var runtime = f.host.Runtime;
        runtime.SetApplicationPaused(true);
        float x = X(block);
        f.host.StepSeconds(2f);
        Assert.Equal(x, X(block));
        Assert.Equal(speed, Time.TimeScale);

        // The window loop comes back after five seconds away: that frame counts as one frame.
        runtime.SetApplicationPaused(false);
        float realBefore = Time.RealtimeSinceStartup;
        runtime.Frame(5f);
        Assert.Equal(5f, Time.RealtimeSinceStartup - realBefore, 3);
        Assert.Equal(speed / 60f, Time.DeltaTime, 6);
        Assert.InRange(MathF.Abs(X(block) - x), 0.5f * BlockSpeed * speed / 60f, 2f * BlockSpeed * speed / 60f);
        f.host.Step();
        Assert.Equal(GameState.Jumping, f.Game.state);
        Assert.Equal(speed, Time.TimeScale);
        f.AssertNoErrors();
    }

    /// <summary>The advertisement's pause as the game takes it: the time scale is saved and set to 0, then restored.</summary>
    sealed class AdPause
    {
        float saved;
        public void Show()
        {
            if (Time.TimeScale > 0f) saved = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        public void Close()
        {
            if (saved > 0f) Time.TimeScale = saved;
            saved = 0f;
        }
    }

    // Steps of each case and whether the clock runs after it.
    public static TheoryData<string, string[], bool[]> Layers => new()
    {
        { "an advertisement under the question", new[] { "exit", "ad", "cancel", "adClose" }, new[] { false, false, false, true } },
        { "the question over an advertisement", new[] { "ad", "exit", "adClose", "cancel" }, new[] { false, false, false, true } },
        { "the background under the question", new[] { "exit", "away", "cancel", "back" }, new[] { false, false, false, true } },
        { "the question after coming back", new[] { "away", "back", "exit", "cancel" }, new[] { false, true, false, true } },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void EachPauseLetsGoOfItsOwnHoldOnlyAndTheRoundsSpeedComesBack(string name, string[] steps, bool[] runs)
    {
        _ = name;
        var (f, speed, _) = RoundWithABlockComing();
        using var fixture = f;
        var ad = new AdPause();
        for (int i = 0; i < steps.Length; i++)
        {
            switch (steps[i])
            {
                case "exit": GameHost.PressBack(f.host, 0.5f); Assert.True(ExitDialogOpen); break;
                case "cancel": GameHost.TapOn(f.host, "CancelButton"); break;
                case "ad": ad.Show(); break;
                case "adClose": ad.Close(); break;
                case "away": f.host.Runtime.SetApplicationPaused(true); break;
                case "back": f.host.Runtime.SetApplicationPaused(false); break;
            }
            f.host.Step();
            Assert.True(runs[i] == Time.DeltaTime > 0f, $"after {steps[i]} the clock should {(runs[i] ? "run" : "stand")}");
        }
        Assert.Equal(speed, Time.TimeScale);
        Assert.Equal(speed / 60f, Time.DeltaTime, 6);
        Assert.Equal(GameState.Jumping, f.Game.state);
        f.AssertNoErrors();
    }
}
