using Korvath.Engine.Haptics;
using Korvath.Engine.Physics;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A rocket: hitting a wall shakes the camera, thumps and explodes; hitting the shop the invaders attack brings it down.</summary>
public class DefaultRocket : Bullet
{
    private Collider? _hit;

    public override void HandleCollision(Collision collision)
    {
        _hit = collision.collider;
        base.HandleCollision(collision);
        _hit = null;
    }

    public override void OnObstacleHit()
    {
        SoundManager.Instance?.PlaySound(SoundType.Explosion);
        // Only the invasion's own target falls; a rocket on any other wall is just a rocket.
        InvadeController.NotifyRocketHit(_hit);
    }
}
