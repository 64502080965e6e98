/*
 * Attack only starts a coroutine that spreads the shots over time; each shot uses the damage
 * UpdateData last stored.
 */
using System.Collections;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Three shots per attack, 0.05 s apart, each a third of the upgrade damage.</summary>
public class BurstRifle : RangedWeapon
{
    public const float BurstGapSeconds = 0.05f;
    public const int BurstShots = 3;

    private readonly WaitForSeconds _gap = new(BurstGapSeconds);

    public override void UpdateData(UpgradeStats stats)
    {
        base.UpdateData(stats);
        // Comes after the base call so this value stands; the cast drops the fraction, so 100
        // gives 33.
        if (stats.TryGetBlock(UpgradeTypes.Damage, out UpgradeBlock d))
            damage = (int)(d.value / 3f);
    }

    public override void Attack() => StartCoroutine(ShotHipFire());

    private IEnumerator ShotHipFire()
    {
        for (int i = 0; i < BurstShots; i++)
        {
            // Tested before each shot, so popping during a gap ends the burst.
            if (hasPopped)
                yield break;
            FireAttackFx();
            ShootManuel();
            // Three shots need two gaps, about 0.1 s.
            if (i < BurstShots - 1)
                yield return _gap;
        }
    }
}
