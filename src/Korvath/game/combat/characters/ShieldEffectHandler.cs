namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's shield: while on, the player takes no hits and does not shoot (menus, boss shows, the revive).</summary>
public class ShieldEffectHandler : CharacterEffectHandler
{
    protected override void MakeEffect(bool state)
    {
        if (ArmoredCharacter && ArmoredCharacter!.characterHealthController is { } health && health)
            health.CanTakeHit = !state;
        if (ArmoredCharacter is Player player && player)
            player.SetLockShooting(state, Player.ShieldShootingLockKey);
        if (!fx)
            return;
        if (state)
            fx!.Play();
        else
            fx!.Stop();
    }
}
