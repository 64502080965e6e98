namespace Korvath.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh. <see cref="SetDestination"/> plans the whole path at once; the
/// navigation step then steers to the next corner, accelerates and brakes, turns at <see cref="angularSpeed"/>
/// and keeps neighbours apart. The agent never leaves the mesh: <see cref="Move"/> slides along its boundary, and a
/// transform moved by other code is adopted (snapped onto the mesh) at the next step. Disabling removes the agent
/// and its path; enabling snaps it to the nearest mesh point.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;

    internal readonly NavMeshPath _path = new();
    internal int _corner;
    internal Vector3 _pos;
    internal Vector3 _vel;
    internal Vector3 _destination;
    internal bool _hasPath;
    internal bool _onMesh;
    internal bool _registered;
    internal int _index = -1;
    internal int _writtenPose = int.MinValue;
    internal int _meshVersion = -1;
    internal float _remaining;
    internal int _plannedRevision = -1; // mesh revision the path was planned at; -1 = not planned here (none, or SetPath)
    internal int _plannedMask;
    internal Vector3 _separation;

    public float speed
    {
        get => _speed;
        set => _speed = Math.Max(0f, value);
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = Math.Max(0f, value);
    }

    public float acceleration
    {
        get => _acceleration;
        set => _acceleration = Math.Max(0f, value);
    }

    public float stoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = Math.Max(0f, value);
    }

    public int areaMask { get; set; } = NavMesh.AllAreas;

    public bool updateRotation { get; set; } = true;

    public bool updatePosition { get; set; } = true;

    /// <summary>Slow down before the last corner so the agent stops on it instead of overshooting.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>Radius used to keep agents apart, metres.</summary>
    public float radius { get; set; } = 0.5f;

    public float height { get; set; } = 2f;

    /// <summary>Height of the object's pivot above the mesh surface.</summary>
    public float baseOffset { get; set; }

    public bool isStopped { get; set; }

    public bool hasPath => _hasPath;

    /// <summary>Always false: paths are planned synchronously.</summary>
    public bool pathPending => false;

    public NavMeshPathStatus pathStatus => _hasPath ? _path.status : NavMeshPathStatus.PathInvalid;

    /// <summary>Distance left along the path (the full path length right after <see cref="SetDestination"/>); 0 without a path.</summary>
    public float remainingDistance => _hasPath ? _remaining : 0f;

    public Vector3 velocity
    {
        get => _vel;
        set => _vel = value;
    }

    public Vector3 destination => _hasPath ? _destination : _pos;

    public bool isOnNavMesh => _registered && _onMesh;

    /// <summary>The corner the agent steers to now.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path._corners.Count ? _path._corners[_corner] : _pos;

    /// <summary>The agent's simulated position on the mesh.</summary>
    public Vector3 nextPosition => _pos;

    /// <summary>The current path (shared: copy it to keep it).</summary>
    public NavMeshPath path => _path;

    /// <summary>
    /// Plans a path to <paramref name="target"/> now; false when the agent is off the mesh or no path starts. Asked
    /// again for the same target while the mesh (bakes, carving, area costs) and the area mask are unchanged and the
    /// agent can still walk straight to its next corner, it keeps the path it has: a new search would find the same.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || !_registered)
            return false;
        NavigationWorld.EnsureOnMesh(this);
        if (!_onMesh)
            return false;
        if (_hasPath && target == _destination && _plannedRevision == NavMesh._revision && _plannedMask == areaMask
            && NavigationWorld.OnPath(this))
        {
            _remaining = NavigationWorld.Remaining(this);
            return true;
        }
        if (!NavMesh.CalculatePath(_pos, target, areaMask, _path))
        {
            _hasPath = false;
            _plannedRevision = -1;
            return false;
        }
        _destination = target;
        _hasPath = true;
        _plannedRevision = NavMesh._revision;
        _plannedMask = areaMask;
        _corner = _path._corners.Count > 1 ? 1 : 0;
        _remaining = _path.Length();
        return true;
    }

    /// <summary>Follows a path calculated elsewhere.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (!isActiveAndEnabled || !_registered || newPath.status == NavMeshPathStatus.PathInvalid || newPath.cornerCount == 0)
            return false;
        _path.CopyFrom(newPath);
        _plannedRevision = -1;
        _destination = _path._corners[^1];
        _hasPath = true;
        _corner = _path._corners.Count > 1 ? 1 : 0;
        _remaining = Vector3.Distance(_pos, _path._corners[_corner]) + _path.Length(_corner);
        return true;
    }

    public bool CalculatePath(Vector3 target, NavMeshPath result) => NavMesh.CalculatePath(_pos, target, areaMask, result);

    /// <summary>Moves by <paramref name="offset"/> now, sliding along the mesh boundary; the path is left alone.</summary>
    public void Move(Vector3 offset)
    {
        if (!_registered)
            return;
        NavigationWorld.EnsureOnMesh(this);
        if (!_onMesh)
            return;
        _pos = NavigationWorld.Slide(_pos, offset, areaMask);
        WritePose();
        if (_hasPath)
            _remaining = NavigationWorld.Remaining(this);
    }

    /// <summary>Teleports to the mesh point nearest <paramref name="newPosition"/> and drops the path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!NavMesh.SamplePosition(newPosition, out var hit, 5f, areaMask))
            return false;
        _pos = hit.position;
        _onMesh = true;
        _vel = Vector3.Zero;
        ResetPath();
        if (_registered)
            WritePose();
        return true;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _plannedRevision = -1;
        _path.ClearCorners();
        _corner = 0;
        _remaining = 0f;
    }

    internal void WritePose()
    {
        if (!updatePosition)
            return;
        var tf = _transform!;
        tf.position = new Vector3(_pos.X, _pos.Y + baseOffset, _pos.Z);
        _writtenPose = tf._poseVersion;
    }

    protected internal override void OnEnable() => NavigationWorld.AddAgent(this);

    protected internal override void OnDisable()
    {
        NavigationWorld.RemoveAgent(this);
        ResetPath();
        _vel = Vector3.Zero;
    }
}
