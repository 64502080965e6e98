using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using OlvoStudio.Managers;
using _Game.Scripts.Scripts_Korvath.PuppetCharacter.UpgradePuppet;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Dresses the puppet character a preview camera films: guard pose, the player's last ranged weapon, and a turn
/// for two-handed weapons so the gun reads from the side.
/// </summary>
public class CameraPlayerHandler : Behaviour
{
    /// <summary>Yaw, degrees, of a puppet holding a two-handed weapon.</summary>
    public const float TwoHandedYaw = 327.23f;

    public PlayerAnimatorController? animator;
    public PuppetWeaponChanger? weaponChanger;

    protected override void Awake()
    {
        if (weaponChanger)
            weaponChanger!.InitDict();
    }

    protected override void OnEnable()
    {
        if (animator)
            animator!.SetGuardingState(true);
        var weapon = (WeaponTypes)(PersistManager.Instance is { } persist && persist ? persist.LastEquippedWeapon : 0);
        bool twoHanded = WeaponKinds.IsWeaponTwoHanded(weapon);
        transform.localEulerAngles = new System.Numerics.Vector3(0f, twoHanded ? TwoHandedYaw : 0f, 0f);
        if (animator)
            animator!.SetTwoHanded(twoHanded);
        if (weaponChanger)
            weaponChanger!.ChangedArmedWeapon(weapon);
    }
}
