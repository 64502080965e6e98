using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvath.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders below it that have no nearer body) under the physics simulation.
/// Dynamic bodies are moved by the solver and write their pose back to the transform after every step;
/// kinematic bodies follow their transform or <see cref="MovePosition"/>/<see cref="MoveRotation"/> and push
/// dynamic ones without being pushed. A transform moved by other code is adopted at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    internal bool _isKinematic;
    private CollisionDetectionMode _detection;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JBody? _jb;

    internal bool _engineActive;
    internal int _index = -1;
    internal int _depth;
    internal readonly List<Collider> _attached = new(4);
    internal int _recordedPose = int.MinValue;

    // Pending changes for the next step.
    internal Vector3 _pendingDv, _pendingDw;
    internal bool _hasMovePosition, _hasMoveRotation;
    internal Vector3 _movePosition;
    internal Quaternion _moveRotation = Quaternion.Identity;
    internal bool _massDirty = true;

    // Which physics callbacks the behaviours of this object receive (see Collider).
    internal int _callbackVersion = int.MinValue;
    internal int _callbackFlags;

    // Kinematic drive of the current step.
    private bool _driven;
    private Vector3 _drivePosition;
    private Quaternion _driveRotation = Quaternion.Identity;

    /// <summary>A kinematic body's transform moved further than this in one step is placed, not swept (m).</summary>
    internal const float TeleportDistance = 2f;

    private const float SettleDistance = 1e-3f;
    private const float SettleCosine = 0.999999f;

    public float mass
    {
        get => _mass;
        set
        {
            _mass = Math.Max(1e-7f, value);
            _massDirty = true;
        }
    }

    /// <summary>Linear drag per second: each step scales velocity by 1 / (1 + drag · Δt); 0 keeps it.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = Math.Max(0f, value);
    }

    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = Math.Max(0f, value);
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            for (int i = 0; i < _attached.Count; i++)
                if (_attached[i]._shape is { } shape)
                    shape.Pushes = !value;
            if (_jb is not null)
            {
                ApplyMotionType();
                if (!value && _engineActive)
                    PhysicsWorld.RefreshTreePairs(_jb);
            }
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _detection;
        set
        {
            _detection = value;
            if (_jb is null)
                return;
            _jb.EnableCcd = value != CollisionDetectionMode.Discrete;
            if (_jb.EnableCcd)
                SolverReserve.PrepareCcd(PhysicsWorld.World);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_jb is not null)
                ApplyConstraints();
        }
    }

    public RigidbodyInterpolation interpolation { get; set; }

    public Vector3 velocity
    {
        get => _jb is not null ? (Vector3)_jb.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (_jb is not null)
            {
                _jb.Velocity = value;
                if (value != Vector3.Zero)
                    _jb.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 angularVelocity
    {
        get => _jb is not null ? (Vector3)_jb.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_jb is not null)
            {
                _jb.AngularVelocity = value;
                if (value != Vector3.Zero)
                    _jb.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's simulated position (the transform's position between steps).</summary>
    public Vector3 position
    {
        get => _jb is not null ? (Vector3)_jb.Position : transform.position;
        set
        {
            transform.position = value;
            SyncFromTransform();
        }
    }

    public Quaternion rotation
    {
        get => _jb is not null ? (Quaternion)_jb.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            SyncFromTransform();
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step (kinematic bodies sweep there and push).</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    /// <summary>Adds a velocity change for the next step; see <see cref="ForceMode"/>. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
            return;
        _pendingDv += VelocityChange(force, mode);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force at a world point: the linear part as <see cref="AddForce(Vector3, ForceMode)"/>, plus the turn it causes.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
            return;
        _pendingDv += VelocityChange(force, mode);
        if (_jb is null)
            return;
        var torque = Vector3.Cross(position - (Vector3)_jb.Position, force);
        JVector jt = torque;
        JVector dw = JVector.Transform(jt, _jb.Data.InverseInertiaWorld);
        float scale = mode switch
        {
            ForceMode.Force => Time.fixedDeltaTime,
            ForceMode.Acceleration => Time.fixedDeltaTime * _mass,
            ForceMode.VelocityChange => _mass,
            _ => 1f,
        };
        _pendingDw += (Vector3)dw * scale;
    }

    /// <summary>
    /// Pushes the body away from an explosion: nothing beyond <paramref name="explosionRadius"/> (when positive);
    /// magnitude falls off linearly to zero at the radius; direction from (centre − up × upwardsModifier) to the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var bodyPos = position;
        float d = Vector3.Distance(bodyPos, explosionPosition);
        if (explosionRadius > 0f && d > explosionRadius)
            return;
        float magnitude = explosionRadius > 0f ? explosionForce * (1f - d / explosionRadius) : explosionForce;
        var origin = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = Geometry.SafeNormalize(bodyPos - origin);
        if (dir == Vector3.Zero)
            dir = Vector3.UnitY;
        AddForce(dir * magnitude, mode);
    }

    public void Sleep() => _jb?.SetActivationState(false);

    public void WakeUp() => _jb?.SetActivationState(true);

    public bool IsSleeping() => _jb is not null && !_jb.IsActive;

    private Vector3 VelocityChange(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * (Time.fixedDeltaTime / _mass),
        ForceMode.Acceleration => f * Time.fixedDeltaTime,
        ForceMode.Impulse => f / _mass,
        _ => f,
    };

    // World plumbing.

    internal JBody EnsureBody()
    {
        if (_jb is not null)
            return _jb;
        var world = PhysicsWorld.World;
        var jb = world.CreateRigidBody();
        SolverReserve.Prepare(jb);
        jb.Tag = this;
        var tf = transform;
        jb.Position = tf.position;
        jb.Orientation = tf.rotation;
        jb.Velocity = _velocity;
        jb.AngularVelocity = _angularVelocity;
        // Gravity is added by PreStep, so a new body falls from its very first step like every later one.
        jb.AffectedByGravity = false;
        jb.EnableCcd = _detection != CollisionDetectionMode.Discrete;
        if (jb.EnableCcd)
            SolverReserve.PrepareCcd(world);
        jb.Friction = 0.5f;
        jb.Restitution = 0f;
        _jb = jb;
        _recordedPose = tf._poseVersion;
        _massDirty = true;
        ApplyMotionType();
        ApplyConstraints();
        return jb;
    }

    internal void ReleaseBody()
    {
        if (_jb is null)
            return;
        _velocity = _jb.Velocity;
        _angularVelocity = _jb.AngularVelocity;
        PhysicsWorld.World.Remove(_jb);
        _jb = null;
    }

    private void ApplyMotionType()
    {
        _jb!.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (_isKinematic)
        {
            _jb.Velocity = JVector.Zero;
            _jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            _massDirty = true;
        }
        _jb.SetActivationState(true);
    }

    private void ApplyConstraints()
    {
        var allowed = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        _jb!.AllowedMotion = allowed;
    }

    internal void SyncFromTransform()
    {
        if (_jb is null)
            return;
        var tf = transform;
        Teleport(_jb, tf.position, tf.rotation);
        _recordedPose = tf._poseVersion;
        PhysicsWorld.MarkBodyShapesMoved(this);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PreStep(float dt)
    {
        var jb = _jb!;
        var tf = _transform!;
        if (_isKinematic)
        {
            DriveKinematic(jb, tf, dt);
            _pendingDv = Vector3.Zero;
            _pendingDw = Vector3.Zero;
            return;
        }
        if (tf._poseVersion != _recordedPose)
        {
            // Moved by other code: adopt the transform's pose.
            Teleport(jb, tf.position, tf.rotation);
            _recordedPose = tf._poseVersion;
            jb.SetActivationState(true);
        }
        if (_massDirty)
        {
            _massDirty = false;
            jb.SetMassInertia(_mass);
        }
        float lin = _drag <= 0f ? 0f : 1f - 1f / (1f + _drag * dt);
        float ang = _angularDrag <= 0f ? 0f : 1f - 1f / (1f + _angularDrag * dt);
        jb.Damping = (lin, ang);
        if (_hasMovePosition || _hasMoveRotation)
            Teleport(jb, _hasMovePosition ? _movePosition : (Vector3)jb.Position, _hasMoveRotation ? _moveRotation : (Quaternion)jb.Orientation);
        if (_useGravity && jb.IsActive)
            jb.Velocity = (Vector3)jb.Velocity + Physics.gravity * dt;
        if (_pendingDv != Vector3.Zero || _pendingDw != Vector3.Zero)
        {
            jb.Velocity = (Vector3)jb.Velocity + _pendingDv;
            jb.AngularVelocity = (Vector3)jb.AngularVelocity + _pendingDw;
            jb.SetActivationState(true);
        }
        _pendingDv = Vector3.Zero;
        _pendingDw = Vector3.Zero;
    }

    /// <summary>
    /// Sets the velocities that carry a kinematic body to its target pose (<see cref="MovePosition"/>/<see cref="MoveRotation"/>,
    /// else its transform) over this step: Jitter integrates it and updates the broadphase once, and the solver sees a
    /// moving body that pushes. A transform that jumped further than <see cref="TeleportDistance"/> is a teleport.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DriveKinematic(JBody jb, Transform tf, float dt)
    {
        bool moved = tf._poseVersion != _recordedPose;
        _driven = moved || _hasMovePosition || _hasMoveRotation;
        if (!_driven)
        {
            if (jb.Velocity != JVector.Zero)
                jb.Velocity = JVector.Zero;
            if (jb.AngularVelocity != JVector.Zero)
                jb.AngularVelocity = JVector.Zero;
            return;
        }
        _recordedPose = tf._poseVersion;
        var tfPos = tf.position;
        var tfRot = tf.rotation;
        var pos = (Vector3)jb.Position;
        var rot = (Quaternion)jb.Orientation;
        if (moved && Vector3.DistanceSquared(tfPos, pos) > TeleportDistance * TeleportDistance)
        {
            Teleport(jb, tfPos, tfRot);
            pos = tfPos;
            rot = tfRot;
        }
        _drivePosition = _hasMovePosition ? _movePosition : tfPos;
        _driveRotation = _hasMoveRotation ? _moveRotation : tfRot;
        var v = (_drivePosition - pos) / dt;
        var w = Vector3.Zero;
        var delta = Quaternion.Normalize(_driveRotation * Quaternion.Conjugate(rot));
        if (delta.W < 0f)
            delta = -delta;
        float s = MathF.Sqrt(Math.Max(0f, 1f - delta.W * delta.W));
        if (s > 1e-6f)
        {
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            w = new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
        }
        jb.Velocity = v;
        jb.AngularVelocity = w;
        if (v != Vector3.Zero || w != Vector3.Zero)
            jb.SetActivationState(true);
    }

    /// <summary>Places the body through the position and orientation setters (each a broadphase update), only those that change.</summary>
    private static void Teleport(JBody jb, Vector3 position, Quaternion rotation)
    {
        if ((Vector3)jb.Position != position)
            jb.Position = position;
        if ((Quaternion)jb.Orientation != rotation)
            jb.Orientation = rotation;
    }

    /// <summary>Writes the pose the step gave the body to its transform, and records the transform's pose as its own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PostStep()
    {
        var jb = _jb!;
        var tf = _transform!;
        if (_isKinematic)
        {
            if (_driven)
            {
                _driven = false;
                ref var data = ref jb.Data;
                // Integration lands within rounding of the target: settle the last bits in place, the broadphase already
                // holds the integrated pose. A body that did not get there (asleep, locked axes) is placed.
                if (Vector3.DistanceSquared((Vector3)data.Position, _drivePosition) <= SettleDistance * SettleDistance &&
                    MathF.Abs(Quaternion.Dot((Quaternion)data.Orientation, _driveRotation)) >= SettleCosine)
                {
                    data.Position = _drivePosition;
                    data.Orientation = _driveRotation;
                }
                else
                {
                    Teleport(jb, _drivePosition, _driveRotation);
                }
                if (_hasMovePosition || _hasMoveRotation)
                    tf.SetPositionAndRotation(_drivePosition, _driveRotation);
            }
        }
        else if (jb.IsActive || _hasMovePosition || _hasMoveRotation)
        {
            tf.SetPositionAndRotation(jb.Position, jb.Orientation);
        }
        _hasMovePosition = false;
        _hasMoveRotation = false;
        _recordedPose = tf._poseVersion;
    }

    internal int CallbackFlags() => PhysicsCallbacks.ObjectFlags(_gameObject!, ref _callbackVersion, ref _callbackFlags);

    internal override void EngineActivate() => PhysicsWorld.AddBody(this);

    internal override void EngineDeactivate() => PhysicsWorld.RemoveBody(this);

    internal override void EngineDestroy() => PhysicsWorld.RemoveBody(this);

    internal override void EngineAfterClone(Component source)
    {
        _jb = null;
        _engineActive = false;
        _index = -1;
        _attached.Clear();
        _recordedPose = int.MinValue;
        _pendingDv = _pendingDw = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = false;
        _driven = false;
        _callbackVersion = int.MinValue;
        _massDirty = true;
        if (source is Rigidbody rb)
        {
            _velocity = rb.velocity;
            _angularVelocity = rb.angularVelocity;
        }
    }
}
