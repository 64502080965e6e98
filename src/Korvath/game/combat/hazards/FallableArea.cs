using _Game.Scripts.Scripts_Korvath.Buildings;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>Ground that can give way under the player (a bridge, a stone field); the player's ground checker calls it.</summary>
public abstract class FallableArea : Building
{
    public bool isRepaired;

    /// <summary>Where the player revives while it stands on this ground.</summary>
    public Transform? revivePoint;

    /// <summary>The ground gives way (the player fell through it).</summary>
    public abstract void Activate();

    /// <summary>The player walked onto the ground: nothing happens unless a kind of ground overrides it.</summary>
    public virtual void OnInteracted()
    {
    }
}
