using System.Numerics;

namespace Tofu.Game;

/// <summary>A ghost block that arrives unseen and fades in.</summary>
public class AppearGhost : Ghost
{
    public override void Initialize(SpawnDataParent spawnData, int sortingOrder, TofuType tofuType, float speed_multiple, Action stopCenterCallback, Vector3 rightPosition)
    {
        base.Initialize(spawnData, sortingOrder, tofuType, speed_multiple, stopCenterCallback, rightPosition);
        InitializeGhost(spawnData, true);
    }
}
