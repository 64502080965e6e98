using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A character that carries weapons: the player, enemies and bosses. Adds the weapon, the target finder, the
/// lock-on point, health, the ragdoll and the optional aiming rig and melee animation to the wiring and the
/// alive switch, and takes the critical-hit stats of its upgrade data.
/// </summary>
public class ArmoredCharacter : Character, IUpdateableData
{
    public bool isDualShootingActive;
    protected bool _isShootingDisabled;
    public Weapon? currentEquippedWeapon;
    public AttackRangeController? attackRangeController;
    public Targetable? targetable;
    public CharacterHealthController? characterHealthController;
    public Ragdoller? ragdoller;

    /// <summary>Optional: characters without an aiming rig leave it empty.</summary>
    public CharacterIKHandler? characterIKHandler;

    /// <summary>Optional: only melee fighters have it.</summary>
    public MeleeWeaponAnimationController? meleeWeaponAnimationController;

    public float critChance;
    public float critMultiplier;

    /// <summary>Whether the weapons may fire now; the weapons ask before every attack.</summary>
    public virtual bool IsShootingDisabled => _isShootingDisabled;

    public override void SetPlayerRefs()
    {
        Wire(currentEquippedWeapon);
        Wire(attackRangeController);
        Wire(targetable);
        Wire(characterHealthController);
        Wire(ragdoller);
        Wire(meleeWeaponAnimationController);
        Wire(characterIKHandler);
        base.SetPlayerRefs();
    }

    public override void SetCharacter(bool state)
    {
        base.SetCharacter(state);
        if (characterMovement is ArmoredCharacterMovement movement && movement.agent)
            movement.agent!.enabled = state;
        if (state)
        {
            if (characterHealthController)
                characterHealthController!.Reset();
            if (currentEquippedWeapon)
                currentEquippedWeapon!.SnapToHand();
        }
        else
        {
            if (attackRangeController)
                attackRangeController!.OnCharacterDeath();
            if (currentEquippedWeapon)
                currentEquippedWeapon!.Pop();
        }
        if (attackRangeController)
            attackRangeController!.enabled = state;
        if (this is not Player && targetable)
            targetable!.CanBeLocked = state;
    }

    public override void Respawn()
    {
        SetCharacter(true);
        if (ragdoller)
            ragdoller!.SetRagdoll(false, false);
    }

    /// <summary>Dual shooting on or off (the rewarded dual-weapon offer): the rig shows the second muzzle and the animator the dual pose.</summary>
    public void SetDualWeapon(bool state)
    {
        isDualShootingActive = state;
        if (characterIKHandler)
            characterIKHandler!.SetDuality(state);
        if (characterAnimatorController)
            characterAnimatorController!.SetDualWeapon(state);
    }

    /// <summary>Takes the critical chance and multiplier when the stats carry the chance; otherwise nothing changes.</summary>
    public virtual void UpdateData(UpgradeStats stats)
    {
        if (!stats.TryGetBlock(UpgradeTypes.CritChance, out UpgradeBlock chance))
            return;
        critChance = chance.value;
        critMultiplier = stats.GetValue(UpgradeTypes.CritMultiplier);
    }
}
