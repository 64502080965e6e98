using System.Numerics;

namespace Korvath.Engine.Splines;

/// <summary>What a follower does at the end of its path.</summary>
public enum SplineEndMode
{
    /// <summary>Stays at the end (reports once per arrival).</summary>
    Stop = 0,
    /// <summary>Starts over from the beginning (reports each lap).</summary>
    Loop = 1,
}

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="speed"/> units a second, facing the way it goes,
/// and reports the path's end and its stop points. <see cref="limit"/> lets an owner hold it back (a queue behind
/// another follower). Each report hands over the follower itself, whose <see cref="path"/> names the path it
/// travelled when it reported.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    public SplinePath? path;

    /// <summary>Units a second along the path.</summary>
    public float speed = 2f;

    /// <summary>Distance travelled from the path's start, in the path's units.</summary>
    public float distance;

    /// <summary>The furthest distance the follower may reach this frame (no limit when infinite).</summary>
    public float limit = float.PositiveInfinity;

    public SplineEndMode endMode = SplineEndMode.Stop;

    /// <summary>Turn the object to face along the path.</summary>
    public bool faceDirection = true;

    /// <summary>Height added over the path's points.</summary>
    public float heightOffset;

    /// <summary>Raised once when the follower arrives at the path's end (each lap in loop mode).</summary>
    public event Action<SplineFollower>? EndReached;

    /// <summary>Raised when the follower passes a stop point, with its index in the path's list.</summary>
    public event Action<SplineFollower, int>? StopPointReached;

    private bool _atEnd;

    /// <summary>Travelled part of the path, 0..1.</summary>
    public float Fraction
    {
        get
        {
            float length = path?.Length ?? 0f;
            return length <= 0f ? 0f : Math.Clamp(distance / length, 0f, 1f);
        }
    }

    /// <summary>Whether the follower stands at the path's end.</summary>
    public bool AtEnd => _atEnd;

    /// <summary>Units actually moved in the last step.</summary>
    public float LastStep { get; private set; }

    /// <summary>Puts the follower on <paramref name="newPath"/> at <paramref name="startDistance"/> and places it there.</summary>
    public void SetPath(SplinePath? newPath, float startDistance = 0f)
    {
        path = newPath;
        distance = startDistance;
        _atEnd = false;
        Place();
    }

    /// <summary>Places the object at its current distance without moving it on.</summary>
    public void Place()
    {
        if (path == null)
            return;
        Vector3 p = path.PointAtDistance(distance);
        p.Y += heightOffset;
        transform.position = p;
        if (faceDirection)
        {
            Vector3 d = path.DirectionAtDistance(distance);
            if (d.X * d.X + d.Z * d.Z > 1e-8f)
                transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        }
    }

    protected internal override void Update() => Advance(Time.deltaTime);

    /// <summary>Moves the follower on by <paramref name="deltaTime"/> seconds of travel.</summary>
    public void Advance(float deltaTime)
    {
        LastStep = 0f;
        if (path == null)
            return;
        float length = path.Length;
        float before = distance;
        float target = distance + speed * deltaTime;
        if (target > limit)
            target = Math.Max(distance, limit);
        if (endMode == SplineEndMode.Stop && target >= length)
            target = length;
        distance = target;
        LastStep = distance - before;
        ReportStops(before, Math.Min(distance, length), length);
        if (distance >= length && length > 0f)
        {
            if (endMode == SplineEndMode.Loop)
            {
                distance -= length;
                EndReached?.Invoke(this);
            }
            else if (!_atEnd)
            {
                _atEnd = true;
                Place();
                EndReached?.Invoke(this);
                return;
            }
        }
        else
        {
            _atEnd = false;
        }
        Place();
    }

    private void ReportStops(float from, float to, float length)
    {
        if (StopPointReached == null || path == null || to <= from || length <= 0f)
            return;
        List<float> stops = path.stopPoints;
        for (int i = 0; i < stops.Count; i++)
        {
            float at = stops[i] * length;
            if (at > from && at <= to)
                StopPointReached(this, i);
        }
    }
}
