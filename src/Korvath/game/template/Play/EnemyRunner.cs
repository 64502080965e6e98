using Korvath.Engine;

namespace _Game.Scripts.Play;

/// <summary>Marks an enemy of a runner level and carries its channels.</summary>
public class EnemyRunner : Behaviour
{
    public EnemyEvents enemyEvents = new();
}
