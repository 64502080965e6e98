using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>
/// Base of the world's buildings (doors, walls, the escape boat, breakables, shops). When it is created it
/// hands itself to its attached parts through <see cref="SetBuildingRefs"/>, which does nothing here; the
/// building registry files it under the key of <see cref="currencyDropZone"/>, the zone that buys it.
/// </summary>
public class Building : Behaviour
{
    /// <summary>The zone that unlocks or buys this building.</summary>
    public CurrencyDropZone? currencyDropZone;

    protected override void Awake() => SetBuildingRefs();

    /// <summary>Hands this building to its parts: a plain building has none, so nothing here (breakable buildings override it).</summary>
    public virtual void SetBuildingRefs()
    {
    }
}
