using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>
/// Base of the world's buildings (doors, walls, the escape boat, breakables, shops). When it is created it
/// hands itself to its attached parts through <see cref="SetBuildingRefs"/>, which does nothing here; the
/// building registry, drop zones and the breakable buildings come with the world economy.
/// </summary>
public class Building : Behaviour
{
    /// <summary>The building's drop zone (a price to pay, or a repair), when it has one.</summary>
    public CurrencyDropZone? currencyDropZone;

    protected override void Awake() => SetBuildingRefs();

    /// <summary>Hands this building to its parts; breakable buildings override it.</summary>
    public virtual void SetBuildingRefs()
    {
    }
}
