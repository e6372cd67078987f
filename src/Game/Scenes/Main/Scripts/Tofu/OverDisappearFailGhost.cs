using System.Numerics;

namespace Tofu.Game;

/// <summary>A high hazard that crosses in plain sight and fades out.</summary>
public class OverDisappearFailGhost : FailGhost
{
    public override void Initialize(SpawnDataParent spawnData, int sortingOrder, TofuType tofuType, float speed_multiple, Action stopCenterCallback, Vector3 rightPosition)
    {
        base.Initialize(spawnData, sortingOrder, tofuType, speed_multiple, stopCenterCallback, rightPosition);
        InitializeGhost(spawnData, false);
    }
}
