using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Navigation and line-of-sight helpers of the game's toolbox.</summary>
public static partial class KorvathExtensions
{
    // Two hits are enough to look past the shooter's own collider; shared because every caller is on the main thread.
    [ProcessWide("scratch buffer: filled by each ray cast before it is read, cleared after")]
    private static readonly RaycastHit[] JobHits = new RaycastHit[2];

    /// <summary>The navigation area mask of an area id.</summary>
    public static int GetAreaMaskFromAreaID(int id) => 1 << id;

    /// <summary>No path pending, within stopping distance, and standing still or at the end of a complete path.</summary>
    public static bool HasReachedDestination(this NavAgent agent) =>
        !agent.pathPending
        && agent.remainingDistance <= agent.stoppingDistance
        && (agent.velocity.LengthSquared() == 0f || agent.pathStatus == NavMeshPathStatus.PathComplete);

    /// <summary>Whether the navigation mesh has a position within <paramref name="maxDistance"/> of the point that a complete path reaches.</summary>
    public static bool IsPointOnNavMesh(Vector3 point, float maxDistance)
    {
        if (!NavMesh.SamplePosition(point, out NavMeshHit hit, maxDistance, NavMesh.AllAreas))
            return false;
        var path = new NavMeshPath();
        return NavMesh.CalculatePath(hit.position, hit.position, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>Up to <paramref name="tryCount"/> random points on the ring around the position; the first on the mesh wins.</summary>
    public static bool TryGetRandomNavmeshPositionAroundPosition(Vector3 pos, out Vector3 point, float minRadius, float maxRadius, int tryCount)
    {
        for (int i = 0; i < tryCount; i++)
        {
            float angle = Rng.Range(0f, MathF.PI * 2f);
            float radius = Rng.Range(minRadius, maxRadius);
            var candidate = new Vector3(pos.X + MathF.Cos(angle) * radius, pos.Y, pos.Z + MathF.Sin(angle) * radius);
            if (IsPointOnNavMesh(candidate, 0.1f))
            {
                point = candidate;
                return true;
            }
        }
        point = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// Samples the mesh at heights from −maxDistance to +maxDistance around the position, keeps the sample
    /// nearest to it and answers the closest edge to that sample.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The height step is not positive (the walk would never end).</exception>
    public static bool FindClosestNavMeshEdge(Vector3 position, out NavMeshHit hit, float maxDistance, float heightIncrement)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(heightIncrement);
        bool found = false;
        Vector3 best = Vector3.Zero;
        float bestSqr = float.PositiveInfinity;
        for (float dy = -maxDistance; dy <= maxDistance; dy += heightIncrement)
        {
            if (!NavMesh.SamplePosition(position + new Vector3(0f, dy, 0f), out NavMeshHit sample, maxDistance, NavMesh.AllAreas))
                continue;
            float d = Vector3.DistanceSquared(sample.position, position);
            if (d < bestSqr)
            {
                bestSqr = d;
                best = sample.position;
                found = true;
            }
        }
        if (!found)
        {
            hit = default;
            return false;
        }
        return NavMesh.FindClosestEdge(best, out hit, NavMesh.AllAreas);
    }

    /// <summary>
    /// A ray from the transform towards the target at the transform's height, as long as the distance, into
    /// <paramref name="hits"/>: true only when something was hit, the target is not in range and the first hit
    /// lies on the layer "Obstacle".
    /// </summary>
    public static bool IsThereObstacleBetweenTarget(this Transform transform, Vector3 targetPos, RaycastHit[] hits, int mask, bool hasTargetInRange)
    {
        Vector3 origin = transform.position;
        Vector3 to = targetPos with { Y = origin.Y };
        Vector3 direction = to - origin;
        float distance = direction.Length();
        if (distance <= 0f)
            return false;
        int count = Physics.RaycastNonAlloc(origin, direction / distance, hits, distance, mask);
        return count > 0 && !hasTargetInRange && hits[0].collider is { } c && c && c.gameObject.layer == LayerMask.NameToLayer("Obstacle");
    }

    /// <summary>One ray (up to two hits); the first hit whose object's layer is in <paramref name="mask"/> gives its collider.</summary>
    public static bool PerformRaycastWithJob(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out Collider? collider)
    {
        int count = Physics.RaycastNonAlloc(origin, direction, JobHits, maxDistance);
        for (int i = 0; i < count; i++)
        {
            Collider? c = JobHits[i].collider;
            if (c is not null && c && (mask.value & (1 << c.gameObject.layer)) != 0)
            {
                collider = c;
                Array.Clear(JobHits);
                return true;
            }
        }
        Array.Clear(JobHits);
        collider = null;
        return false;
    }
}
