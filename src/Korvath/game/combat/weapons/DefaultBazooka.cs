namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A plain gun whose bullet is a rocket.</summary>
public class DefaultBazooka : RangedWeapon
{
}
