using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Hands <see cref="character"/> to a part outside the character's own wiring, at creation before the default-order components.</summary>
[ExecutionOrder(-1)]
public class BasicCharacterSetter : Behaviour
{
    public Character? character;
    public Behaviour? component;

    protected override void Awake()
    {
        if (character && component is ICharacterSetter setter && component)
            setter.SetCharacterRef(character!);
    }
}
