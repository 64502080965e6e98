using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Base of the experience parts: enemies drop orbs, the player receives them.</summary>
public abstract class XpHandler : Behaviour, ICharacterSetter
{
    public abstract void SetCharacterRef(Character character);

    public abstract void PopBalls();
}
