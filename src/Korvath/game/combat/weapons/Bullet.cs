using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Pooling;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A pooled projectile: one force at firing, then physics only. On contact it deals its damage through the
/// health interfaces and goes back to its pool; a touch on something without health leaves it flying until its
/// life runs out.
/// </summary>
public class Bullet : Behaviour
{
    /// <summary>Upward share added to the hit direction, so a killing shot lifts the body.</summary>
    public const float HitLift = 0.7f;

    public Rigidbody? rb;
    public Collider? col;
    protected int _damage;
    protected bool _canHit = true;
    protected bool _isCrit;
    protected bool _isEnabled;
    private float _lifeLeft;

    internal ObjectPool<Bullet>? Pool { get; set; }

    public int Damage => _damage;

    public bool IsCrit => _isCrit;

    public bool IsSpawned => _isEnabled;

    // A waiting bullet stays active (switching objects and colliders on costs memory on every shot): it is
    // parked far below the world as a still body without gravity, each at its own spot.
    private static int _parkedCount;

    [StaticReset]
    private static void ResetStatics()
    {
        _parkedCount = 0;
    }
    private Vector3 _parkPosition;
    private bool _hasParkPosition;

    public virtual void OnSpawn()
    {
        _isEnabled = true;
        _canHit = true;
        if (!gameObject.activeSelf)
            gameObject.SetActive(true);
    }

    public virtual void OnDespawn()
    {
        _isEnabled = false;
        if (!_hasParkPosition)
        {
            _hasParkPosition = true;
            int n = _parkedCount++;
            _parkPosition = new Vector3(n % 64 * 3f, -5000f, n / 64 * 3f);
        }
        if (rb)
        {
            rb!.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.position = _parkPosition;
        }
        transform.position = _parkPosition;
    }

    public virtual void MakeHarmless() => _canHit = false;

    public void SetLayer(int layer)
    {
        if (col)
            col!.gameObject.layer = layer;
        gameObject.layer = layer;
    }

    /// <summary>Turns the flight by <paramref name="deflection"/> degrees of yaw and pushes the body once along it.</summary>
    public void Fire(float movingSpeed, float deflection, int damage, bool isCrit, float life = RangedWeapon.DefaultBulletLife)
    {
        _damage = damage;
        _isCrit = isCrit;
        _lifeLeft = life;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, transform.rotation);
        Vector3 direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, deflection * MathF.PI / 180f));
        if (rb)
        {
            rb!.rotation = Quat.LookRotation(direction, Vector3.UnitY);
            rb.AddForce(direction * movingSpeed);
        }
        transform.rotation = Quat.LookRotation(direction, Vector3.UnitY);
    }

    protected override void Update()
    {
        if (!_isEnabled)
            return;
        _lifeLeft -= Time.deltaTime;
        if (_lifeLeft <= 0f)
            Despawn();
    }

    /// <summary>Back to the pool (or destroyed when it came from no pool).</summary>
    public void Despawn()
    {
        if (!_isEnabled)
            return;
        if (Pool is { } pool)
            pool.Release(this);
        else
            Destroy(gameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_isEnabled)
            return;
        if (!_canHit)
        {
            if (_isEnabled)
                Despawn();
            return;
        }
        HandleCollision(collision);
    }

    public virtual void HandleCollision(Collision collision)
    {
        if (!TryFindHittable(collision.collider, out IHittable? hittable))
            return;
        Vector3 point = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        if (FxManager.Instance is { } fx && fx)
            fx.PopFxOnce(FxTypes.BulletHit, point);
        if (!hittable.CanTakeHit)
        {
            Despawn();
            return;
        }
        _canHit = false;
        switch (hittable)
        {
            case IMortal mortal:
                ShowCrit(collision.transform);
                mortal.GetDamage(_damage);
                mortal.TryToKill(HitDirection(collision.transform.position), point);
                break;
            case IDummyHittable dummy:
                ShowCrit(collision.transform);
                dummy.GetDetailedDamage(_damage, collision.collider);
                break;
            case IObstacle:
                Despawn();
                OnObstacleHit();
                return;
            default:
                hittable.GetDamage(_damage);
                break;
        }
        Despawn();
    }

    /// <summary>From the bullet to <paramref name="target"/>, normalised (zero when too short), lifted by <see cref="HitLift"/>.</summary>
    protected Vector3 HitDirection(Vector3 target)
    {
        Vector3 d = target - transform.position;
        float length = d.Length();
        d = length < 0.00001f ? Vector3.Zero : d / length;
        d.Y += HitLift;
        return d;
    }

    protected void ShowCrit(Transform over)
    {
        if (_isCrit && FloaterTextCreator.Instance is { } floaters && floaters)
            floaters.CreateCritText(over);
    }

    public virtual void OnObstacleHit()
    {
    }

    /// <summary>The health part of what was hit: on the collider's object, else on its body's object.</summary>
    public static bool TryFindHittable(Collider other, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IHittable? hittable)
    {
        if (other.TryGetComponent(out hittable))
            return true;
        if (other.attachedRigidbody is { } body && body && body.TryGetComponent(out hittable))
            return true;
        hittable = null;
        return false;
    }
}
