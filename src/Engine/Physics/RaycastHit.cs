namespace Korvath.Engine.Physics;

/// <summary>One hit of a ray or sphere cast: where, facing which way, how far along the ray, on which collider.</summary>
public struct RaycastHit
{
    public Vector3 point { get; set; }

    public Vector3 normal { get; set; }

    public float distance { get; set; }

    public Collider? collider { get; set; }

    public readonly Rigidbody? rigidbody => collider is null ? null : collider.attachedRigidbody;

    public readonly Transform? transform => collider is null ? null : collider.transform;
}
