namespace Korvath.Engine.Navigation;

/// <summary>
/// A path across the navigation mesh: its corners from start to end and its status. The corner list is reused
/// between calculations; <see cref="corners"/> copies it into an array only when asked.
/// </summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> _corners = new(16);
    private Vector3[]? _array;
    private int _arrayVersion = -1;
    internal int _version; // changes with every change of the corners
    private int _lengthFrom = -1;
    private int _lengthVersion = -1;
    private float _length;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners as an array (a new array after each change of the path).</summary>
    public Vector3[] corners
    {
        get
        {
            if (_array is null || _arrayVersion != _version)
            {
                _array = _corners.ToArray();
                _arrayVersion = _version;
            }
            return _array;
        }
    }

    public int cornerCount => _corners.Count;

    /// <summary>Copies up to <paramref name="results"/>.Length corners; returns how many were written.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, _corners.Count);
        for (int i = 0; i < n; i++)
            results[i] = _corners[i];
        return n;
    }

    public void ClearCorners()
    {
        _corners.Clear();
        _version++;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        _corners.Clear();
        _corners.AddRange(other._corners);
        status = other.status;
        _version++;
    }

    /// <summary>Length along the corners from <paramref name="fromCorner"/> on, metres (the last answer is kept: agents ask every step).</summary>
    internal float Length(int fromCorner = 0)
    {
        if (fromCorner == _lengthFrom && _lengthVersion == _version)
            return _length;
        float sum = 0f;
        for (int i = Math.Max(1, fromCorner + 1); i < _corners.Count; i++)
            sum += Vector3.Distance(_corners[i - 1], _corners[i]);
        _lengthFrom = fromCorner;
        _lengthVersion = _version;
        _length = sum;
        return sum;
    }
}
