using System.Numerics;
using _Game.Scripts.ReviveSystem;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's character, reached everywhere as <c>MiniGameManager.Instance.playerRef</c>. Besides the
/// armoured parts it wires its own (guard, break range, camera dot, data, effects), holds the keyed shooting
/// locks, switches the war stance and raises the player's static events.
/// </summary>
[ExecutionOrder(-10)]
public class Player : ArmoredCharacter
{
    /// <summary>Shooting lock held while the player walks, when remote configuration asks for it.</summary>
    public const int MovingShootingLockKey = 512325;

    /// <summary>Shooting lock held while the shield effect is on.</summary>
    public const int ShieldShootingLockKey = 125123;

    private readonly HashSet<int> _shootingDisabledLocks = [];

    /// <summary>Where a revive places the player (set while it stands on ground that may give way).</summary>
    public Transform? customRevivePoint;

    public bool isDead;

    public PlayerBreakRangeController? playerBreakRangeController;
    public CameraDotController? cameraDotController;
    public PlayerOnGuardRangeController? playerOnGuardRangeController;
    public PlayerGuardHandler? playerGuardHandler;

    /// <summary>The point experience orbs fly into and the level-up burst.</summary>
    public PlayerXpHandler? playerXpHandler;

    public PlayerDataController? playerDataController;
    public BurningEffectHandler? playerBurningEffectHandler;
    public ShieldEffectHandler? shieldEffectHandler;
    public PlayerFxPopper? playerFxPopper;

    /// <summary>The blade the player breaks resources with; the weapon changer sets it.</summary>
    public MeleeWeapon? currentMeleeWeapon;

    /// <summary>Optional: the catalogue of the player's weapons and their display models.</summary>
    public WeaponChanger? weaponChanger;

    /// <summary>Optional: the gun on the shoulder.</summary>
    public IronManWeapon? ironManWeapon;

    // The parts that the level's other builders put on the player after the cast made it. An empty one is found
    // on the player's own object tree when the alive switch first needs it (the pickup magnet joins the player
    // at its first frame), so a builder need not know the player's fields.
    public PlayerBackpack? playerBackpack;
    public CollectibleRangeController? collectibleRangeController;
    public ShootingController? shootingController;
    public ZoneInteractor? zoneInteractor;
    public WallClimber? wallClimber;
    public PlayerDasher? dasher;
    public PlayerGroundChecker? playerGroundChecker;
    public PlayerDropZoneRangeController? playerDropZoneRangeController;

    public static event Action? onPlayerDeath;
    public static event Action? onBeforePlayerRespawn;
    public static event Action? onPlayerRespawn;
    public static event Action? onPlayerRevive;

    /// <summary>Raised by <see cref="SetForWar"/> with the new stance, every call.</summary>
    public static event Action<bool>? OnSetForWarStateChange;

    [StaticReset]
    private static void ResetStatics()
    {
        onPlayerDeath = null;
        onBeforePlayerRespawn = null;
        onPlayerRespawn = null;
        onPlayerRevive = null;
        OnSetForWarStateChange = null;
    }

    /// <summary>True while at least one shooting lock is held.</summary>
    public override bool IsShootingDisabled => _shootingDisabledLocks.Count > 0;

    public override void SetPlayerRefs()
    {
        // In the wiring order of the player's parts; the parts of later systems (backpack, pickup magnet,
        // shooting range, zones, weapon changer, climbing, dash, ground check, drop-zone range) join here.
        Wire(playerBreakRangeController);
        Wire(cameraDotController);
        Wire(playerOnGuardRangeController);
        Wire(playerGuardHandler);
        Wire(playerXpHandler);
        Wire(playerDataController);
        Wire(playerBurningEffectHandler);
        Wire(shieldEffectHandler);
        Wire(playerFxPopper);
        Wire(currentMeleeWeapon);
        Wire(ironManWeapon);
        base.SetPlayerRefs();
        // Last: the changer hands the player to every catalogue weapon and equips the remembered ones.
        Wire(weaponChanger);
    }

    /// <summary>
    /// Alive or dead: besides the armoured parts, everything the player does on its own (carrying and paying,
    /// breaking, the pickup magnet, the range's shooter, zones, climbing, the camera dot, the guard, the ground
    /// check) runs only while alive. A climb in progress ends when the climber is switched off.
    /// </summary>
    public override void SetCharacter(bool state)
    {
        base.SetCharacter(state);
        FindParts();
        SetEnabled(playerBackpack, state);
        SetEnabled(playerBreakRangeController, state);
        SetEnabled(currentMeleeWeapon, state);
        SetEnabled(collectibleRangeController, state);
        SetEnabled(shootingController, state);
        SetEnabled(zoneInteractor, state);
        SetEnabled(wallClimber, state);
        SetEnabled(cameraDotController, state);
        SetEnabled(playerOnGuardRangeController, state);
        SetEnabled(playerGuardHandler, state);
        SetEnabled(playerGroundChecker, state);
        SetEnabled(playerDropZoneRangeController, state);
    }

