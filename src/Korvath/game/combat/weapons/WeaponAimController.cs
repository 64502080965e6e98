using Korvath.Engine;
using Korvath.Engine.Physics;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The gun's aim probe: while enabled it casts a ray each frame from <see cref="aimStartPointTransform"/> along its
/// forward direction, as far as the gun reaches, on every layer, and keeps what the barrel points at.
/// </summary>
public class WeaponAimController : ManualUpdateBehaviour, IWeaponSetter, IRangedWeaponAttachment, IWeaponAttachment
{
    public RangedWeapon? Weapon { get; set; }

    public Transform? aimStartPointTransform;
    public bool hasTargetInAim;
    public Transform? currentTargetInAim;

    public void SetWeaponRef(Weapon weapon) => Weapon = weapon as RangedWeapon;

    protected override void OnEnable() => SetUpdate(true);

    public override void OnManuelUpdate()
    {
        if (!aimStartPointTransform || !Weapon)
        {
            hasTargetInAim = false;
            currentTargetInAim = null;
            return;
        }
        Transform start = aimStartPointTransform!;
        hasTargetInAim = Phys.Raycast(start.position, start.forward, out RaycastHit hit, Weapon!.range, ~0);
        currentTargetInAim = hasTargetInAim ? hit.transform : null;
    }
}
