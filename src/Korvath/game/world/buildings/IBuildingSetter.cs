namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>A building part that receives its building.</summary>
public interface IBuildingSetter
{
    void SetBuildingRef(Building building);
}
