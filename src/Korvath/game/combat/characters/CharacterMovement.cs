using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Moves a character's body and turns its model (<see cref="dynamicObject"/>; the root only moves). Carries the
/// speed from the upgrade data, temporary boosts, keyed movement locks and the knock-back of a hit.
/// </summary>
public abstract class CharacterMovement : Behaviour, ICharacterSetter, IUpdateableData
{
    /// <summary>Metres the knock-back pushes the character along the hit.</summary>
    public const float KnockBackDistance = 0.75f;

    /// <summary>Seconds the knock-back slide takes.</summary>
    public const float KnockBackSeconds = 0.15f;

    /// <summary>How far from the landing point the navigation mesh may be, metres.</summary>
    public const float KnockBackSampleDistance = 1f;

    public bool isMoving;

    /// <summary>Metres per second; replaced by the upgrade value of <see cref="UpgradeTypes.Speed"/> before use.</summary>
    public float movementSpeed = 500f;

    public float MovementSpeedMultiplier = 1f;

    /// <summary>The visible model under the root: every turn turns it.</summary>
    public GameObject? dynamicObject;

    private readonly List<int> _movementLocks = [];
    protected bool _knockBackLock;
    public bool isRotateLocked;
    public bool isMovementLocked;
    protected float _startSpeed;
    protected bool _isBoosted;

    /// <summary>The boost factor used when the caller gives none.</summary>
    public float triggeredSpeedBoostMultiplier = 1f;

    private Action? _endKnockBack;

    /// <summary>The model's transform (the own one when no model is set).</summary>
    public Transform Model => dynamicObject ? dynamicObject!.transform : transform;

    public bool IsBoosted => _isBoosted;

    public float StartSpeed => _startSpeed;

    public abstract void Move(Vector3 input);

    public abstract void Stop();

    public abstract void SetCharacterRef(Character character);

    public abstract void SetAnimSpeed();

    /// <summary>Takes the speed of the stats (when they carry one) as the character's normal speed.</summary>
    public virtual void UpdateData(UpgradeStats stats)
    {
        if (!stats.TryGetBlock(UpgradeTypes.Speed, out UpgradeBlock speed))
            return;
        ChangeSpeed(speed.value);
        _startSpeed = movementSpeed;
    }

    /// <summary>Starts (times <paramref name="multiplier"/>, else <see cref="triggeredSpeedBoostMultiplier"/>) or ends a speed boost; the same state twice changes nothing.</summary>
    public virtual void BoostSpeed(bool state, float? multiplier = null)
    {
        if (state == _isBoosted)
            return;
        _isBoosted = state;
        float speed = state ? movementSpeed * (multiplier ?? triggeredSpeedBoostMultiplier) : _startSpeed;
        movementSpeed = speed;
        ChangeSpeed(speed);
        SetAnimSpeed();
    }

    public virtual void ChangeSpeed(float newSpeed) => movementSpeed = newSpeed;

    /// <summary>Holds (true) or releases (false) a movement lock; while any is held the per-frame step does nothing.</summary>
    public void LockMovement(bool state, int key)
    {
        int at = _movementLocks.IndexOf(key);
        if (state && at < 0)
            _movementLocks.Add(key);
        else if (!state && at >= 0)
            _movementLocks.RemoveAt(at);
        isMovementLocked = _movementLocks.Count > 0;
    }

    /// <summary>
    /// Pushes the character 0.75 m along the hit onto the navigation mesh over 0.15 s (when remote configuration
    /// allows knock-backs). A second hit during the slide, or a landing point off the mesh, does nothing.
    /// </summary>
    public virtual void KnockBack(Vector3 hitDirection)
    {
        if (!HasKnockBack() || _knockBackLock)
            return;
        Vector3 position = transform.position;
        var flat = new Vector3(hitDirection.X, 0f, hitDirection.Z);
        Vector3 landing = position + flat * KnockBackDistance;
        if (!NavMesh.SamplePosition(landing, out NavMeshHit hit, KnockBackSampleDistance, NavMesh.AllAreas))
            return;
        ChangeSpeed(0f);
        _knockBackLock = true;
        _endKnockBack ??= EndKnockBack;
        transform.TweenMove(hit.position, KnockBackSeconds).OnComplete(_endKnockBack).SetLink(gameObject);
    }

    /// <summary>True while a knock-back slide runs.</summary>
    public bool IsKnockedBack => _knockBackLock;

    private void EndKnockBack()
    {
        ChangeSpeed(_startSpeed);
        _knockBackLock = false;
    }

    private static bool HasKnockBack() =>
        RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config && config.hasKnockBack;
}
