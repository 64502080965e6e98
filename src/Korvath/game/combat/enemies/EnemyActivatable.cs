using _Game.Scripts.Scripts_Korvath.Activation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy's proximity proxy: the enemy is switched on near the player and off away from it, as any
/// <see cref="Activatable"/>. It knows its enemy so an ambush can let it skip the start-up switch-off.
/// </summary>
public class EnemyActivatable : Activatable, IEnemyAttachment, ICharacterSetter
{
    public Enemy? Enemy { get; set; }

    public void SetCharacterRef(Character character) => Enemy = character as Enemy;

    /// <summary>An enemy's proxy is never locked by its owner: activation alone switches it.</summary>
    public void LockActivatable()
    {
    }
}
