using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Holds the letterbox bars for the HUD hub.</summary>
public class CinematicEffectHandler : Behaviour
{
    public MovieEffect? movieEffect;
}
