namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A resource the player's melee weapon can break (trees, rocks, breakable buildings).</summary>
public interface IBreakable
{
    /// <summary>Whether the player's break range may choose it.</summary>
    bool CanBeLocked { get; }

    /// <summary>Set by the player's break range: the melee weapon hits only resources marked hittable.</summary>
    bool CanBeHit { get; set; }
}
