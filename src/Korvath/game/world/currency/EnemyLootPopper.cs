using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Pops an enemy's loot when it dies. For now it only takes its owner; the currency pieces come with the world
/// pickups.
/// </summary>
public class EnemyLootPopper : Behaviour, ICharacterSetter, IEnemyAttachment
{
    public Enemy? Enemy { get; set; }

    public void SetCharacterRef(Character character) => Enemy = character as Enemy;

    /// <summary>Pops <paramref name="count"/> pieces (the loot table's count when not given).</summary>
    public void Pop(int? count = null)
    {
    }
}
