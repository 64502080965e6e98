using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss room: when the player passes one of its doors every door shuts behind them, the camera shows the
/// boss while the player is shielded for 3.25 s, and then the boss starts to fight.
/// </summary>
public class BossArea : Behaviour
{
    /// <summary>The shield held on the player during the boss's show.</summary>
    public const int BossShowShieldEffectKey = 1512365;

    /// <summary>Real seconds from the doors closing to the boss moving.</summary>
    public const float ShowSeconds = 3.25f;

    public List<BossDoor> bossDoors = [];
    public BossSpawner? bossSpawner;
    public string bossName = string.Empty;
    public Sprite? bossSprite;

    private Action? _onEnter;
    private Action? _startBoss;

    /// <summary>The boss's show is running (shield on, boss still held).</summary>
    public bool IsShowing { get; private set; }

    public void OnPlayerEnter()
    {
        if (GameManager.Instance is { } game && game)
            game.IsPlayerInBossRoom = true;
        for (int i = 0; i < bossDoors.Count; i++)
        {
            if (bossDoors[i])
                bossDoors[i].CloseDoor();
        }
        Player? player = MiniGameManager.Instance is { } hub && hub ? hub.playerRef : null;
        if (player && player!.shieldEffectHandler)
            player.shieldEffectHandler!.SetEffect(true, BossShowShieldEffectKey);
        Boss? boss = bossSpawner ? bossSpawner!.GetBoss() : null;
        Transform? bossTransform = bossSpawner ? bossSpawner!.GetBossTransform() : null;
        if (bossTransform && CameraManager.Instance is { } cameras && cameras)
            cameras.LookTarget(bossTransform!, 1.5f, 0.75f, true, 0.65f, null, null, true);
        IsShowing = true;
        Tween.DelayedCall(ShowSeconds, _startBoss ??= StartBoss, true).SetLink(gameObject);
        if (boss && boss!.characterHealthController is { } health && health)
        {
            if (health.healthBar)
                health.healthBar!.SetNameText(bossName);
        }
        if (UIController.Instance is { } ui && ui)
        {
            if (ui.bossHealthBarUIController)
                ui.bossHealthBarUIController!.SetIcon(bossSprite);
            if (ui.bossIndicatorController && bossTransform)
                ui.bossIndicatorController!.SetArrow(true, bossTransform, bossSprite);
        }
        if (boss && boss!.characterHealthController is BossHealthController bossHealth && bossHealth)
            bossHealth.SetHealthBar(true);
    }

    protected override void OnEnable()
    {
        _onEnter ??= OnPlayerEnter;
        for (int i = 0; i < bossDoors.Count; i++)
        {
            if (bossDoors[i])
                bossDoors[i].onDoorClosed += _onEnter;
        }
    }

    protected override void OnDisable()
    {
        if (_onEnter is null)
            return;
        for (int i = 0; i < bossDoors.Count; i++)
        {
            if (bossDoors[i])
                bossDoors[i].onDoorClosed -= _onEnter;
        }
    }

    private void StartBoss()
    {
        IsShowing = false;
        Player? player = MiniGameManager.Instance is { } hub && hub ? hub.playerRef : null;
        if (player && player!.shieldEffectHandler)
            player.shieldEffectHandler!.SetEffect(false, BossShowShieldEffectKey);
        Boss? boss = bossSpawner ? bossSpawner!.GetBoss() : null;
        if (boss && boss!.enemyBrain is BossBrain brain && brain)
        {
            brain.movementLocked = false;
            brain.startPos = bossSpawner!.bossSpawnPos;
            brain.FinishDestination();
        }
        string key = boss ? boss!.Key : string.Empty;
        if (EventHelper.ConvertBossNameToEventBossName(key) is { } word)
            AnalyticsManager.SendBossEvent(word, BasicEventType.Show);
    }
}

/// <summary>
/// One door of a boss room: open while its boss lives, shut behind the player who passes it (the room's
/// show starts), open again at the respawn, and shut for good once the boss is beaten. Only the player
/// closes it.
/// </summary>
public class BossDoor : Behaviour
{
    public const float ClosedY = 0f, OpenedY = -2.5f, MoveSeconds = 0.5f;

    /// <summary>How far past the door line (metres) the player must be before the door shuts behind it.</summary>
    public const float ClosingDepth = 1f;

    public EngineEvent OnDoorClosedUnityEvent = new();
    public event Action? onDoorClosed;
    public GameObject? navMeshObstacle;
    public Transform? model;
    public Transform? zTransformToTrigger;
    public UpgradeableData? bossItem;

    private bool _isClosed;
    private bool _isLocked;
    private bool _listening;
    private Action<string>? _onBossDeath;
    private Action? _onRespawn;

    public bool IsClosed => _isClosed;

    public bool IsLocked => _isLocked;

    public void CloseDoor()
    {
        _isClosed = true;
        if (model)
        {
            Tween.KillTarget(model!);
            model!.TweenLocalMoveY(ClosedY, MoveSeconds);
        }
        if (navMeshObstacle)
            navMeshObstacle!.SetActive(true);
    }

    public void OpenDoor()
    {
        if (model)
        {
            Tween.KillTarget(model!);
            model!.TweenLocalMoveY(OpenedY, MoveSeconds);
        }
        if (navMeshObstacle)
            navMeshObstacle!.SetActive(false);
        _isClosed = false;
    }

    public void OnBossDeath(string key)
    {
        if (!bossItem || key != bossItem!.key)
            return;
        if (_onRespawn is not null)
            Player.onPlayerRespawn -= _onRespawn;
        _isLocked = true;
    }

    protected override void Awake()
    {
        _isLocked = BossKeyExists();
        if (_isLocked)
            CloseDoor();
    }

    protected override void OnEnable()
    {
        if (BossKeyExists())
            return;
        _listening = true;
        Boss.OnBossDeath += _onBossDeath ??= OnBossDeath;
        Player.onPlayerRespawn += _onRespawn ??= OpenDoor;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        if (_onBossDeath is not null)
            Boss.OnBossDeath -= _onBossDeath;
        if (_onRespawn is not null)
            Player.onPlayerRespawn -= _onRespawn;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_isClosed || _isLocked || !other)
            return;
        // Only the player shuts the room: an enemy or a loose pickup walking past must not start the show.
        if (!_Game.Scripts.Scripts_Korvath.Buildings.PlayerTrigger.IsPlayer(other))
            return;
        Transform plane = zTransformToTrigger ? zTransformToTrigger! : transform;
        // Shut only once the player is clear of the doorway: the closed gate's obstacle must not land on it.
        if (plane.InverseTransformPoint(other.transform.position).Z < ClosingDepth)
            return;
        OnDoorClosedUnityEvent.Invoke();
        onDoorClosed?.Invoke();
        CloseDoor();
    }

    private bool BossKeyExists() => bossItem && bossItem!.key.Length > 0 && Preferences.HasKey(bossItem.key);
}
