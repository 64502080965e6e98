using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

namespace _Game.Scripts.Scripts_Korvath.BuildingAttachments;

/// <summary>The data controller of a breakable building: a fixed-level controller that also knows its building.</summary>
public class BreakableDataController : UnUpgradeableDataController, IBuildingSetter, IBuildingAttachment
{
    public Building? Building { get; private set; }

    public void SetBuildingRef(Building building) => Building = building;
}
