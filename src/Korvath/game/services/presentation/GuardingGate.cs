using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Kept as a scene marker of guarded gates; it has no behaviour.</summary>
public class GuardingGate : Behaviour
{
}
