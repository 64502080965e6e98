using System.Collections;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's health: regenerates its upgrade's amount every 3 s of game time, and the med kit heals to full.</summary>
public class PlayerHealthController : CharacterHealthController
{
    public const float RegenSeconds = 3f;

    /// <summary>Blocks regeneration.</summary>
    public bool regenLock;

    private readonly WaitForSeconds _regenWait = new(RegenSeconds);

    protected override void OnEnable() => StartRegen();

    public void StartRegen() => StartCoroutine(Regen());

    private IEnumerator Regen()
    {
        while (true)
        {
            RegenHpManually((int)DataManager.GetCurrentValueOfPlayerUpgrade(UpgradeTypes.HealthRegenPerSeconds));
            yield return _regenWait;
        }
    }

    /// <summary>Heals up to <paramref name="amount"/> (never beyond the full health) while alive and not locked.</summary>
    public void RegenHpManually(int amount)
    {
        amount = Math.Min(amount, StartHealth - health);
        bool alive = !ArmoredCharacter || ArmoredCharacter!.isAlive;
        if (amount == 0 || !alive || health >= StartHealth || regenLock)
            return;
        if (healthBar)
            healthBar!.HandleFillInstantly(CalculateFillForRegen(amount));
        health += amount;
    }

    /// <summary>Seconds of real time between the med kit's claim and its effect on the player.</summary>
    public const float MedKitEffectDelaySeconds = 0.5f;

    private Action? _popMedKitEffect;

    /// <summary>The med kit was claimed: full health at once, its effect on the player half a second later.</summary>
    public void OnRewardClaimed()
    {
        CoroutineExecuter.InvokeDelayed(this, MedKitEffectDelaySeconds, _popMedKitEffect ??= PopMedKitEffect);
        RegenHpManually(StartHealth);
    }

    private void PopMedKitEffect()
    {
        if (ArmoredCharacter is Player player && player && player.playerFxPopper is { } popper && popper)
            popper.PopMedKitEffect();
    }

    public override void HandleEndGameMode()
    {
    }
}
