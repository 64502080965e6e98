using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A close fighter's brain: it stops choosing new points as soon as the target is within its weapon's reach, however close.</summary>
public class MeleeEnemyBrain : EnemyBrain
{
    public override bool IsPointInControlRange(Vector3 point)
    {
        if (!EngineObject.IsAlive(target))
            return true;
        float reach = Enemy && Enemy!.currentEquippedWeapon is { } weapon && weapon ? weapon.range : 0f;
        return FlatDistance(point, target!.GetPosition()) <= reach;
    }
}
