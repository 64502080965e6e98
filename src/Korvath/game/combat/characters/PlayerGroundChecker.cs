using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Traps;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Watches the player's feet while it stands on fallable ground (a bridge, a crumbling floor): two feet over a
/// hole (navigation area 18), or a foot on a bridge's treacherous last step (area 19), kill the player; a
/// foot on a stone starts it crumbling. A shielded player is never killed.
/// </summary>
public class PlayerGroundChecker : Behaviour, IPlayerAttachment, ICharacterSetter
{
    /// <summary>Area mask of the walkable ground.</summary>
    public const int WalkableMask = 1;

    /// <summary>Area 18: an unsafe spot of fallable ground.</summary>
    public const int HoleMask = 0x40000;

    /// <summary>Area 19: a bridge's last step.</summary>
    public const int LastStepMask = 0x80000;

    public const float SampleMetres = 0.1f;

    /// <summary>Tries of the fall-point search (10 degrees apart, alternating sides).</summary>
    public const int FallPointTries = 72;

    public Player? Player { get; set; }
    public FallableArea? currentFallableArea;
    public Transform[] foots = [];
    public int? _lastMask;
    public bool _isActive;
    private Action? _onLeave;

    public void SetCharacterRef(Character character) => Player = character as Player;

    public void SetActivity(bool state) => _isActive = state;

    protected override void OnEnable()
    {
        _onLeave ??= Leave;
        Player.onPlayerRespawn += _onLeave;
        Player.onPlayerRevive += _onLeave;
    }

    protected override void OnDisable()
    {
        Player.onPlayerRespawn -= _onLeave;
        Player.onPlayerRevive -= _onLeave;
    }

    private void Leave() => OnBridgeInteracted(null, false);

    /// <summary>The player walks onto (true) or off (false) <paramref name="area"/>.</summary>
    public void OnBridgeInteracted(FallableArea? area, bool state)
    {
        currentFallableArea = state ? area : null;
        if (Player)
            Player!.customRevivePoint = state && area ? area!.revivePoint : null;
        if (Player && Player!.characterMovement is PlayerMovement movement && movement)
        {
            float cap = GameManager.Instance is { } game && game && game.allSettings.levelObjectSettings is { } level && level
                ? level.maxMovementSpeedOnBridge
                : float.PositiveInfinity;
            movement.staticMovementSpeed = state && cap < movement.movementSpeed ? cap : null;
            movement.SetAnimSpeed();
        }
        _isActive = state;
        if (state && area)
            area!.OnInteracted();
    }

    protected override void Update() => Check();

    /// <summary>One foot test of every foot; kills the player when the ground says so.</summary>
    public void Check()
    {
        if (!Player || !Player!.isAlive || Player.isDead || !_isActive || !currentFallableArea || currentFallableArea!.isRepaired)
            return;
        if (Player.shieldEffectHandler is { } shield && shield && shield.HasEffect)
            return;
        int counted = 0;
        _lastMask = null;
        float height = Player.transform.position.Y;
        for (int i = 0; i < foots.Length; i++)
        {
            Transform foot = foots[i];
            if (!foot)
                continue;
            Vector3 at = foot.position;
            at.Y = height;
            if (!NavMesh.SamplePosition(at, out NavMeshHit hit, SampleMetres, NavMesh.AllAreas))
                continue;
            int mask = hit.mask;
            if (currentFallableArea is Bridge bridge)
            {
                if (mask == LastStepMask && bridge.OnLastStepStepped())
                {
                    Kill();
                    return;
                }
                if (mask == HoleMask)
                    counted++;
            }
            else if (currentFallableArea is StoneFallableArea stones)
            {
                if (counted > 0 && _lastMask is { } last && last != mask)
                    return;
                if (mask == WalkableMask)
                    return;
                if (mask == HoleMask)
                {
                    _lastMask = mask;
                    counted++;
                }
                StoneFallAblePart? part = stones.PartFor(mask);
                if (!part)
                    continue;
                if (!part!.hasFall)
                {
                    part.OnStepped();
                    return;
                }
                _lastMask = mask;
                counted++;
            }
        }
        if (counted > 1)
            Kill();
    }

    private void Kill()
    {
        if (currentFallableArea)
            currentFallableArea!.Activate();
        Vector3 position = Player!.transform.position;
        Vector3 fall = FallPoint();
        Vector3 direction = fall - position;
        direction.Y -= 0.25f;
        if (Player.ragdoller)
            Player.ragdoller!.MakeCharacterFly(direction, position + new Vector3(0f, 1f, 0f));
        if (MiniGameManager.Instance is { } hub && hub)
            hub.overrideSlowDown = true;
        Player.Die();
    }

    /// <summary>The first point over a hole near the front of the model (0.5 m ahead, turned ±10° steps), else 1.5 m ahead turned +10°, else the checker.</summary>
    public Vector3 FallPoint()
    {
        Transform model = Player && Player!.characterMovement ? Player.characterMovement!.Model : transform;
        Vector3 pivot = transform.position;
        Vector3 ahead = model.position + model.forward * 0.5f;
        for (int i = 0; i < FallPointTries; i++)
        {
            float degrees = i == 0 ? 0f : ((i + 1) / 2) * 10f * (i % 2 == 1 ? 1f : -1f);
            Vector3 candidate = KorvathExtensions.RotatePointAroundPivotY(ahead, pivot, degrees);
            if (IsHole(candidate))
                return candidate;
        }
        Vector3 far = KorvathExtensions.RotatePointAroundPivotY(model.position + model.forward * 1.5f, pivot, 10f);
        return IsHole(far) ? far : pivot;
    }

    private static bool IsHole(Vector3 point) =>
        NavMesh.SamplePosition(point, out NavMeshHit hit, SampleMetres, NavMesh.AllAreas) && hit.mask == HoleMask;
}
