namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A boss's health: its bar never drops below <see cref="MinFill"/> while the boss lives.</summary>
public class BossHealthController : CharacterHealthController
{
    public const float MinFill = 0.16f;

    /// <summary>Opens or closes the boss bar (the boss room, when the player enters).</summary>
    public void SetHealthBar(bool state)
    {
        if (healthBar)
            healthBar!.SetHealthBar(state);
    }

    public override float CalculateFill(int damage)
    {
        float ratio = StartHealth == 0 ? 0f : (float)(health - damage) / StartHealth;
        return Math.Clamp(MinFill + ratio * (1f - MinFill), MinFill, 1f);
    }
}
