/*
 * Plays the assigned heal particles on request, doing nothing without them, and holds the player
 * it is given.
 */
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's one-off effects (the med kit's heal).</summary>
public class PlayerFxPopper : Behaviour, IPlayerAttachment, ICharacterSetter
{
    public Player? Player { get; set; }
    public ParticleSystem? medKitEffect;

    /// <summary>
    /// A character that is not a Player stores null.
    /// </summary>
    public void SetCharacterRef(Character character) => Player = character as Player;

    public void PopMedKitEffect()
    {
        if (medKitEffect)
            medKitEffect!.Play();
    }
}
