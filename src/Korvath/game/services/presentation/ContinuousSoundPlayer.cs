using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Kept as a scene marker of looping sounds; it has no behaviour.</summary>
public class ContinuousSoundPlayer : Behaviour
{
}
