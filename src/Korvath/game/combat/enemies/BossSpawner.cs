using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The camp of a boss room: the boss at its fixed spawn pose and its escorts on the camp's own move points,
/// the missing ones refilled at every respawn of the player, and nothing at all once the boss is beaten (its
/// data key is in the preferences). When the boss dies the chest appears, the tutorial hears of it
/// <see cref="ChestReportSeconds"/> later, and every remaining escort is thrown away dead.
/// </summary>
public class BossSpawner : EnemySpawner
{
    /// <summary>Real seconds from the boss's death to the tutorial's chest cue.</summary>
    public const float ChestReportSeconds = 4f;

    public UpgradeableData? bossData;
    public Transform? bossSpawnPos;
    public BreakableChestBuilding? chest;

    private Action<string>? _onBossDeath;
    private Action? _spawnAll;
    private bool _subscribed;

    public string BossKey => bossData is { } data ? data.key ?? string.Empty : string.Empty;

    /// <summary>The boss was beaten in this or an earlier run.</summary>
    public bool IsBeaten => BossKey.Length > 0 && Preferences.HasKey(BossKey);

    protected override void Awake()
    {
        if (!IsBeaten)
            FillTables();
    }

    protected override void Start()
    {
        if (chest)
            chest!.gameObject.SetActive(false);
        if (!IsBeaten)
            SpawnAll();
    }

    protected override void OnEnable()
    {
        if (IsBeaten)
            return;
        _onBossDeath ??= OnBossDeath;
        _spawnAll ??= SpawnAll;
        Boss.OnBossDeath += _onBossDeath;
        Player.onPlayerRespawn += _spawnAll;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Leave();
    }

    public override IEnumerator StarSpawning()
    {
        yield break;
    }

    /// <summary>The first living enemy under the boss key, or none.</summary>
    public Boss? GetBoss()
    {
        if (!_spawnedEnemies.TryGetValue(BossKey, out List<Enemy>? living))
            return null;
        for (int i = 0; i < living.Count; i++)
            if (living[i] is Boss boss && boss)
                return boss;
        return null;
    }

    public Transform? GetBossTransform() => GetBoss() is { } boss ? boss.transform : null;

    /// <summary>Fills every line up to its count at once: the boss at its spawn pose, escorts on lent points.</summary>
    public override void SpawnAll()
    {
        if (IsBeaten)
            return;
        _spawnCount++;
        for (int i = 0; i < enemySpawnDatas.Count; i++)
        {
            EnemySpawnData line = enemySpawnDatas[i];
            if (line is null || !_spawnedEnemies.TryGetValue(line.enemyKey, out List<Enemy>? living))
                continue;
            living.RemoveAll(IsGone);
            int missing = line.count - living.Count;
            bool isBoss = line.enemyKey == BossKey;
            for (int k = 0; k < missing; k++)
            {
                EnemyMovePoint? point = GetEnemyMovePoint();
                Vector3 position;
                Quaternion rotation;
                if (isBoss && bossSpawnPos)
                {
                    position = bossSpawnPos!.position;
                    rotation = bossSpawnPos.rotation;
                }
                else if (point)
                {
                    position = point!.transform.position;
                    rotation = Quaternion.Identity;
                }
                else
                {
                    position = transform.position;
                    rotation = Quaternion.Identity;
                }
                CreateEnemy(EnemyManager.GetEnemyPrefab(line.enemyKey), position, rotation, true, point);
            }
        }
    }

    public override void OnPlayerRespawn() => SpawnAll();

    /// <summary>The boss of this camp died: the chest shows, the escorts die, the camp stops for good.</summary>
    /// <summary>Raised when the chest is reported to the tutorial, 4 s after the boss's death.</summary>
    public event Action<Transform>? onChestReported;

    private void ReportChest(Transform chestTransform)
    {
        Tutorial.KorvathTutorial.Current?.OnChestPopped(chestTransform);
        onChestReported?.Invoke(chestTransform);
    }

    public void OnBossDeath(string deadKey)
    {
        if (deadKey != BossKey || deadKey.Length == 0)
            return;
        if (chest)
        {
            chest!.OnSpawn();
            Transform chestTransform = chest.transform;
            if (gameObject.activeInHierarchy)
                CoroutineExecuter.InvokeDelayed(this, ChestReportSeconds, () => ReportChest(chestTransform));
        }
        if (_spawnAll is not null)
            Player.onPlayerRespawn -= _spawnAll;
        List<Enemy> escorts = CollectLiving();
        for (int i = 0; i < escorts.Count; i++)
        {
            Enemy escort = escorts[i];
            if (!escort || !escort.isAlive)
                continue;
            if (escort.ragdoller)
                escort.ragdoller!.MakeCharacterFly(Rng.insideUnitSphere, escort.transform.position);
            escort.Die();
        }
        escorts.Clear();
    }

    private void Leave()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        Boss.OnBossDeath -= _onBossDeath;
        Player.onPlayerRespawn -= _spawnAll;
    }

    private static bool IsGone(Enemy enemy) => !enemy || !enemy.isAlive;
}
