using System.Collections;
using System.Numerics;
using _Game.Scripts.Play;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using OlvoStudio.Managers;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy camp: its spawn list, the move points its enemies stand and patrol on, optional hand-placed
/// posts, and the enemies it created. It fills the camp in waves of one enemy every
/// <see cref="SpawnSpacingSeconds"/>, refills it one fixed wait after the last of its enemies died, makes
/// every later wave stronger by the stage's remote multiplier, resets on the player's respawn and locks a
/// kind's military-tag drop for a while after one popped.
/// </summary>
public class EnemySpawner : Behaviour, IEnemyPointSystem
{
    /// <summary>Game seconds between two enemies of one wave.</summary>
    public const float SpawnSpacingSeconds = 0.05f;

    private static readonly WaitForSeconds SpawnSpacing = new(SpawnSpacingSeconds);

    public StageTypes stageType;
    public List<EnemySpawnData> enemySpawnDatas = [];
    protected readonly Dictionary<string, EnemySpawnData> _enemiesToSpawn = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, List<Enemy>> _spawnedEnemies = new(StringComparer.Ordinal);
    public List<string> lockedEnemyMilitaryTagPoppers = [];
    public string key = string.Empty;
    public bool canSpawn = true;
    public List<EnemyMovePoint> availableEnemyMovePoints = [];
    public List<EnemyMovePoint> occupiedEnemyMovePoints = [];

    /// <summary>Range, game seconds, of the refill wait (drawn once per camp).</summary>
    public Vector2 enemySpawnTimeRange = new(5f, 10f);

    public List<EnemyArea> enemyAreas = [];
    public List<PreOrganizedEnemyContainer> enemyContainers = [];
    protected Coroutine? _spawner;
    public float spawningInterval;
    protected float _militaryTagLockDuration;
    protected readonly Dictionary<Enemy, PreOrganizedEnemyContainer> _enemiesSpawnedContainersMap = [];
    protected bool _isSpawning;
    protected Coroutine? _spawnAllCor;
    public bool inSpawnAllCd;
    protected int _spawnCount;

    private Action? _onPlayerRespawn;
    private readonly List<Enemy> _scratch = new(16);

    /// <summary>Waves started since the last reset.</summary>
    public int SpawnCount => _spawnCount;

    /// <summary>A delayed refill is pending.</summary>
    public bool IsRefillPending => inSpawnAllCd;

    public virtual EnemyMovePoint? GetEnemyMovePoint()
    {
        int count = availableEnemyMovePoints.Count;
        if (count == 0)
            return null;
        // The last free point is the one given back most recently: it is left out of the draw when another is free.
        int index = count == 1 ? 0 : Rng.Range(0, count - 1);
        EnemyMovePoint point = availableEnemyMovePoints[index];
        availableEnemyMovePoints.RemoveAt(index);
        occupiedEnemyMovePoints.Add(point);
        return point;
    }

    public virtual void ReturnEnemyMovePoint(EnemyMovePoint? point)
    {
        if (!point)
            return;
        occupiedEnemyMovePoints.Remove(point!);
        if (!availableEnemyMovePoints.Contains(point!))
            availableEnemyMovePoints.Add(point!);
    }

    void IEnemyPointSystem.ReturnEnemyMovePoint(EnemyMovePoint point) => ReturnEnemyMovePoint(point);

    protected override void Start()
    {
        int total = TotalCount();
        if (enemySpawnDatas.Count > 0 && total >= availableEnemyMovePoints.Count)
        {
            for (int i = 0; i < availableEnemyMovePoints.Count; i++)
                if (availableEnemyMovePoints[i])
                    Destroy(availableEnemyMovePoints[i].gameObject);
            availableEnemyMovePoints.Clear();
            int points = total.NextBiggerSquareable();
            for (int i = 0; i < enemyAreas.Count; i++)
                if (enemyAreas[i])
                    availableEnemyMovePoints.AddRange(enemyAreas[i].CreateGrid(points));
        }
        InitValues();
        SpawnAll();
    }

    protected override void OnEnable()
    {
        _onPlayerRespawn ??= OnPlayerRespawn;
        Player.onPlayerRespawn += _onPlayerRespawn;
        // A refill whose wait was cut by switching the camp off starts its wait again: a cleared camp never stays empty.
        if (inSpawnAllCd && _spawnAllCor is null && gameObject.activeInHierarchy)
            _spawnAllCor = StartCoroutine(RefillLater());
    }

