using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Newtonsoft.Json.Linq;

namespace Korvath.Engine.Physics;

/// <summary>
/// The one physics world of the running host: the Jitter world for solids, our collider registry and spatial
/// grid for queries and triggers, the layer matrix, and the step that ties them together.
/// </summary>
internal static partial class PhysicsWorld
{
    private static World? _world;
    private static readonly List<Collider> AllColliders = new(1024);
    private static readonly List<Collider> StaticSolids = new(256);
    private static readonly List<Rigidbody> Bodies = new(256);
    private static readonly List<Joint> Joints = new(16);
    private static readonly Dictionary<ulong, Collider> ByShapeId = [];
    private static readonly HashSet<long> IgnoredPairs = [];
    private static readonly int[] LayerCollisionMasks = new int[32];
    private static readonly List<Rigidbody> BodyScratch = new(16);
    private static readonly List<Collider> ColliderScratch = new(16);
    private static bool _syncForced = true;
    private static bool _bodiesSorted = true;
    private static bool _bodyHoles;

    internal static readonly ColliderGrid Grid = new();

    static PhysicsWorld() => Array.Fill(LayerCollisionMasks, -1);

    // A world made ahead of the first step (see PrepareWorld), untouched until a host's first step takes it.
    private static World? _prepared;

    public static World World => _world ??= Interlocked.Exchange(ref _prepared, null) ?? CreateWorld();

    /// <summary>
    /// Makes the physics library's world (its tables and solver reserves, several milliseconds) on the calling thread
    /// for the next host's first step to take. Thread-safe; nothing in it depends on a host's settings.
    /// </summary>
    internal static void PrepareWorld()
    {
        var world = CreateWorld();
        if (Interlocked.CompareExchange(ref _prepared, world, null) is not null)
            world.Dispose();
    }

    /// <summary>Whether a world made ahead waits for a step to take it.</summary>
    internal static bool WorldPrepared => Volatile.Read(ref _prepared) is not null;

    public static int ColliderCount => AllColliders.Count;

    public static int BodyCount => Bodies.Count;

