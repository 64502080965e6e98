using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The health of a character. A hit that leaves health knocks the character back and makes it flinch; the
/// killing hit throws it as a ragdoll from the contact point and kills it. Enemies heal fully whenever the player
/// respawns, and the end-game mode multiplies their health.
/// </summary>
public class CharacterHealthController : HealthController, ICharacterSetter, IArmoredCharacterAttachment, IMortal
{
    public ArmoredCharacter? ArmoredCharacter { get; set; }
    private Action? _reset;

    public virtual void SetCharacterRef(Character character)
    {
        ArmoredCharacter = character as ArmoredCharacter;
        if (character is Player)
            return;
        _reset ??= Reset;
        Player.onPlayerRespawn += _reset;
    }

    protected override void OnDestroy()
    {
        if (_reset is not null)
            Player.onPlayerRespawn -= _reset;
    }

    public override void SetHealth(int hp)
    {
        base.SetHealth(hp);
        HandleEndGameMode();
    }

    /// <summary>Only a living, hittable character takes damage.</summary>
    public override void GetDamage(int damage)
    {
        if (!CanTakeHit || (ArmoredCharacter && !ArmoredCharacter!.isAlive))
            return;
        if (health <= 0)
            return;
        base.GetDamage(damage);
        if (FloaterTextCreator.Instance is { } floaters && floaters)
            floaters.CreateDamageText(damage, transform, HealthManager.GetDamageTypeByDamage(damage, StartHealth));
    }

    /// <summary>After a hit: knocked back while health is left, else thrown as a ragdoll and dead.</summary>
    public virtual void TryToKill(Vector3 hitDirection, Vector3 contactPoint)
    {
        if (!ArmoredCharacter)
            return;
        if (health > 0)
        {
            if (ArmoredCharacter!.characterMovement is { } movement && movement)
                movement.KnockBack(hitDirection);
            if (ArmoredCharacter.characterAnimatorController is { } animator && animator)
                animator.PlayHit();
            return;
        }
        if (!ArmoredCharacter!.isAlive)
            return;
        if (ArmoredCharacter.ragdoller is { } ragdoller && ragdoller)
            ragdoller.MakeCharacterFly(hitDirection, contactPoint);
        ArmoredCharacter.Die();
    }

    /// <summary>In the end-game mode the health is the full health times the remote enemy power multiplier.</summary>
    public virtual void HandleEndGameMode()
    {
        if (ArmoredCharacter is Player)
            return;
        bool endGame = GameManager.Instance is { } game && game && game.IsEndGameActivated;
        if (!endGame)
            return;
        float multiplier = RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config
            ? config.endGameRemoteSettings.endGameEnemyPowerMultiplier
            : 1f;
        health = (int)(StartHealth * multiplier);
    }

    public void OnEndGameModeActivated() => HandleEndGameMode();
}
