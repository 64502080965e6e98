namespace Korvath.Engine.Navigation;

/// <summary>
/// A box that blocks the navigation mesh while active when <see cref="carve"/> is set: its footprint (grown by the
/// mesh's erosion radius) becomes unwalkable. Moves, size changes and switches apply in the next navigation step;
/// agents whose path now crosses it plan again.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _carve = true;

    internal readonly List<int> _stamped = new(64);
    internal bool _wanted;
    internal bool _listed;
    internal bool _dirty = true;
    internal int _stampedPose = int.MinValue;
    internal int _meshVersion = -1;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            _dirty = true;
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            _dirty = true;
        }
    }

    public bool carve
    {
        get => _carve;
        set
        {
            _carve = value;
            _dirty = true;
        }
    }

    protected internal override void OnEnable()
    {
        _wanted = true;
        _dirty = true;
        NavigationWorld.AddObstacle(this);
    }

    protected internal override void OnDisable()
    {
        _wanted = false;
        _dirty = true;
    }
}
