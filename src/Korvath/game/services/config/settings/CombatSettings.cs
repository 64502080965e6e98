namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Fight tuning that does not come from remote configuration.</summary>
public sealed class CombatSettings : Settings
{
    /// <summary>Percent (0 to 100) by which shot damage varies either way.</summary>
    public int shootDamageValueDeflection = 15;

    /// <summary>Distance (0 to 100) at which an enemy starts chasing.</summary>
    public int enemyTriggerRange = 15;
}
