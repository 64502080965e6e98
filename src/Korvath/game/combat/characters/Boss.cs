using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A stage's boss: an enemy with a contact damage ring (<see cref="enemyAggroRange"/>) that remembers its defeat
/// in the preferences under its data key (the boss spawner reads it), reports it to the tutorial and the
/// analytics and announces it, and that sinks away sooner than other enemies.
/// </summary>
public class Boss : Enemy
{
    /// <summary>Seconds a dead boss lies before it sinks.</summary>
    public const float BossRemoveSeconds = 2f;

    /// <summary>Raised with the boss's data key after it died.</summary>
    public static event Action<string>? OnBossDeath;

    /// <summary>The ring that hurts whatever stands too close to the boss.</summary>
    public EnemyAggroRange? enemyAggroRange;

    [StaticReset]
    private static void ResetStatics()
    {
        OnBossDeath = null;
    }

    public string Key => enemyDataController && enemyDataController!.data is { } data ? data.key : string.Empty;

    public override void SetPlayerRefs()
    {
        Wire(enemyAggroRange);
        base.SetPlayerRefs();
    }

    public override void Die()
    {
        if (!isAlive)
            return;
        string key = Key;
        Tutorial.KorvathTutorial.Current?.OnStage1BossKilled();
        // Only the stages' bosses have analytics words; a camp's boss sends nothing.
        if (EventHelper.ConvertBossNameToStage(key) is { } stage)
            AnalyticsManager.SendStageEvent(stage, BasicEventType.Complete);
        if (EventHelper.ConvertBossNameToEventBossName(key) is { } boss)
            AnalyticsManager.SendBossEvent(boss, BasicEventType.Complete);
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
