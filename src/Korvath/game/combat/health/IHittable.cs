namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What bullets, blades, flames and blasts can damage.</summary>
public interface IHittable
{
    bool CanTakeHit { get; set; }

    void GetDamage(int damage);
}
