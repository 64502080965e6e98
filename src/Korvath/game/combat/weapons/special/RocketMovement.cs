using _Game.Scripts.Scripts_Korvath.Experience;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A homing rocket's noise flight: it hovers near its start, then rushes to its marker.</summary>
public class RocketMovement : PerlinMovement
{
}
