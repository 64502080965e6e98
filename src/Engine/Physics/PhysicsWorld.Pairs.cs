using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvath.Engine.Physics;

internal static partial class PhysicsWorld
{
    private const byte TriggerPair = 0;
    private const byte CollisionPair = 1;

    /// <summary>Separation under which two solids count as touching (Jitter keeps speculative contacts a little apart).</summary>
    private const float ContactOffset = 0.02f;

    /// <summary>Gap under which a contact the solver pushes on counts as touching (fast bodies stop a little short).</summary>
    private const float SpeculativeTouch = 0.1f;

    private struct Pair
    {
        public Collider A, B; // A has the lower instance id
        public int GenA, GenB;
        public byte Kind;
        public int ContactStart, ContactCount;
        public Vector3 VelA, VelB;
        public float Impulse;
    }

    private struct RawContact
    {
        public Vector3 Point;
        public Vector3 NormalToA; // from B towards A
        public float Separation;
    }

    private sealed class PairOrder : IComparer<Pair>
    {
        public static readonly PairOrder Instance = new();

        public int Compare(Pair x, Pair y)
        {
            int c = x.A._id.CompareTo(y.A._id);
            if (c != 0)
                return c;
            c = x.B._id.CompareTo(y.B._id);
            return c != 0 ? c : x.Kind.CompareTo(y.Kind);
        }
    }

    // A cached Comparison: List.Sort with an IComparer would wrap it in a new delegate every step.
    private static readonly Comparison<Pair> PairComparison = PairOrder.Instance.Compare;

    // Sized for a busy level from the start, so steady steps do not grow them; the two pair lists swap every step.
    private const int PairCapacity = 1024;
    private const int ContactCapacity = 1024;
    private const int PooledCollisions = 64;

    private static List<Pair> _previous = new(PairCapacity);
    private static List<Pair> _current = new(PairCapacity);
    private static readonly List<RawContact> Contacts = new(ContactCapacity); // this step's; Exit carries none
    private static readonly List<Collision> CollisionPool = new(PooledCollisions);
    private static int _collisionPoolUsed;

    private static void ResetPairs()
    {
        _previous.Clear();
        _current.Clear();
        Contacts.Clear();
        // The workers' lists outlive hosts too: let go of the colliders a finished world's last step found.
        foreach (var run in _triggerRuns)
        {
            run.Found.Clear();
            run.Pairs.Clear();
        }
        // The pool outlives hosts (a new one per host is garbage every test and every level reload): drop what the
        // pooled collisions point at and top it up once.
        for (int i = 0; i < CollisionPool.Count; i++)
            CollisionPool[i].Forget();
        while (CollisionPool.Count < PooledCollisions)
            CollisionPool.Add(new Collision());
        _collisionPoolUsed = 0;
    }

    private static void CollectPairs(bool threaded)
    {
        _current.Clear();
        Contacts.Clear();
        CollectCollisions();
        if (threaded && PhysicsWorkers.Used > 1)
            CollectTriggersThreaded(PhysicsWorkers.Used);
        else
            CollectTriggers(0, Bodies.Count, Grid.Results, _current);
        _current.Sort(PairComparison);
    }

    /// <summary>A run of bodies whose trigger pairs one physics worker collects, with its own lists.</summary>
    private sealed class TriggerRun
    {
        public int From, To;
        public readonly List<Collider> Found = new(64);
        public readonly List<Pair> Pairs = new(PairCapacity / 4);
    }

    private static TriggerRun[] _triggerRuns = [];
    private static readonly Action<TriggerRun> CollectTriggerRun = run => CollectTriggers(run.From, run.To, run.Found, run.Pairs);

