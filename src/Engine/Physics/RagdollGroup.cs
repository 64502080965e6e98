namespace Korvath.Engine.Physics;

/// <summary>
/// The bodies and colliders of a ragdoll, switched together: on = colliders enabled, bodies simulated with
/// interpolation and continuous detection; off = colliders disabled, bodies kinematic and discrete. The optional
/// main body and collider (the animated character's own) flip the other way unless bypassed.
/// </summary>
public sealed class RagdollGroup : Component
{
    public List<Rigidbody> bodies { get; set; } = [];

    public List<Collider> colliders { get; set; } = [];

    public Rigidbody? mainBody { get; set; }

    public Collider? mainCollider { get; set; }

    public bool ragdollActive { get; private set; }

    /// <summary>Fills <see cref="bodies"/> and <see cref="colliders"/> from the children (the object's own body and collider become the main ones).</summary>
    public void CollectFromChildren()
    {
        bodies.Clear();
        colliders.Clear();
        var go = gameObject;
        mainBody = go.GetComponent<Rigidbody>();
        mainCollider = go.GetComponent<Collider>();
        go.GetComponentsInChildren(true, bodies);
        go.GetComponentsInChildren(true, colliders);
        if (mainBody is not null)
            bodies.Remove(mainBody);
        if (mainCollider is not null)
            colliders.Remove(mainCollider);
    }

    public void SetRagdoll(bool active, bool bypassMain = false)
    {
        ragdollActive = active;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i])
                colliders[i].enabled = active;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb)
                continue;
            rb.isKinematic = !active;
            rb.interpolation = active ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            rb.collisionDetectionMode = active ? CollisionDetectionMode.ContinuousDynamic : CollisionDetectionMode.Discrete;
        }
        if (bypassMain)
            return;
        if (mainCollider)
            mainCollider!.enabled = !active;
        if (mainBody)
            mainBody!.isKinematic = active;
    }
}
