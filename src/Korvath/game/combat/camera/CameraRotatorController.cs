namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Kept as a name of the camera parts; it has no members.</summary>
public sealed class CameraRotatorController
{
}
