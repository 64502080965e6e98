using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>An approach point an enemy walks to around its target (a ring point around the player or a camp spot).</summary>
public class EnemyMovePoint : Behaviour
{
}
