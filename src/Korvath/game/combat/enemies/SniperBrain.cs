using System.Numerics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A sniper never walks: it fights from where it was placed.</summary>
public class SniperBrain : EnemyBrain
{
    public override void Move(Vector3 position)
    {
    }
}
