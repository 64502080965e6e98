namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The health of a character.</summary>
public class CharacterHealthController : HealthController
{
}
