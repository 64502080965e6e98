using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A marker of a place in a camp where one enemy may stand; the camp lends it to one enemy at a time.</summary>
public class EnemyMovePoint : Behaviour
{
}