    protected override void OnDisable()
    {
        Player.onPlayerRespawn -= _onPlayerRespawn;
        if (!gameObject.activeInHierarchy)
        {
            // Deactivation stopped the camp's routines.
            _spawnAllCor = null;
            _spawner = null;
            _isSpawning = false;
        }
    }

    /// <summary>The player came back: waves count from 1 again, living enemies are re-levelled at multiplier 1, the missing ones spawned.</summary>
    public virtual void OnPlayerRespawn()
    {
        _spawnCount = 0;
        foreach (KeyValuePair<string, List<Enemy>> pair in _spawnedEnemies)
        {
            if (!_enemiesToSpawn.TryGetValue(pair.Key, out EnemySpawnData? data))
                continue;
            List<Enemy> living = pair.Value;
            for (int i = 0; i < living.Count; i++)
            {
                Enemy enemy = living[i];
                if (!enemy)
                    continue;
                if (enemy.enemyDataController)
                    enemy.enemyDataController!.SetMultiplier(1f);
                enemy.InitEnemy(DrawLevel(data));
            }
        }
        SpawnAll();
    }

    /// <summary>When no kind has a living enemy and no refill is pending, one refill starts after the camp's wait.</summary>
    public virtual void TryRespawnAll()
    {
        if (inSpawnAllCd || LivingCount() > 0)
            return;
        inSpawnAllCd = true;
        // A camp that is switched off starts the wait when it is switched on again (OnEnable).
        if (gameObject.activeInHierarchy)
            _spawnAllCor = StartCoroutine(RefillLater());
    }

    private IEnumerator RefillLater()
    {
        yield return new WaitForSeconds(spawningInterval);
        _spawnAllCor = null;
        SpawnAll();
    }

    /// <summary>Tables from the spawn list, the tag-lock wait from the loot settings, and the refill wait drawn once.</summary>
    public virtual void InitValues()
    {
        _militaryTagLockDuration = GameManager.Instance is { } game && game && game.allSettings.lootPopSettings is { } loot && loot
            ? loot.tagLockDuration
            : 0f;
        FillTables();
        spawningInterval = Rng.Range(enemySpawnTimeRange.X, enemySpawnTimeRange.Y);
    }

    /// <summary>One line per enemy key and an empty living list for each; a repeated key is logged and its later line left out.</summary>
    protected void FillTables()
    {
        _enemiesToSpawn.Clear();
        for (int i = 0; i < enemySpawnDatas.Count; i++)
        {
            EnemySpawnData line = enemySpawnDatas[i];
            if (line is null)
                continue;
            if (!_enemiesToSpawn.TryAdd(line.enemyKey, line))
            {
                Log.Warning("EnemySpawner: '" + name + "' lists '" + line.enemyKey + "' twice; the later line is left out.", this);
                continue;
            }
            if (!_spawnedEnemies.ContainsKey(line.enemyKey))
                _spawnedEnemies.Add(line.enemyKey, []);
        }
    }

    public virtual bool IsMaxCountReached(string enemyKey) =>
        !_enemiesToSpawn.TryGetValue(enemyKey, out EnemySpawnData? data) || LivingCount(enemyKey) >= data.count;

    /// <summary>The paced mode: one enemy per refill wait while <see cref="canSpawn"/> and some kind is short.</summary>
    public virtual IEnumerator StarSpawning()
    {
        if (_isSpawning)
            yield break;
        _isSpawning = true;
        _spawnCount++;
        var wait = new WaitForSeconds(spawningInterval);
        while (true)
        {
            yield return wait;
            Spawn();
            if (!canSpawn || AllMaxReached())
                break;
        }
        _isSpawning = false;
        _spawner = null;
    }

    public void StartSpawning()
    {
        if (_isSpawning || !gameObject.activeInHierarchy)
            return;
        _spawner = StartCoroutine(StarSpawning());
    }

    public void StopSpawning()
    {
        this.StopCoroutineAndSetNull(ref _spawner);
        _isSpawning = false;
    }

