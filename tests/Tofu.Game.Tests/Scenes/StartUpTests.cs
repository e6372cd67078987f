using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Scenes;

/// <summary>From the launch to the title: the hook before any scene, the root scene, the splash and its skip.</summary>
public sealed class StartUpTests : IDisposable
{
    public void Dispose() => LanguageManager.commandLineLanguage = null;

    static bool AtMain => SceneManager.GetActiveScene()?.Name == "Main";
    static bool ExitDialogOpen => SceneManager.IsLoaded("ApplicationExitConfirmDialog");
    static SplashTitleSequence Sequence => SceneManager.FindFirstObjectByType<SplashTitleSequence>()!;

    [Fact]
    public void BeforeTheFirstFrameThePersistentObjectTheBackFallbackAndTheRootSceneAreInPlace()
    {
        Application.TargetFrameRate = 30;
        using var host = Start();

        Assert.Equal(60, Application.TargetFrameRate);
        var persistent = GameObject.Find(GameBootstrap.DontDestroyObjectPath);
        Assert.NotNull(persistent);
        Assert.NotNull(persistent!.GetComponent<BackButtonManager>());
        Assert.True(SceneManager.IsLoaded(GameBootstrap.RootSceneName));
        // The time check lives in the root scene with the servers of the settings; headless there is no network.
        var validator = SceneManager.FindFirstObjectByType<TimeValidator>();
        Assert.NotNull(validator);
        Assert.Equal(AppSettings.NtpHosts, validator!.ntpHosts);
        Assert.NotEmpty(validator.ntpHosts);
        Assert.Equal(TimeValidationResult.OffLine, validator.result);

        // Back with nothing open asks whether to quit: the fallback is set before any scene.
        host.Step(2);
        PressBack(host, 0.5f);
        Assert.True(ExitDialogOpen);
        Assert.True(host.StepUntil(() => AtMain, 300));
        Assert.NotNull(GameObject.Find(GameBootstrap.DontDestroyObjectPath));
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheSequenceBuildsUpFromAnEmptyCardToTheStackAndTheNameAndLastsAsLongAsTheVideo()
    {
        using var host = Start();
        host.Step(2);
        var s = Sequence;
        var images = s.blocks.Concat(s.puffs).Concat(s.sparkles).Append(s.rays).Append(s.glow).Append(s.cushion).ToList();
        // The first frame shows the card's colour only: no picture to draw yet.
        s.Pose(0f);
        Assert.All(images, i => Assert.Equal(0f, i!.color.a));
        Assert.Equal(0f, s.gameName!.color.a);
        Assert.Equal(0f, s.tagline!.color.a);

        // Past the middle the blocks have landed and the name is on its way.
        s.Pose(1.25f);
        Assert.All(s.blocks, b => Assert.Equal(1f, b!.color.a));
        Assert.All(s.puffs, p => Assert.Equal(0f, p!.color.a));
        Assert.InRange(s.gameName.color.a, 0.5f, 1f);

        s.Pose(SplashTitleSequence.Length);
        var rest = new[] { 0f, -4f, 5f };
        for (int i = 0; i < s.blocks.Length; i++)
        {
            Assert.Equal(rest[i], s.blocks[i]!.Transform.LocalRotationZ, 3);
            Assert.Equal(1f, s.blocks[i]!.Transform.LocalScale.Y, 3);
        }
        Assert.Equal(1f, s.gameName.color.a);
        Assert.Equal(1f, s.tagline.color.a);
        Assert.All(s.sparkles, p => Assert.True(p!.color.a > 0.5f));

        // Left alone it plays its two seconds of real time and hands over to the title.
        int started = host.Frame;
        Assert.True(host.StepUntil(() => AtMain, 300));
        Assert.InRange((host.Frame - started) * HeadlessHost.FrameSeconds, SplashTitleSequence.Length - 0.1f, SplashTitleSequence.Length + 0.1f);
        Assert.Empty(host.Errors);
    }

    public static TheoryData<string> Skips => new() { "tap", "space", "letter" };

    [Theory]
    [MemberData(nameof(Skips))]
    public void ATapOrAKeySkipsOnceTheGameIsReady(string how)
    {
        using var host = Start();
        host.Step(12);
        // What the splash prepares in the background is done by now in a real start; here it is waited for.
        Assert.True(SpinWait.SpinUntil(() => CodeWarmUp.Finished, 30000), "the code warm-up never finished");
        var splash = SceneManager.FindFirstObjectByType<SplashScreen>()!;
        Assert.False(splash.SkipRequested);
        switch (how)
        {
            case "tap": host.Tap(); break;
            case "space": host.PressKey(KeyCode.Space); break;
            default: host.PressKey(KeyCode.K); break;
        }
        host.Step(2);
        Assert.True(splash.SkipRequested);
        Assert.True(host.StepUntil(() => AtMain, 60), how + " did not end the splash early");
        Assert.True(host.Frame < 12 + 60);
        // What the title built while the splash was still the active scene outlives the splash:
        // the first round still has its score line.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void WhatTheTitleBuildsUnderTheExitQuestionOutlivesTheQuestion()
    {
        // Back during the splash asks before quitting; the title starts under the question, while
        // the question's scene is the active one. Cancelled, the first round still has its score line.
        using var host = Start();
        host.Step(6);
        PressBack(host, 0.5f);
        Assert.True(ExitDialogOpen);
        Assert.True(host.StepUntil(() => SceneManager.FindFirstObjectByType<ScoreManager>() is not null, 1200), "the title never started");
        host.StepSeconds(2f);
        TapOn(host, "CancelButton");
        host.StepSeconds(2f);
        Assert.False(ExitDialogOpen);
        TapOn(host, "StartButton");
        Assert.True(host.StepUntil(() => SceneManager.FindFirstObjectByType<ScoreManager>()?.scoreLine is not null, 300), "the round has no score line");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BackAndTheFullScreenKeysDoNotSkipAndTheExitQuestionKeepsItsTapsAndKeys()
    {
        using var host = Start();
        host.Step(6);
        var splash = SceneManager.FindFirstObjectByType<SplashScreen>()!;
        host.PressKey(KeyCode.F11);
        host.Step();
        host.PressKey(KeyCode.LeftAlt);
        host.Step();
        Assert.False(splash.SkipRequested);

        PressBack(host, 0.5f);
        Assert.True(ExitDialogOpen);
        Assert.False(splash.SkipRequested);
        host.PressKey(KeyCode.K);
        host.Step();
        TapOn(host, "CancelButton");
        Assert.False(splash.SkipRequested);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [MemberData(nameof(Language.ShownTextTests.Codes), MemberType = typeof(Language.ShownTextTests))]
    public void TheSplashSpeaksThePlayersLanguage(string code)
    {
        LanguageManager.commandLineLanguage = code;
        using var host = Start();
        host.StepSeconds(1.6f);
        var s = Sequence;
        var language = LanguageManager.GetDeviceLanguageDataType();
        Assert.Equal(MainSceneBuilder.TitleNames[GameManager.TitleLogoIndex(language)], s.gameName!.text);
        Assert.Equal(s.gameName.text, s.gameNameShadow!.text);
        var line = LocalizationSettings.GetLocalizedString(LocalizationSettings.SelectedLocale, LanguageManager.StringTableName, "UI_5170");
        Assert.False(string.IsNullOrWhiteSpace(line));
        Assert.Equal(line, s.tagline!.text);
        if (code != "en")
            Assert.NotEqual(LocalizationSettings.GetLocalizedString(LocalizationSettings.AvailableLocales.First(l => l.Code == "en"), LanguageManager.StringTableName, "UI_5170"), line);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void OnlyTheFirstTitleOfTheRunPlaysItsOpening()
    {
        using var host = StartAtMain();
        Assert.True(LocalCacheManager.Exists(GameManager.TitleShowedTag));
        var game = SceneManager.FindFirstObjectByType<GameManager>()!;
        Assert.False(game.canvas!.GameObject.ActiveSelf); // hidden while the opening plays

        Transitions.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { } g && g != game && g.state == GameState.Waiting, 300));
        var again = SceneManager.FindFirstObjectByType<GameManager>()!;
        Assert.True(again.canvas!.GameObject.ActiveSelf);
        Assert.False(SceneManager.IsLoaded("SplashScreen"));
        Assert.Empty(host.Errors);
    }
}