    private static World CreateWorld()
    {
        var w = new World
        {
            Gravity = Physics.gravity,
            BroadPhaseFilter = LayerFilter.Instance,
            // One discovery pass stops a projectile at the first surface in its path; more passes only matter
            // for chains of fast bounces and cost a full narrow phase each.
            CcdIterations = 1,
            // The default filter smooths contacts on triangle-mesh edges, and runs for every contact: our shapes are
            // primitives only.
            NarrowPhaseFilter = null,
        };
        // Pairs of shapes that can never push each other (static or kinematic on both sides) are kept out of the
        // tree's pair set altogether: in a big world most overlapping proxies are characters on the ground and among
        // each other, and every such pair was added, scanned and removed again each time one of them moved on.
        w.DynamicTree.Filter = TreeFilter;
        SolverReserve.Prepare(w);
        return w;
    }

    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> TreeFilter = (proxyA, proxyB) =>
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            return (a.Pushes || b.Pushes) && a.RigidBody != b.RigidBody;
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    };

    /// <summary>
    /// A body that became dynamic re-enters the tree, so the pairs the tree filter kept out while it was kinematic are
    /// found again.
    /// </summary>
    internal static void RefreshTreePairs(RigidBody jb)
    {
        var tree = World.DynamicTree;
        foreach (var shape in jb.Shapes)
            tree.Update(shape);
    }

    public static void Reset()
    {
        for (int i = 0; i < AllColliders.Count; i++)
        {
            var c = AllColliders[i];
            c._inWorld = false;
            c._index = -1;
            c._shape = null;
            c._staticBody = null;
            c._staticIndex = -1;
            c._body = null;
            c._gridded = false;
            c._gridEntry = -1;
            c._gridReserve = 0;
            if (c._tf is not null)
            {
                c._tf._colliders = null;
                c._tf._collidersTurnFree = false;
            }
            c._nextOnTransform = null;
        }
        DropMovedQueue();
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (rb is null)
                continue;
            rb._jb = null;
            rb._index = -1;
            rb._engineActive = false;
            rb._attached.Clear();
        }
        _bodyHoles = false;
        for (int i = 0; i < Joints.Count; i++)
            Joints[i].ForgetConstraints();
        AllColliders.Clear();
        StaticSolids.Clear();
        Bodies.Clear();
        Joints.Clear();
        ByShapeId.Clear();
        IgnoredPairs.Clear();
        Grid.Clear();
        Array.Fill(LayerCollisionMasks, -1);
        _world?.Dispose();
        _world = null;
        SolverTicks = SolverBytes = 0;
        Phases = default;
        _syncForced = true;
        ResetPairs();
    }

    // Settings: "physics": { "ignore": [["Player", "Pickup"], ["Enemy", 9]] } in engine.json, layer names or numbers.
    public static void LoadSettings()
    {
        Array.Fill(LayerCollisionMasks, -1);
        if (EngineSettings.Raw["physics"] is not JObject physics)
            return;
        if (physics["ignore"] is not JArray ignore)
            return;
        foreach (var entry in ignore)
        {
            if (entry is JArray pair && pair.Count == 2 && TryLayer(pair[0], out int a) && TryLayer(pair[1], out int b))
                SetLayerCollision(a, b, ignore: true);
            else
                Log.Warning($"Physics settings: ignored malformed layer pair {entry.ToString(Newtonsoft.Json.Formatting.None)}.");
        }
    }

    private static bool TryLayer(JToken token, out int layer)
    {
        layer = -1;
        if (token.Type == JTokenType.Integer)
            layer = (int)token;
        else if (token.Type == JTokenType.String)
            layer = EngineSettings.NameToLayer((string)token!);
        return layer is >= 0 and < 32;
    }

    public static void SetLayerCollision(int a, int b, bool ignore)
    {
        if (ignore)
        {
            LayerCollisionMasks[a] &= ~(1 << b);
            LayerCollisionMasks[b] &= ~(1 << a);
        }
        else
        {
            LayerCollisionMasks[a] |= 1 << b;
            LayerCollisionMasks[b] |= 1 << a;
        }
    }

    public static bool LayersCollide(int a, int b) => (LayerCollisionMasks[a] & (1 << b)) != 0;

    internal static long PairKey(int idA, int idB)
    {
        int lo = Math.Min(idA, idB), hi = Math.Max(idA, idB);
        return ((long)lo << 32) | (uint)hi;
    }

    public static void SetIgnored(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a.GetInstanceID(), b.GetInstanceID());
        if (ignore)
            IgnoredPairs.Add(key);
        else
            IgnoredPairs.Remove(key);
    }

    /// <summary>For colliders in the world (their cached ids are set).</summary>
    public static bool IsIgnored(Collider a, Collider b) =>
        IgnoredPairs.Count > 0 && IgnoredPairs.Contains(PairKey(a._id, b._id));

    public static bool IsIgnoredById(Collider a, Collider b) =>
        IgnoredPairs.Contains(PairKey(a.GetInstanceID(), b.GetInstanceID()));

    /// <summary>Whether two colliders in the world may touch at all (matrix, ignore list, same body).</summary>
    public static bool CanPair(Collider a, Collider b) =>
        (a._body is null || a._body != b._body) && LayersCollide(a._layer, b._layer) && !IsIgnored(a, b);

    // Registration.

    public static Rigidbody? FindBody(Collider c)
    {
        for (var t = c._gameObject!.transform; t is not null; t = t._parent)
        {
            var comps = t._gameObject!._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb._destroyed && rb._engineActive)
                    return rb;
        }
        return null;
    }

    public static void Add(Collider c)
    {
        if (c._inWorld || c._destroyed)
            return;
        c._inWorld = true;
        c._generation++;
        c._id = c.GetInstanceID();
        c._layer = c._gameObject!.LayerCore;
        c._tf = c._gameObject.transform;
        c._nextOnTransform = c._tf._colliders;
        c._tf._colliders = c;
        RefreshTurnFree(c._tf);
        c._index = AllColliders.Count;
        AllColliders.Add(c);
        c._geometryDirty = true;
        c.EnsureGeometry();
        Grid.Insert(c);
        Bind(c);
    }

    public static void Remove(Collider c)
    {
        if (!c._inWorld)
            return;
        Unbind(c);
        Grid.Remove(c);
        UnlinkFromTransform(c);
        int i = c._index;
        var last = AllColliders[^1];
        AllColliders[i] = last;
        last._index = i;
        AllColliders.RemoveAt(AllColliders.Count - 1);
        c._index = -1;
        c._inWorld = false;
    }

    public static void Rebind(Collider c)
    {
        Unbind(c);
        Bind(c);
    }

    public static void TriggerChanged(Collider c)
    {
        Rebind(c);
        Grid.Refile(c);
    }

    public static void ShapeChanged(Collider c)
    {
        _syncForced = true;
        if (c._tf is not null)
            RefreshTurnFree(c._tf);
        c.EnsureGeometry();
        Grid.Reshape(c);
        if (!c.isTrigger)
            Rebind(c);
    }

    private static void Bind(Collider c)
    {
        c._scaleChanged = false; // the solid shape below is made from the current geometry
        var body = FindBody(c);
        c._body = body;
        if (body is not null)
            body._attached.Add(c);
        if (c.isTrigger)
            return;
        if (body is not null)
        {
            AttachShape(body, c);
        }
        else
        {
            var sb = World.CreateRigidBody();
            SolverReserve.Prepare(sb);
            sb.MotionType = MotionType.Static;
            sb.Position = c._wCenter;
            sb.Orientation = c._wRot;
            var shape = new ColliderShape(c, c.CreateBaseShape(), Vector3.Zero, ShapeLocalRotation(c));
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._shape = shape;
            c._staticBody = sb;
            c._shapeBuiltPose = c._syncedPose;
            ByShapeId[shape.ShapeId] = c;
            c._staticIndex = StaticSolids.Count;
            StaticSolids.Add(c);
        }
    }

    private static void RemoveStaticSolid(Collider c)
    {
        int i = c._staticIndex;
        c._staticIndex = -1;
        if (i < 0 || i >= StaticSolids.Count || StaticSolids[i] != c)
            return;
        var last = StaticSolids[^1];
        StaticSolids[i] = last;
        last._staticIndex = i;
        StaticSolids.RemoveAt(StaticSolids.Count - 1);
    }

    private static void Unbind(Collider c)
    {
        var body = c._body;
        if (body is not null)
            body._attached.Remove(c);
        if (c._shape is not null)
        {
            ByShapeId.Remove(c._shape.ShapeId);
            if (c._staticBody is not null)
            {
                World.Remove(c._staticBody);
                RemoveStaticSolid(c);
            }
            else if (body?._jb is not null)
            {
                body._jb.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
                body._massDirty = true;
            }
        }
        c._shape = null;
        c._staticBody = null;
        c._body = null;
    }

    /// <summary>Rotation of the Jitter shape inside the collider frame: capsules run along Jitter's local Y.</summary>
    private static Quaternion ShapeLocalRotation(Collider c) =>
        c is CapsuleCollider cap ? Geometry.FromUpTo(cap.LocalAxis) : Quaternion.Identity;

    private static void AttachShape(Rigidbody body, Collider c)
    {
        var jb = body.EnsureBody();
        var btf = body._gameObject!.transform;
        var invRot = Quaternion.Conjugate(btf.rotation);
        var localPos = Vector3.Transform(c._wCenter - btf.position, invRot);
        var localRot = Quaternion.Normalize(invRot * c._wRot * ShapeLocalRotation(c));
        var shape = new ColliderShape(c, c.CreateBaseShape(), localPos, localRot) { Pushes = !body._isKinematic };
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body._massDirty = true;
        c._shape = shape;
        c._shapeBuiltPose = c._syncedPose;
        ByShapeId[shape.ShapeId] = c;
    }

    public static void AddBody(Rigidbody rb)
    {
        if (rb._engineActive)
            return;
        rb._engineActive = true;
        rb.EnsureBody();
        rb._index = Bodies.Count;
        rb._depth = Depth(rb._gameObject!.transform);
        Bodies.Add(rb);
        _bodiesSorted = false;
        // Colliders below this body that were bound elsewhere now move with it.
        ColliderScratch.Clear();
        rb._gameObject.GetComponentsInChildren(includeInactive: false, ColliderScratch);
        for (int i = 0; i < ColliderScratch.Count; i++)
        {
            var c = ColliderScratch[i];
            if (c._inWorld && c._body != rb && FindBody(c) == rb)
                Rebind(c);
        }
        ColliderScratch.Clear();
        for (int i = 0; i < Joints.Count; i++)
            Joints[i].BodiesChanged();
    }

    public static void RemoveBody(Rigidbody rb)
    {
        if (!rb._engineActive)
            return;
        rb._engineActive = false;
        for (int i = 0; i < Joints.Count; i++)
            Joints[i].BodyLeaving(rb);
        ColliderScratch.Clear();
        ColliderScratch.AddRange(rb._attached);
        for (int i = 0; i < ColliderScratch.Count; i++)
        {
            var c = ColliderScratch[i];
            // Colliders leaving with the same deactivation are removed right after: do not make them static first.
            if (c._gameObject!.activeInHierarchy)
                Rebind(c);
            else
                Unbind(c);
        }
        ColliderScratch.Clear();
        int idx = rb._index;
        if (idx >= 0 && idx < Bodies.Count && Bodies[idx] == rb)
        {
            // The list stays in parent-first order: leave a hole and close the holes once, at the next step.
            Bodies[idx] = null!;
            _bodyHoles = true;
        }
        rb._index = -1;
        rb.ReleaseBody();
    }

    public static void MarkBodyShapesMoved(Rigidbody rb) => _syncForced = true;

    public static void AddJoint(Joint j)
    {
        if (!Joints.Contains(j))
            Joints.Add(j);
    }

    public static void RemoveJoint(Joint j) => Joints.Remove(j);

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t._parent; p is not null; p = p._parent)
            d++;
        return d;
    }

    public static void OnLayerChanged(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._inWorld)
            {
                c._layer = go.LayerCore;
                if (c._gridded)
                    Grid.Refile(c); // the grid's entries carry the layer for queries to filter on
            }
    }

    private static void UnlinkFromTransform(Collider c)
    {
        var tf = c._tf;
        if (tf is null)
            return;
        if (tf._colliders == c)
        {
            tf._colliders = c._nextOnTransform;
        }
        else
        {
            for (var p = tf._colliders; p is not null; p = p._nextOnTransform)
                if (p._nextOnTransform == c)
                {
                    p._nextOnTransform = c._nextOnTransform;
                    break;
                }
        }
        c._nextOnTransform = null;
        RefreshTurnFree(tf);
    }

    /// <summary>
    /// Notes whether a turn of <paramref name="tf"/> leaves all its colliders' bounds as they are: a sphere centred
    /// on its transform covers the same space at any rotation, so a spinning pickup's turns skip the sync. A centre
    /// off the transform swings round with it.
    /// </summary>
    private static void RefreshTurnFree(Transform tf)
    {
        bool free = tf._colliders is not null;
        for (var c = tf._colliders; c is not null && free; c = c._nextOnTransform)
            free = c is SphereCollider && c.center == Vector3.Zero;
        tf._collidersTurnFree = free;
    }

    /// <summary>Empties the queue of moved transforms (a full sync covers them, or the world is going).</summary>
    private static void DropMovedQueue()
    {
        var moved = Transform._movedColliderHosts;
        for (int i = 0; i < moved.Count; i++)
            moved[i]._collidersQueued = false;
        moved.Clear();
    }

    /// <summary>
    /// Brings every moved collider's geometry and grid cell up to date: the colliders of the transforms that moved
    /// since the last sync (a pose change queues its transform), or every collider after a change of shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SyncAll()
    {
        if (_syncForced)
        {
            _syncForced = false;
            DropMovedQueue();
            for (int i = 0; i < AllColliders.Count; i++)
            {
                var c = AllColliders[i];
                if (c._geometryDirty || c._tf!._poseVersion != c._syncedPose || c._boundsMoved || c._scaleChanged)
                    SyncCollider(c);
            }
            return;
        }
        var moved = Transform._movedColliderHosts;
        // A sync does not move transforms, so the queue does not grow while it is read.
        for (int i = 0; i < moved.Count; i++)
        {
            var tf = moved[i];
            tf._collidersQueued = false;
            for (var c = tf._colliders; c is not null; c = c._nextOnTransform)
                if (c._geometryDirty || tf._poseVersion != c._syncedPose || c._boundsMoved || c._scaleChanged)
                    SyncCollider(c);
        }
        moved.Clear();
    }

    private static void SyncCollider(Collider c)
    {
        c.EnsureGeometry();
        if (c._scaleChanged)
        {
            // A new lossy scale resizes the shape: more cells, and a new solid shape for the solver.
            c._scaleChanged = false;
            Grid.Reshape(c);
            if (c._shape is not null)
                Rebind(c);
        }
        else if (c._boundsMoved)
        {
            Grid.Update(c);
        }
    }

    /// <summary>
    /// After the step only bodies write transforms: the queue holds the body just written and what moved with it.
    /// A collider whose scale changed keeps its solid shape until the next full sync, so this step's contacts are
    /// still reported against the shape they were found with.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SyncBodyColliders()
    {
        var moved = Transform._movedColliderHosts;
        for (int i = 0; i < moved.Count; i++)
        {
            var tf = moved[i];
            tf._collidersQueued = false;
            for (var c = tf._colliders; c is not null; c = c._nextOnTransform)
            {
                if (tf._poseVersion == c._syncedPose && !c._boundsMoved)
                    continue;
                c.EnsureGeometry();
                if (c._scaleChanged)
                    _syncForced = true;
                else if (c._boundsMoved)
                    Grid.Update(c);
            }
        }
        moved.Clear();
    }

    // The step.

    /// <summary>Stopwatch ticks and bytes (see <see cref="PhysicsSystem.CountAllocations"/>) spent inside Jitter's own step since the host started.</summary>
    internal static long SolverTicks, SolverBytes;

    /// <summary>Stopwatch ticks of the step's own passes since the host started (benchmarks print them).</summary>
    internal struct PhaseTicks
    {
        /// <summary>Colliders synced to their transforms, static solids placed, bodies readied for the solver.</summary>
        public long Sync;

        /// <summary>Poses written back to the bodies' transforms and the moved colliders re-filed.</summary>
        public long PostStep;

        /// <summary>This step's collision and trigger pairs collected.</summary>
        public long Pairs;

        /// <summary>Enter, stay and exit callbacks sent.</summary>
        public long Callbacks;
    }

    internal static PhaseTicks Phases;

    /// <summary>
    /// Bodies under simulation from which Jitter's step also runs on its worker threads. Below it, waking them costs
    /// more than they save (the 1x and 2x worlds of the scaling benchmark step slower threaded); above it, splitting
    /// the broad and narrow phase over the cores keeps a big world's step from outgrowing one core's caches (the 4x
    /// and 8x worlds step in about half the time). Small worlds, the game's levels and every test among them, keep
    /// the single-threaded step and its fixed order of contacts. The threaded step solves its contacts in whatever
    /// order the workers reach them, so a run that must repeat itself (a lockstep host, unless
    /// <see cref="EngineOptions.ParallelPhysicsStep"/> says otherwise) never takes it: a late road's loot can lift a
    /// level over the mark.
    /// </summary>
    internal const int ParallelStepBodies = 1000;

    /// <summary>Whether a big world may take the threaded step (set by the host).</summary>
    internal static bool ParallelStepAllowed { get; set; } = true;

    // The per-step loops here and in the pairs, grid, collider and body code are compiled fully optimised from their
    // first call: under tiered compilation they would run unoptimised for the first seconds of every session.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Step(float dt)
    {
        if (dt <= 0f)
            return;
        var world = World;
        world.Gravity = Physics.gravity;
        long t0 = Stopwatch.GetTimestamp();
        SyncAll();
        if (_bodyHoles)
            CloseBodyHoles();
        if (!_bodiesSorted)
            SortBodies();
        for (int i = 0; i < StaticSolids.Count; i++)
        {
            var c = StaticSolids[i];
            if (c._shapeBuiltPose != c._syncedPose && c._staticBody is not null)
            {
                c._shapeBuiltPose = c._syncedPose;
                var sb = c._staticBody;
                if ((Vector3)sb.Position != c._wCenter)
                    sb.Position = c._wCenter;
                if (c._kind != Collider.Kind.Sphere && (Quaternion)sb.Orientation != c._wRot)
                    sb.Orientation = c._wRot;
            }
        }
        for (int i = 0; i < Joints.Count; i++)
            Joints[i].PreStep();
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i].PreStep(dt);
        bool count = PhysicsSystem.CountAllocations;
        long bytes = count ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long ticks = Stopwatch.GetTimestamp();
        Phases.Sync += ticks - t0;
        bool threaded = ParallelStepAllowed && Bodies.Count >= ParallelStepBodies;
        if (threaded)
            PhysicsWorkers.Apply();
        world.Step(dt, multiThread: threaded);
        long t1 = Stopwatch.GetTimestamp();
        SolverTicks += t1 - ticks;
        if (count)
            SolverBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        // One pass over the bodies: each writes its pose, records it, and files the colliders that moved with it
        // while they are still in the core's cache. Bodies run parents first, so a later body never moves an earlier
        // one, and the grid sees the same updates in the same order as after a pass of its own.
        var moved = Transform._movedColliderHosts;
        for (int i = 0; i < Bodies.Count; i++)
        {
            Bodies[i].PostStep();
            if (moved.Count > 0)
                SyncBodyColliders();
        }
        long t2 = Stopwatch.GetTimestamp();
        CollectPairs(threaded);
        long t3 = Stopwatch.GetTimestamp();
        DispatchPairs();
        Phases.PostStep += t2 - t1;
        Phases.Pairs += t3 - t2;
        Phases.Callbacks += Stopwatch.GetTimestamp() - t3;
    }

    private static void CloseBodyHoles()
    {
        _bodyHoles = false;
        int kept = 0;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (rb is null)
                continue;
            rb._index = kept;
            Bodies[kept++] = rb;
        }
        Bodies.RemoveRange(kept, Bodies.Count - kept);
    }

    private static void SortBodies()
    {
        _bodiesSorted = true;
        // Parents write their pose before their children so a child's written pose is final.
        for (int i = 1; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            int j = i - 1;
            while (j >= 0 && Bodies[j]._depth > b._depth)
            {
                Bodies[j + 1] = Bodies[j];
                j--;
            }
            Bodies[j + 1] = b;
        }
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i]._index = i;
    }

    internal static bool TryGetCollider(ulong shapeId, out Collider c) => ByShapeId.TryGetValue(shapeId, out c!);

    internal static List<Rigidbody> BodyList
    {
        get
        {
            if (_bodyHoles)
                CloseBodyHoles();
            return Bodies;
        }
    }

    internal static List<Collider> Colliders => AllColliders;

    /// <summary>Keeps solver contacts away from pairs the layer matrix, the ignore list or a shared body forbid.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public static readonly LayerFilter Instance = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            {
                // Static and kinematic shapes never push each other: skip their contacts entirely.
                var ba = a.Owner._body;
                var bb = b.Owner._body;
                if ((ba is null || ba.isKinematic) && (bb is null || bb.isKinematic))
                    return false;
                return CanPair(a.Owner, b.Owner);
            }
            return true;
        }
    }
}