    /// <summary>A wave: the missing enemies one every <see cref="SpawnSpacingSeconds"/>, run on the enemy manager so disabling the camp does not stop it.</summary>
    public virtual void SpawnAll()
    {
        inSpawnAllCd = false;
        this.StopCoroutineAndSetNull(ref _spawnAllCor);
        EnemyManager? manager = EnemyManager.Instance;
        if (!manager)
        {
            Log.Warning("EnemySpawner: no enemy manager; '" + name + "' spawns nothing.", this);
            return;
        }
        manager!.StartCoroutine(Wave());
    }

    private IEnumerator Wave()
    {
        _spawnCount++;
        int target = TotalCount();
        for (int i = LivingCount(); i < target; i++)
        {
            if (!this)
                yield break;
            Spawn();
            yield return SpawnSpacing;
        }
    }

    /// <summary>One enemy of the first short kind, at a free post or else on a lent move point; nothing without either.</summary>
    protected virtual Enemy? Spawn()
    {
        EnemySpawnData? line = null;
        for (int i = 0; i < enemySpawnDatas.Count; i++)
        {
            EnemySpawnData candidate = enemySpawnDatas[i];
            if (candidate is not null && _enemiesToSpawn.TryGetValue(candidate.enemyKey, out EnemySpawnData? filed)
                && ReferenceEquals(filed, candidate) && LivingCount(candidate.enemyKey) < candidate.count)
            {
                line = candidate;
                break;
            }
        }
        if (line is null)
            return null;
        Enemy? template = EnemyManager.GetEnemyPrefab(line.enemyKey);
        if (!template)
            return null;
        for (int i = 0; i < enemyContainers.Count; i++)
        {
            PreOrganizedEnemyContainer post = enemyContainers[i];
            if (!post || !post.TrySpawn())
                continue;
            Transform at = post.spawnTransform ? post.spawnTransform! : post.transform;
            Enemy? posted = CreateEnemy(post.prefab ? post.prefab! : template!, at.position, at.rotation, false, null);
            if (posted)
                _enemiesSpawnedContainersMap[posted!] = post;
            return posted;
        }
        EnemyMovePoint? point = GetEnemyMovePoint();
        if (!point)
            return null;
        // No turn: the enemy faces along the camp's own axes until it walks.
        return CreateEnemy(template!, point!.transform.position, Quaternion.Identity, true, point);
    }

    /// <summary>Creates, files, levels and starts one enemy of <paramref name="template"/>.</summary>
    public virtual Enemy? CreateEnemy(Enemy? template, Vector3 position, Quaternion rotation, bool init, EnemyMovePoint? movePoint)
    {
        if (!template)
            return null;
        Enemy enemy = Instantiate(template!, position, rotation, transform);
        string kind = EnemyKey(enemy);
        if (enemy.enemyBrain)
            enemy.enemyBrain!.InitSpawner(this);
        if (_spawnCount > 1 && WaveMultiplier(_spawnCount) is float multiplier && enemy.enemyDataController)
            enemy.enemyDataController!.SetMultiplier(multiplier);
        EnemySpawnData? data = _enemiesToSpawn.TryGetValue(kind, out EnemySpawnData? found) ? found : null;
        enemy.InitEnemy(data is null ? 0 : DrawLevel(data));
        if (lockedEnemyMilitaryTagPoppers.Contains(kind) && enemy.enemyLootPopper)
            enemy.enemyLootPopper!.SetTagLock(true);
        if (enemy.enemyBrain)
        {
            if (init)
            {
                enemy.enemyBrain!.Init(movePoint);
            }
            else
            {
                enemy.enemyBrain!.StartControlTriggeringState();
                if (enemy.characterMovement)
                    enemy.characterMovement!.Stop();
            }
        }
        if (!_spawnedEnemies.TryGetValue(kind, out List<Enemy>? living))
        {
            Log.Warning("EnemySpawner: '" + name + "' created a '" + kind + "' that its spawn list does not hold.", this);
            living = [];
            _spawnedEnemies.Add(kind, living);
        }
        living.Add(enemy);
        return enemy;
    }

    /// <summary>
    /// The stage's remote multiplier for wave <paramref name="wave"/> (2 and later): the element at wave - 2, the
    /// last one past the end, 0 for an empty list; null when the stage has no list.
    /// </summary>
    public float? WaveMultiplier(int wave)
    {
        if (RemoteManager.Instance is not { } remote || !remote || remote.KorvathRemoteConfig is not { } config
            || config.stagePowerUpMultipliers is not { } table || !table.TryGetValue(stageType, out List<float>? list) || list is null)
            return null;
        if (list.Count == 0)
            return 0f;
        int index = wave - 2;
        return index < list.Count ? list[Math.Max(0, index)] : list[^1];
    }

