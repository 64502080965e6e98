using System.Runtime.CompilerServices;

namespace Korvath.Engine.Physics;

/// <summary>
/// A primitive collision shape on a game object. It belongs to the nearest <see cref="Rigidbody"/> on its object or
/// ancestors (none = static), takes its object's layer and the transform's lossy scale. Triggers report overlaps
/// and never push; solid colliders take part in the simulation.
/// </summary>
public abstract class Collider : Component
{
    internal enum Kind : byte
    {
        Sphere,
        Capsule,
        Box,
    }

    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    // World registration.
    internal bool _inWorld;
    internal int _generation;      // bumped on every join: pairs remembered from an earlier stay are stale
    internal int _index = -1;      // slot in PhysicsWorld's collider list
    internal Rigidbody? _body;
    internal ColliderShape? _shape; // solid colliders only
    internal Jitter2.Dynamics.RigidBody? _staticBody; // solid colliders without a rigid body
    internal int _staticIndex = -1; // slot in PhysicsWorld's list of static solids
    internal int _id;
    internal int _layer;
    internal Transform? _tf;
    internal Collider? _nextOnTransform; // the next of the same transform's colliders in the world

    // World geometry (lossy scale applied), refreshed lazily from the transform's pose version.
    internal int _syncedPose = int.MinValue;
    internal bool _geometryDirty = true;
    internal Kind _kind;
    internal Vector3 _wCenter;
    internal Quaternion _wRot = Quaternion.Identity;
    internal Vector3 _wHalf;   // box half extents
    internal float _wRadius;   // sphere and capsule radius
    internal float _wHalfSeg;  // capsule: half length of the inner segment
    internal Vector3 _wAxis;   // capsule: world direction of the segment
    internal Vector3 _aabbMin, _aabbMax;
    internal Vector3 _wScale;      // lossy scale the world dimensions were made for
    internal bool _boundsMoved;    // bounds changed since the grid last filed them
    internal bool _scaleChanged;   // the lossy scale changed since the solid shape was made

    // Spatial grid bookkeeping.
    internal int _gx0, _gz0, _gx1, _gz1;
    internal bool _gridded;
    internal bool _big;
    internal int _stamp;
    internal int _gridEntry = -1;  // first of this collider's cell entries
    internal int _gridReserve;     // entries the grid keeps for this collider

    // Which physics callbacks the behaviours of this object receive, and the component version that was read from.
    internal int _callbackVersion = int.MinValue;
    internal int _callbackFlags;

    // Pose of the solid shape relative to its body, to notice when it has to be rebuilt.
    internal int _shapeBuiltPose = int.MinValue;

    /// <summary>A disabled collider is out of the world: no contacts, no queries, pairs dropped without Exit.</summary>
    public bool enabled
    {
        get
        {
            ThrowIfDestroyed();
            return _enabled;
        }
        set
        {
            ThrowIfDestroyed();
            if (_enabled == value)
                return;
            _enabled = value;
            if (value)
            {
                if (_gameObject!.activeInHierarchy)
                    PhysicsWorld.Add(this);
            }
            else
            {
                PhysicsWorld.Remove(this);
            }
        }
    }

    /// <summary>A trigger reports overlaps (OnTrigger callbacks) and never pushes. Switchable at run time.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            if (_inWorld)
                PhysicsWorld.TriggerChanged(this);
        }
    }

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with; null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (_inWorld)
                return _body;
            return _gameObject is null || _destroyed ? null : PhysicsWorld.FindBody(this);
        }
    }

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            EnsureGeometry();
            var b = new Bounds();
            b.SetMinMax(_aabbMin, _aabbMax);
            return b;
        }
    }

    /// <summary>Point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        EnsureGeometry();
        return Geometry.ClosestPoint(this, position);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        EnsureGeometry();
        hitInfo = default;
        var dir = ray.direction;
        if (dir.LengthSquared() < 1e-12f)
            return false;
        dir = Vector3.Normalize(dir);
        if (!Geometry.RayCast(this, ray.origin, dir, maxDistance, out float t, out var n))
            return false;
        hitInfo = new RaycastHit { point = ray.origin + dir * t, normal = n, distance = t, collider = this };
        return true;
    }

    internal int CallbackFlags() => PhysicsCallbacks.ObjectFlags(_gameObject!, ref _callbackVersion, ref _callbackFlags);

    internal void ShapeChanged()
    {
        _geometryDirty = true;
        if (_inWorld)
            PhysicsWorld.ShapeChanged(this);
    }

    /// <summary>
    /// Brings the world geometry up to the transform's pose. The world dimensions are remade only when the shape
    /// or the lossy scale changed, and a sphere that only turned about its centre keeps its bounds. What changed
    /// is left in <see cref="_boundsMoved"/> (grid cell) and <see cref="_scaleChanged"/> (solid shape) for the
    /// world's next sync, whoever asked first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void EnsureGeometry()
    {
        var tf = _tf ?? _gameObject!.transform;
        if (!_geometryDirty && tf._poseVersion == _syncedPose)
            return;
        _tf = tf;
        _syncedPose = tf._poseVersion;
        Vector3 scale, centre;
        Quaternion rotation;
        if (tf._parent is null && _center == Vector3.Zero)
        {
            // A root transform's world pose is its local one: a collider centred on it needs no world matrix (most
            // pickups and props only turn, and their matrices were made every frame for this alone).
            scale = tf.localScale;
            rotation = tf.localRotation;
            centre = tf.localPosition;
        }
        else
        {
            scale = tf.lossyScale;
            rotation = tf.rotation;
            centre = tf.TransformPoint(_center);
        }
        bool rebuilt = _geometryDirty;
        bool rescaled = !rebuilt && scale != _wScale;
        _geometryDirty = false;
        if (!rebuilt && !rescaled && centre == _wCenter && (_kind == Kind.Sphere || rotation == _wRot))
        {
            _wRot = rotation;
            return;
        }
        _wRot = rotation;
        _wCenter = centre;
        _wScale = scale;
        ComputeWorldShape(Vector3.Abs(scale));
        Geometry.ComputeAabb(this);
        _boundsMoved = true;
        if (rescaled)
            _scaleChanged = true;
    }

    /// <summary>Fills the kind and world dimensions from the absolute lossy scale.</summary>
    internal abstract void ComputeWorldShape(Vector3 absScale);

    /// <summary>Jitter shape of this collider in its own frame (centre at the origin), scaled.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreateBaseShape();

    internal override void EngineActivate()
    {
        _tf = _gameObject!.transform;
        if (_enabled)
            PhysicsWorld.Add(this);
    }

    internal override void EngineDeactivate() => PhysicsWorld.Remove(this);

    internal override void EngineDestroy() => PhysicsWorld.Remove(this);

    internal override void EngineAfterClone(Component source)
    {
        _inWorld = false;
        _index = -1;
        _body = null;
        _shape = null;
        _staticBody = null;
        _staticIndex = -1;
        _gridded = false;
        _big = false;
        _gridEntry = -1;
        _gridReserve = 0;
        _callbackVersion = int.MinValue;
        _boundsMoved = false;
        _scaleChanged = false;
        _geometryDirty = true;
        _syncedPose = int.MinValue;
        _tf = null;
        _nextOnTransform = null;
    }
}
