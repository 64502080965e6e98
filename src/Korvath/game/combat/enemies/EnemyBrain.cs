using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy's movement brain. HACK: until the patrol, chase and give-up behaviour arrives, the stand-in only
/// holds the states other parts read (triggered, movement locked) and stops its enemy's walk when it dies.
/// </summary>
public class EnemyBrain : Behaviour, ICharacterSetter, IEnemyAttachment
{
    public Enemy? Enemy { get; set; }

    /// <summary>The enemy is chasing (after being shot at, seeing the player or a call for help).</summary>
    public bool isTriggered;

    /// <summary>The brain holds the enemy still.</summary>
    public bool movementLocked;

    public ITargetable? triggeredTarget;

    public void SetCharacterRef(Character character) => Enemy = character as Enemy;

    /// <summary>Another enemy calls for help against <paramref name="target"/>.</summary>
    public void TriggerManually(ITargetable target)
    {
        isTriggered = true;
        triggeredTarget = target;
    }

    public void OnEnemyDeath()
    {
        isTriggered = false;
        triggeredTarget = null;
        if (Enemy && Enemy!.characterMovement is { } movement)
            movement.Stop();
    }
}
