using System.Collections;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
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

    // TODO: the med-kit reward heals to full (after its effect) once the offers are in the game.
    public void OnRewardClaimed() => RegenHpManually(StartHealth);

    public override void HandleEndGameMode()
    {
    }
}
