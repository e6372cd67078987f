using System.Numerics;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Spawner;

/// <summary>A spawner on a table with its ground block, as the main scene has them, in a headless host.</summary>
internal sealed class SpawnerRig
{
    public readonly TofuManager manager;
    public readonly BackgroundManager background;
    public readonly ScoreManager score;

    public SpawnerRig()
    {
        var scenery = new GameObject("Scenery");
        background = BackgroundTemplates.CreateBackgroundManager(scenery, scenery.Transform, scenery.Transform, null);
        background.ChangeBackground();
        background.ChangeStackObject();
        score = new GameObject("Score").AddComponent<ScoreManager>();
        manager = TofuManagerFactory.Create(null, background, score);
        manager.SetSeed(7);
        // Its pools are built, as the title screen builds them before a round.
        manager.WarmPools(int.MaxValue);
        // No reward or item slots unless a test asks for them.
        manager.isSpawnedRewardTofu = true;
        manager.last_item_over = false;
    }

    /// <summary>
    /// Out of play: destroyed, or (a pooled copy) hidden away for its next use. Spawned objects
    /// come from pools, so "gone" means no longer shown, not destroyed.
    /// </summary>
    public static bool Gone(Component c) => !EngineObject.Exists(c) || !c.GameObject.ActiveInHierarchy;

    /// <summary>One row that sends a block (or the given kind) from a fixed side at a fixed speed.</summary>
    public static SpawnData Row(SpawnPositionType side = SpawnPositionType.Left, TofuType type = TofuType.Default, float speed = 5f, int group = 1) =>
        new() { spawnPositionType = side, tofuType = type, speedMin = speed, speedMax = speed, intervalMin = 1f, intervalMax = 1f, group = group };

    /// <summary>Spawns one block from the row and lands it at once at local x.</summary>
    public Tofu LandAt(float x) => LandAt(x, out _);

    public Tofu LandAt(float x, out LandingType type)
    {
        // From the side the block must have come from to be there.
        manager.spawnData = Row(x > 0 ? SpawnPositionType.Right : SpawnPositionType.Left);
        manager.SpawnTofu();
        var tofu = manager.tofuQueue.Peek();
        var p = tofu.Transform.LocalPosition;
        tofu.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        type = manager.LandingTofu().landingType;
        return tofu;
    }
}
