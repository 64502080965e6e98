using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Hands the owner to weapons that sit outside the weapon catalogue (the off-hand twins of the guns), so that they
/// aim from its range controller, roll its critical hits and shoot on its layer.
/// </summary>
public class WeaponCharacterSetter : Behaviour
{
    public ArmoredCharacter? character;
    public List<Weapon> weapons = [];

    protected override void Awake()
    {
        if (!character)
            return;
        for (int i = 0; i < weapons.Count; i++)
        {
            if (weapons[i] is { } weapon && weapon)
                weapon.SetCharacterRef(character!);
        }
    }
}