    /// <summary>
    /// A big world's trigger pairs, collected on the physics workers that just ran the threaded step: each takes a
    /// run of bodies in order and queries the grid, which nothing re-files until the pairs are sent, into lists of
    /// its own. The runs are joined in order, so the pairs are the ones, in the order, one thread finds. Each core
    /// reads its share of the world out of memory in parallel: in a world past the caches that is most of the cost.
    /// </summary>
    private static void CollectTriggersThreaded(int threads)
    {
        if (_triggerRuns.Length != threads)
        {
            _triggerRuns = new TriggerRun[threads];
            for (int i = 0; i < threads; i++)
                _triggerRuns[i] = new TriggerRun();
        }
        int count = Bodies.Count, per = (count + threads - 1) / threads;
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        for (int i = 0; i < threads; i++)
        {
            var run = _triggerRuns[i];
            run.From = Math.Min(count, i * per);
            run.To = Math.Min(count, run.From + per);
            run.Pairs.Clear();
            pool.AddTask(CollectTriggerRun, run);
        }
        try
        {
            pool.Execute();
        }
        finally
        {
            // Execute wakes the workers; they spin until told to park, so park them as the library's step does.
            pool.PauseWorkers();
        }
        for (int i = 0; i < threads; i++)
            _current.AddRange(_triggerRuns[i].Pairs);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CollectCollisions()
    {
        var span = World.RawData.Contacts;
        for (int k = 0; k < span.Length; k++)
        {
            ref ContactData cd = ref span[k];
            // Bits 0-3: contacts valid now; bits 4-7: contacts the solver used this step (they may have broken since).
            uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (mask == 0)
                continue;
            if (!TryGetCollider(cd.Key.Key1, out var c1) || !TryGetCollider(cd.Key.Key2, out var c2))
                continue;
            if (!c1._inWorld || !c2._inWorld)
                continue;
            var b1 = c1._body;
            var b2 = c2._body;
            bool dynamic1 = b1 is not null && !b1.isKinematic;
            bool dynamic2 = b2 is not null && !b2.isKinematic;
            if (!dynamic1 && !dynamic2)
                continue;
            var pos1 = (Vector3)cd.Body1.Data.Position;
            var pos2 = (Vector3)cd.Body2.Data.Position;
            bool swap = c1._id > c2._id;
            int start = Contacts.Count;
            float impulse = 0f;
            AddContact(ref cd.Contact0, mask & ContactData.MaskContact0, pos1, pos2, swap, ref impulse);
            AddContact(ref cd.Contact1, mask & ContactData.MaskContact1, pos1, pos2, swap, ref impulse);
            AddContact(ref cd.Contact2, mask & ContactData.MaskContact2, pos1, pos2, swap, ref impulse);
            AddContact(ref cd.Contact3, mask & ContactData.MaskContact3, pos1, pos2, swap, ref impulse);
            int count = Contacts.Count - start;
            if (count == 0)
                continue;
            var va = b1 is null ? Vector3.Zero : b1.velocity;
            var vb = b2 is null ? Vector3.Zero : b2.velocity;
            _current.Add(new Pair
            {
                A = swap ? c2 : c1,
                B = swap ? c1 : c2,
                GenA = swap ? c2._generation : c1._generation,
                GenB = swap ? c1._generation : c2._generation,
                Kind = CollisionPair,
                ContactStart = start,
                ContactCount = count,
                VelA = swap ? vb : va,
                VelB = swap ? va : vb,
                Impulse = impulse,
            });
        }
    }

    private static void AddContact(ref ContactData.Contact contact, uint used, Vector3 pos1, Vector3 pos2, bool swap, ref float impulse)
    {
        if (used == 0)
            return;
        var p1 = pos1 + (Vector3)contact.RelativePosition1;
        var p2 = pos2 + (Vector3)contact.RelativePosition2;
        var n = (Vector3)contact.Normal; // points from body 1 towards body 2
        float separation = Vector3.Dot(p2 - p1, n);
        // Speculative contacts exist before the shapes meet: count a contact once the shapes touch, or when the
        // solver is already stopping a body that is about to touch.
        if (separation > ContactOffset && !(contact.Impulse > 0f && separation <= SpeculativeTouch))
            return;
        impulse += contact.Impulse;
        Contacts.Add(new RawContact
        {
            Point = (p1 + p2) * 0.5f,
            NormalToA = swap ? n : -n,
            Separation = separation,
        });
    }

    /// <summary>
    /// The trigger pairs of bodies <paramref name="from"/> to <paramref name="to"/> (exclusive), appended to
    /// <paramref name="pairs"/>. It reads the world and writes only its two lists, so runs of bodies may be
    /// collected on several threads at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CollectTriggers(int from, int to, List<Collider> results, List<Pair> pairs)
    {
        for (int bi = from; bi < to; bi++)
        {
            var rb = Bodies[bi];
            var attached = rb._attached;
            for (int ci = 0; ci < attached.Count; ci++)
            {
                var c = attached[ci];
                if (!c._inWorld)
                    continue;
                // A solid collider pairs with triggers only: those are all the grid has to hand back.
                Grid.QueryBox(c._aabbMin, c._aabbMax, triggersOnly: !c.isTrigger, results);
                for (int k = 0; k < results.Count; k++)
                {
                    var o = results[k];
                    if (o == c || o._body == rb)
                        continue;
                    if (o._body is not null && o._id < c._id)
                        continue; // both sides move: the pair is taken from the lower id's side
                    if (!CanPair(c, o) || !Geometry.Overlap(c, o))
                        continue;
                    bool cFirst = c._id < o._id;
                    pairs.Add(new Pair
                    {
                        A = cFirst ? c : o,
                        B = cFirst ? o : c,
                        GenA = cFirst ? c._generation : o._generation,
                        GenB = cFirst ? o._generation : c._generation,
                        Kind = TriggerPair,
                    });
                }
            }
        }
    }

    private static bool Alive(in Pair p) =>
        p.A._inWorld && p.B._inWorld && p.A._generation == p.GenA && p.B._generation == p.GenB;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DispatchPairs()
    {
        _collisionPoolUsed = 0;
        var prev = _previous;
        var cur = _current;
        int i = 0, j = 0;
        while (i < prev.Count || j < cur.Count)
        {
            int cmp = i >= prev.Count ? 1 : j >= cur.Count ? -1 : PairOrder.Instance.Compare(prev[i], cur[j]);
            if (cmp == 0)
            {
                var p = prev[i];
                var q = cur[j];
                bool same = p.GenA == q.GenA && p.GenB == q.GenB;
                if (Alive(q))
                    Send(q, same ? PhysicsCallbacks.Stay : PhysicsCallbacks.Enter, Contacts);
                i++;
                j++;
            }
            else if (cmp < 0)
            {
                var p = prev[i];
                if (Alive(p))
                    Send(p, PhysicsCallbacks.Exit, Contacts);
                i++;
            }
            else
            {
                var q = cur[j];
                if (Alive(q))
                    Send(q, PhysicsCallbacks.Enter, Contacts);
                j++;
            }
        }
        _previous = cur;
        _current = prev;
    }

    private static void Send(in Pair p, int phase, List<RawContact> contacts)
    {
        if (p.Kind == TriggerPair)
        {
            int flag = PhysicsCallbacks.TriggerFlag(phase);
            SendTrigger(p.A, p.B, flag);
            if (Alive(p))
                SendTrigger(p.B, p.A, flag);
            return;
        }
        int cflag = PhysicsCallbacks.CollisionFlag(phase);
        bool withContacts = phase != PhysicsCallbacks.Exit;
        SendCollision(p, self: p.A, other: p.B, cflag, withContacts ? contacts : null, sign: 1f);
        if (Alive(p))
            SendCollision(p, self: p.B, other: p.A, cflag, withContacts ? contacts : null, sign: -1f);
    }

    private static void SendTrigger(Collider self, Collider other, int flag)
    {
        var go = self._gameObject!;
        if ((self.CallbackFlags() & flag) != 0)
            PhysicsCallbacks.CallTrigger(go, other, flag);
        var body = self._body;
        if (body is not null && body._gameObject != go && !body._destroyed && (body.CallbackFlags() & flag) != 0)
            PhysicsCallbacks.CallTrigger(body._gameObject!, other, flag);
    }

    private static void SendCollision(in Pair p, Collider self, Collider other, int flag, List<RawContact>? contacts, float sign)
    {
        var go = self._gameObject!;
        var body = self._body;
        bool toSelf = (self.CallbackFlags() & flag) != 0;
        bool toBody = body is not null && body._gameObject != go && !body._destroyed && (body.CallbackFlags() & flag) != 0;
        if (!toSelf && !toBody)
            return;
        var collision = RentCollision();
        var selfVel = sign > 0 ? p.VelA : p.VelB;
        var otherVel = sign > 0 ? p.VelB : p.VelA;
        collision.Set(other, self, otherVel - selfVel);
        if (contacts is not null)
        {
            for (int k = 0; k < p.ContactCount && p.ContactStart + k < contacts.Count; k++)
            {
                var rc = contacts[p.ContactStart + k];
                collision.AddContact(new ContactPoint(rc.Point, rc.NormalToA * sign, rc.Separation, self, other));
            }
            collision.SetImpulse(p.Impulse);
        }
        if (toSelf)
            PhysicsCallbacks.CallCollision(go, collision, flag);
        if (toBody && !body!._destroyed)
            PhysicsCallbacks.CallCollision(body!._gameObject!, collision, flag);
    }

    private static Collision RentCollision()
    {
        if (_collisionPoolUsed == CollisionPool.Count)
            CollisionPool.Add(new Collision());
        return CollisionPool[_collisionPoolUsed++];
    }
}
