using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The two physics layer masks of the scene hub.</summary>
public struct LayerGroups
{
    /// <summary>Line-of-sight tests of the attack ranges and the enemy brains.</summary>
    public LayerMask obstacleAndEnemyLayer;

    /// <summary>The overlap with which an alerted enemy wakes those around it.</summary>
    public LayerMask enemies;
}
