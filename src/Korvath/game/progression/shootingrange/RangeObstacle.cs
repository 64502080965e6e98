using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A wall of the shooting range: a bullet that reaches it is spent (and a range bullet breaks the combo).</summary>
public class RangeObstacle : Behaviour, IObstacle
{
    public bool CanTakeHit { get; set; } = true;

    public void GetDamage(int damage)
    {
    }
}
