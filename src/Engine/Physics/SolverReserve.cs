using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvath.Engine.Physics;

/// <summary>
/// Gives the physics library's contact bookkeeping room before the first contacts arrive, so steady frames allocate
/// nothing while its collections would otherwise still be growing. Two of them keep growing long after the level
/// settles: the library hands a merged-away island to the next split, so island body sets grow anew as contacts come
/// and go; and its arbiter table is split into one small dictionary per core, each of which grows the first time
/// its own share of contacts peaks. Both are reserved here: the world's tables when it is made, each body's sets
/// (and those of the island it starts in) when the body is made.
/// </summary>
internal static class SolverReserve
{
    /// <summary>Bodies per island and contacts per body that fit without growing (most islands here hold a character and a few projectiles).</summary>
    internal const int IslandBodies = 16, BodyContacts = 16;

    /// <summary>Candidate hits a swept shape collects in one step before its list grows.</summary>
    internal const int CcdHits = 8;

    /// <summary>Contacts the world holds at once before its tables grow.</summary>
    internal const int WorldContacts = 1024;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic;
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.NonPublic;

    private static bool _unavailable;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> CcdContactsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContactsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraintsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraintsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> SleepingIslandsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<JBody> CcdBodiesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<JBody> CcdBodySetOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> CcdShapesOf(World world);

    /// <summary>Reserves the contact tables of a world that has just been made.</summary>
    public static void Prepare(World world)
    {
        if (_unavailable)
            return;
        try
        {
            var shards = ShardsOf(world);
            int perShard = WorldContacts / shards.Length + 8;
            for (int i = 0; i < shards.Length; i++)
                shards[i].EnsureCapacity(perShard);
            ArbiterPoolOf(world).EnsureCapacity(WorldContacts);
            DispatchOf(world).EnsureCapacity(WorldContacts / 4);
            RetiredOf(world).EnsureCapacity(WorldContacts / 4);
            CcdContactsOf(world).EnsureCapacity(WorldContacts / 4);
            CcdPairsOf(world).EnsureCapacity(WorldContacts / 4);
            ReserveBag(world, "deferredArbiters", new Arbiter[WorldContacts / 4]);
            ReserveBag(world, "brokenArbiters", new JHandle<ContactData>[WorldContacts / 4]);
            // Scratch the solver and the island splits fill on the stepping thread.
            DeferredContactsOf(world).Value!.EnsureCapacity(WorldContacts / 4);
            DeferredSmallConstraintsOf(world).Value!.EnsureCapacity(64);
            DeferredConstraintsOf(world).Value!.EnsureCapacity(64);
            ReserveIslandSearch();
            SleepingIslandsOf(world).EnsureCapacity(WorldContacts);
            for (int i = 0; i < WorldContacts / 4; i++)
                ArbiterPoolOf(world).Push(new Arbiter());
            // The contact tables look pairs up through the runtime's default comparer of their key, which is made at
            // the first lookup (the first contact of the process) unless it exists already.
            GC.KeepAlive(EqualityComparer<ArbiterKey>.Default);
            PrepareNarrowPhase();
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException)
        {
            Unavailable(e);
        }
    }

    /// <summary>
    /// The narrow phase keeps its expanding-polytope solver per thread and makes it (about 35 KB) at the first deep
    /// contact the thread meets; one deep query now makes it on the stepping thread before any frame runs. The contact
    /// manifold builder's table of directions is made by its type's initialiser, which otherwise runs at the first
    /// contact that builds a manifold (a swept projectile's first hit on a character's capsule): run it now too.
    /// </summary>
    private static void PrepareNarrowPhase()
    {
        RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
        var sphere = new SphereShape(0.5f);
        var box = new BoxShape(1f);
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = JVector.Zero, inside = new(0.1f, 0.05f, 0f);
        NarrowPhase.Collision(sphere, box, identity, identity, origin, inside, out _, out _, out _, out _);
        NarrowPhase.MprEpa(sphere, box, identity, identity, origin, inside, out _, out _, out _, out _);
    }

