using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An ambush camp: empty until the player comes within <see cref="distanceToActivate"/>, then it releases its
/// enemies one refill wait apart from a hidden spawn point, each rushing at five times its speed to a spot in the
/// camp. It never refills on its own; after a respawn of the player it ignores the player for 5 s.
/// </summary>
public class TrapSpawner : EnemySpawner
{
    /// <summary>Speed factor of the rush out of the hiding place.</summary>
    public const float RushSpeedMultiplier = 5f;

    public const float RushAnimSpeed = 1.3f;

    /// <summary>Real seconds of the rush.</summary>
    public const float RushSeconds = 2f;

    /// <summary>Real seconds the camp ignores the player after a respawn.</summary>
    public const float RespawnIgnoreSeconds = 5f;

    public Transform? _playerTrans;
    public float distanceToActivate = 10f;
    private readonly WaitForSeconds _waitForSeconds = new(0.2f);
    public Transform? spawnPoint;
    private Coroutine? _trapCor;
    private Coroutine? _restartCor;

    /// <summary>The distance watch is running.</summary>
    public bool IsWatching => _trapCor is not null;

    protected override void Start()
    {
        _started = true;
        InitValues();
        this.StopCoroutineAndSetNull(ref _trapCor);
        _trapCor = StartCoroutine(Watch());
    }

    private bool _started;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Switched back on after its first frame: the watch (stopped with the object) starts again.
        if (_started && _trapCor is null && _restartCor is null)
            _trapCor = StartCoroutine(Watch());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (gameObject.activeInHierarchy)
            return;
        _trapCor = null;
        _restartCor = null;
    }

    public override void InitValues()
    {
        base.InitValues();
        _playerTrans = MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player ? player.transform : null;
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return _waitForSeconds;
            if (!_playerTrans && MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
                _playerTrans = player.transform;
            if (_playerTrans && Vector3.Distance(_playerTrans!.position, transform.position) <= distanceToActivate)
                break;
        }
        _trapCor = null;
        StartCoroutine(TrapWave());
    }

    private IEnumerator TrapWave()
    {
        int n = 0;
        for (int i = 0; i < enemySpawnDatas.Count; i++)
            if (enemySpawnDatas[i] is { } line)
                n += Math.Max(0, line.count - LivingCount(line.enemyKey));
        var wait = new WaitForSeconds(spawningInterval);
        for (int i = 0; i < n; i++)
        {
            Spawn();
            if (i < n - 1)
                yield return wait;
        }
    }

    public override void OnPlayerRespawn()
    {
        this.StopCoroutineAndSetNull(ref _trapCor);
        this.StopCoroutineAndSetNull(ref _restartCor);
        if (gameObject.activeInHierarchy)
            _restartCor = StartCoroutine(RestartLater());
    }

    private IEnumerator RestartLater()
    {
        yield return new WaitForSecondsRealtime(RespawnIgnoreSeconds);
        _restartCor = null;
        _trapCor = StartCoroutine(Watch());
    }

    /// <summary>A cleared trap camp stays empty until the player sets it off again.</summary>
    public override void TryRespawnAll()
    {
    }

    public override bool IsMaxCountReached(string enemyKey)
    {
        if (LivingCount() >= TotalCount() - 1)
        {
            StopSpawning();
            canSpawn = false;
        }
        return base.IsMaxCountReached(enemyKey);
    }

    public override bool IsPointAvailable(Vector3 point) => !KorvathExtensions.IsPointOnNavMesh(point, 0.1f);

    /// <summary>Created at the hidden spawn point and sent rushing to <paramref name="position"/>.</summary>
    public override Enemy? CreateEnemy(Enemy? template, Vector3 position, Quaternion rotation, bool init, EnemyMovePoint? movePoint)
    {
        Transform from = spawnPoint ? spawnPoint! : transform;
        Enemy? enemy = base.CreateEnemy(template, from.position, from.rotation, true, movePoint);
        if (!enemy)
            return null;
        // Released far from the player, the enemy must not be switched off by its proxy on the way in.
        if (enemy!.enemyActivatable is { } proxy && proxy)
            proxy.ignoreStartCheck = true;
        if (enemy.enemyBrain)
            enemy.enemyBrain!.InitWithTarget(position);
        if (enemy.characterMovement is { } movement && movement)
        {
            movement.BoostSpeed(true, RushSpeedMultiplier);
            if (movement is EnemyMovement enemyMovement)
                enemyMovement.SetAnimSpeed(RushAnimSpeed);
        }
        CoroutineExecuter.InvokeDelayed(this, RushSeconds, () => EndRush(enemy));
        return enemy;
    }

    private static void EndRush(Enemy enemy)
    {
        if (!enemy)
            return;
        if (enemy.enemyActivatable is { } proxy && proxy)
            proxy.ignoreStartCheck = false;
        if (enemy.characterMovement is not { } movement || !movement)
            return;
        movement.BoostSpeed(false);
        if (enemy.enemyBrain is { } brain && brain && brain.currentEnemyState is EnemyStates.TriggeredIdle or EnemyStates.TriggeredChasing or EnemyStates.TriggeredMoving)
            movement.BoostSpeed(true);
    }
}
