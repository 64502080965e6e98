using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's aiming rig: its constraints aim at a free point (<see cref="ikTarget"/>) that follows the chosen
/// target smoothly. The upper body turns only about the vertical axis for targets within 2 m of its height and
/// may tilt for higher or lower ones.
/// </summary>
public class PlayerIKHandler : CharacterIKHandler
{
    /// <summary>Height difference, metres, beyond which the body tilts towards the target.</summary>
    public const float LevelAimHeight = 2f;

    /// <summary>The point the constraints aim at; it follows the chosen target.</summary>
    public TargetFollower? ikTarget;

    private bool? _lockUpLock;
    private Action<bool>? _onRangeEnter;

    protected override void Awake()
    {
        base.Awake();
        if (!ikTarget)
            return;
        // The aim point lives free in the world, so the player's own turning does not drag it around.
        ikTarget!.transform.SetParent(null, true);
        Transform point = ikTarget.transform;
        if (body)
            body!.sourceObject = point;
        if (shootingPoint)
            shootingPoint!.sourceObject = point;
        if (shootingPoint2)
            shootingPoint2!.sourceObject = point;
        Rebuild();
    }

    // At the range the targets stand above and below the firing line, so the body may tilt there; back outside it
    // is held level again until the next target's height decides.
    protected override void OnEnable()
    {
        base.OnEnable();
        ShootingRangeManager.onRangeEnter += _onRangeEnter ??= OnRangeEnter;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onRangeEnter is not null)
            ShootingRangeManager.onRangeEnter -= _onRangeEnter;
    }

    private void OnRangeEnter(bool entered) => LockMoveUp(!entered);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ikTarget)
            Destroy(ikTarget!.gameObject);
    }

    public override void SetTarget(Transform target)
    {
        base.SetTarget(target);
        HandleTargetting(target);
        Transform? aimed = body ? (body!.constrainedObject ? body.constrainedObject : body.transform) : null;
        if (aimed)
            LockMoveUp(MathF.Abs(target.position.Y - aimed!.position.Y) < LevelAimHeight);
    }

    /// <summary>Only the aim point follows the target; the constraints keep aiming at the point.</summary>
    public override void HandleTargetting(Transform? target)
    {
        currentTarget = target;
        if (ikTarget)
            ikTarget!.target = target;
    }

    /// <summary>True keeps the body level (it turns about the vertical axis only); false lets it tilt.</summary>
    public void LockMoveUp(bool state)
    {
        if (_lockUpLock == state)
            return;
        _lockUpLock = state;
        if (!body)
            return;
        body!.constrainedXAxis = !state;
        body.constrainedZAxis = !state;
    }

    /// <summary>The weapon in hand hands over its muzzle as the aimed object.</summary>
    public void SetShootingPoint(Transform point)
    {
        if (!hasShootingPoint || !shootingPoint)
            return;
        shootingPoint!.constrainedObject = point;
        Rebuild();
    }

    public void SetDualShootingPoint(Transform point)
    {
        if (!hasShootingPoint || !shootingPoint2)
            return;
        shootingPoint2!.constrainedObject = point;
        Rebuild();
    }

    /// <summary>Whether the body is held level (null until a target was first chosen).</summary>
    public bool? IsBodyLevel => _lockUpLock;
}
