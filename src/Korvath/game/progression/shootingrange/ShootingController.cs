using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's shooter inside the shooting range: every frame a ray from the main camera through the crosshair
/// places the aim point and tells the range whether a dummy is aimed at; lifting the finger fires the range pistol
/// once, with a small random spread when the previous shot was less than <see cref="DeflectionTime"/> ago. Its
/// per-frame step runs only while the player is in the range.
/// </summary>
public class ShootingController : ManualUpdateBehaviour, IPlayerAttachment, ICharacterSetter
{
    /// <summary>Spread in degrees of a quick follow-up shot.</summary>
    public const float Deflection = 3f;

    /// <summary>Seconds after a shot during which the next one spreads.</summary>
    public const float DeflectionTime = 0.2f;

    /// <summary>Seconds (real time) between the intro countdown's end and the first allowed shot.</summary>
    public const float ActivateDelaySeconds = 0.5f;

    /// <summary>Metres in front of the player where the aim point rests outside the range.</summary>
    public const float RestAimMetres = 10f;

    /// <summary>Metres the aim ray reaches.</summary>
    public const float AimRayMetres = 200f;

    /// <summary>A shot was fired (the crosshair animates).</summary>
    public static event Action? OnShootingRangeShoot;

    public bool isActive;

    /// <summary>Kept for the scene; the aim ray does not use it.</summary>
    public LayerMask lasyersToShoot;

    public Transform? raycastBall;
    public RectTransform? cross;

    /// <summary>Layers the aim ray ignores: the player and the bullets, which the ray starts inside of.</summary>
    public LayerMask ignoredByAim;

    private bool _hasTouched;
    private bool _hasDeflaction;
    private int _activationGeneration;
    private Action? _clearDeflection;

    public Player? Player { get; set; }

    public void SetCharacterRef(Character character) => Player = character as Player;

    /// <summary>Shots fired in this run (read by tests and the debug panel).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The spread of the last shot, in degrees.</summary>
    public float LastSpread { get; private set; }

    public bool HasDeflection => _hasDeflaction;

    /// <summary>The player completed the range zone: target finding and walking stop and the range opens.</summary>
    public void SetShooter()
    {
        HandleZoneState(true);
        ShootingRangeManager.Current?.OpenRange();
    }

    /// <summary>The attack-range target finder and the movement are off while <paramref name="inRange"/>.</summary>
    public void HandleZoneState(bool inRange)
    {
        if (!Player)
            return;
        if (Player!.attackRangeController)
            Player.attackRangeController!.enabled = !inRange;
        if (Player.characterMovement)
            Player.characterMovement!.enabled = !inRange;
    }

    /// <summary>Guard stance, locked animator, aim rig on the aim point and the per-frame step, all to <paramref name="state"/>.</summary>
    public void HandleCharacterShootingState(bool state)
    {
        if (!state && raycastBall && Player)
        {
            Transform body = Player!.characterMovement ? Player.characterMovement!.Model : Player.transform;
            raycastBall!.position = body.position + body.forward * RestAimMetres + new Vector3(0f, 1.3f, 0f);
        }
        if (Player)
        {
            if (Player!.playerGuardHandler)
                Player.playerGuardHandler!.HandleGuard(state, false, false);
            if (Player.characterAnimatorController is { } animator && animator)
            {
                animator.SetLockedState(state);
                if (animator is PlayerAnimatorController playerAnimator)
                    playerAnimator.SetInShootingRange(state);
            }
            if (Player.characterIKHandler is { } ik && ik)
            {
                ik.SetRig(state);
                if (state && raycastBall)
                    ik.SetTarget(raycastBall!);
            }
        }
        SetUpdate(state);
    }

    /// <summary>True allows shots 0.5 s (real time) later; false stops them at once.</summary>
    public void HandleClockCompleteState(bool state)
    {
        int generation = ++_activationGeneration;
        if (!state)
        {
            isActive = false;
            return;
        }
        CoroutineExecuter.InvokeDelayed(this, ActivateDelaySeconds, () =>
        {
            if (generation == _activationGeneration)
                isActive = true;
        });
    }

    public override void OnManuelUpdate()
    {
        Shooting();
        Aiming();
    }

    private void Shooting()
    {
        if (!isActive)
            return;
        if (Input.touchCount == 0)
        {
            if (!_hasTouched)
                return;
            _hasTouched = false;
            if (ShootingRangeSettingsOrDefault.releaseToShoot)
                Shoot();
            return;
        }
        _hasTouched = true;
    }

    private static ShootingRangeSettings? _fallbackSettings;

    [StaticReset]
    private static void ResetStatics()
    {
        OnShootingRangeShoot = null;
        _fallbackSettings = null;
    }

    private static ShootingRangeSettings ShootingRangeSettingsOrDefault =>
        (OlvoStudio.Managers.GameManager.Instance is { } game && game ? game.allSettings.shootingRangeSettings : null)
        ?? (_fallbackSettings ??= new ShootingRangeSettings());

    private void Shoot()
    {
        OnShootingRangeShoot?.Invoke();
        float spread = _hasDeflaction ? Rng.Range(-Deflection, Deflection) : 0f;
        LastSpread = spread;
        ShotsFired++;
        if (Player && Player!.currentEquippedWeapon is RangedWeapon gun && gun)
        {
            Transform point = gun.localShootingPoint ? gun.localShootingPoint! : gun.transform;
            Quaternion? rotation = null;
            if (raycastBall)
            {
                Vector3 towards = raycastBall!.position - point.position;
                if (towards.LengthSquared() > 1e-6f)
                    rotation = Quat.LookRotation(towards, Vector3.UnitY);
            }
            gun.ShootManuel(rotation, spread);
            gun.FireAttackFx();
        }
        _hasDeflaction = true;
        int id = GetInstanceID();
        Tween.Kill(id);
        Tween.DelayedCall(DeflectionTime, _clearDeflection ??= () => _hasDeflaction = false, unscaled: false).SetId(id);
    }

    private void Aiming()
    {
        if (!cross || CameraManager.Instance is not { } cameras || !cameras || cameras.MainCamera is not { } camera || !camera)
            return;
        Vector3 screen = cross!.transform.position;
        Ray ray = camera.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f));
        int mask = ~ignoredByAim.value;
        if (!Phys.Raycast(ray, out RaycastHit hit, AimRayMetres, mask, QueryTriggerInteraction.Ignore))
            return;
        if (ShootingRangeManager.Current is { } range)
            range.IsAimOnDummy = IsHittableDummy(hit);
        if (raycastBall)
            raycastBall!.position = hit.point;
    }

    private static bool IsHittableDummy(in RaycastHit hit) =>
        hit.rigidbody is { } body && body && body.TryGetComponent(out DummyHealthController? health) && health.CanTakeHit;
}
