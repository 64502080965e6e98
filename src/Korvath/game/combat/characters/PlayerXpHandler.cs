/*
 * Subscribes to the level-up event while enabled and answers each one by playing the effect.
 */
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's side of experience: the point orbs fly into, and the level-up effect.</summary>
public class PlayerXpHandler : XpHandler, IPlayerAttachment
{
    public Player? Player { get; set; }
    public Transform? xpInsertTransform;
    public ParticleSystem? levelUpFx;

    private Action? _onLevelUp;

    /// <summary>
    /// Any character that is not a Player sets this to null.
    /// </summary>
    public override void SetCharacterRef(Character character) => Player = character as Player;

    public override void PopBalls()
    {
    }

    /// <summary>
    /// The delegate is created once and kept, so OnDisable removes the same instance that was added
    /// here.
    /// </summary>
    protected override void OnEnable() => XpManager.OnLevelUpgraded += _onLevelUp ??= PlayLevelUp;

    protected override void OnDisable()
    {
        if (_onLevelUp is not null)
            XpManager.OnLevelUpgraded -= _onLevelUp;
    }

    private void PlayLevelUp()
    {
        if (levelUpFx)
            levelUpFx!.Play();
    }
}
