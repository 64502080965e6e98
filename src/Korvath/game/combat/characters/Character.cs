using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of every fighter: what kind it is and whether it is alive. Movement, animation, the wiring of the
/// attached parts and death come with the character tree of the fight.
/// </summary>
public class Character : Behaviour
{
    public CharacterType characterType;
    public bool isAlive = true;
}
