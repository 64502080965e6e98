namespace Korvath.Engine.Navigation;

/// <summary>
/// The registered agents and obstacles and the navigation step: carving changes first (with re-planning of the
/// agents they cut off), then every agent's steering, separation through a hashed spatial grid, movement that
/// slides along the mesh boundary, and rotation.
/// </summary>
internal static class NavigationWorld
{
    private const float SeparationCell = 2f;
    private const int MinBuckets = 4096;
    private const int BucketsPerAgent = 8;
    private const float SnapRadius = 50f;
    private const float AdoptRadius = 10f;

    private static readonly List<NavAgent> Agents = new(256);
    private static readonly List<NavObstacle> Obstacles = new(32);
    // The separation grid: bucket heads, and per agent (by index) its position and radius and the next agent of its
    // bucket. Neighbour checks read these flat arrays instead of each candidate agent object; the table grows with
    // the crowd (about eight buckets an agent), so a big world's buckets do not fill up with far-away agents.
    private static int[] _buckets = new int[MinBuckets];
    private static Vector4[] _sepPos = new Vector4[256];
    private static int[] _sepNext = new int[256];
    private static bool _meshChanged;

    public static int AgentCount => Agents.Count;

    public static void Reset()
    {
        for (int i = 0; i < Agents.Count; i++)
        {
            Agents[i]._registered = false;
            Agents[i]._index = -1;
        }
        for (int i = 0; i < Obstacles.Count; i++)
        {
            Obstacles[i]._listed = false;
            Obstacles[i]._stamped.Clear();
        }
        Agents.Clear();
        Obstacles.Clear();
        _meshChanged = false;
    }

    public static void MeshChanged() => _meshChanged = true;

    public static void AddAgent(NavAgent a)
    {
        if (a._registered)
            return;
        a._registered = true;
        a._index = Agents.Count;
        Agents.Add(a);
        a._onMesh = false;
        a._vel = Vector3.Zero;
        EnsureOnMesh(a);
    }

    public static void RemoveAgent(NavAgent a)
    {
        if (!a._registered)
            return;
        a._registered = false;
        int i = a._index;
        var last = Agents[^1];
        Agents[i] = last;
        last._index = i;
        Agents.RemoveAt(Agents.Count - 1);
        a._index = -1;
    }

    public static void AddObstacle(NavObstacle o)
    {
        if (o._listed)
            return;
        o._listed = true;
        Obstacles.Add(o);
    }

    /// <summary>Snaps an agent that is not on the mesh yet (or after a re-bake) to the nearest mesh point.</summary>
    public static void EnsureOnMesh(NavAgent a)
    {
        if (a._onMesh && a._meshVersion == NavMesh._version)
            return;
        var tf = a._transform!;
        var p = tf.position - new Vector3(0, a.baseOffset, 0);
        if (NavMesh.SamplePosition(p, out var hit, SnapRadius, a.areaMask))
        {
            a._pos = hit.position;
            a._onMesh = true;
            a._meshVersion = NavMesh._version;
            a.WritePose();
        }
        else
        {
            a._onMesh = false;
        }
    }

    /// <summary>Moves from <paramref name="pos"/> by <paramref name="offset"/> on the ground plane without leaving walkable cells.</summary>
    public static Vector3 Slide(Vector3 pos, Vector3 offset, int areaMask)
    {
        var grid = NavMesh._grid;
        if (grid is null)
            return pos;
        float ox = offset.X, oz = offset.Z;
        if (ox * ox + oz * oz < 1e-12f)
            return pos;
        var result = pos;
        if (grid.LineWalkable(pos.X, pos.Z, pos.X + ox, pos.Z + oz, areaMask, out float t))
        {
            result = new Vector3(pos.X + ox, pos.Y, pos.Z + oz);
        }
        else
        {
            // Advance up to the boundary, then slide the rest along each axis.
            float along = Math.Max(0f, t - 1e-3f / MathF.Max(1e-6f, MathF.Sqrt(ox * ox + oz * oz)));
            var b = new Vector3(pos.X + ox * along, pos.Y, pos.Z + oz * along);
            if (!grid.WalkableAt(b, areaMask))
                b = pos;
            float rx = ox * (1f - along), rz = oz * (1f - along);
            if (rx != 0f && grid.LineWalkable(b.X, b.Z, b.X + rx, b.Z, areaMask, out _))
                b.X += rx;
            if (rz != 0f && grid.LineWalkable(b.X, b.Z, b.X, b.Z + rz, areaMask, out _))
                b.Z += rz;
            result = b;
        }
        int cx = grid.CellX(result.X), cz = grid.CellZ(result.Z);
        if (grid.InBounds(cx, cz))
            result.Y = grid.Height[cz * grid.Width + cx];
        return result;
    }

