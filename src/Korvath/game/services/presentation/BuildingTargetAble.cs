namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A building's lock-on point (invaders shoot shop buildings); it ignores the character hand-over.</summary>
public class BuildingTargetAble : Targetable
{
    public void SetTargetAblility(bool state) => CanBeLocked = state;

    public override void SetCharacterRef(Character character)
    {
    }
}
