/*
 * Builds the populated level that the world and scale cases measure, and holds the components that
 * keep it busy. WorldScene lays out the tiles, bakes the mesh, creates the colliders, characters,
 * pickups and projectiles, and lists the moving ones in a WorldDriver tile by tile. The driver's
 * Prepare sizes its arrays from those lists, so it has to run after they are filled and before the
 * first stepped frame. From then on its Update sends agents, runs sphere queries, moves pickups
 * and fires projectiles, while projectiles and pickups count their contacts. The navigation case
 * uses only the layout helpers and the mesh.
 */
using System.Diagnostics;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Phys = Korvath.Engine.Physics.Physics;

namespace Korvath.Engine.Bench.World;

/// <summary>
/// The busy level of the world cases, built into the running host: per 120 m tile 200 characters (agent, kinematic
/// body, capsule), 24 walls, 500 sphere-trigger pickups (all spinning, 50 flying) and 100 pooled continuous
/// projectiles. Several tiles side by side make a bigger world of the same density; each tile's characters pick
/// goals, targets and projectiles within their own tile, so the work per tile stays the same.
/// </summary>
internal sealed class WorldScene
{
    public const float Tile = 120f;
    public const int AgentsPerTile = 200;
    public const int PickupsPerTile = 500;
    public const int ProjectilesPerTile = 100;
    public const int WallsPerTile = 24;
    private const float Half = Tile / 2f;

    public required WorldDriver Driver { get; init; }

    public required int Tiles { get; init; }

    /// <summary>Columns x rows of tiles for a world of <paramref name="tiles"/> tiles (1, 2, 4, 8, ...).</summary>
    public static (int Cols, int Rows) Layout(int tiles)
    {
        // Doubles the rows while twice their square still fits, which keeps the grid square or
        // twice as deep as wide: 2 tiles give 1 x 2, 4 give 2 x 2, 8 give 2 x 4. The columns are
        // rounded up, so 3 tiles get a 2 x 2 grid with one cell spare.
        int rows = 1;
        while (rows * rows * 2 <= tiles)
            rows *= 2;
        return ((tiles + rows - 1) / rows, rows);
    }

    /// <summary>Centre of tile <paramref name="tile"/> on the ground plane.</summary>
    public static Vector3 TileCentre(int tile, int tiles)
    {
        var (cols, _) = Layout(tiles);
        // Tile 0 is centred on the origin and tiles fill a row along x before moving on in z: tile
        // 5 of 8 lies at (120, 0, 240).
        return new Vector3((tile % cols) * Tile, 0, (tile / cols) * Tile);
    }

    /// <summary>A random point of a tile, 2 m inside its edge.</summary>
    public static Vector3 RandomPoint(Random rng, Vector3 centre) =>
        centre + new Vector3((float)(rng.NextDouble() * 2 - 1) * (Half - 2), 0, (float)(rng.NextDouble() * 2 - 1) * (Half - 2));

    /// <summary>
    /// Six walls along x and four rows along z. Wall 23 is centred at (47, 1, 39) from the tile's
    /// centre and measures 7 x 2 x 11 m; a centre height of 1 stands each wall on the ground. The
    /// mesh and the box colliders both use these bounds, so paths and physics agree on where the
    /// walls are.
    /// </summary>
    public static Bounds WallBounds(int i, Vector3 centre) =>
        new(centre + new Vector3(-48 + (i % 6) * 19f, 1, -42 + (i / 6) * 27f), new Vector3(3 + (i % 3) * 2, 2, 8 + (i % 4)));

    /// <summary>Bakes the navigation mesh of <paramref name="tiles"/> tiles: one ground area with every tile's walls cut out.</summary>
    public static void BuildNavMesh(int tiles)
    {
        var nav = new NavBuilder();
        var (cols, rows) = Layout(tiles);
        var ground = new Bounds();
        // Starts half a tile before the origin because tile 0 is centred there: 8 tiles span x
        // from -60 to 180 and z from -60 to 420.
        ground.SetMinMax(new Vector3(-Half, 0, -Half), new Vector3(-Half + cols * Tile, 0, -Half + rows * Tile));
        nav.AddArea(ground);
        for (int t = 0; t < tiles; t++)
            for (int i = 0; i < WallsPerTile; i++)
                nav.AddObstacle(WallBounds(i, TileCentre(t, tiles)));
        nav.Build();
    }

