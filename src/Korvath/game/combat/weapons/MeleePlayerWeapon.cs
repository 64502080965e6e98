using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's blade (axes, machetes and the like) breaks resources: it swings only while the player stands
/// still with a resource in reach and no enemy in range, and while it may swing the gun is put away and the
/// blade comes to the hand.
/// </summary>
public class MeleePlayerWeapon : MeleeWeapon, IPlayerAttachment
{
    public Player? Player { get; set; }

    /// <summary>Damage, interval and range straight from the stats (no end-game multiplier).</summary>
    public override void UpdateData(UpgradeStats stats)
    {
        if (stats.TryGetBlock(UpgradeTypes.Damage, out UpgradeBlock d))
            damage = (int)d.value;
        if (stats.TryGetBlock(UpgradeTypes.FireInterval, out UpgradeBlock f) && f.value > 0f)
            fireInterval = f.value;
        if (stats.TryGetBlock(UpgradeTypes.Range, out UpgradeBlock r))
            range = r.value;
    }

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        Player = character as Player;
    }

    public override void FireAttackFx()
    {
    }

    public override void ControlShooting()
    {
        bool wants = false;
        // The stick held on a touch screen, or driven by the keys or a gamepad on the desktop.
        bool moving = InputManager.Instance is { } input && input && (input.HasInput() || input.IsJoystickMoving);
        if (!moving && Player)
        {
            bool resource = Player!.playerBreakRangeController is { } breaker && breaker && breaker.thereIsTarget;
            bool enemy = Player.attackRangeController is { } attack && attack && attack.thereIsTarget;
            wants = resource && !enemy;
        }
        LogicAttackStateChanged(wants);
        base.ControlShooting();
    }

    /// <summary>Only a fallen blade is blocked: no locked pose or obstacle test for resources.</summary>
    public override bool ControlShootability() => hasPopped;

    /// <summary>The switch between breaking (blade out, gun away) and not, in the frame the wish changes.</summary>
    public void LogicAttackStateChanged(bool state)
    {
        if (state == canAttack)
            return;
        canAttack = state;
        bool canBreak = state && !attackLock;
        if (model)
            model!.SetActive(canBreak);
        if (!Player)
            return;
        if (Player!.characterAnimatorController is { } animator && animator)
            animator.SetBreakable(canBreak);
        if (Player.currentEquippedWeapon is { model: { } gun } && gun)
            gun.SetActive(!canBreak);
        WeaponChanger? changer = Player.weaponChanger;
        if (!changer)
            return;
        if (Player.playerOnGuardRangeController is { } guard && guard && guard.isGuarded)
            changer!.SetUnArmedWeapon(state);
        changer!.GetMeleeWeaponToHand(canBreak);
    }

    protected override void Hit(IHittable hittable, Korvath.Engine.Physics.Collider? collider)
    {
        base.Hit(hittable, collider);
        if (hittable is BreakableHealthController breakable)
            breakable.FireFx(slashToggle);
    }
}
