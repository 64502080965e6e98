using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>Whether a collider entering a trigger is the player's own body.</summary>
public static class PlayerTrigger
{
    /// <summary>
    /// True only for the collider on the player's root: the player's child parts (its activator sphere, pickup
    /// magnet, range circles) and anything else (enemies, pickups, thrown pieces) are not the player.
    /// </summary>
    public static bool IsPlayer(Collider? other) => other && other!.gameObject.TryGetComponent(out Player? player) && player;
}
