using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;

namespace Tofu.Game.Tests.Device;

/// <summary>Deep links: what a link's query asks for, and the screen the game then shows.</summary>
public sealed class DeepLinkTests
{
    /// <summary>
    /// The rows fix the reading rules: names and values are case-sensitive, an escaped equals sign
    /// still separates name from value, text after # is ignored, and the first param wins. For
    /// param=pomble&amp;param=scene1 that gives Gacha.
    /// </summary>
    [Theory]
    [InlineData("tofutower://open?param=pomble", "Gacha")]
    [InlineData("tofutower://open?param=scene1&from=mail", "Main")]
    [InlineData("tofutower://open?from=mail&param=scene1", "Main")]
    [InlineData("https://tofutower.example/app?param=pomble#top", "Gacha")]
    [InlineData("https://tofutower.example/app?x=1#param=pomble", null)]
    [InlineData("tofutower://open?param%3Dpomble", "Gacha")]
    [InlineData("tofutower://open?param=pomble&param=scene1", "Gacha")]
    [InlineData("tofutower://open?param=scene1&param=pomble", "Main")]
    [InlineData("tofutower://open?param=pomble=1", null)]
    [InlineData("tofutower://open?param=Pomble", null)]
    [InlineData("tofutower://open?param=Gacha", null)]
    [InlineData("tofutower://open?param=", null)]
    [InlineData("tofutower://open?Param=pomble", null)]
    [InlineData("tofutower://open", null)]
    [InlineData("tofutower://open?&&==&param=pomble", "Gacha")]
    [InlineData("tofutower://open?param=%ZZpomble", null)]
    public void AQuerysParamPicksTheScreen(string url, string? screen)
    {
        // Reading must succeed even where the expected screen is null: a well-formed link without
        // a usable param is no error, it just picks no screen.
        Assert.True(DeepLinkManager.TryReadQuery(url, out var query));
        Assert.Equal(screen, DeepLinkManager.ScreenFor(query)?.SceneName());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("pomble")]
    [InlineData("/open?param=pomble")]
    [InlineData("://open?param=pomble")]
    [InlineData("http://[bad?param=pomble")]
    [InlineData("C:\\open?param=pomble")]
    public void TextThatIsNotALinkIsMalformed(string? url)
    {
        Assert.False(DeepLinkManager.TryReadQuery(url, out var query));
        // A failed read still hands back an empty query, not null, so callers may enumerate it.
        Assert.Empty(query);
    }

    [Fact]
    public void AnOverlongLinkIsMalformed()
    {
        // The padding alone is MaxLinkLength characters, so the whole link is over the limit
        // whatever that limit is.
        Assert.False(DeepLinkManager.TryReadQuery("tofutower://open?param=pomble&pad=" + new string('x', DeepLinkManager.MaxLinkLength), out _));
    }

    static string ActiveScene() => SceneManager.GetActiveScene()?.Name ?? "";

    [Fact]
    public void ALinkOpensItsScreenOverAnyDialogWithTheQueuesTheBackKeyAndTheClockReset()
    {
        using var host = GameHost.StartAtMain();
        DialogQueues.Show(GameScenes.SettingsDialog);
        DialogQueues.Show(GameScenes.PowerUpDialog);
        host.Step(30);
        Assert.Contains("SettingsDialog", GameHost.LoadedSceneNames());
        Assert.True(GameHost.Back.Count > 0);
        // Stops the game clock so that the later check for a time scale of 1 proves that the link
        // set it running again.
        TimeManager.Instance!.Stop();

        AndroidPlayer.StandIn!.DeliverDeepLink("tofutower://open?param=pomble");
        Assert.True(host.StepUntil(() => ActiveScene() == "Gacha", 60), "the gacha never opened");
        host.Step(30);
        Assert.DoesNotContain("SettingsDialog", GameHost.LoadedSceneNames());
        Assert.DoesNotContain("PowerUpDialog", GameHost.LoadedSceneNames());
        Assert.DoesNotContain("Main", GameHost.LoadedSceneNames());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(DialogManager.isShowing);

        AndroidPlayer.StandIn!.DeliverDeepLink("tofutower://open?param=scene1");
        Assert.True(host.StepUntil(() => ActiveScene() == "Main", 60), "the main screen never came back");
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    [Theory]
    [InlineData("this is not a link", 1)]
    [InlineData("tofutower://open?param=Gacha", 0)]
    [InlineData("tofutower://open?screen=Gacha", 0)]
    public void ALinkThatLeadsNowhereLeavesThePlayerWhereTheyAre(string url, int warnings)
    {
        using var host = GameHost.StartAtMain();
        AndroidPlayer.StandIn!.DeliverDeepLink(url);
        host.Step(60);
        Assert.Equal("Main", ActiveScene());
        // The address is kept even when it opens nothing.
        Assert.Equal(url, DeepLinkManager.Instance!.deeplinkURL);
        // Only text that cannot be parsed earns a warning; a readable link with an unknown value
        // or parameter name is passed over silently.
        Assert.Equal(warnings, host.Warnings.Count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ALinkGivenAtStartUpWaitsForTheMainScreen()
    {
        using var host = GameHost.Start();
        AndroidPlayer.StandIn!.DeliverDeepLinkWhenActive("tofutower://open?param=pomble", "Main");
        var seen = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            // Adds a name only when the active scene changes, so hundreds of frames on one screen
            // leave a single entry.
            if (seen.Count == 0 || seen[^1] != ActiveScene()) seen.Add(ActiveScene());
            return ActiveScene() == "Gacha";
        }, 900), "the gacha never opened");
        // Between two screens the root scene is the active one for a moment.
        Assert.Equal(new[] { "Main", "Gacha" }, seen.SkipWhile(s => s != "Main").Where(s => s != GameBootstrap.RootSceneName));
        Assert.Empty(host.Errors);
    }
}
