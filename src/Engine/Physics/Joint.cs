using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvath.Engine.Physics;

/// <summary>
/// Base of the joints: ties this object's <see cref="Rigidbody"/> to <see cref="connectedBody"/> (null = the world).
/// The solver constraints are made when both bodies are in the world and remade after either comes back.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private Vector3 _axis = Vector3.UnitX;
    internal bool _dirty = true;
    internal bool _active;
    internal Rigidbody? _ownBody;

    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Invalidate();
        }
    }

    /// <summary>Pivot in this object's local space.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Invalidate();
        }
    }

    /// <summary>Pivot in the connected body's local space (world space without a connected body); kept in step with <see cref="anchor"/> while <see cref="autoConfigureConnectedAnchor"/>.</summary>
    public Vector3 connectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            Invalidate();
        }
    }

    public bool autoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Hinge axis in this object's local space.</summary>
    public Vector3 axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Invalidate();
        }
    }

    /// <summary>Scales of the bodies' masses as seen by this joint. Our solver has no per-joint mass scaling, so values other than 1 are approximated by softening the joint.</summary>
    public float massScale { get; set; } = 1f;

    public float connectedMassScale { get; set; } = 1f;

    internal void Invalidate()
    {
        _dirty = true;
    }

    internal Vector3 WorldAnchor() => transform.TransformPoint(_anchor);

    internal Vector3 WorldAxis() => Vector3.Normalize(transform.TransformDirection(_axis.LengthSquared() > 1e-9f ? _axis : Vector3.UnitX));

    internal override void EngineActivate()
    {
        _active = true;
        _dirty = true;
        PhysicsWorld.AddJoint(this);
    }

    internal override void EngineDeactivate()
    {
        _active = false;
        RemoveConstraints();
        PhysicsWorld.RemoveJoint(this);
    }

    internal override void EngineDestroy() => EngineDeactivate();

    internal override void EngineAfterClone(Component source)
    {
        _active = false;
        _dirty = true;
        _ownBody = null;
        ForgetConstraints();
    }

    internal void BodiesChanged() => _dirty = true;

    internal void BodyLeaving(Rigidbody rb)
    {
        if (rb == _ownBody || rb == _connectedBody)
        {
            RemoveConstraints();
            _dirty = true;
        }
    }

    internal void PreStep()
    {
        if (_dirty)
        {
            _dirty = false;
            RemoveConstraints();
            var own = GetComponent<Rigidbody>();
            if (own is null || own._jb is null)
                return;
            JBody? other;
            if (_connectedBody is null)
            {
                other = PhysicsWorld.World.NullBody;
                if (autoConfigureConnectedAnchor)
                    _connectedAnchor = WorldAnchor();
            }
            else
            {
                if (_connectedBody._jb is null)
                    return;
                other = _connectedBody._jb;
                if (autoConfigureConnectedAnchor)
                    _connectedAnchor = _connectedBody.transform.InverseTransformPoint(WorldAnchor());
            }
            _ownBody = own;
            CreateConstraints(own._jb, other);
            ApplyMassScale();
        }
        UpdateConstraints();
    }

    private void ApplyMassScale()
    {
        // Uneven mass scales make a joint behave as if the lighter side gave way more: soften it a little.
        float ratio = Math.Max(massScale, connectedMassScale) / Math.Max(1e-3f, Math.Min(massScale, connectedMassScale));
        if (ratio > 1.001f)
            SetSoftness(Math.Min(0.5f, 0.01f * (ratio - 1f)));
    }

    internal abstract void CreateConstraints(JBody own, JBody other);

    internal virtual void UpdateConstraints()
    {
    }

    internal abstract void SetSoftness(float softness);

    internal abstract void RemoveConstraints();

    /// <summary>Drops constraint references without touching the (already disposed) world.</summary>
    internal abstract void ForgetConstraints();
}
