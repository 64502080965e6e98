using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of everything that has health. So far: the health and its full value, set from the pushed
/// <see cref="UpgradeTypes.Hp"/> stat, and the refill on a level-up. Damage, the bar and dying come with
/// the fight.
/// </summary>
public abstract class HealthController : Behaviour, IUpdateableData
{
    public int health;

    public int StartHealth { get; protected set; }

    /// <summary>Sets the full and the current health.</summary>
    public virtual void SetHealth(int hp)
    {
        StartHealth = hp;
        health = hp;
    }

    /// <summary>Takes the <see cref="UpgradeTypes.Hp"/> value, truncated.</summary>
    public void UpdateData(UpgradeStats stats)
    {
        if (stats.TryGetBlock(UpgradeTypes.Hp, out UpgradeBlock block))
            SetHealth((int)block.value);
    }

    /// <summary>Back to full health at once.</summary>
    public void RefillHealthBar() => health = StartHealth;
}
