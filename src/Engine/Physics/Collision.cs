namespace Korvath.Engine.Physics;

/// <summary>
/// What an OnCollision callback receives: the other collider, its object and body, the contacts of this step
/// (normals point from the other collider towards the receiver) and the velocity of the other relative to the
/// receiver. Instances are pooled by the engine and reused in later steps: copy what you need to keep.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[8];
    private int _count;
    private Collider? _collider;
    private Collider? _self;

    internal Collision()
    {
    }

    public Collider collider => _collider!;

    public GameObject gameObject => _collider!.gameObject;

    public Transform transform => _collider!.transform;

    public Rigidbody? rigidbody => _collider!.attachedRigidbody;

    /// <summary>Velocity of the other collider's body minus the receiver's.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Total normal impulse the solver applied this step (N·s), along the first contact normal.</summary>
    public Vector3 impulse { get; private set; }

    public int contactCount => _count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>Copies the contacts into <paramref name="buffer"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    internal void Set(Collider other, Collider self, Vector3 relativeVelocity)
    {
        _collider = other;
        _self = self;
        this.relativeVelocity = relativeVelocity;
        impulse = Vector3.Zero;
        _count = 0;
    }

    /// <summary>Lets go of the colliders of the last use (the pool outlives the world it served).</summary>
    internal void Forget()
    {
        _collider = null;
        _self = null;
        Array.Clear(_contacts);
        _count = 0;
    }

    internal void AddContact(in ContactPoint cp)
    {
        if (_count < _contacts.Length)
            _contacts[_count++] = cp;
    }

    internal void SetImpulse(float magnitude) => impulse = _count > 0 ? _contacts[0].normal * magnitude : Vector3.Zero;
}
