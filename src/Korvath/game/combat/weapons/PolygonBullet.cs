using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The range pistol's bullet: a dummy hit deals the body-part damage, counts a combo hit and plays the crosshair's
/// hit marker; an obstacle hit spends the bullet and breaks the combo.
/// </summary>
public class PolygonBullet : Bullet
{
    public override void HandleCollision(Collision collision)
    {
        if (!TryFindHittable(collision.collider, out IHittable? hittable))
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
                ShowCrit(collision.transform);
                mortal.GetDamage(_damage);
                mortal.TryToKill(HitDirection(collision.contactCount > 0 ? collision.GetContact(0).point : collision.transform.position),
                    collision.contactCount > 0 ? collision.GetContact(0).point : transform.position);
                break;
            case IDummyHittable dummy:
                dummy.GetDetailedDamage(_damage, collision.collider);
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
