namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's health: it drives the HUD's boss bar (taken from the scene's boss HUD when the boss is created), and
/// that bar never drops below <see cref="MinFill"/> while the boss lives.
/// </summary>
public class BossHealthController : CharacterHealthController
{
    public const float MinFill = 0.16f;

    protected override void Awake()
    {
        base.Awake();
        CanTakeHit = true;
        CanTakeHit2 = true;
        TakeHudBar();
    }

    protected override void Start()
    {
        // A boss woken before the HUD was built looks again once everything is awake.
        TakeHudBar();
        base.Start();
    }

    /// <summary>Opens or closes the boss bar (the boss room, when the player enters).</summary>
    public void SetHealthBar(bool state)
    {
        TakeHudBar();
        if (healthBar)
            healthBar!.SetHealthBar(state);
    }

    public override float CalculateFill(int damage)
    {
        float ratio = StartHealth == 0 ? 0f : (float)(health - damage) / StartHealth;
        return Math.Clamp(MinFill + ratio * (1f - MinFill), MinFill, 1f);
    }

    private void TakeHudBar()
    {
        if (healthBar)
            return;
        if (UIController.Instance is { } hud && hud && hud.bossHealthBarUIController is { } boss && boss)
            healthBar = boss.healthBar;
    }
}
