/*
 * Drives taps into a headless title scene and checks which control takes each one. Every test
 * builds its own fixture at the title, taps a named object or a screen point, and steps the host
 * so that the tap can take effect. It then reads the loaded scenes, the shared dialog and
 * back-button state, and the state of the round.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Scenes;

/// <summary>The title's controls take their own taps: one tap opens one thing, and only the start control starts.</summary>
public sealed class TitleControlTests
{
    [Fact]
    public void OneTapOnTheSettingsButtonOpensTheSettingsOnceAndClosingLeavesNothingWaiting()
    {
        using var f = RoundFixture.AtTitle();
        GameHost.TapOn(f.host, "SettingsButton");
        f.host.StepSeconds(0.5f);
        Assert.Single(GameHost.LoadedSceneNames(), n => n == "SettingsDialog");
        // The dialog is still open here, yet no callback may be queued behind it.
        Assert.Empty(DialogManager.callbackList);

        GameHost.TapOn(f.host, "CloseButton");
        f.host.StepSeconds(1f);
        Assert.DoesNotContain("SettingsDialog", GameHost.LoadedSceneNames());
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, GameHost.Back.Count);
        Assert.Equal(GameState.Waiting, f.Game.state);
        f.AssertNoErrors();
    }

    // Points of the coin counter, as fractions of its rectangle: the middle, the coin picture, the number.
    public static TheoryData<float, float> CoinCounterPoints => new()
    {
        { 0.5f, 0.5f },
        { 0.16f, 0.5f },
        { 0.85f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(CoinCounterPoints))]
    public void ATapOnTheCoinCounterNeitherStartsTheRoundNorMakesHerJump(float u, float v)
    {
        using var f = RoundFixture.AtTitle();
        // The panel is looked up again at each call, so the second tap uses the rectangle the
        // counter has once the round is running.
        Vector2 At()
        {
            var r = GameObject.Find("CoinPanel")!.GetRectTransform().ScreenRect;
            return new Vector2(r.x + r.width * u, r.y + r.height * v);
        }

        f.Tap(At());
        f.host.Step(3);
        Assert.Equal(GameState.Waiting, f.Game.state);

        f.BeginRound();
        f.host.StepSeconds(0.5f);
        Assert.False(f.Girl.IsJumping);
        f.Tap(At());
        Assert.False(f.Girl.IsJumping);
        // A tap elsewhere does make her jump, so the counter tap was ignored because of where it
        // fell, not because she could not jump.
        f.Tap(AutoplayBot.FreePoint());
        Assert.True(f.Girl.IsJumping);
        f.AssertNoErrors();
    }
}
