/*
 * Checks two ways into the game besides touch and keyboard: gamepad buttons and the scene option
 * of the command line. The gamepad tests press keys on a fixture at the title and watch dialogs,
 * round state and jumps. The option tests first check parsing and refusal alone, then start the
 * whole game with parsed options and step through the splash until the wanted scene is open. A
 * dialog must open over the title, while a screen must replace it.
 */
using Tofu.Desktop;
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;

namespace Tofu.Game.Tests.Settings;

/// <summary>A gamepad's A and B played on the title and in a round, and <c>--scene</c> from the command line to the screen.</summary>
public sealed class GamepadAndSceneOptionTests
{
    [Fact]
    public void GamepadATapsToStartAndToJumpAndBIsTheBackKey()
    {
        using var f = RoundFixture.AtTitle();
        f.host.PressKey(KeyCode.GamepadB);
        // The dialog needs frames to load and open before the next press can close it.
        f.host.StepSeconds(0.6f);
        Assert.True(SceneManager.IsLoaded("ApplicationExitConfirmDialog"));
        f.host.PressKey(KeyCode.GamepadB);
        f.host.StepSeconds(0.6f);
        Assert.False(SceneManager.IsLoaded("ApplicationExitConfirmDialog"));
        Assert.Equal(0, GameHost.Back.Count);

        f.host.PressKey(KeyCode.GamepadA);
        Assert.True(f.host.StepUntil(() => f.Game.state == GameState.Jumping, 10), "A did not start the round");
        f.Spawner.ResetTofuQueue(true);
        f.host.StepSeconds(0.5f);
        // She must not be jumping already, or the check after the second press would prove
        // nothing.
        Assert.False(f.Girl.IsJumping);
        f.host.PressKey(KeyCode.GamepadA);
        f.host.Step(2);
        Assert.True(f.Girl.IsJumping);
        f.AssertNoErrors();
    }

    [Fact]
    public void GamepadBClosesTheSettingsLikeEscape()
    {
        using var f = RoundFixture.AtTitle();
        GameHost.TapOn(f.host, "SettingsButton");
        f.host.StepSeconds(0.5f);
        Assert.True(SceneManager.IsLoaded("SettingsDialog"));
        f.host.PressKey(KeyCode.GamepadB);
        f.host.StepSeconds(0.6f);
        Assert.False(SceneManager.IsLoaded("SettingsDialog"));
        Assert.Equal(GameState.Waiting, f.Game.state);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData("settingsdialog", GameScenes.SettingsDialog)]
    [InlineData("Gacha", GameScenes.Gacha)]
    public void SceneNamesAreReadInAnyLetterCase(string name, GameScenes scene)
    {
        // The parser's error is passed as the assertion message, so a failed parse says why.
        Assert.True(CommandLine.TryParse(new[] { "--scene", name }, out var o, out var error), error);
        Assert.Equal(scene, o.Scene);
    }

    /// <summary>
    /// The first value is the text the error must contain; the rest are the arguments.
    /// TransitionManager is a real scene and still refused, a lone --scene lacks its name, and
    /// --rounds and --gallery do not go together with a scene.
    /// </summary>
    [Theory]
    [InlineData("Settings", "--scene", "Settings")]
    [InlineData("TransitionManager", "--scene", "TransitionManager")]
    [InlineData("--scene", "--scene")]
    [InlineData("--rounds", "--autoplay", "--rounds", "2", "--scene", "Gacha")]
    [InlineData("--gallery", "--gallery", "--scene", "Gacha")]
    public void AnUnknownOrUselessSceneIsRefusedWithExitCode2NamingIt(string named, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(named, error);
        var old = Console.Error;
        var captured = new StringWriter();
        // Console.Error is shared by the whole process, so the finally block puts the old writer
        // back even when the assertion fails.
        Console.SetError(captured);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(old); }
        Assert.Contains(error, captured.ToString());
    }

    [Fact]
    public void ADialogOpensOverTheTitleTheWayItsButtonOpensIt_AndCloses()
    {
        using var host = Start("--scene", "SettingsDialog");
        // 900 frames are 15 s at 60 frames a second, room enough for the splash and the title to
        // come first.
        Assert.True(host.StepUntil(() => SceneManager.IsLoaded("SettingsDialog"), 900), "the settings never opened");
        host.StepSeconds(0.5f);
        Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        var title = SceneManager.FindFirstObjectByType<GameManager>()!;
        // The title hides its settings button while the dialog is open and shows it again on
        // closing, just as after a tap on the button.
        Assert.False(title.settingsButton!.GameObject.ActiveSelf);
        GameHost.PressBack(host);
        Assert.False(SceneManager.IsLoaded("SettingsDialog"));
        Assert.True(title.settingsButton!.GameObject.ActiveSelf);
        // No object of this name may remain once the dialog has been opened.
        Assert.Null(GameObject.Find("OpenSceneWhenTitleIsUp"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AScreenOpensByAFullTransitionOnceTheTitleIsUp()
    {
        using var host = Start("--scene", "Gacha");
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Gacha", 900), "the gacha never opened");
        // The title is unloaded here, unlike in the dialog case, where it stays the active scene.
        Assert.False(SceneManager.IsLoaded("Main"));
        GameHost.PressBack(host);
        Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        host.StepSeconds(2f);
        Assert.Equal("Main", SceneManager.GetActiveScene()?.Name); // opened once, not again on the way back
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Goes through the real parser, then makes the host before StartGame runs. The caller owns the
    /// host and disposes it.
    /// </summary>
    static HeadlessHost Start(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        var host = new HeadlessHost();
        Program.StartGame(options);
        return host;
    }
}
