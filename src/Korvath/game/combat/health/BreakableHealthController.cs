using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The health of a breakable resource or building: hits show a damage number lifted by
/// <see cref="damageFeedBackOffset"/>, and the player's blade plays the hit sound and haptic through
/// <see cref="FireFx"/> (a heavier one for the breaking hit).
/// </summary>
public class BreakableHealthController : HealthController
{
    public SoundType soundType = SoundType.WoodHit;
    public SoundType soundTypeLast = SoundType.WoodHitLast;

    /// <summary>Canvas units the damage number sits above the default.</summary>
    public float damageFeedBackOffset;

    public override void GetDamage(int damage)
    {
        if (!CanTakeHit)
            return;
        int before = health;
        base.GetDamage(damage);
        if (before <= 0 || FloaterTextCreator.Instance is not { } floaters || !floaters)
            return;
        floaters.CreateDamageText(damage, transform, HealthManager.GetDamageTypeByDamage(damage, StartHealth), 2f * floaters.yOffset + damageFeedBackOffset);
    }

    /// <summary>The hit's sound and haptic: heavy on the breaking (or any later) hit, else soft at half volume (light impact) or the plain hit.</summary>
    public void FireFx(bool lightImpact)
    {
        SoundManager? sounds = SoundManager.Instance;
        FeedbackManager? feedback = FeedbackManager.Instance;
        if (health <= 0)
        {
            sounds?.PlaySound(soundTypeLast);
            feedback?.GenerateHaptic(HapticType.HeavyImpact);
        }
        else if (lightImpact)
        {
            sounds?.PlaySound(soundType, 0.5f);
            feedback?.GenerateHaptic(HapticType.SoftImpact);
        }
        else
        {
            sounds?.PlaySound(soundType);
            feedback?.GenerateHaptic(HapticType.LightImpact);
        }
    }
}
