using System.Numerics;

namespace Korvath.Engine.Splines;

/// <summary>How a path passes its control points.</summary>
public enum SplineKind
{
    /// <summary>Through every control point (centripetal-free uniform Catmull-Rom).</summary>
    CatmullRom = 0,
    /// <summary>Cubic Bezier segments: points 0..3, 3..6, ... (the inner points pull, the shared ones are passed).</summary>
    Bezier = 1,
}

/// <summary>
/// A path through control points in the object's local space, sampled once into a table of lengths so that a
/// point can be found by its distance from the start. Moving the object moves the path; changing the points needs
/// <see cref="Rebuild"/>.
/// </summary>
public sealed class SplinePath : Behaviour
{
    /// <summary>Samples per segment between two control points; the length table has this many entries a segment.</summary>
    public const int SamplesPerSegment = 16;

    public SplineKind kind = SplineKind.CatmullRom;

    /// <summary>Control points, local to this object.</summary>
    public List<Vector3> points = [];

    /// <summary>The path closes back on its first point (Catmull-Rom only).</summary>
    public bool loop;

    /// <summary>Distances along the path (as fractions 0..1 of its length) at which followers report a stop.</summary>
    public List<float> stopPoints = [];

    private float[] _lengths = [];
    private Vector3[] _samples = [];
    private int _builtFor = -1;

    /// <summary>The length of the path in local units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>Segments between control points.</summary>
    public int SegmentCount => kind == SplineKind.Bezier
        ? Math.Max(0, (points.Count - 1) / 3)
        : loop ? points.Count : Math.Max(0, points.Count - 1);

    /// <summary>Adds a control point (local) and returns the path.</summary>
    public SplinePath Add(Vector3 localPoint)
    {
        points.Add(localPoint);
        _builtFor = -1;
        return this;
    }

    /// <summary>Resamples the length table after the control points changed.</summary>
    public void Rebuild()
    {
        int segments = SegmentCount;
        int count = segments == 0 ? (points.Count > 0 ? 1 : 0) : segments * SamplesPerSegment + 1;
        if (_samples.Length != count)
        {
            _samples = new Vector3[count];
            _lengths = new float[count];
        }
        if (count == 0)
        {
            _builtFor = points.Count;
            return;
        }
        if (segments == 0)
        {
            _samples[0] = points[0];
            _lengths[0] = 0f;
            _builtFor = points.Count;
            return;
        }
        float total = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SamplesPerSegment;
            Vector3 p = EvaluateLocal(t);
            if (i > 0)
                total += Vector3.Distance(_samples[i - 1], p);
            _samples[i] = p;
            _lengths[i] = total;
        }
        _builtFor = points.Count;
    }

    private void EnsureBuilt()
    {
        if (_builtFor != points.Count)
            Rebuild();
    }

    /// <summary>The local point at curve parameter <paramref name="t"/> (0 .. <see cref="SegmentCount"/>).</summary>
    public Vector3 EvaluateLocal(float t)
    {
        int segments = SegmentCount;
        if (segments == 0)
            return points.Count > 0 ? points[0] : Vector3.Zero;
        t = Math.Clamp(t, 0f, segments);
        int seg = Math.Min((int)t, segments - 1);
        float u = t - seg;
        if (kind == SplineKind.Bezier)
        {
            int i = seg * 3;
            Vector3 a = points[i], b = points[i + 1], c = points[i + 2], d = points[i + 3];
            float v = 1f - u;
            return v * v * v * a + 3f * v * v * u * b + 3f * v * u * u * c + u * u * u * d;
        }
        Vector3 p0 = Point(seg - 1), p1 = Point(seg), p2 = Point(seg + 1), p3 = Point(seg + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private Vector3 Point(int index)
    {
        int n = points.Count;
        if (loop)
            return points[((index % n) + n) % n];
        if (index < 0)
            return 2f * points[0] - points[1]; // mirrored so the ends leave straight
        if (index >= n)
            return 2f * points[n - 1] - points[n - 2];
        return points[index];
    }

    /// <summary>The local point at <paramref name="distance"/> along the path (clamped to its ends).</summary>
    public Vector3 LocalPointAtDistance(float distance)
    {
        EnsureBuilt();
        int count = _lengths.Length;
        if (count == 0)
            return Vector3.Zero;
        if (count == 1 || distance <= 0f)
            return _samples[0];
        float total = _lengths[count - 1];
        if (distance >= total)
            return _samples[count - 1];
        // Binary search for the sample span holding the distance.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span <= 1e-6f ? 0f : (distance - _lengths[lo]) / span;
        return Vector3.Lerp(_samples[lo], _samples[hi], f);
    }

    /// <summary>The world point at <paramref name="distance"/> along the path.</summary>
    public Vector3 PointAtDistance(float distance) => Vector3.Transform(LocalPointAtDistance(distance), transform.localToWorldMatrix);

    /// <summary>The world point at the fraction <paramref name="fraction"/> (0..1) of the path's length.</summary>
    public Vector3 PointAtFraction(float fraction) => PointAtDistance(fraction * Length);

    /// <summary>The world direction of travel at <paramref name="distance"/> (unit length; forward when the path is a point).</summary>
    public Vector3 DirectionAtDistance(float distance)
    {
        const float step = 0.05f;
        float total = Length;
        float a = Math.Clamp(distance - step, 0f, total);
        float b = Math.Clamp(distance + step, 0f, total);
        Vector3 d = PointAtDistance(b) - PointAtDistance(a);
        float len = d.Length();
        return len < 1e-6f ? Vector3.UnitZ : d / len;
    }
}
