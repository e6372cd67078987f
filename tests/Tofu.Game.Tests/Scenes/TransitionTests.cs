/*
 * Checks scene transitions by comparing two records after chosen frames: the list kept by
 * Transitions and the scenes the engine has really loaded. The two can differ for a frame, because
 * a full load is listed at once while an additive load is listed when it has finished. Each test
 * therefore asserts before or after stepping the host on purpose. The tests cover start-up and its
 * fade, full, additive and only-scene loads, resets, requests that compete in one frame, refused
 * requests, and allocation in steady frames.
 */
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Scenes;

public sealed class TransitionTests
{
    [Fact]
    public void StartUpPlaysTheSplashThenMovesToTheTitleScreen()
    {
        using var host = Start();
        host.Step();
        Assert.True(SceneManager.IsLoaded("SplashScreen")); // loaded at the end of the first frame...
        // A scene loaded at the end of a frame is not active yet, so the root still holds that
        // place for one more frame.
        Assert.Equal("TransitionManager", SceneManager.GetActiveScene()?.Name);
        host.Step();
        Assert.Equal("SplashScreen", SceneManager.GetActiveScene()?.Name); // ...and active one frame later
        Assert.Equal(new[] { (SceneType.Default, GameScenes.SplashScreen) }, Transitions.loadedSceneList);

        host.StepSeconds(1.5f);
        Assert.True(SceneManager.IsLoaded("SplashScreen"));
        // The splash is still up after 1.5 s; the title then has 120 frames, or 2 s at 60 frames a
        // second, to take over.
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 120));
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main) }, Transitions.loadedSceneList);
        Assert.Equal(new[] { "TransitionManager", "Main" }, LoadedSceneNames());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheScreenStartsCoveredAndIsClearHalfASecondAfterTheFadeBegins()
    {
        using var host = Start();
        var coverage = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            // No fill at all counts as clear, so the end of the fade reads as 0 whether the
            // overlay is transparent or no longer drawn. Index i holds frame i + 1.
            coverage.Add(Overlay.Fills.Count == 0 ? 0f : Overlay.Fills[0].Color.a);
        }
        Assert.Equal(1f, coverage[0]);
        Assert.Equal(1f, coverage[1]);
        Assert.InRange(coverage[2], 0.9f, 0.999f); // the fade has begun on the third frame
        for (int i = 3; i < 32; i++) Assert.True(coverage[i] <= coverage[i - 1], "the fade went back at frame " + (i + 1));
        // 0.5 s = 30 frames after the frame the fade began in.
        Assert.Equal(0f, coverage[31]);
        Assert.False(FadeManager.Instance!.IsFading);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFullTransitionUnloadsDefaultDialogsAndKeepsManualOnes()
    {
        using var host = StartAtMain();
        Transitions.LoadScene(GameScenes.Main);
        host.Step(2);
        Open(host, GameScenes.SettingsDialog);
        // The scene type decides what the full transition below does: this dialog stays, while the
        // settings, opened with the default type, go with the title.
        Open(host, GameScenes.ApplicationExitConfirmDialog, SceneType.ManualUnloadOnly);

        Transitions.LoadScene(GameScenes.Gacha);
        // The unloads are at once; the new screen joins the list at once and loads at the end of the frame.
        Assert.False(SceneManager.IsLoaded("Main"));
        Assert.False(SceneManager.IsLoaded("SettingsDialog"));
        // The kept dialog holds its place in the list and the new screen is added after it.
        Assert.Equal(new[] { (SceneType.ManualUnloadOnly, GameScenes.ApplicationExitConfirmDialog), (SceneType.Default, GameScenes.Gacha) },
            Transitions.loadedSceneList);
        host.Step(2);
        Assert.Equal(new[] { "TransitionManager", "ApplicationExitConfirmDialog", "Gacha" }, LoadedSceneNames());
        Assert.Equal("Gacha", SceneManager.GetActiveScene()?.Name);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnAdditiveLoadCountsOnlyOnceFinishedAndEachUnloadTakesOneCopy()
    {
        using var host = StartAtMain();
        Transitions.LoadSceneAdditive(GameScenes.SettingsDialog, SceneType.Default);
        // The request alone does not count, so code that asks Exists in the same frame still gets
        // false.
        Assert.False(Transitions.Exists(GameScenes.SettingsDialog));
        host.Step();
        Assert.True(Transitions.Exists(GameScenes.SettingsDialog));

        Transitions.LoadSceneAdditive(GameScenes.SettingsDialog, SceneType.Default);
        host.Step();
        // The title and two copies of the settings make three: the same scene may be loaded twice.
        Assert.Equal(3, Transitions.loadedSceneList.Count);
        Assert.Equal(2, LoadedSceneNames().FindAll(n => n == "SettingsDialog").Count);

        // Both unloads in one frame: each takes its own copy.
        Transitions.UnloadScene(GameScenes.SettingsDialog);
        // If this call picked the copy that is already on its way out, one settings dialog would
        // still be loaded after the step.
        Transitions.UnloadScene(GameScenes.SettingsDialog);
        Assert.Equal(3, Transitions.loadedSceneList.Count); // removed when the unload has finished
        host.Step();
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main) }, Transitions.loadedSceneList);
        Assert.DoesNotContain("SettingsDialog", LoadedSceneNames());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ResetSceneUnloadsDefaultScenesOnly()
    {
        using var host = StartAtMain();
        Open(host, GameScenes.SettingsDialog);
        Open(host, GameScenes.ApplicationExitConfirmDialog, SceneType.ManualUnloadOnly);
        bool done = false;
        Transitions.ResetScene(() => done = true);
        // The list is already cut down when ResetScene returns; the callback is checked a frame
        // later.
        Assert.Equal(new[] { (SceneType.ManualUnloadOnly, GameScenes.ApplicationExitConfirmDialog) }, Transitions.loadedSceneList);
        host.Step();
        Assert.True(done);
        Assert.Equal(new[] { "TransitionManager", "ApplicationExitConfirmDialog" }, LoadedSceneNames());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnOnlySceneLoadKeepsTheRootAndThePersistentObject()
    {
        using var host = StartAtMain();
        Open(host, GameScenes.ApplicationExitConfirmDialog, SceneType.ManualUnloadOnly);
        // Asks for a dialog before the transition, so that the isShowing check below covers dialog
        // state that was in use.
        DialogManager.ShowDialog(() => { }, DialogCategory.Other);

        FadeManager.Instance!.FadeOutToTransition(0.3f, "Gacha");
        // Twice the 0.3 s of the fade, which leaves time for the new screen to load after it.
        host.StepSeconds(0.6f);
        // Here the ManualUnloadOnly dialog goes too, unlike in a full transition through
        // LoadScene.
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Gacha) }, Transitions.loadedSceneList);
        Assert.Equal(new[] { "TransitionManager", "Gacha" }, LoadedSceneNames());
        Assert.True(BackButtonManager.ExistsInstance);
        Assert.False(DialogManager.isShowing);
        Assert.Equal(1, Back.Count); // the new screen's own back action only
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Each row gives a label, the first screen asked for, the second request, and the screen that
    /// must win. The second request is an action because it has to run inside the test, after the
    /// host has started and in the same frame as the first.
    /// </summary>
    public static TheoryData<string, GameScenes, Action, GameScenes> LaterRequests => new()
    {
        { "screen after screen", GameScenes.Gacha, () => Transitions.LoadScene(GameScenes.Campaign), GameScenes.Campaign },
        { "title after screen", GameScenes.Gacha, () => Transitions.LoadScene(GameScenes.Main), GameScenes.Main },
        { "screen after title", GameScenes.Main, () => Transitions.LoadScene(GameScenes.Apartment), GameScenes.Apartment },
        { "title after title", GameScenes.Main, () => Transitions.LoadScene(GameScenes.Main), GameScenes.Main },
        { "only scene after screen", GameScenes.Campaign, () => Transitions.LoadOnlyScene(GameScenes.Gacha), GameScenes.Gacha },
    };

    [Theory]
    [MemberData(nameof(LaterRequests))]
    public void OfTwoFullTransitionsInOneFrameTheLaterWinsAndTheEarlierScreenIsNeverBuilt(
        string name, GameScenes first, Action second, GameScenes winner)
    {
        _ = name;
        using var host = StartAtMain();
        // The campaign screen has a campaign to show (without one it goes back to the title).
        OpenACampaign(host);
        // Kept so that the title rows can tell a newly built controller from the one that was
        // there before the requests.
        var before = SceneManager.FindFirstObjectByType<GameManager>();
        Transitions.LoadScene(first);
        second();
        // No step lies between the two requests, so both fall in one frame; only now can either
        // load finish.
        host.Step(3);

        Assert.Equal(new[] { (SceneType.Default, winner) }, Transitions.loadedSceneList);
        Assert.Equal(new[] { "TransitionManager", winner.SceneName() }, LoadedSceneNames());
        Assert.Equal(winner.SceneName(), SceneManager.GetActiveScene()?.Name);
        // Nothing of the earlier screen was made: one controller at most, the fresh one; one back action at most.
        var game = SceneManager.FindFirstObjectByType<GameManager>();
        if (winner == GameScenes.Main)
        {
            Assert.NotNull(game);
            Assert.NotSame(before, game);
            Assert.Same(GameManager.Instance, game);
            // The title registers no back action of its own, while each of the other winning
            // screens registers one. A higher count would mean that the earlier screen had been
            // built as well.
            Assert.Equal(0, Back.Count);
        }
        else
        {
            Assert.Null(game);
            Assert.Equal(1, Back.Count);
        }

        // The next full transition leaves nothing behind either.
        Transitions.LoadScene(GameScenes.Main);
        host.Step(3);
        Assert.Equal(new[] { "TransitionManager", "Main" }, LoadedSceneNames());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AResetInTheFrameOfAFullTransitionCallsTheTransitionOff()
    {
        using var host = StartAtMain();
        Open(host, GameScenes.ApplicationExitConfirmDialog, SceneType.ManualUnloadOnly);
        Transitions.LoadScene(GameScenes.Gacha);
        bool done = false;
        Transitions.ResetScene(() => done = true);
        // Two frames are enough for a pending load to finish and become active, so the gacha would
        // show up here if the reset had not cancelled it.
        host.Step(2);
        Assert.True(done);
        Assert.Equal(new[] { (SceneType.ManualUnloadOnly, GameScenes.ApplicationExitConfirmDialog) }, Transitions.loadedSceneList);
        Assert.Equal(new[] { "TransitionManager", "ApplicationExitConfirmDialog" }, LoadedSceneNames());
        Assert.Empty(host.Errors);
        // Cancelling is a normal course of events and must not leave a warning either.
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// The casts give values with no scene behind them, and the message must name the number: 99
    /// and -1. The root is a real scene but is refused as a target.
    /// </summary>
    public static TheoryData<string, Action, string> BadRequests => new()
    {
        { "unknown screen", () => Transitions.LoadScene((GameScenes)99), "no scene 99" },
        { "unknown dialog", () => Transitions.LoadSceneAdditive((GameScenes)(-1), SceneType.Default), "no scene -1" },
        { "the root again", () => Transitions.LoadScene(GameScenes.TransitionManager), "root scene" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void ABadLoadIsRefusedAndTheScreenStays(string name, Action request, string expected)
    {
        _ = name;
        using var host = StartAtMain();
        // A refusal is logged as one error and not thrown, so the call returns and the title stays
        // loaded and active.
        request();
        host.Step(2);
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main) }, Transitions.loadedSceneList);
        Assert.Equal(new[] { "TransitionManager", "Main" }, LoadedSceneNames());
        Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        var error = Assert.Single(host.Errors);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void UnloadingASceneThatIsNotLoadedChangesNothing()
    {
        using var host = StartAtMain();
        Transitions.UnloadScene(GameScenes.SettingsDialog);
        host.Step();
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main) }, Transitions.loadedSceneList);
        Assert.Empty(host.Errors);
        // Unloading a scene that is not there counts as a warning, not an error, and leaves the
        // list alone.
        Assert.Contains(host.Warnings, w => w.Contains("SettingsDialog is not loaded"));
    }

    [Fact]
    public void SteadyFramesWithAFadeAndAnOpenDialogAllocateNothing()
    {
        using var host = StartAtMain();
        PressBack(host);
        // The fade lasts 10 s, while the 150 frames stepped below take 2.5 s at 60 frames a
        // second, so it is still running throughout the measurement.
        FadeManager.Instance!.FadeOut(10f, null);
        // These frames let the dialog open and one-time allocations happen before the counter is
        // read.
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Empty(host.Errors);
    }
}
