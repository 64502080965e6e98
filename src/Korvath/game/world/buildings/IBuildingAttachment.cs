namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>A part attached to a building, which it can reach.</summary>
public interface IBuildingAttachment
{
    Building? Building { get; }
}