    /// <summary>The enemy died (its brain gave its point back first): off the living list, its post freed, then maybe a refill.</summary>
    public virtual void RemoveEnemy(Enemy enemy)
    {
        if (_spawnedEnemies.TryGetValue(EnemyKey(enemy), out List<Enemy>? living))
            living.Remove(enemy);
        if (_enemiesSpawnedContainersMap.Remove(enemy, out PreOrganizedEnemyContainer? post) && post)
            post.hasSpawned = false;
        TryRespawnAll();
    }

    /// <summary>A military tag popped from <paramref name="enemy"/>: its kind's tags are locked for the configured time.</summary>
    public void OnTagPopped(Enemy enemy)
    {
        if (!gameObject.activeInHierarchy)
            return;
        StartCoroutine(TagLock(EnemyKey(enemy)));
    }

    private IEnumerator TagLock(string kind)
    {
        if (!lockedEnemyMilitaryTagPoppers.Contains(kind))
            lockedEnemyMilitaryTagPoppers.Add(kind);
        SetTagLock(kind, true);
        yield return new WaitForSeconds(_militaryTagLockDuration);
        lockedEnemyMilitaryTagPoppers.Remove(kind);
        SetTagLock(kind, false);
    }

    private void SetTagLock(string kind, bool state)
    {
        if (!_spawnedEnemies.TryGetValue(kind, out List<Enemy>? living))
            return;
        for (int i = 0; i < living.Count; i++)
            if (living[i] && living[i].enemyLootPopper)
                living[i].enemyLootPopper!.SetTagLock(state);
    }

    /// <summary>Replaces the spawn list (before the camp's first frame it is the list the camp fills from).</summary>
    public void SetEnemySpawnData(List<EnemySpawnData> list) => enemySpawnDatas = list ?? [];

    /// <summary>All living enemies of all kinds, as a new list.</summary>
    public List<Enemy> GetAllSpawnedEnemies()
    {
        var all = new List<Enemy>();
        foreach (KeyValuePair<string, List<Enemy>> pair in _spawnedEnemies)
            all.AddRange(pair.Value);
        return all;
    }

    /// <summary>Living enemies of <paramref name="enemyKey"/> created by this camp.</summary>
    public int LivingCount(string enemyKey) => _spawnedEnemies.TryGetValue(enemyKey, out List<Enemy>? living) ? living.Count : 0;

    /// <summary>Living enemies of all kinds.</summary>
    public int LivingCount()
    {
        int n = 0;
        foreach (KeyValuePair<string, List<Enemy>> pair in _spawnedEnemies)
            n += pair.Value.Count;
        return n;
    }

    /// <summary>True for a point off the navigation mesh; otherwise whether the main camera sees it.</summary>
    public virtual bool IsPointAvailable(Vector3 point)
    {
        if (!KorvathExtensions.IsPointOnNavMesh(point, 0.1f))
            return true;
        return Camera.main is { } camera && camera && KorvathExtensions.IsPointVisible(camera, point, float.PositiveInfinity);
    }

    protected int TotalCount()
    {
        int n = 0;
        for (int i = 0; i < enemySpawnDatas.Count; i++)
            if (enemySpawnDatas[i] is { } line)
                n += Math.Max(0, line.count);
        return n;
    }

    protected bool AllMaxReached()
    {
        foreach (KeyValuePair<string, EnemySpawnData> pair in _enemiesToSpawn)
            if (!IsMaxCountReached(pair.Key))
                return false;
        return true;
    }

    /// <summary>A uniform level from the line's minimum to its maximum, both included.</summary>
    protected static int DrawLevel(EnemySpawnData data) => Rng.Range(data.minLevel, Math.Max(data.minLevel, data.maxLevel) + 1);

    protected static string EnemyKey(Enemy enemy) =>
        enemy && enemy.enemyDataController && enemy.enemyDataController!.data is { } data ? data.key : string.Empty;

    /// <summary>Copies of the living lists for callers that kill while walking them.</summary>
    protected List<Enemy> CollectLiving()
    {
        _scratch.Clear();
        foreach (KeyValuePair<string, List<Enemy>> pair in _spawnedEnemies)
            _scratch.AddRange(pair.Value);
        return _scratch;
    }
}
