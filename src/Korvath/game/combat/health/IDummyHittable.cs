using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A shooting-range target: the damage depends on the body part the collider belongs to.</summary>
public interface IDummyHittable : IHittable
{
    void GetDetailedDamage(int damage, Collider collider);
}

/// <summary>A hittable wall or prop: a bullet that reaches it is spent without dealing damage.</summary>
public interface IObstacle : IHittable
{
}
