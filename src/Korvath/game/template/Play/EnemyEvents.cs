using OlvoStudio.Events;

namespace _Game.Scripts.Play;

/// <summary>The channels carried for a runner enemy.</summary>
public class EnemyEvents
{
    public VoidEvent? onEnemyDead;
    public VoidEvent? onEnemyAttack;
    public VoidEvent? onEnemyTakeDamage;
}
