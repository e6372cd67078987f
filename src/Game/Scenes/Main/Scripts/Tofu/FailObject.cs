using System.Numerics;
using Tofu.Engine;
using Random = Tofu.Engine.Random;

namespace Tofu.Game;

/// <summary>
/// A hazard: crosses the screen at constant speed, never stops by itself, and ends the round when
/// the character touches it. Its collider sits on the object that carries this component, so a
/// contact finds it directly.
/// </summary>
public class FailObject : FlyingObject
{
    public override void Initialize(SpawnDataParent spawnData, int sortingOrder, TofuType tofuType, float speed_multiple, Action stopCenterCallback, Vector3 rightPosition)
    {
        SetSortingOrder(sortingOrder);
        float speed = Random.Range(spawnData.speedMin, spawnData.speedMax);
        if (float.IsNaN(speed) || speed < 0) speed = 0;
        isMoveRight = Transform.LocalPosition.X < 0;
        animator?.SetBool("IsMoveRight", isMoveRight);
        if (_rigidbody is not null)
        {
            _rigidbody.GravityScale = 0;
            _rigidbody.Velocity = new Vector2((isMoveRight ? 1f : -1f) * speed * speed_multiple, 0);
        }
        this.tofuType = tofuType;
    }
}
