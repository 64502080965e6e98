using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy's data controller: the stats of the level its spawner gives, with health and damage multiplied
/// by the power multiplier of a respawned camp.
/// </summary>
public class EnemyDataController : UnUpgradeableDataController, ICharacterSetter, IEnemyAttachment
{
    public Enemy? Enemy { get; set; }
    private float _overtPowerMultiplier = 1f;

    public void SetCharacterRef(Character character) => Enemy = character as Enemy;

    /// <summary>The power multiplier applied to health and damage from the next initialisation on.</summary>
    public void SetMultiplier(float multiplier) => _overtPowerMultiplier = multiplier;

    public override void InitUpgradeStats(ref UpgradeStats stats)
    {
        base.InitUpgradeStats(ref stats);
        if (stats.TryGetBlock(UpgradeTypes.Hp, out UpgradeBlock hp))
            hp.value *= _overtPowerMultiplier;
        if (stats.TryGetBlock(UpgradeTypes.Damage, out UpgradeBlock damage))
            damage.value *= _overtPowerMultiplier;
    }
}
