using System.Numerics;
namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A hittable that can be killed: after the damage, the hitter asks it to die or be knocked back.</summary>
public interface IMortal : IHittable
{
    void TryToKill(System.Numerics.Vector3 hitDirection, System.Numerics.Vector3 contactPoint);
}
