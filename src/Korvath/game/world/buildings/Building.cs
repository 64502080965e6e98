using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>
/// Base of the world's buildings (doors, walls, the escape boat, breakables, shops). When it is created it
/// hands itself to its attached parts through <see cref="SetBuildingRefs"/>, which does nothing here; the
/// building registry, drop zones and the breakable buildings come with the world economy.
/// </summary>
public class Building : Behaviour
{
    protected override void Awake() => SetBuildingRefs();

    /// <summary>Hands this building to its parts; breakable buildings override it.</summary>
    public virtual void SetBuildingRefs()
    {
    }
}