    /// <summary>Whether the agent can still walk straight to the corner it steers to (it may have been pushed off its path).</summary>
    public static bool OnPath(NavAgent a)
    {
        var grid = NavMesh._grid;
        var corners = a._path._corners;
        if (grid is null || corners.Count == 0)
            return false;
        var c = corners[Math.Min(a._corner, corners.Count - 1)];
        return grid.LineWalkable(a._pos.X, a._pos.Z, c.X, c.Z, a.areaMask, out _);
    }

    public static float Remaining(NavAgent a)
    {
        var corners = a._path._corners;
        if (corners.Count == 0)
            return 0f;
        int c = Math.Min(a._corner, corners.Count - 1);
        return Horizontal(a._pos, corners[c]) + a._path.Length(c);
    }

    private static float Horizontal(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // The step.

    public static void Step(float dt)
    {
        if (_meshChanged)
        {
            _meshChanged = false;
            for (int i = 0; i < Obstacles.Count; i++)
            {
                Obstacles[i]._stamped.Clear(); // the new grid starts with no carving
                Obstacles[i]._dirty = true;
            }
        }
        bool carved = UpdateObstacles();
        if (carved)
            NavMesh._revision++;
        if (dt <= 0f)
            return;
        var grid = NavMesh._grid;
        if (grid is null)
            return;
        // Two passes over the crowd, not four: a big crowd's agents no longer fit a core's caches, and each pass
        // fetches every agent again. Filing an agent in the separation grid right after its own re-snap or adoption
        // files the same positions in the same order; an agent's push reads the others' filed positions only, so
        // pushing and stepping it at once moves every agent as pushing all first would.
        PrepareSeparationGrid();
        for (int i = 0; i < Agents.Count; i++)
        {
            var a = Agents[i];
            if (a._meshVersion != NavMesh._version || !a._onMesh)
            {
                bool hadPath = a._hasPath;
                a._onMesh = false;
                EnsureOnMesh(a);
                if (hadPath && a._onMesh)
                    a.SetDestination(a._destination);
            }
            else if (a.updatePosition && a._transform!._poseVersion != a._writtenPose)
            {
                Adopt(a);
            }
            if (carved && a._hasPath && PathBlocked(grid, a))
                a.SetDestination(a._destination);
            File(a, i);
        }
        for (int i = 0; i < Agents.Count; i++)
        {
            var a = Agents[i];
            Separate(a);
            StepAgent(a, dt);
        }
    }

    private static void Adopt(NavAgent a)
    {
        // Moved by other code (a knock-back, a teleport): take the new place, on the mesh.
        var p = a._transform!.position - new Vector3(0, a.baseOffset, 0);
        if (NavMesh.SamplePosition(p, out var hit, AdoptRadius, a.areaMask))
        {
            a._pos = hit.position;
            a.WritePose();
        }
        else
        {
            a._writtenPose = a._transform!._poseVersion;
        }
        if (a._hasPath)
            a._remaining = Remaining(a);
    }

    private static bool PathBlocked(NavGrid grid, NavAgent a)
    {
        var corners = a._path._corners;
        var from = a._pos;
        for (int c = a._corner; c < corners.Count; c++)
        {
            if (!grid.LineWalkable(from.X, from.Z, corners[c].X, corners[c].Z, a.areaMask, out _))
                return true;
            from = corners[c];
        }
        return false;
    }

    private static void StepAgent(NavAgent a, float dt)
    {
        if (!a._onMesh)
            return;
        var desired = Vector3.Zero;
        if (a._hasPath && !a.isStopped)
        {
            var corners = a._path._corners;
            int last = corners.Count - 1;
            // A corner within this frame's reach counts as passed, so fast agents do not circle back to it.
            float reach = Math.Max(0.05f, Math.Max(a._vel.Length(), a.speed) * dt);
            while (a._corner < last && Horizontal(a._pos, corners[a._corner]) <= reach)
                a._corner++;
            if (last >= 0)
            {
                var target = corners[Math.Min(a._corner, last)];
                var to = new Vector3(target.X - a._pos.X, 0, target.Z - a._pos.Z);
                float dist = to.Length();
                float remaining = dist + a._path.Length(a._corner);
                bool finalLeg = a._corner >= last;
                if (!(finalLeg && remaining <= Math.Max(a.stoppingDistance, 1e-3f)))
                {
                    float s = a.speed;
                    if (a.autoBraking && finalLeg)
                        s = Math.Min(s, MathF.Sqrt(2f * Math.Max(0.5f, a.acceleration) * Math.Max(0f, remaining - a.stoppingDistance)));
                    if (dist > 1e-5f)
                        desired = to / dist * s;
                }
            }
        }
        // Steer straight at the corner; only the speed ramps, up at the acceleration and down at twice it.
        float want = desired.Length();
        float have = a._vel.Length();
        float rate = Math.Max(a.acceleration, 1e-3f) * dt * (want < have ? 2f : 1f);
        float speedNow = want > have ? Math.Min(want, have + rate) : Math.Max(want, have - rate);
        if (want > 1e-6f)
            a._vel = desired * (speedNow / want);
        else if (have > 1e-6f)
            a._vel *= speedNow / have;
        else
            a._vel = Vector3.Zero;
        a._vel.Y = 0f;
        var step = a._vel * dt;
        if (a._hasPath && a._corner >= a._path._corners.Count - 1 && a._path._corners.Count > 0)
        {
            // Do not run past the end of the path.
            var end = a._path._corners[^1];
            float toEnd = Horizontal(a._pos, end);
            float len = step.Length();
            if (len > toEnd && len > 1e-6f)
                step *= toEnd / len;
        }
        step += a._separation;
        var before = a._pos;
        a._pos = Slide(a._pos, step, a.areaMask);
        if (a._hasPath)
        {
            var corners = a._path._corners;
            while (a._corner < corners.Count - 1 && Horizontal(a._pos, corners[a._corner]) < 0.05f)
                a._corner++;
            a._remaining = Remaining(a);
        }
        if (a._pos != before)
            a.WritePose();
        if (a.updateRotation && a._vel.LengthSquared() > 1e-4f)
        {
            var tf = a._transform!;
            var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(a._vel.X, a._vel.Z));
            var cur = tf.rotation;
            float angle = Angle(cur, look);
            float maxStep = a.angularSpeed * dt;
            var next = angle <= maxStep || angle < 1e-3f ? look : Quaternion.Slerp(cur, look, maxStep / angle);
            tf.rotation = next;
            a._writtenPose = tf._poseVersion;
        }
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(d) * (180f / MathF.PI);
    }

