using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Scenes;

namespace Tofu.Game.Tests.Ads;

/// <summary>The "Loading…" notice: up over the title, gone when an advertisement gives the game back, closed by the back key.</summary>
public sealed class LoadingDialogTests
{
    static string Name => nameof(GameScenes.LoadingDialog);

    static Transform Tofu() => SceneManager.FindFirstObjectByType<LoadingDialogManager>()!.tofu!.Transform;

    [Fact]
    public void It_hops_on_real_time_takes_the_taps_and_the_back_key_closes_it_alone()
    {
        using var f = new AdFixture();
        LoadingDialogManager.Show();
        LoadingDialogManager.Show(); // asked twice in one frame: still one notice
        f.Host.StepSeconds(0.5f);
        Assert.Single(GameHost.LoadedSceneNames(), n => n == Name);
        int backActions = GameHost.Back.Count;

        // The tofu moves while the game clock stands still, as it does under an advertisement.
        Time.Pause(this);
        var heights = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            f.Host.Step(1);
            heights.Add(Tofu().LocalPosition.Y);
        }
        Time.Resume(this);
        Assert.True(heights.Max() - heights.Min() > 20f, "the tofu does not hop");

        // A tap on the title behind it reaches nothing.
        GameHost.TapOn(f.Host, "SettingsButton");
        f.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(nameof(GameScenes.SettingsDialog), GameHost.LoadedSceneNames());

        GameHost.PressBack(f.Host);
        Assert.DoesNotContain(Name, GameHost.LoadedSceneNames());
        Assert.Equal(backActions - 1, GameHost.Back.Count);
        Assert.DoesNotContain(nameof(GameScenes.ApplicationExitConfirmDialog), GameHost.LoadedSceneNames());
        f.round.AssertNoErrors();
    }

    [Fact]
    public void The_return_from_an_advertisement_unloads_it_and_leaves_no_back_action_behind()
    {
        using var f = new AdFixture();
        int backActions = GameHost.Back.Count;
        LoadingDialogManager.Show();
        f.Host.StepSeconds(0.5f);
        var answers = f.Request();
        var ad = f.WaitForAd();
        f.WatchToTheEnd(ad);
        Assert.True(f.Host.StepUntil(() => answers.results.Count > 0, 90));
        f.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(Name, GameHost.LoadedSceneNames());
        Assert.Equal(backActions, GameHost.Back.Count);
        // The back key is the title's again: it asks whether to quit.
        GameHost.PressBack(f.Host);
        Assert.Contains(nameof(GameScenes.ApplicationExitConfirmDialog), GameHost.LoadedSceneNames());
        f.round.AssertNoErrors();
    }
}
