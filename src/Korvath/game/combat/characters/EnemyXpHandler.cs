using System.Collections;
using _Game.Scripts.Scripts_Korvath.Experience;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The experience an enemy is worth: its level's experience stat spread by the experience settings' deflection.
/// On death it drops orbs that fly into the player and share the experience.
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

    public const float DropDelaySeconds = 0.25f;

    /// <summary>Orbs fly from the enemy into the player; started on the enemy's death while its object is active.</summary>
    public override void PopBalls()
    {
        if (gameObject.activeInHierarchy)
            StartCoroutine(DropRoutine());
    }

    /// <summary>The share of orb <paramref name="index"/> of <paramref name="count"/>: an equal part, the last also the rest.</summary>
    public static int Share(int total, int count, int index)
    {
        count = Math.Max(1, count);
        int share = total / count;
        return index == count - 1 ? share + total % count : share;
    }

    private IEnumerator DropRoutine()
    {
        yield return new WaitForSeconds(DropDelaySeconds);
        int total = (int)MathF.Floor(PowerUpController.GetPowerUp(PowerUpType.BonusExp) * xpToGet);
        int count = Math.Max(1, ballCount);
        for (int i = 0; i < count; i++)
        {
            if (XpManager.Instance is { } manager && manager && manager.experienceBallPrefab is { } template && template
                && MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            {
                Transform target = player.playerXpHandler is { } receiver && receiver && receiver.xpInsertTransform
                    ? receiver.xpInsertTransform!
                    : player.transform;
                GameObject orb = Instantiate(template, manager.transform, false);
                orb.transform.position = transform.position;
                if (orb.TryGetComponent(out ExperienceBall? ball))
                    ball.Init(target, Share(total, count, i));
            }
            yield return new WaitForSeconds(Rng.Range(0.1f, 0.3f));
        }
    }
}