    /// <summary>Fills the parts the builders left empty from the player's own object tree.</summary>
    public void FindParts()
    {
        playerBackpack = Found(playerBackpack);
        collectibleRangeController = Found(collectibleRangeController);
        shootingController = Found(shootingController);
        zoneInteractor = Found(zoneInteractor);
        wallClimber = Found(wallClimber);
        dasher = Found(dasher);
        playerGroundChecker = Found(playerGroundChecker);
        playerDropZoneRangeController = Found(playerDropZoneRangeController);
    }

    private T? Found<T>(T? part) where T : Component => part ? part : GetComponentInChildren<T>(true);

    /// <summary>Holds (true) or releases (false) a shooting lock under <paramref name="key"/>.</summary>
    public void SetLockShooting(bool state, int key)
    {
        if (state)
            _shootingDisabledLocks.Add(key);
        else
            _shootingDisabledLocks.Remove(key);
    }

    /// <summary>
    /// The war stance: the guard range takes the state, the player becomes lockable by enemies (or not), and
    /// <see cref="OnSetForWarStateChange"/> is raised.
    /// </summary>
    public void SetForWar(bool state)
    {
        if (playerOnGuardRangeController)
            playerOnGuardRangeController!.ChangeGuardState(state);
        Player player = MiniGameManager.Instance is { } hub && hub.playerRef ? hub.playerRef! : this;
        if (player.targetable)
            player.targetable!.CanBeLocked = state;
        OnSetForWarStateChange?.Invoke(state);
    }

    /// <summary>Time scale for the first seconds after death.</summary>
    public const float DeathSlowScale = 0.35f;
    public const float DeathSlowSeconds = 2f;

    /// <summary>The shield after a revive, held under its own key.</summary>
    public const int ReviveShieldEffectKey = 5123;
    public const float ReviveShieldSeconds = 1.7f;

    /// <summary>How far from the revive point a walkable spot is looked for.</summary>
    public const float ReviveSampleMetres = 10f;

    private Action? _reviveShieldOff;
    private Action? _onDark;
    private Action? _onTransitionComplete;
    private Action<CurrencyTypes>? _onUniqueCurrency;
    private Action? _resetAction;

