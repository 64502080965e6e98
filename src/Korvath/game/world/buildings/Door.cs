/*
 * Decides from frame to frame whether a sliding door stands open. Update first looks at the keyed
 * locks and the static lock and shuts the door if either holds; otherwise, unless the permanent
 * lock is on, Check opens or closes it by whether anything overlaps the box. DoorLockActivator
 * sets the static lock when the player leaves its trigger on the stage side, which also starts the
 * stage's side effects, and the player's respawn releases it and works out the permanent lock
 * again. SetDoor and RepairDoor handle the separate broken and repaired looks.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>
/// The gate between the base and a stage. It slides open while something on <see cref="interactableLayers"/>
/// stands in its box, unless held: by lock owners (each under its own key), by the static lock that shuts
/// it behind the player who entered the stage (until the respawn), or by the permanent lock once the
/// stage's boss is beaten (until the escape breaks it).
/// </summary>
public class Door : Building
{
    public bool isOpened;
    public bool hasStaticLock = true;
    public bool isStaticLocked;
    public LayerMask interactableLayers;
    public Renderer? box;
    public EngineEvent<bool> onPermaLocked = new();
    public EngineEvent<bool> onStaticLocked = new();
    public Transform? leftDoor;
    public Transform? rightDoor;
    public float leftDoorClosedPos;
    public float leftDoorOpenedPos;
    public float rightDoorClosedPos;
    public float rightDoorOpenedPos;
    public float animDuration = 0.5f;
    public GameObject? repairedDoor;
    public GameObject? brokenDoor;
    public GameObject[] brokenObstacles = [];
    public ParticleSystem? repairFx;
    public GameObject? staticLockGo;
    public CameraRotator? cameraRotator;
    public bool lockedPerma;
    public NonUpgradeableData? bossData;

    /// <summary>
    /// Keys of the owners holding the door. Being a set, it counts a key locked twice as one hold,
    /// which one release ends; the door is free when the last key is gone.
    /// </summary>
    private readonly HashSet<int> _locks = [];
    /// <summary>
    /// Five slots are enough, as Check uses the number of hits and never reads the colliders.
    /// </summary>
    private readonly Collider[] _found = new Collider[5];
    private readonly WaitForSeconds _checkInterval = new(0.25f);
    private bool _isPermaLockBroken;
    private Action? _onRespawn;

    /// <summary>Some lock owner holds the door.</summary>
    public bool isLocked => _locks.Count > 0;

    public bool IsPermaLockBroken => _isPermaLockBroken;

    public void LockDoor(bool state, int key)
    {
        if (state)
            _locks.Add(key);
        else
            _locks.Remove(key);
    }

    /// <summary>Holds or releases the door under its own key, 1 s (unscaled) later.</summary>
    public void SetLock(bool state)
    {
        // Compares with the holds of all owners together, not just the door's own key.
        if (isLocked == state)
            return;
        // The release removes this door's own key, so a hold by another owner, such as
        // WeaponShopInsurance, stays in force.
        int key = GetInstanceID();
        CoroutineExecuter.InvokeDelayed(this, 1f, () => LockDoor(state, key));
    }

    public void SetStaticLock(bool state)
    {
        // Repeated calls with the same state stop here, so the stage-entry effects below run once
        // per passage. A door without hasStaticLock ignores the call altogether.
        if (!hasStaticLock || state == isStaticLocked)
            return;
        if (cameraRotator)
            cameraRotator!.SetOneWay(state);
        // Raised before isStaticLocked is written: listeners must use the argument, as the field
        // still holds the previous value.
        onStaticLocked.Invoke(state);
        isStaticLocked = state;
        if (staticLockGo)
            staticLockGo!.SetActive(state);
        // Releasing ends here; what follows belongs to entering the stage: fresh revive stats,
        // stage event, stage music, the player's war mode and leaving the base.
        if (!state)
            return;
        _Game.Scripts.ReviveSystem.ReviveController.Current?.RestartStats();
        if (RewardedSystem.RewardedManager.Instance is { } rewarded && rewarded)
            rewarded.OnStageDoorPassed();
        // No analytics event goes out when the boss key is missing or matches no stage.
        if (EventHelper.ConvertBossNameToStage(bossData ? bossData!.key : null) is { } stage)
            AnalyticsManager.SendStageEvent(stage, BasicEventType.Show);
        MusicManager.Instance?.PlayMusic(MusicTypes.Stage);
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            player.SetForWar(true);
        if (GameManager.Instance is { } game && game)
            game.IsPlayerInBase = false;
        StageController.RaisePlayerGoesToStage();
    }

    /// <summary>
    /// A broken lock wins over the saved boss key, and a door without boss data is never locked
    /// here. Otherwise the presence of the boss's key in the preferences locks it. Runs at start
    /// and after each respawn.
    /// </summary>
    public void ControlPermaLock()
    {
        if (_isPermaLockBroken || !bossData)
            SetPermaLock(false);
        else
            SetPermaLock(Preferences.HasKey(bossData!.key));
    }

    public void SetPermaLock(bool state)
    {
        lockedPerma = state;
        onPermaLocked.Invoke(state);
    }

    /// <summary>
    /// Sets the flag without raising onPermaLocked, unlike SetPermaLock.
    /// </summary>
    public void LockPermanent(bool state) => lockedPerma = state;

    public void BreakPermaLock()
    {
        // Set before anything else recomputes the lock, and never cleared in this class, so the
        // ControlPermaLock call at a later respawn keeps the door unlocked although the boss key
        // is still saved.
        _isPermaLockBroken = true;
        SetPermaLock(false);
    }

    public void SetWall(bool open)
    {
        // Update calls this each frame through Check; without the guard the slide would be killed
        // and restarted from its current place every frame.
        if (isOpened == open)
            return;
        isOpened = open;
        Slide(leftDoor, open ? leftDoorOpenedPos : leftDoorClosedPos);
        Slide(rightDoor, open ? rightDoorOpenedPos : rightDoorClosedPos);
    }

    /// <summary>Opens while something that may pass stands in the box (twice the renderer's size).</summary>
    public void Check()
    {
        if (!box)
        {
            SetWall(false);
            return;
        }
        Bounds bounds = box!.bounds;
        // The extents are half sizes, so a box 4 wide has an extent of 2, passes 4 as the half
        // size and tests a width of 8. Trigger colliders count as well.
        int found = Physics.OverlapBoxNonAlloc(bounds.center, bounds.extents * 2f, _found, box.transform.rotation, interactableLayers, QueryTriggerInteraction.Collide);
        SetWall(found > 0);
    }

    public System.Collections.IEnumerator StartChecking()
    {
        // Never ends by itself; whoever starts the coroutine must stop it.
        while (true)
        {
            Check();
            yield return _checkInterval;
        }
    }

    public void SetDoor(bool state)
    {
        if (repairedDoor)
            repairedDoor!.SetActive(state);
        if (brokenDoor)
            brokenDoor!.SetActive(!state);
        for (int i = 0; i < brokenObstacles.Length; i++)
        {
            if (!brokenObstacles[i])
                continue;
            // RepairDoor shrinks the obstacles to zero, so without this a door broken again would
            // show none of them.
            brokenObstacles[i].transform.localScale = Vector3.One;
            brokenObstacles[i].SetActive(!state);
        }
    }

    public void RepairDoor()
    {
        Sequence sequence = Tween.Sequence();
        for (int i = 0; i < brokenObstacles.Length; i++)
        {
            if (!brokenObstacles[i])
                continue;
            GameObject piece = brokenObstacles[i];
            // The longest delay plus the shrink is 0.15 + 0.25 = 0.4 s, so the obstacles are gone
            // before the repaired door appears at 0.5 s. The local piece gives each callback its
            // own obstacle.
            sequence.Insert(0f, piece.transform.TweenScale(0f, 0.25f).SetDelay(Rng.Range(0.05f, 0.15f)).SetEase(Ease.InBack).OnComplete(() => piece.SetActive(false)));
        }
        sequence.InsertCallback(0.5f, () =>
        {
            SoundManager.Instance?.PlaySound(SoundType.DoorReveal);
            if (repairFx)
                repairFx!.Play();
            SetDoor(true);
        });
        if (repairedDoor)
            sequence.Insert(0.5f, repairedDoor!.transform.TweenShakeScale(0.5f, 0.3f, 10, 90f, true).SetEase(Ease.InOutBack));
    }

    protected override void OnEnable() => Player.onPlayerRespawn += _onRespawn ??= OnPlayerRespawn;

    protected override void OnDisable()
    {
        // The event is static and outlives the door, so a subscription left behind would keep
        // calling it.
        if (_onRespawn is not null)
            Player.onPlayerRespawn -= _onRespawn;
    }

    protected override void Start() => ControlPermaLock();

    protected override void Update()
    {
        if (isLocked || isStaticLocked)
        {
            if (isOpened)
                SetWall(false);
            return;
        }
        if (!lockedPerma)
            Check();
    }

    private void OnPlayerRespawn()
    {
        SetStaticLock(false);
        ControlPermaLock();
    }

    private void Slide(Transform? half, float x)
    {
        if (!half)
            return;
        // Stops a slide still under way, so that opening and closing don't pull the same half in
        // two directions.
        Tween.KillTarget(half!);
        half!.TweenLocalMoveX(x, animDuration).SetEase(Ease.Linear);
    }
}

/// <summary>Shuts its door behind the player who walked through towards the stage (the model's forward side).</summary>
public class DoorLockActivator : Behaviour
{
    public const string PlayerTag = "IdlePlayer";

    public Transform? model;
    public Door? door;
    public EngineEvent onLocked = new();

    protected override void Start()
    {
        if (model)
            model!.gameObject.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other || other.gameObject.tag != PlayerTag || !model)
            return;
        Vector3 local = model!.InverseTransformPoint(other.transform.position);
        // Positive Z in the model's space is the stage side. Stepping back out towards the base
        // gives zero or less and leaves the door unlocked.
        if (local.Z <= 0f)
            return;
        onLocked.Invoke();
        if (door)
            door!.SetStaticLock(true);
    }
}

/// <summary>Something bullets hit without hurting it.</summary>
public class Obstacle : Behaviour, IHittable
{
    /// <summary>Always true: an obstacle stops every bullet, so asking it to stop taking hits changes nothing.</summary>
    public bool CanTakeHit
    {
        get => true;
        set { }
    }

    /// <summary>Bullets stop at an obstacle and do it no harm.</summary>
    public void GetDamage(int damage)
    {
    }
}
