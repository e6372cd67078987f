/*
 * Counts generation 2 collections around two full loads of the title, one with no fade shown and
 * one under a shown fade, to check that only the covered load collects.
 */
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Scenes;

public sealed class TransitionCollectionTests
{
    [Fact]
    public void OnlyAFullTransitionUnderACoveringFadeStopsForAFullCollection()
    {
        using var host = StartAtMain();
        int before = GC.CollectionCount(2);
        Transitions.LoadScene(GameScenes.Main);
        Assert.Equal(before, GC.CollectionCount(2));
        host.Step(3);

        FadeManager.Instance!.Show();
        before = GC.CollectionCount(2);
        Transitions.LoadScene(GameScenes.Main);
        // Read before any step, so the collection must happen inside LoadScene itself.
        Assert.True(GC.CollectionCount(2) > before);
        FadeManager.Instance!.Hide();
        host.Step(3);
        Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        Assert.Empty(host.Errors);
    }
}
