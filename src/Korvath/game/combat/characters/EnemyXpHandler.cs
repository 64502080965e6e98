using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The experience an enemy is worth: its level's experience stat spread by the experience settings' deflection.
/// The orbs it drops on death come with the experience orbs.
/// </summary>
public class EnemyXpHandler : XpHandler, IEnemyAttachment, IUpdateableData
{
    public int xpToGet = 150;
    public Enemy? Enemy { get; set; }

    /// <summary>Orbs one death drops (at least 1).</summary>
    public int ballCount = 1;

    public override void SetCharacterRef(Character character) => Enemy = character as Enemy;

    /// <summary>xp = the experience stat; the reward is a random whole number in [xp − d, xp + d), d the settings' percent of xp.</summary>
    public void UpdateData(UpgradeStats stats)
    {
        int xp = (int)stats.GetValue(UpgradeTypes.Xp);
        int percent = GameManager.Instance is { } game && game && game.allSettings.experienceSettings is { } settings && settings
            ? settings.experienceValueDeflection
            : 0;
        int d = xp * percent / 100;
        xpToGet = d == 0 ? xp : Rng.Range(xp - d, xp + d);
    }

    // TODO: the drop routine (orbs flying to the player) comes with the experience orbs.
    public override void PopBalls()
    {
    }
}
