using System.Numerics;
using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>Spawn slots in two places, set up at the first frame from the listed transforms.</summary>
public sealed class Spawner : Behaviour
{
    public List<Transform> place1SpawnPoints = [];
    public List<Transform> place2SpawnPoints = [];

    private readonly Dictionary<SpawnPlace, List<SpawnPoint>> _points = [];

    protected override void Start()
    {
        _points.TryAdd(SpawnPlace.Place1, MakePoints(place1SpawnPoints));
        _points.TryAdd(SpawnPlace.Place2, MakePoints(place2SpawnPoints));
    }

    /// <summary>The points of <paramref name="place"/> whose own object is switched on, in list order.</summary>
    /// <exception cref="KeyNotFoundException">The place is not set up (before the first frame).</exception>
    public IEnumerable<SpawnPoint> GetPoints(SpawnPlace place)
    {
        List<SpawnPoint> points = _points[place];
        return Filter(points);
    }

    private static IEnumerable<SpawnPoint> Filter(List<SpawnPoint> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i].transform.gameObject.activeSelf)
                yield return points[i];
        }
    }

    /// <summary>The free point nearest to <paramref name="target"/> (the first of equals), or null when none is free.</summary>
    public static SpawnPoint? GetClosestAvailablePointFor(Transform target, IEnumerable<SpawnPoint> inPoints)
    {
        SpawnPoint? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 origin = target.position;
        foreach (SpawnPoint point in inPoints)
        {
            if (!point.IsEmpty)
                continue;
            float d = Vector3.DistanceSquared(origin, point.transform.position);
            if (d < bestDistance)
            {
                best = point;
                bestDistance = d;
            }
        }
        return best;
    }

    private static List<SpawnPoint> MakePoints(List<Transform> transforms)
    {
        var points = new List<SpawnPoint>(transforms.Count);
        for (int i = 0; i < transforms.Count; i++)
            points.Add(new SpawnPoint(transforms[i]));
        return points;
    }
}
