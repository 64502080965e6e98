using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A stage's boss: an enemy that remembers its defeat in the preferences under its data key (the boss
/// spawner reads it) and announces it, and that sinks away sooner than other enemies.
/// </summary>
public class Boss : Enemy
{
    /// <summary>Seconds a dead boss lies before it sinks.</summary>
    public const float BossRemoveSeconds = 2f;

    /// <summary>Raised with the boss's data key after it died.</summary>
    public static event Action<string>? OnBossDeath;

    // TODO: the boss's contact damage ring (EnemyAggroRange) joins the wiring with the enemy parts.

    public string Key => enemyDataController && enemyDataController!.data is { } data ? data.key : string.Empty;

    public override void Die()
    {
        if (!isAlive)
            return;
        string key = Key;
        // TODO: the tutorial's stage-1 boss step and the stage and boss analytics events hook in here.
        if (key.Length > 0)
        {
            Preferences.SetInt(key, 1);
            Preferences.Save();
        }
        else
        {
            Log.Warning("Boss: '" + gameObject.name + "' has no data key; its defeat is not remembered.", this);
        }
        base.Die();
        OnBossDeath?.Invoke(key);
    }

    public override float GetRemoveDuration() => BossRemoveSeconds;
}
