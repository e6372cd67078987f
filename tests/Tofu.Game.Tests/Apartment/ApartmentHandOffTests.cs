/*
 * Opens the apartment with forty handed-off blocks and prints the avatar's sprites and then the
 * state of the falling blocks, for reading by eye. Its checks are that the scene arrives and that
 * the host has logged no errors by the end.
 */
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Apartment;

public sealed class ApartmentHandOffTests
{
    /// <summary>
    /// The number of blocks travels through the local cache, so it has to be saved before the scene
    /// is loaded. With 0 nothing is written and the apartment opens as a plain visit.
    /// </summary>
    static void OpenWithBlocks(HeadlessHost host, int blocks)
    {
        if (blocks > 0) LocalCacheManager.Save(Const.StackedObjectCountTag, blocks);
        Transitions.LoadScene(GameScenes.Apartment);
        Assert.True(host.StepUntil(() => ApartmentManager.ExistsInstance && SceneManager.GetActiveScene()?.Name == "Apartment", 300), "the apartment never came");
    }

    [Fact]
    public void Debug40()
    {
        using var host = StartAtMain();
        OpenWithBlocks(host, 40);
        var area = ApartmentManager.Instance!.apartmentStackArea!;
        var m = ApartmentManager.Instance!;
        Console.WriteLine($"avatar {m.avatarAnimator} pivot children {m.avatarPivot!.ChildCount} {m.avatarPivot.Position}");
        foreach (var r in m.avatarPivot.GameObject.GetComponentsInChildren<SpriteRenderer>()) Console.WriteLine($"  sr {r.GameObject.Name} {r.sortingLayerName} {r.sortingOrder} {r.Transform.Position} {r.IsActiveAndEnabled}");
        // Forty samples a quarter of a second apart cover ten seconds. The first falling block may
        // be null once everything has landed, hence the null-conditional reads.
        for (int i = 0; i < 40; i++)
        {
            host.StepSeconds(0.25f);
            var falling = area.stackedObjects.Count(o => o.isFalling);
            var b = area.stackedObjects.FirstOrDefault(o => o.isFalling);
            Console.WriteLine($"t {i * 0.25f}: count {area.stackedObjectCount} objects {area.stackedObjects.Count} falling {falling} pending {area.PendingLandings} first {b?.Transform.Position} active {b?.GameObject.ActiveSelf} en {b?.Enabled} body {b?.body?.Enabled} {b?.body?.Velocity}");
        }
        Assert.Empty(host.Errors);
    }
}