    // Separation: a hashed grid of agent positions; overlapping neighbours each move half the overlap apart.

    private static int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) % (uint)_buckets.Length);

    /// <summary>Sizes and empties the separation grid for this step's crowd.</summary>
    private static void PrepareSeparationGrid()
    {
        int n = Agents.Count;
        if (_sepPos.Length < n)
        {
            int size = Math.Max(n, _sepPos.Length * 2);
            _sepPos = new Vector4[size];
            _sepNext = new int[size];
        }
        int buckets = MinBuckets;
        while (buckets < n * BucketsPerAgent)
            buckets *= 2;
        if (_buckets.Length != buckets)
            _buckets = new int[buckets];
        Array.Fill(_buckets, -1);
    }

    /// <summary>Files agent <paramref name="i"/> at its position (agents off the mesh are not pushed and push nobody).</summary>
    private static void File(NavAgent a, int i)
    {
        a._separation = Vector3.Zero;
        if (!a._onMesh)
            return;
        _sepPos[i] = new Vector4(a._pos, a.radius);
        int b = Bucket((int)MathF.Floor(a._pos.X / SeparationCell), (int)MathF.Floor(a._pos.Z / SeparationCell));
        _sepNext[i] = _buckets[b];
        _buckets[b] = i;
    }

    private static void Separate(NavAgent a)
    {
        if (!a._onMesh)
            return;
        int cx = (int)MathF.Floor(a._pos.X / SeparationCell), cz = (int)MathF.Floor(a._pos.Z / SeparationCell);
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int j = _buckets[Bucket(cx + dx, cz + dz)]; j >= 0; j = _sepNext[j])
                {
                    if (j == a._index)
                        continue;
                    var o = _sepPos[j];
                    float ddx = a._pos.X - o.X, ddz = a._pos.Z - o.Z;
                    float min = a.radius + o.W;
                    float d2 = ddx * ddx + ddz * ddz;
                    if (d2 >= min * min || MathF.Abs(a._pos.Y - o.Y) > a.height)
                        continue;
                    float d = MathF.Sqrt(d2);
                    Vector3 dir;
                    if (d < 1e-4f)
                    {
                        // Exactly on top of each other: part them along a direction fixed by their order.
                        float ang = (a._index * 2.399963f) % (2f * MathF.PI);
                        dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
                        d = 0f;
                    }
                    else
                    {
                        dir = new Vector3(ddx / d, 0, ddz / d);
                    }
                    a._separation += dir * ((min - d) * 0.5f);
                }
            }
        // Cap the push so a crowd settles over a few frames instead of exploding.
        float len = a._separation.Length();
        float cap = a.radius * 0.5f;
        if (len > cap)
            a._separation *= cap / len;
    }

    // Carving.

    private static bool UpdateObstacles()
    {
        var grid = NavMesh._grid;
        bool changed = false;
        for (int i = Obstacles.Count - 1; i >= 0; i--)
        {
            var o = Obstacles[i];
            bool want = o._wanted && !o._destroyed && o.carve && grid is not null;
            var tf = o._destroyed ? null : o._gameObject!.transform;
            if (want && !o._dirty && tf!._poseVersion == o._stampedPose && o._meshVersion == NavMesh._version)
                continue;
            if (!o._dirty && !want && o._stamped.Count == 0)
            {
                if (!o._wanted || o._destroyed)
                {
                    o._listed = false;
                    Obstacles.RemoveAt(i);
                }
                continue;
            }
            o._dirty = false;
            if (grid is not null && o._meshVersion == NavMesh._version)
                for (int k = 0; k < o._stamped.Count; k++)
                    grid.Unblock(o._stamped[k]);
            o._stamped.Clear();
            changed = true;
            if (want)
            {
                Stamp(grid!, o, tf!);
                o._stampedPose = tf!._poseVersion;
                o._meshVersion = NavMesh._version;
            }
            else if (!o._wanted || o._destroyed)
            {
                o._listed = false;
                Obstacles.RemoveAt(i);
            }
        }
        return changed;
    }

    private static void Stamp(NavGrid grid, NavObstacle o, Transform tf)
    {
        var half = o.size * Vector3.Abs(tf.lossyScale) * 0.5f;
        var centre = tf.TransformPoint(o.center);
        var fwd = Vector3.Transform(Vector3.UnitZ, tf.rotation);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        float grow = NavGrid.Erosion;
        float hx = half.X + grow, hz = half.Z + grow;
        float reach = MathF.Sqrt(hx * hx + hz * hz);
        int x0 = Math.Max(0, grid.CellX(centre.X - reach)), x1 = Math.Min(grid.Width - 1, grid.CellX(centre.X + reach));
        int z0 = Math.Max(0, grid.CellZ(centre.Z - reach)), z1 = Math.Min(grid.Depth - 1, grid.CellZ(centre.Z + reach));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float px = grid.Origin.X + (x + 0.5f) * NavGrid.CellSize - centre.X;
                float pz = grid.Origin.Y + (z + 0.5f) * NavGrid.CellSize - centre.Z;
                // Into the box's frame (turned by yaw about the vertical axis).
                float lx = px * c - pz * s;
                float lz = px * s + pz * c;
                if (MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz)
                {
                    int i = z * grid.Width + x;
                    grid.Block(i);
                    o._stamped.Add(i);
                }
            }
    }
}