    protected override void Start()
    {
        base.Start();
        FindParts();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MiniGameManager.OnUniqueCurrencyCollected += _onUniqueCurrency ??= OnUniqueCurrencyCollected;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onUniqueCurrency is not null)
            MiniGameManager.OnUniqueCurrencyCollected -= _onUniqueCurrency;
    }

    /// <summary>Death: slow motion, joystick off, the revive offer.</summary>
    public override void Die()
    {
        if (!isAlive || isDead)
            return;
        SoundManager.Instance?.PlaySound(SoundType.PlayerDying);
        KorvathTutorial.Current?.OnPlayerDeath();
        SetCharacter(false);
        isDead = true;
        InputManager? input = InputManager.Instance;
        if (input)
            input!.SetJoystickActive(false);
        if (MiniGameManager.Instance is { } hub && hub)
            hub.SlowDownGame(DeathSlowSeconds, DeathSlowScale);
        onPlayerDeath?.Invoke();
        ReviveController.Current?.OnPlayerDeath();
        if (input)
            input!.firstTouchedSinceDeadLock = true;
        if (playerGuardHandler)
            playerGuardHandler!.AnimateCircle(false);
    }

    /// <summary>The alive switch with the player's input state.</summary>
    public override void Respawn()
    {
        isDead = false;
        InputManager? input = InputManager.Instance;
        if (input)
            input!.SetJoystickActive(true);
        if (characterMovement is PlayerMovement movement && movement.smoothTargetFollower)
            movement.smoothTargetFollower!.enabled = true;
        if (input)
        {
            input!.hasFirstTouchedSinceDead = false;
            input.firstTouchedSinceDeadLock = false;
        }
        base.Respawn();
    }

    /// <summary>Death to respawn: full speed, then back to base through the circle transition.</summary>
    public void Reset()
    {
        if (MiniGameManager.Instance is { } hub && hub)
            hub.ChangeTimeScale(1f);
        if (attackRangeController)
            attackRangeController!.ChangeTargetInState(false);
        Transform? center = ragdoller && ragdoller!.bodyRb ? ragdoller.bodyRb!.transform : transform;
        _onDark ??= OnRespawnDark;
        _onTransitionComplete ??= OnRespawnTransitionComplete;
        // Without the HUD's iris (a bare test arena) the return to base happens at once.
        if (CircleMaskEffectHandler.Instance is { } iris && iris)
            iris.MakeCircleEffect(center, _onDark, _onTransitionComplete);
        else
        {
            _onDark();
            _onTransitionComplete();
        }
    }

    // With an invasion due, the dark moment prepares the invasion instead of the teleport.
    private void OnRespawnDark()
    {
        onBeforePlayerRespawn?.Invoke();
        if (InvadeController.TakeOverRespawn())
            return;
        HandleTeleport();
    }

    private void OnRespawnTransitionComplete()
    {
        if (InvadeController.HoldsRespawnAfterTransition())
            return;
        if (MiniGameManager.Instance is { } hub && hub && hub.playerReSpawner is { } respawner && respawner)
            respawner.Respawn();
    }

    /// <summary>The return to base: views, ragdoll and rig off, at the respawn point, alive, and the respawn events.</summary>
    public void HandleTeleport()
    {
        if (CameraManager.Instance is { } cameras && cameras && cameras.cameraZoomer)
            cameras.cameraZoomer!.ZoomInstantly(false);
        if (ragdoller)
            ragdoller!.SetRagdoll(false, false);
        if (characterIKHandler)
            characterIKHandler!.SetRig(false);
        if (MiniGameManager.Instance is { } hub && hub && hub.playerReSpawner is { } respawner && respawner && respawner.transformPoint)
            Teleport(respawner.transformPoint!.position);
        Respawn();
        onPlayerRespawn?.Invoke();
        PlayerRespawnRelay.Raise();
        if (GameManager.Instance is { } game && game)
        {
            game.IsPlayerInBossRoom = false;
            game.IsPlayerInBase = true;
        }
        MusicManager.Instance?.PlayMusic(MusicTypes.Default);
    }

    /// <summary>Moves the player and the camera follower to <paramref name="position"/>, the model facing ahead.</summary>
    public void Teleport(Vector3 position)
    {
        NavAgent? agent = characterMovement is ArmoredCharacterMovement armored ? armored.agent : null;
        if (agent)
            agent!.enabled = false;
        transform.position = position;
        if (CameraManager.Instance is { } cameras && cameras && cameras.cameraFollower)
            cameras.cameraFollower!.position = position;
        if (agent)
            agent!.enabled = true;
        if (characterMovement)
            characterMovement!.Model.localRotation = Quaternion.Identity;
    }

    /// <summary>Back to life near where the player fell, on guard, with a short shield.</summary>
    public void Revive()
    {
        if (MiniGameManager.Instance is { } hub && hub)
            hub.ChangeTimeScale(1f);
        if (attackRangeController)
            attackRangeController!.ChangeTargetInState(false);
        Vector3 deathPosition = ragdoller && ragdoller!.bodyRb ? ragdoller.bodyRb!.transform.position : transform.position;
        Transform point = customRevivePoint ? customRevivePoint! : transform;
        Vector3 newPosition = NavMesh.SamplePosition(point.position, out NavMeshHit hit, ReviveSampleMetres, 1) ? hit.position : transform.position;
        if (playerGuardHandler)
            playerGuardHandler!.HandleGuard(true, true, true);
        if (characterIKHandler)
            characterIKHandler!.SetRig(false);
        if (ragdoller)
            ragdoller!.SetRagdoll(false, false);
        Teleport(newPosition);
        Respawn();
        onPlayerRevive?.Invoke();
        SetForWar(true);
        if (MiniGameManager.Instance is { } scene && scene && scene.playerReSpawner is { } respawner && respawner)
            respawner.Revive(deathPosition, newPosition);
        if (shieldEffectHandler)
        {
            shieldEffectHandler!.SetEffect(true, ReviveShieldEffectKey);
            CoroutineExecuter.InvokeDelayed(this, ReviveShieldSeconds, _reviveShieldOff ??= ReleaseReviveShield);
        }
    }

    private void ReleaseReviveShield()
    {
        if (shieldEffectHandler)
            shieldEffectHandler!.SetEffect(false, ReviveShieldEffectKey);
    }

    private void OnUniqueCurrencyCollected(CurrencyTypes type) =>
        CoroutineExecuter.InvokeDelayed(this, 1f, _resetAction ??= Reset);

    private static void SetEnabled(Behaviour? part, bool state)
    {
        if (part)
            part!.enabled = state;
    }
}
