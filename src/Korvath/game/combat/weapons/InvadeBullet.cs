using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The invaders' bullet: one in four that strike a wall rings off it.</summary>
public class InvadeBullet : Bullet
{
    public override void OnObstacleHit()
    {
        if (Rng.Range(1, 5) == 1)
            SoundManager.Instance?.PlaySound(SoundType.IronObstacleHit);
    }
}
