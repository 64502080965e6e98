using _Game.Scripts.Scripts_Korvath.Extensions;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A volley of <see cref="fireCount"/> + 1 pellets from one damage roll: a centre pellet with the random
/// spread, then a fan alternating sides (with 5: +5, -10, +15, -20, +25 degrees). Each pellet carries
/// 1 / <see cref="fireCount"/> of the roll and rolls its own critical hit.
/// </summary>
public class Shotgun : RangedWeapon
{
    public float fireCount = 5f;

    public override void Attack()
    {
        float pellet = GetDamage() / fireCount;
        FireAttackFx();
        ShootManuel(null, null, pellet);
        if (fireCount <= 0f)
            return;
        float a = fireCount % 2f == 0f ? 0f : 5f;
        bool flip = false;
        for (int i = 1; ; i++)
        {
            ShootManuel(null, a, pellet);
            if (fireCount <= i)
                break;
            a = (flip ? 5f : -5f) - a;
            flip = !flip;
        }
    }

    public override void FireAttackFx()
    {
        if (ArmoredCharacter is not Player)
            return;
        SoundManager.Instance?.PlaySound(soundType);
        FeedbackManager.Instance?.GenerateHaptic(HapticType.HeavyImpact);
    }
}
