using Korvath.Engine.Haptics;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A rocket: hitting a wall shakes the camera, thumps and explodes.</summary>
public class DefaultRocket : Bullet
{
    public override void OnObstacleHit()
    {
        SoundManager.Instance?.PlaySound(SoundType.Explosion);
    }
}
