namespace Korvath.Engine;

public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Position, rotation and scale of a game object in the left-handed frame (X right, Y up, Z forward), and
/// its place in the hierarchy. World poses are cached and recomputed only after a change above them.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Bumped on every pose change of this transform or an ancestor (lazy re-syncs compare it).</summary>
    internal int _poseVersion;

    /// <summary>The first of this object's colliders that are in the physics world (they chain on through each other).</summary>
    internal Physics.Collider? _colliders;

    /// <summary>Whether this transform waits in <see cref="_movedColliderHosts"/>.</summary>
    internal bool _collidersQueued;

    /// <summary>
    /// Whether every collider of <see cref="_colliders"/> keeps its bounds when this transform only turns (spheres
    /// centred on it): a turn then leaves them out of the world's sync. Kept by the physics world.
    /// </summary>
    internal bool _collidersTurnFree;

    /// <summary>
    /// Transforms carrying colliders in the physics world whose pose changed since the world last synced them: the
    /// world's sync visits these instead of reading every collider and its transform to find the few that moved.
    /// </summary>
    internal static readonly List<Transform> _movedColliderHosts = new(1024);

    internal Transform()
    {
    }

    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get
        {
            ThrowIfDestroyed();
            return _parent;
        }
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    // Local pose.

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            ThrowIfDestroyed();
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            ThrowIfDestroyed();
            _localRotation = NormalizeSafe(value);
            MarkDirty(turnOnly: true);
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            ThrowIfDestroyed();
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    // World pose.

    public Vector3 position
    {
        get
        {
            // A root's world pose is its local one: reading it makes no matrix (most moving things are roots, and
            // their matrices were made every frame for their position alone).
            if (_parent is null)
                return _localPosition;
            EnsureWorld();
            return _localToWorld.Translation;
        }
        set
        {
            ThrowIfDestroyed();
            if (_parent is null)
            {
                _localPosition = value;
            }
            else
            {
                Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
                _localPosition = Vector3.Transform(value, inv);
            }
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent is null)
                return _localRotation;
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            ThrowIfDestroyed();
            value = NormalizeSafe(value);
            _localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty(turnOnly: true);
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>Scale in world space (ignores skew from rotated, non-uniformly scaled parents).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix: world point = local point · localToWorld.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        ThrowIfDestroyed();
        _localPosition = localPos;
        _localRotation = NormalizeSafe(localRot);
        MarkDirty();
    }

    // Conversions.

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // Motion.

    /// <summary>Moves by <paramref name="translation"/>, in local axes by default.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Translate(Vector3 translation, Transform relativeTo) => position += relativeTo.TransformDirection(translation);

    /// <summary>Rotates by Euler degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        if (relativeTo == Space.Self)
            localRotation = _localRotation * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f)
            return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathf.Deg2Rad);
        if (relativeTo == Space.Self)
            localRotation = _localRotation * q;
        else
            rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        if (axis.LengthSquared() < 1e-12f)
            return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-10f)
            return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    // Hierarchy.

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(newParent, _parent))
            return;
        if (newParent is not null)
        {
            newParent.ThrowIfDestroyed();
            for (var t = newParent; t is not null; t = t._parent)
                if (ReferenceEquals(t, this))
                {
                    Log.Error($"Transform: cannot parent '{NameCore}' under its own descendant.", this);
                    return;
                }
        }
        var go = _gameObject!;
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        if (_parent is null)
            go._scene.RemoveRoot(go);
        else
            _parent._children.Remove(this);
        _parent = newParent;
        if (newParent is null)
        {
            go._scene.AddRoot(go);
        }
        else
        {
            newParent._children.Add(this);
            var newScene = newParent._gameObject!._scene;
            if (!ReferenceEquals(newScene, go._scene))
                Lifecycle.MoveToScene(go, newScene);
        }
        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            MarkDirty();
            rotation = worldRot;
            position = worldPos;
        }
        else
        {
            MarkDirty();
        }
        Lifecycle.RefreshActive(go);
        SiblingOrderChanged?.Invoke(this);
    }

    /// <summary>Attaches without pose or lifecycle work (cloner and builders of hidden trees).</summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    public int GetSiblingIndex() => _parent is null ? _gameObject!._scene.Roots.IndexOf(_gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null)
        {
            _gameObject!._scene.SetRootIndex(_gameObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SiblingOrderChanged?.Invoke(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Raised when children are reordered or re-parented (UI draw order depends on it).</summary>
    internal static event Action<Transform>? SiblingOrderChanged;

    internal static void ResetStatics() => SiblingOrderChanged = null;

    /// <summary>Finds a descendant by name or by a path "a/b/c" (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var c in current._children)
                if (c._gameObject!.NameCore == part)
                {
                    next = c;
                    break;
                }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other))
                return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            _children[i].SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator()
    {
        for (int i = 0; i < _children.Count; i++)
            yield return _children[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    // Caching.

    /// <summary>
    /// Records a pose change of this transform and its subtree. A <paramref name="turnOnly"/> change (the rotation,
    /// not the position) leaves this transform out of the colliders' sync when its colliders keep their bounds when
    /// it turns; its children move, so they are marked in full.
    /// </summary>
    private void MarkDirty(bool turnOnly = false)
    {
        hasChanged = true;
        _poseVersion++;
        if (_colliders is not null && !_collidersQueued && !(turnOnly && _collidersTurnFree))
        {
            _collidersQueued = true;
            _movedColliderHosts.Add(this);
        }
        if (_worldDirty && _children.Count == 0)
            return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty)
            return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }

    internal void CopyLocalPoseFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    private static Quaternion NormalizeSafe(Quaternion q)
    {
        var len = q.LengthSquared();
        if (len < 1e-12f || float.IsNaN(len))
            return Quaternion.Identity;
        return Math.Abs(len - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
