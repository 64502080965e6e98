/*
 * Answers ray, sphere-cast and overlap queries in two stages: PhysicsWorld.Grid proposes candidate
 * colliders, then Geometry tests each one exactly. The public methods are thin fronts that
 * normalise the direction where there is one, call a Collect method, and then take the nearest
 * entry, sort and copy, or just count. The Collect methods leave their findings in two static
 * scratch lists, one for ray and sphere casts and one for overlaps, and the finishing step empties
 * the list again. Because those lists and the grid's result list are shared, a query has to finish
 * before the next one starts, and calls must not overlap on several threads. Layer and pair
 * ignoring is held by PhysicsWorld, and the methods here just forward to it.
 */
namespace Korvath.Engine.Physics;

/// <summary>
/// Scene queries (rays, sphere casts, overlaps) against the colliders of the world as their transforms are now,
/// the global gravity and the layer collision matrix. Layer masks default to every layer but "Ignore Raycast";
/// triggers are hit unless the call or <see cref="queriesHitTriggers"/> says otherwise. A ray or sphere that
/// starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    /// <summary>
    /// This is a mask with bit 2 set (value 4), not a layer index, so it can be combined directly
    /// with the layerMask parameters.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Inverting the single bit leaves the other 31 set, so a collider on layer 2 fails the mask
    /// test unless the caller passes another mask.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// In two's complement -1 has all 32 bits set, so layer 2 passes as well.
    /// </summary>
    public const int AllLayers = -1;

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    /// <summary>
    /// Reused between queries so that a ray that returns one hit or fills a caller's buffer needs
    /// no new list. It grows past 64 when needed and keeps that capacity after Clear.
    /// </summary>
    private static readonly List<RaycastHit> HitScratch = new(64);
    /// <summary>
    /// Holds the distance beside the collider so that sorting does not have to run the geometry
    /// test again.
    /// </summary>
    private static readonly List<(float Distance, Collider Collider)> OverlapScratch = new(128);
    private static readonly HitOrder HitComparer = new();
    private static readonly OverlapOrder OverlapComparer = new();

    // Sorting through a cached Comparison keeps List.Sort from wrapping the comparer in a new delegate each call.
    private static readonly Comparison<RaycastHit> HitComparison = HitComparer.Compare;
    /// <summary>
    /// Static fields initialise in textual order, so the two comparer instances must stay declared
    /// above the delegates that bind to them; moved below, they would still be null here and type
    /// initialisation would fail.
    /// </summary>
    private static readonly Comparison<(float Distance, Collider Collider)> OverlapComparison = OverlapComparer.Compare;

    /// <summary>Acceleration of every body with <see cref="Rigidbody.useGravity"/>, m/s².</summary>
    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Whether <see cref="QueryTriggerInteraction.UseGlobal"/> queries report triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Puts the two global settings back and drops collider references that an interrupted query
    /// may have left in the scratch lists. The layer matrix and the ignored pairs live in
    /// PhysicsWorld and are not touched here.
    /// </summary>
    internal static void ResetStatics()
    {
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        HitScratch.Clear();
        OverlapScratch.Clear();
    }

    // Layer matrix.

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number (-1 becomes 4294967295), so
        // one comparison rejects both ends of the range.
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0-31.");
        PhysicsWorld.SetLayerCollision(layer1, layer2, ignore);
    }

    /// <summary>
    /// The world stores the question the other way round, as whether layers collide, hence the
    /// negation.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !PhysicsWorld.LayersCollide(layer1, layer2);

    /// <summary>Keeps two colliders from touching or triggering each other (until called with false).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) =>
        PhysicsWorld.SetIgnored(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => PhysicsWorld.IsIgnoredById(collider1, collider2);

    // Filtering.

    private static bool Accept(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        // Compared with zero rather than tested as positive, because layer 31 sets the sign bit
        // and gives a negative result. With the default mask, layer 2 gives 4 & ~4 = 0 and is
        // rejected.
        if ((layerMask & (1 << c._layer)) == 0)
            return false;
        // Collide lets triggers through whatever the global setting, UseGlobal follows
        // queriesHitTriggers, and any other value rejects them. Solid colliders never consult q.
        if (c.isTrigger)
            return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        return true;
    }

    // Rays.

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The other Raycast overloads and Linecast end up here. A direction too short to normalise
    /// counts as a miss, not an error, and hitInfo is then left at its default with no collider.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!Normalize(ref direction))
            return false;
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction, 0f);
        return TakeNearestHit(out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest of the collected hits (ties as <see cref="HitComparer"/> orders them); clears the scratch.</summary>
    private static bool TakeNearestHit(out RaycastHit hitInfo)
    {
        hitInfo = default;
        if (HitScratch.Count == 0)
            return false;
        // One linear pass is enough for a single result, so the list is not sorted. The comparer
        // also settles equal distances by collider id, which keeps the winner independent of the
        // order in which the grid listed the candidates.
        int best = 0;
        for (int i = 1; i < HitScratch.Count; i++)
            if (HitComparer.Compare(HitScratch[i], HitScratch[best]) < 0)
                best = i;
        hitInfo = HitScratch[best];
        HitScratch.Clear();
        return true;
    }

    /// <summary>Every hit along the ray, nearest first (allocates the result array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // An unusable direction yields an empty array, never null, so callers can iterate without
        // a check.
        if (!Normalize(ref direction))
            return [];
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction, 0f);
        HitScratch.Sort(HitComparison);
        // The copy has to be taken before the scratch is cleared, since the next query reuses that
        // list.
        var result = HitScratch.ToArray();
        HitScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits first; hits beyond its length are dropped.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns how many entries were written. Slots from that index on keep their earlier contents,
    /// so callers must read no further than the returned count.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Normalize(ref direction))
            return 0;
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction, 0f);
        return CopySortedHits(results);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The raw difference serves as direction and its length as the limit; Raycast normalises
        // it afterwards. From (0,0,0) to (3,0,4) this gives a limit of 5 along (0.6, 0, 0.8).
        // Equal end points give a zero vector, which Raycast reports as a miss.
        var d = end - start;
        return Raycast(start, d, out hitInfo, d.Length(), layerMask, queryTriggerInteraction);
    }

    // Sphere casts.

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!Normalize(ref direction))
            return false;
        // A negative radius is raised to 0, and CollectRayHits treats radius 0 as a plain ray.
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction, Math.Max(0f, radius));
        return TakeNearestHit(out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Normalize(ref direction))
            return 0;
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction, Math.Max(0f, radius));
        return CopySortedHits(results);
    }

    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastNonAlloc(ray.origin, radius, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Runs each command and writes its hits into <paramref name="results"/> at index command × <paramref name="maxHits"/>,
    /// nearest first; unused slots get a hit with no collider.
    /// </summary>
    public static void RaycastBatch(ReadOnlySpan<RaycastCommand> commands, Span<RaycastHit> results, int maxHits = 1)
    {
        // Zero or negative values are treated as 1, so each command owns at least one slot.
        maxHits = Math.Max(1, maxHits);
        // Checked before any work, so a span that is too short is left unwritten. Three commands
        // with maxHits 2 need 6 entries, and the command at index 1 owns slots 2 and 3.
        if (results.Length < commands.Length * maxHits)
            throw new ArgumentException("The result span needs commands × maxHits entries.", nameof(results));
        for (int i = 0; i < commands.Length; i++)
        {
            var cmd = commands[i];
            var slice = results.Slice(i * maxHits, maxHits);
            // Cleared before the direction check so that a skipped command, or one with fewer hits
            // than maxHits, leaves default entries and not stale hits from an earlier batch.
            slice.Clear();
            var dir = cmd.direction;
            // A bad direction skips just this command; the others still run and keep their fixed
            // positions in the span.
            if (!Normalize(ref dir))
                continue;
            CollectRayHits(cmd.from, dir, cmd.distance, cmd.layerMask, cmd.queryTriggerInteraction, 0f);
            HitScratch.Sort(HitComparison);
            int n = Math.Min(maxHits, HitScratch.Count);
            for (int k = 0; k < n; k++)
                slice[k] = HitScratch[k];
            HitScratch.Clear();
        }
    }

    /// <summary>
    /// Fills HitScratch in grid order, unsorted, and leaves ordering and clearing to the caller. It
    /// expects dir to be of unit length, since distances along the ray are used as world distances.
    /// The radius selects both the grid query and the exact test: above 0 is a sphere cast,
    /// otherwise a ray.
    /// </summary>
    private static void CollectRayHits(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, QueryTriggerInteraction q, float radius)
    {
        HitScratch.Clear();
        // NaN needs its own test because every ordered comparison with it is false. The scratch is
        // already empty at this point, so callers see a miss.
        if (maxDistance < 0f || float.IsNaN(maxDistance))
            return;
        // Must come before the grid is read, or the query would run against colliders as they
        // stood at the last sync and not as their transforms are now.
        PhysicsWorld.SyncAll();
        var grid = PhysicsWorld.Grid;
        if (radius > 0f)
            QuerySweptBox(grid, origin, dir, maxDistance, radius);
        else
            grid.QuerySegment(origin, dir, maxDistance);
        // The grid query returns nothing itself; its candidates are read from Results. They are a
        // coarse selection, so each still has to pass the filter and the exact test below.
        var candidates = grid.Results;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, q))
                continue;
            if (radius > 0f)
            {
                if (Geometry.SphereCast(c, origin, radius, dir, maxDistance, out float t, out var point, out var normal))
                    HitScratch.Add(new RaycastHit { point = point, normal = normal, distance = t, collider = c });
            }
            else if (Geometry.RayCast(c, origin, dir, maxDistance, out float t, out var normal))
            {
                // The contact point follows from the distance because dir has unit length: origin
                // (1,0,0), dir (0,0,1) and t = 5 give (1,0,5). The sphere branch cannot do this,
                // as its centre line does not run through the contact point, so it takes the point
                // from Geometry.
                HitScratch.Add(new RaycastHit { point = origin + dir * t, normal = normal, distance = t, collider = c });
            }
        }
    }

    /// <summary>
    /// An infinite distance is replaced by a finite one first, because infinity times a zero
    /// component of dir is NaN and would spoil the box. The diagonal plus the distance from origin
    /// to the centre reaches past the far side from any start: with bounds from -50 to 50 on each
    /// axis and origin (100,0,0) it is about 173 + 100 = 273, while the farthest corner lies about
    /// 158 away.
    /// </summary>
    private static void QuerySweptBox(ColliderGrid grid, Vector3 origin, Vector3 dir, float maxDistance, float radius)
    {
        // A swept sphere touches cells beside its centre line: take every cell of the swept box.
        if (float.IsPositiveInfinity(maxDistance))
            maxDistance = Vector3.Distance(grid.WorldMin, grid.WorldMax) + Vector3.Distance(origin, (grid.WorldMin + grid.WorldMax) * 0.5f);
        // Min and Max are taken per component because dir may point either way along an axis. From
        // (0,0,0) along (-1,0,0) for 10 with radius 1, the box runs from (-11,-1,-1) to (1,1,1).
        var end = origin + dir * maxDistance;
        var r = new Vector3(radius);
        grid.QueryBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
    }

    /// <summary>
    /// Sorting comes before truncation, so a short buffer receives the nearest hits and not
    /// whichever the grid listed first. The scratch is cleared even when hits were dropped.
    /// </summary>
    private static int CopySortedHits(RaycastHit[] results)
    {
        HitScratch.Sort(HitComparison);
        int n = Math.Min(results.Length, HitScratch.Count);
        for (int i = 0; i < n; i++)
            results[i] = HitScratch[i];
        HitScratch.Clear();
        return n;
    }

    /// <summary>
    /// Returns false and leaves v unchanged when its length is below 1e-9 or NaN, so callers must
    /// check the result before using the vector. The threshold also keeps the division away from
    /// zero.
    /// </summary>
    private static bool Normalize(ref Vector3 v)
    {
        float len = v.Length();
        if (len < 1e-9f || float.IsNaN(len))
            return false;
        v /= len;
        return true;
    }

    // Overlaps. Results are ordered by the distance from the query centre to each collider's closest point,
    // ties by collider id, and truncated to the buffer.

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, queryTriggerInteraction);
        return DrainToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, queryTriggerInteraction);
        return DrainToBuffer(results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, queryTriggerInteraction);
        // Read before the clear, which would otherwise always make the answer false. No sort is
        // needed for a yes or no.
        bool any = OverlapScratch.Count > 0;
        OverlapScratch.Clear();
        return any;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return DrainToArray();
    }

    /// <summary>
    /// A separate overload because Quaternion.Identity is not a compile-time constant and so cannot
    /// be a default parameter value.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return DrainToBuffer(results);
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectCapsule(point0, point1, radius, layerMask, queryTriggerInteraction);
        return DrainToArray();
    }

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectCapsule(point0, point1, radius, layerMask, queryTriggerInteraction);
        return DrainToBuffer(results);
    }

    /// <summary>
    /// Fills OverlapScratch with colliders whose closest point lies within radius of centre. Unlike
    /// the box and capsule versions it does not call Accept, since layer and trigger filtering is
    /// handed to the grid.
    /// </summary>
    private static void CollectSphere(Vector3 centre, float radius, int layerMask, QueryTriggerInteraction q)
    {
        OverlapScratch.Clear();
        PhysicsWorld.SyncAll();
        var grid = PhysicsWorld.Grid;
        // The same trigger rule as in Accept, reduced to one flag for the grid. A change to either
        // has to be made in both, or sphere overlaps will disagree with the other queries.
        bool triggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        // The grid turns away what Accept would (the layer mask and the trigger rule), from its entries' copies.
        grid.QuerySphere(centre, radius, layerMask, triggers);
        var candidates = grid.Results;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            float d2 = Geometry.SqrDistance(c, centre);
            // Comparing squares leaves the square root to accepted colliders, whose real distance
            // is needed for sorting. The bound is inclusive: with radius 2, a squared distance of
            // 4 is kept and 4.1 is not.
            if (d2 <= radius * radius)
                OverlapScratch.Add((MathF.Sqrt(d2), c));
        }
    }

    private static void CollectBox(Vector3 centre, Vector3 half, Quaternion rot, int layerMask, QueryTriggerInteraction q)
    {
        OverlapScratch.Clear();
        PhysicsWorld.SyncAll();
        // The half diagonal is the farthest any corner gets from the centre, so a cube of this
        // reach encloses the box however it is rotated. Half extents (3,4,0) give 5. The surplus
        // candidates this brings in are removed by the exact test, which does use the rotation.
        float reach = half.Length();
        var grid = PhysicsWorld.Grid;
        grid.QueryBox(centre - new Vector3(reach), centre + new Vector3(reach));
        var candidates = grid.Results;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            // The cheap filter runs first so that rejected colliders skip the geometry test. The
            // stored distance is measured from the box centre, not its surface, and serves just
            // for ordering.
            if (Accept(c, layerMask, q) && Geometry.OverlapBox(c, centre, half, rot))
                OverlapScratch.Add((MathF.Sqrt(Geometry.SqrDistance(c, centre)), c));
        }
    }

    private static void CollectCapsule(Vector3 p0, Vector3 p1, float radius, int layerMask, QueryTriggerInteraction q)
    {
        OverlapScratch.Clear();
        PhysicsWorld.SyncAll();
        var r = new Vector3(radius);
        var grid = PhysicsWorld.Grid;
        // The bounds of both end points widened by the radius enclose the whole capsule, including
        // its round caps.
        grid.QueryBox(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r);
        // A capsule has no single query point, so results are ordered by their distance from the
        // midpoint of its segment.
        var centre = (p0 + p1) * 0.5f;
        var candidates = grid.Results;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (Accept(c, layerMask, q) && Geometry.OverlapCapsule(c, p0, p1, radius))
                OverlapScratch.Add((MathF.Sqrt(Geometry.SqrDistance(c, centre)), c));
        }
    }

    /// <summary>
    /// Sorts, copies just the colliders and empties the scratch. With no overlaps the result is an
    /// empty array, not null.
    /// </summary>
    private static Collider[] DrainToArray()
    {
        OverlapScratch.Sort(OverlapComparison);
        var result = new Collider[OverlapScratch.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = OverlapScratch[i].Collider;
        OverlapScratch.Clear();
        return result;
    }

    /// <summary>
    /// Sorting first means that a buffer that is too small keeps the closest colliders. Returns the
    /// number written; later slots are left as they were.
    /// </summary>
    private static int DrainToBuffer(Collider[] results)
    {
        OverlapScratch.Sort(OverlapComparison);
        int n = Math.Min(results.Length, OverlapScratch.Count);
        for (int i = 0; i < n; i++)
            results[i] = OverlapScratch[i].Collider;
        OverlapScratch.Clear();
        return n;
    }

    /// <summary>
    /// Orders hits by distance, then by collider id. List.Sort is not stable, so without the id
    /// equal distances could come out in a varying order. The comparison relies on each hit having
    /// a collider, which CollectRayHits sets on every hit it adds; a default RaycastHit must not be
    /// sorted with it.
    /// </summary>
    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            int c = x.distance.CompareTo(y.distance);
            return c != 0 ? c : x.collider!._id.CompareTo(y.collider!._id);
        }
    }

    /// <summary>
    /// Applies the same distance-then-id rule to the overlap tuples, which also decides who stays
    /// when equally distant colliders compete for the last buffer slot.
    /// </summary>
    private sealed class OverlapOrder : IComparer<(float Distance, Collider Collider)>
    {
        public int Compare((float Distance, Collider Collider) x, (float Distance, Collider Collider) y)
        {
            int c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Collider._id.CompareTo(y.Collider._id);
        }
    }
}
