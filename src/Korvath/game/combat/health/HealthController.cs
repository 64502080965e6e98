using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of everything that has health: the full and current health (from the pushed
/// <see cref="UpgradeTypes.Hp"/> stat), two hit flags that must both be set to take damage, damage that dies at
/// zero, and the refill. The health bar and the graded damage numbers come with the health bars.
/// </summary>
public abstract class HealthController : Behaviour, IHittable, IUpdateableData
{
    public int health;

    public int StartHealth { get; protected set; }

    /// <summary>Raised with the new health after every damage.</summary>
    public EngineEvent<int> onDamageTaken = new();

    /// <summary>Raised once when the health runs out.</summary>
    public EngineEvent onDeath = new();

    /// <summary>The bar of this object; optional.</summary>
    public HealthBar? healthBar;

    private bool _canTakeHit1 = true;

    public virtual bool CanTakeHit
    {
        get => _canTakeHit1 && CanTakeHit2;
        set => _canTakeHit1 = value;
    }

    public virtual bool CanTakeHit2 { get; set; } = true;

    public bool IsHealthFull => health >= StartHealth;

    /// <summary>100 when there is no full health, else the current share in whole percent.</summary>
    public int HealthPercentage => StartHealth == 0 ? 100 : health * 100 / StartHealth;

    protected override void Start()
    {
        InitValues();
        if (healthBar)
            healthBar!.HideInstantly();
    }

    /// <summary>Sets the full and the current health.</summary>
    public virtual void SetHealth(int hp)
    {
        StartHealth = hp;
        health = hp;
    }

    /// <summary>Hittable, and the current health (as set in the scene) becomes the full health.</summary>
    public virtual void InitValues()
    {
        CanTakeHit = true;
        if (StartHealth == 0)
            StartHealth = health;
    }

    /// <summary>Back to full health and hittable (the owner came back to life).</summary>
    public virtual void Reset()
    {
        CloseBar();
        health = StartHealth;
        CanTakeHit = true;
    }

    /// <summary>Takes <paramref name="damage"/> unless unhittable or already dead; dies at zero.</summary>
    public virtual void GetDamage(int damage)
    {
        if (!CanTakeHit || health <= 0)
            return;
        float f = CalculateFill(damage);
        if (healthBar)
            healthBar!.HandleFill(f > 0f && f <= 1f ? f : 0f);
        health -= damage;
        onDamageTaken.Invoke(health);
        if (health <= 0)
            Die();
        else
            OnDamageTaken();
    }

    /// <summary>The bar's share after <paramref name="damage"/>.</summary>
    public virtual float CalculateFill(int damage) => StartHealth == 0 ? 0f : (float)(health - damage) / StartHealth;

    /// <summary>The bar's share after healing <paramref name="amount"/>.</summary>
    public float CalculateFillForRegen(int amount) => StartHealth == 0 ? 1f : (float)(amount + health) / StartHealth;

    protected virtual void OnDamageTaken()
    {
        if (healthBar)
            healthBar!.Open();
    }

    public virtual void Die()
    {
        health = 0;
        CanTakeHit = false;
        onDeath.Invoke();
        CloseBar();
    }

    private void CloseBar()
    {
        if (healthBar)
            healthBar!.Close();
    }

    public bool IsDeath() => health <= 0;

    /// <summary>Takes the <see cref="UpgradeTypes.Hp"/> value, truncated.</summary>
    public void UpdateData(UpgradeStats stats)
    {
        if (stats.TryGetBlock(UpgradeTypes.Hp, out UpgradeBlock block))
            SetHealth((int)block.value);
    }

    /// <summary>Back to full health at once.</summary>
    public void RefillHealthBar()
    {
        if (healthBar)
            healthBar!.HandleFill(1f);
        health = StartHealth;
    }
}
