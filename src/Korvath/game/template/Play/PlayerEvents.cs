using OlvoStudio.Events;

namespace _Game.Scripts.Play;

/// <summary>The channels carried for the runner player.</summary>
public class PlayerEvents
{
    public VoidEvent? onPlayerDead;
    public VoidEvent? onPlayerAttack;
    public VoidEvent? onPlayerTakeDamage;
}
