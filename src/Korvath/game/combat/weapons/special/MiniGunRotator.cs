using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Spins the mini-gun's barrel about its own forward axis while the gun may fire.</summary>
public class MiniGunRotator : ManualUpdateBehaviour, IWeaponSetter, IRangedWeaponAttachment, IWeaponAttachment
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 720f;

    public Transform? rotatingPart;

    public RangedWeapon? Weapon { get; set; }

    public void SetWeaponRef(Weapon weapon) => Weapon = weapon as RangedWeapon;

    protected override void OnEnable() => SetUpdate(true);

    public override void OnManuelUpdate()
    {
        if (!rotatingPart || !Weapon || Weapon!.hasPopped || !Weapon.AbleToShoot())
            return;
        rotatingPart!.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotateSpeed * Time.deltaTime * MathF.PI / 180f);
    }
}
