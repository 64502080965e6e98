using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's homing rocket: it flies off like a bullet, and after a delay it drops a ground marker at its target,
/// hovers, rushes at the marker once the marker locks, and explodes there. The player's death makes every flying
/// rocket harmless and removes it.
/// </summary>
public class Rocket : Bullet
{
    /// <summary>Seconds a rocket may live at most, whatever its flight does.</summary>
    public const float MaxLifeSeconds = 20f;

    public const float StartHeight = 4f;

    public RocketMovement? rocketMovement;
    public RocketMovement2? rocketMovement2;

    /// <summary>The marker template.</summary>
    public RocketTargetFollower? rocketTargetFollower;

    private Transform? _target;
    private bool _withSin;
    private int _rocketDamage;
    private bool _skipFirstPhase;
    private RocketTargetFollower? _marker;
    private bool _arrived;
    private Action? _onPlayerDeath;

    /// <summary>The marker of the homing phase, once it started.</summary>
    public RocketTargetFollower? Marker => _marker;

    protected override void OnEnable() => Player.onPlayerDeath += _onPlayerDeath ??= MakeHarmless;

    protected override void OnDisable()
    {
        if (_onPlayerDeath is not null)
            Player.onPlayerDeath -= _onPlayerDeath;
    }

    /// <summary>The homing phase starts after <paramref name="delay"/> seconds of real time.</summary>
    public void FireRocket(Transform currentTarget, bool withSin, float delay, int damage, bool skipFirstPhase)
    {
        _target = currentTarget;
        _withSin = withSin;
        _rocketDamage = damage;
        _skipFirstPhase = skipFirstPhase;
        Korvath.Engine.Tweening.Tween.DelayedCall(delay, Home, unscaled: true).SetLink(gameObject);
    }

    /// <summary>Harmless, and gone.</summary>
    public override void MakeHarmless()
    {
        _canHit = false;
        if (this)
            Destroy(gameObject);
    }

    private void Home()
    {
        if (!this || !_canHit || !_target)
            return;
        if (rb)
            rb!.isKinematic = true;
        if (rocketTargetFollower)
        {
            _marker = Instantiate(rocketTargetFollower!, _target!.position, Quaternion.Identity);
            _marker.gameObject.SetActive(true);
            _marker.target = _target;
            _marker.SetFollower(true);
            _marker.Lock(false);
            _marker.isSinMovement = _withSin;
            if (_marker.boomer)
                _marker.boomer!.damage = _rocketDamage;
        }
        if (!rocketMovement || !_marker)
        {
            Arrive();
            return;
        }
        RocketTargetFollower marker = _marker!;
        rocketMovement!.onRush += () => marker.Lock(true);
        rocketMovement.Move(marker.transform, Arrive, _target!.position + new Vector3(0f, StartHeight, 0f), _skipFirstPhase);
    }

    private void Arrive()
    {
        if (_arrived)
            return;
        _arrived = true;
        if (_marker)
        {
            if (_marker!.boomer)
                _marker.boomer!.Boom(true);
            _marker.SetFollower(false);
        }
        if (this)
            Destroy(gameObject);
    }

    // A rocket stopped before its explosion (a hit on the way, its life ran out) takes its marker with it.
    protected override void OnDestroy()
    {
        if (!_arrived && _marker)
            _marker!.SetFollower(false);
    }
}
