using Korvath.Engine;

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
    public PlayerDataController? playerDataController;
    public BurningEffectHandler? playerBurningEffectHandler;
    public ShieldEffectHandler? shieldEffectHandler;
    public PlayerFxPopper? playerFxPopper;

    public static event Action? onPlayerDeath;
    public static event Action? onBeforePlayerRespawn;
    public static event Action? onPlayerRespawn;
    public static event Action? onPlayerRevive;

    /// <summary>Raised by <see cref="SetForWar"/> with the new stance, every call.</summary>
    public static event Action<bool>? OnSetForWarStateChange;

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
        Wire(playerDataController);
        Wire(playerBurningEffectHandler);
        Wire(shieldEffectHandler);
        Wire(playerFxPopper);
        base.SetPlayerRefs();
    }

    public override void SetCharacter(bool state)
    {
        base.SetCharacter(state);
        SetEnabled(playerBreakRangeController, state);
        SetEnabled(cameraDotController, state);
        SetEnabled(playerOnGuardRangeController, state);
        SetEnabled(playerGuardHandler, state);
    }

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

    // HACK: death, respawn and revive here are the plain switch; the death camera, the revive offer and the
    // return to base replace them with the player's death flow.
    public override void Die()
    {
        if (!isAlive)
            return;
        isDead = true;
        SetCharacter(false);
        onPlayerDeath?.Invoke();
    }

    public override void Respawn()
    {
        onBeforePlayerRespawn?.Invoke();
        isDead = false;
        base.Respawn();
        onPlayerRespawn?.Invoke();
        PlayerRespawnRelay.Raise();
    }

    /// <summary>Back to life where the player fell; raises <see cref="onPlayerRevive"/>.</summary>
    public void Revive()
    {
        isDead = false;
        base.Respawn();
        SetForWar(true);
        onPlayerRevive?.Invoke();
    }

    private static void SetEnabled(Behaviour? part, bool state)
    {
        if (part)
            part!.enabled = state;
    }
}