    /// <summary>
    /// One random sequence supplies character positions, pickup positions and then destinations, so
    /// an extra draw anywhere shifts all that follow and changes the measured workload.
    /// </summary>
    public static WorldScene Build(int tiles, int seed = 7)
    {
        var rng = new Random(seed);
        BuildNavMesh(tiles);
        for (int t = 0; t < tiles; t++)
        {
            var c = TileCentre(t, tiles);
            var groundBox = new GameObject("ground" + t).AddComponent<BoxCollider>();
            // The box is 1 m thick and its centre is 0.5 m down, which puts its top at height 0,
            // level with the mesh.
            groundBox.transform.position = c + new Vector3(0, -0.5f, 0);
            groundBox.size = new Vector3(Tile, 1, Tile);
            for (int i = 0; i < WallsPerTile; i++)
            {
                var b = WallBounds(i, c);
                var wall = new GameObject("wall" + i).AddComponent<BoxCollider>();
                wall.transform.position = b.center;
                wall.size = b.size;
            }
        }

        var driver = new GameObject("driver").AddComponent<WorldDriver>();
        for (int t = 0; t < tiles; t++)
            for (int i = 0; i < AgentsPerTile; i++)
            {
                var go = new GameObject("character" + i);
                go.transform.position = RandomPoint(rng, TileCentre(t, tiles));
                var agent = go.AddComponent<NavAgent>();
                agent.speed = 3.5f + (i % 5) * 0.3f;
                agent.radius = 0.4f;
                var rb = go.AddComponent<Rigidbody>();
                rb.isKinematic = true;
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = 0.4f;
                cap.height = 1.8f;
                // Half the height, so the capsule's foot is at the character's position on the
                // ground.
                cap.center = new Vector3(0, 0.9f, 0);
                driver.Agents.Add(agent);
            }
        for (int t = 0; t < tiles; t++)
            for (int i = 0; i < PickupsPerTile; i++)
            {
                var go = new GameObject("pickup" + i);
                go.transform.position = RandomPoint(rng, TileCentre(t, tiles)) + new Vector3(0, 0.5f, 0);
                var s = go.AddComponent<SphereCollider>();
                s.isTrigger = true;
                s.radius = 0.5f;
                go.AddComponent<WorldPickup>();
                driver.Pickups.Add(go.transform);
            }
        for (int t = 0; t < tiles; t++)
            for (int i = 0; i < ProjectilesPerTile; i++)
            {
                var go = new GameObject("projectile" + i);
                var rb = go.AddComponent<Rigidbody>();
                rb.useGravity = false;
                rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
                var s = go.AddComponent<SphereCollider>();
                s.radius = 0.1f;
                var p = go.AddComponent<WorldProjectile>();
                p.Body = rb;
                // Each projectile has its own parking place 100 m below the ground, 1.2 m from the
                // next, so parked spheres of 0.1 m radius do not touch. With gravity off they stay
                // there.
                p.Pool = TileCentre(t, tiles) + new Vector3(-Half + i * 1.2f, -100, 0);
                go.transform.position = p.Pool;
                driver.Projectiles.Add(p);
            }
        driver.Prepare(rng, tiles);
        return new WorldScene { Driver = driver, Tiles = tiles };
    }
}

/// <summary>The game side of the world cases: destinations, queries, spinning and flying pickups, projectile pool.</summary>
internal sealed class WorldDriver : Behaviour
{
    /// <summary>
    /// Has to remain a power of two, because Update wraps its counter with DestinationsPerTile - 1
    /// as a bit mask.
    /// </summary>
    public const int DestinationsPerTile = 4096;
    public const int FlyingPerTile = 50;

    public readonly List<NavAgent> Agents = [];
    public readonly List<Transform> Pickups = [];
    public readonly List<WorldProjectile> Projectiles = [];
    /// <summary>
    /// Reused by all queries to avoid allocating; it holds up to 32 colliders, and their contents
    /// are not read.
    /// </summary>
    private readonly Collider[] _overlap = new Collider[32];
    private Vector3[] _destinations = [];
    private Vector3[] _goals = [];
    private Vector3[] _flyBase = [];
    private int[] _next = [];
    private int _tiles;
    private int _frame;
    /// <summary>
    /// These counts run from the first frame, warm-up included; a measurement takes the difference
    /// for Paths and resets only the two tick sums.
    /// </summary>
    public int Paths;
    public int NewGoals;
    public int Queries;
    public int Hits;
    public long PathTicks, QueryTicks;

    public void Prepare(Random rng, int tiles)
    {
        _tiles = tiles;
        _destinations = new Vector3[DestinationsPerTile * tiles];
        for (int t = 0; t < tiles; t++)
            for (int i = 0; i < DestinationsPerTile; i++)
                _destinations[t * DestinationsPerTile + i] = WorldScene.RandomPoint(rng, WorldScene.TileCentre(t, tiles));
        _goals = new Vector3[Agents.Count];
        _next = new int[tiles];
        _flyBase = new Vector3[FlyingPerTile * tiles];
        // The first 50 pickups of each tile are the flying ones. Their starting positions are kept
        // so that each frame's offset is applied to a fixed point and does not add up.
        for (int t = 0; t < tiles; t++)
            for (int i = 0; i < FlyingPerTile; i++)
                _flyBase[t * FlyingPerTile + i] = Pickups[t * WorldScene.PickupsPerTile + i].position;
        for (int i = 0; i < Projectiles.Count; i++)
            Projectiles[i].Driver = this;
    }