    // The library's own bag type: an empty bag is given a larger array once.
    private static void ReserveBag<T>(World world, string field, T[] storage)
    {
        var bag = typeof(World).GetField(field, Fields)?.GetValue(world) ?? throw new MissingFieldException(nameof(World), field);
        var array = bag.GetType().GetField("array", Fields) ?? throw new MissingFieldException(bag.GetType().Name, "array");
        if (array.GetValue(bag) is T[] current && current.Length < storage.Length && bag.GetType().GetProperty("Count")?.GetValue(bag) is 0)
            array.SetValue(bag, storage);
    }

    private static void ReserveIslandSearch()
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ?? throw new TypeLoadException("IslandHelper");
        foreach (string name in (ReadOnlySpan<string>)["LeftSearchQueue", "RightSearchQueue"])
            (helper.GetProperty(name, Statics)?.GetValue(null) as Queue<JBody>)?.EnsureCapacity(WorldContacts / 4);
        foreach (string name in (ReadOnlySpan<string>)["VisitedBodiesLeft", "VisitedBodiesRight"])
            (helper.GetProperty(name, Statics)?.GetValue(null) as List<JBody>)?.EnsureCapacity(WorldContacts / 4);
    }

    // The arbiter table's type is the library's own; it is read once per world.
    private static Dictionary<ArbiterKey, Arbiter>[] ShardsOf(World world)
    {
        var table = typeof(World).GetField("arbiters", Fields)?.GetValue(world)
            ?? throw new MissingFieldException(nameof(World), "arbiters");
        return table.GetType().GetField("dictionaries", Fields)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[]
            ?? throw new MissingFieldException(table.GetType().Name, "dictionaries");
    }

    /// <summary>
    /// Keeps the swept-collision scratch ahead of the bodies that use it (one query per moving swept shape, made on
    /// demand by the library): called when a body has just switched swept collision on.
    /// </summary>
    public static void PrepareCcd(World world)
    {
        if (_unavailable)
            return;
        try
        {
            int bodies = CcdBodiesOf(world).Count;
            var queries = typeof(World).GetField("ccdQueries", Fields)?.GetValue(world) as System.Collections.IList
                ?? throw new MissingFieldException(nameof(World), "ccdQueries");
            if (queries.Count >= bodies + 8)
                return;
            int want = bodies * 2 + 16;
            CcdBodiesOf(world).EnsureCapacity(want);
            CcdBodySetOf(world).EnsureCapacity(want);
            CcdShapesOf(world).EnsureCapacity(want);
            var queryType = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic) ?? throw new TypeLoadException("CcdQuery");
            var hits = queryType.GetField("Hits") ?? throw new MissingFieldException("CcdQuery", "Hits");
            while (queries.Count < want)
            {
                object query = Activator.CreateInstance(queryType, world)!;
                var list = hits.GetValue(query)!;
                list.GetType().GetProperty("Capacity")!.SetValue(list, CcdHits);
                queries.Add(query);
            }
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException)
        {
            Unavailable(e);
        }
    }

    /// <summary>Reserves the sets of a body the world has just made (and of the island it was given).</summary>
    public static void Prepare(JBody body)
    {
        if (_unavailable)
            return;
        try
        {
            ContactsOf(body).EnsureCapacity(BodyContacts);
            var connections = ConnectionsOf(body);
            if (connections.Capacity < BodyContacts)
                connections.Capacity = BodyContacts;
            if (body.Island is { } island)
                BodiesOf(island).EnsureCapacity(IslandBodies);
            // Every body's first island can end up in the pool at once.
            var pool = IslandPoolOf(body.World);
            int bodies = body.World.RigidBodies.Count;
            if (pool.EnsureCapacity(0) < bodies)
                pool.EnsureCapacity(bodies * 2);
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException)
        {
            Unavailable(e);
        }
    }

    // A library version laid out differently: its collections simply grow on demand.
    private static void Unavailable(Exception e)
    {
        _unavailable = true;
        Log.Warning($"Physics: the solver's contact tables are not reserved ({e.GetType().Name}); frames may allocate while they grow.");
    }
}
