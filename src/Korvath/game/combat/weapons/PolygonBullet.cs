using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The range pistol's bullet: a dummy hit deals the body-part damage, counts a combo hit and plays the crosshair's
/// hit marker; an obstacle hit spends the bullet and breaks the combo. Besides its contacts it sweeps one physics
/// step ahead every step: the dummies' hit shapes tip and lean with their models, and a sweep sees their current pose.
/// </summary>
public class PolygonBullet : Bullet
{
    /// <summary>Layers the sweep looks at (set by the builder; by default all but the player's side).</summary>
    public LayerMask sweepLayers = ~0;

    protected override void FixedUpdate()
    {
        if (!IsSpawned || !_canHit || !rb)
            return;
        Vector3 velocity = rb!.velocity;
        float speed = velocity.Length();
        if (speed < 1e-3f)
            return;
        float radius = col is SphereCollider sphere ? sphere.radius : 0.05f;
        Vector3 direction = velocity / speed;
        if (Phys.SphereCast(transform.position, radius, direction, out RaycastHit hit, speed * Time.fixedDeltaTime, sweepLayers, QueryTriggerInteraction.Ignore)
            && hit.collider is { } collider && collider)
            HandleHit(collider, hit.point);
    }

    public override void HandleCollision(Collision collision) =>
        HandleHit(collision.collider, collision.contactCount > 0 ? collision.GetContact(0).point : transform.position);

    private void HandleHit(Collider collider, Vector3 point)
    {
        if (!_canHit || !TryFindHittable(collider, out IHittable? hittable))
            return;
        if (!hittable.CanTakeHit)
        {
            Despawn();
            return;
        }
        _canHit = false;
        switch (hittable)
        {
            case IMortal mortal:
                ShowCrit(collider.transform);
                mortal.GetDamage(_damage);
                mortal.TryToKill(HitDirection(point), point);
                break;
            case IDummyHittable dummy:
                dummy.GetDetailedDamage(_damage, collider);
                ShootingRangeComboManager.Current?.IncreaseCombo();
                ShootingRangeManager.Current?.OnDummyHitted();
                break;
            case IObstacle:
                Despawn();
                ShootingRangeComboManager.Current?.ResetCombo();
                return;
            default:
                hittable.GetDamage(_damage);
                break;
        }
        Despawn();
    }
}