    protected internal override void Update()
    {
        _frame++;
        float t = Time.time;
        long t0 = Stopwatch.GetTimestamp();
        // Re-plan every 0.5 s (30 frames), spread over the frames; a new goal once the old one is reached.
        for (int i = _frame % 30; i < Agents.Count; i += 30)
        {
            var agent = Agents[i];
            if (!agent.hasPath || agent.remainingDistance < 1f)
            {
                int tile = i / WorldScene.AgentsPerTile;
                // Picks the tile's next destination, starting over after 4,096. Staying within the
                // agent's own tile keeps path lengths comparable at every scale.
                _goals[i] = _destinations[tile * DestinationsPerTile + (_next[tile]++ & (DestinationsPerTile - 1))];
                NewGoals++;
            }
            agent.SetDestination(_goals[i]);
            Paths++;
        }
        long t1 = Stopwatch.GetTimestamp();
        PathTicks += t1 - t0;
        // Every agent looks around every 5th frame.
        for (int i = _frame % 5; i < Agents.Count; i += 5)
        {
            int n = Phys.OverlapSphereNonAlloc(Agents[i].transform.position, 6f, _overlap);
            Queries++;
            if (n < 0)
                return;
        }
        long t2 = Stopwatch.GetTimestamp();
        QueryTicks += t2 - t1;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 3f);
        for (int i = 0; i < Pickups.Count; i++)
            Pickups[i].rotation = spin;
        for (int i = 0; i < _flyBase.Length; i++)
        {
            int k = i % FlyingPerTile;
            // Maps the flying index to the pickup list, which has 500 entries per tile: flyer 75
            // is number 25 of tile 1, so pickup 525. It circles at 3 m radius, between 0.5 and 2.5
            // m above its base.
            var pickup = Pickups[(i / FlyingPerTile) * WorldScene.PickupsPerTile + k];
            pickup.position = _flyBase[i] + new Vector3(MathF.Sin(t + k) * 3f, 1.5f + MathF.Sin(t * 2 + k), MathF.Cos(t + k) * 3f);
        }
        // Fire the projectiles that are idle from a character towards another of the same tile.
        for (int i = 0; i < Projectiles.Count; i++)
        {
            var p = Projectiles[i];
            // A projectile that has hit nothing is fired again after 1.5 s, about 60 m of flight,
            // straight from where it is; one that hit is idle and goes out on the next Update.
            if (p.Flying && t - p.FiredAt < 1.5f)
                continue;
            int tileAgents = (i / WorldScene.ProjectilesPerTile) * WorldScene.AgentsPerTile, j = i % WorldScene.ProjectilesPerTile;
            var from = Agents[tileAgents + (j * 7 + _frame) % WorldScene.AgentsPerTile].transform.position + new Vector3(0, 1.2f, 0);
            var to = Agents[tileAgents + (j * 13 + _frame * 3) % WorldScene.AgentsPerTile].transform.position + new Vector3(0, 1.2f, 0);
            var dir = to - from;
            // Shooter and target can be the same character, as with j = 0 and _frame = 100, where
            // both indices are 100. Normalizing that zero vector would give NaN, so a fixed
            // direction is used.
            dir = dir.LengthSquared() > 1e-4f ? Vector3.Normalize(dir) : Vector3.UnitX;
            // Starting 0.6 m out clears the shooter's own capsule, whose 0.4 m radius and the
            // sphere's 0.1 m add up to 0.5 m.
            p.Fire(from + dir * 0.6f, dir * 40f, t);
        }
    }

    public void Hit() => Hits++;
}

internal sealed class WorldProjectile : Behaviour
{
    public Rigidbody Body = null!;
    public Vector3 Pool;
    /// <summary>
    /// Set by Prepare; OnCollisionEnter needs it to report a hit.
    /// </summary>
    public WorldDriver Driver = null!;
    public bool Flying;
    public float FiredAt;

    public void Fire(Vector3 at, Vector3 velocity, float now)
    {
        transform.position = at;
        Body.velocity = velocity;
        Flying = true;
        FiredAt = now;
    }

    /// <summary>
    /// Clearing Flying makes the projectile available to the driver again, and zeroing the velocity
    /// keeps it from drifting away from its parking place.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Driver.Hit();
        Flying = false;
        Body.velocity = Vector3.Zero;
        transform.position = Pool; // back to the pool until the driver fires it again
    }
}

internal sealed class WorldPickup : Behaviour
{
    /// <summary>
    /// Static, so it sums the touches of all pickups, across every world built in the process.
    /// </summary>
    public static int Touches;

    protected internal override void OnTriggerEnter(Collider other) => Touches++;
}
