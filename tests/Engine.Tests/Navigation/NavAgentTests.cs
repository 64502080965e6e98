/*
 * Drives NavAgent on small meshes baked by NavBuilder, covering planning, walking, sliding along
 * edges, snapping to the mesh and reacting to mesh changes. Each test creates an EngineHost, bakes
 * a mesh, adds agents and then advances time through the host. SetDestination, Move and enabling
 * are checked straight after the call, whereas carving and foreign changes to a transform are
 * checked after a step. NavPathfinder.Searches is a running static count, so tests compare it only
 * with a value read earlier in the same test.
 */
using System.Numerics;
using Korvath.Engine.Navigation;

namespace Korvath.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// A box of no height at y = 0, so expected positions on the mesh have Y = 0.
    /// </summary>
    private static Bounds Flat(float x0, float z0, float x1, float z1)
    {
        var b = new Bounds();
        b.SetMinMax(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1));
        return b;
    }

    /// <summary>
    /// The position is set before the component is added, so the agent starts there and not at the
    /// origin.
    /// </summary>
    private static NavAgent Agent(Vector3 at, string name = "agent")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Leaves Y out, so height never counts towards arrival or spacing.
    /// </summary>
    private static float Flat2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void SetDestination_is_synchronous_with_the_full_path_length()
    {
        using var host = EngineHost.Create(new EngineOptions());
        new NavBuilder().AddArea(Flat(-20, -20, 20, 20)).Build();
        var agent = Agent(new Vector3(-10, 0, 0));
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // No step has run yet, so this is the whole planned length from x = -10 to x = 10.
        Assert.Equal(20f, agent.remainingDistance, 2);
        host.StepSeconds(1f);
        Assert.InRange(agent.remainingDistance, 15f, 18.5f);
    }

    [Fact]
    public void Agent_goes_around_an_obstacle_and_stops_at_its_destination()
    {
        using var host = EngineHost.Create(new EngineOptions());
        // The obstacle spans x -1..1 and z -7..7, which leaves 3 m at either end before erosion
        // narrows the gaps.
        new NavBuilder()
            .AddArea(Flat(-10, -10, 10, 10))
            .AddObstacle(new Bounds(Vector3.Zero, new Vector3(2, 1, 14)))
            .Build();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.speed = 5f;
        agent.stoppingDistance = 0.1f;
        var target = new Vector3(5, 0, 0);
        Assert.True(agent.SetDestination(target));
        // Both conditions are needed: an agent can be within its stopping distance while it is
        // still moving.
        bool arrived = host.RunUntil(() => agent.remainingDistance <= agent.stoppingDistance && agent.velocity.Length() < 0.05f, 900);
        Assert.True(arrived, $"agent at {agent.transform.position}, remaining {agent.remainingDistance}");
        Assert.True(Flat2(agent.transform.position, target) < 0.3f);
        Assert.True(agent.hasPath); // the path stays after arrival
        // Turned (at its angular speed) to face along the last leg of its path.
        var corners = agent.path.corners;
        Assert.True(corners.Length >= 3);
        var leg = Vector3.Normalize(corners[^1] - corners[^2]);
        // A dot product above 0.7 means facing within about 45 degrees of the last leg.
        Assert.True(Vector3.Dot(agent.transform.forward, leg) > 0.7f, $"facing {agent.transform.forward}, leg {leg}");
    }

    /// <summary>20 x 20 m with a wall across the middle (x -1..1, z -8..8) and an agent west of it.</summary>
    private static (NavBuilder Builder, NavAgent Agent) WalledYard()
    {
        var builder = new NavBuilder()
            .AddArea(Flat(-10, -10, 10, 10))
            .AddObstacle(new Bounds(Vector3.Zero, new Vector3(2, 1, 16)));
        // The mesh is baked before the agent is added. The builder is handed back so that a test
        // can add an obstacle and re-bake only a region.
        builder.Build();
        return (builder, Agent(new Vector3(-5, 0, 0)));
    }

    [Fact]
    public void SetDestination_to_the_same_goal_on_an_unchanged_mesh_keeps_the_path()
    {
        using var host = EngineHost.Create(new EngineOptions());
        var (_, agent) = WalledYard();
        var target = new Vector3(5, 0, 0);
        Assert.True(agent.SetDestination(target));
        var path = agent.path;
        var corners = path.corners;
        Assert.True(corners.Length >= 3);
        // Walking first makes the remaining distance shorter than the planned one, so the check
        // below can tell the two apart.
        host.StepSeconds(1f);
        // Read after the walk, so that only searches made by the calls below are counted.
        long searches = NavPathfinder.Searches;
        float remaining = agent.remainingDistance;
        var steering = agent.steeringTarget;

        Assert.True(agent.SetDestination(target));
        Assert.Equal(searches, NavPathfinder.Searches);
        Assert.Same(path, agent.path);
        Assert.Same(corners, agent.path.corners); // the corner array is only rebuilt when the path changes
        Assert.Equal(steering, agent.steeringTarget);
        Assert.Equal(remaining, agent.remainingDistance, 3); // what is left of the path, not the length planned at the start
        Assert.True(agent.hasPath);

        // Another goal plans, and so does the old goal after it.
        Assert.True(agent.SetDestination(target + new Vector3(0, 0, 1)));
        Assert.True(agent.SetDestination(target));
        // One search for the shifted goal and one for the return to the first: only the latest
        // goal is held for reuse.
        Assert.Equal(searches + 2, NavPathfinder.Searches);
        Assert.NotSame(corners, agent.path.corners);
    }

    /// <summary>
    /// The text is both the case's label and the switch key. A key without a case would change
    /// nothing, the path would be kept and the search count below would fail.
    /// </summary>
    [Theory]
    [InlineData("carving away from the path")]
    [InlineData("rebuild")]
    [InlineData("region rebuild")]
    [InlineData("area cost")]
    [InlineData("area mask")]
    [InlineData("knocked behind the wall")]
    [InlineData("reset path")]
    public void SetDestination_to_the_same_goal_plans_again_after_the_mesh_or_the_agent_changed(string change)
    {
        using var host = EngineHost.Create(new EngineOptions());
        var (builder, agent) = WalledYard();
        var target = new Vector3(5, 0, 0);
        Assert.True(agent.SetDestination(target));
        host.StepSeconds(0.5f);
        long searches = NavPathfinder.Searches;
        switch (change)
        {
            case "carving away from the path":
                var crate = new GameObject("crate");
                crate.transform.position = new Vector3(5, 0, -6);
                crate.AddComponent<NavObstacle>().size = new Vector3(1, 1, 1);
                // Carving takes effect in the step, not when the component is added.
                host.Step();
                Assert.Equal(searches, NavPathfinder.Searches); // the step re-plans only paths the carving cuts
                Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, -6), out _, 0.1f, NavMesh.AllAreas));
                break;
            case "rebuild":
                NavMesh.Rebuild();
                break;
            case "region rebuild":
                builder.AddObstacle(new Bounds(new Vector3(5, 0, -6), Vector3.One));
                // Adding the obstacle does not alter the baked mesh by itself. The region reaches
                // 0.5 m past the obstacle on each side, enough to cover the 0.4 m by which erosion
                // widens it.
                NavMesh.RebuildRegion(new Bounds(new Vector3(5, 0, -6), new Vector3(2, 1, 2)));
                break;
            case "area cost":
                // Area 0 is the ground the path runs over, so its planned cost is out of date.
                NavMesh.SetAreaCost(0, 2f);
                break;
            case "area mask":
                // Bit 0 is the only area in this yard, so the same ground stays walkable and the
                // changed mask alone must cause the new search.
                agent.areaMask = 1;
                break;
            case "knocked behind the wall":
                agent.transform.position = new Vector3(3, 0, 0); // the corner it steered to is out of sight now
                host.Step();
                // Read again because the step that adopts the new position may itself plan; only
                // the SetDestination below is to be counted.
                searches = NavPathfinder.Searches;
                break;
            case "reset path":
                agent.ResetPath();
                break;
        }
        Assert.True(agent.SetDestination(target));
        Assert.Equal(searches + 1, NavPathfinder.Searches);
        var c = agent.path.corners;
        Assert.Equal(agent.nextPosition, c[0]); // planned from where the agent is now
        for (int i = 1; i < c.Length; i++)
            Assert.False(NavMesh.Raycast(c[i - 1], c[i], out _, agent.areaMask));
        // After a fresh plan, what remains is the full length of the new corners.
        Assert.Equal(Length(c), agent.remainingDistance, 3);
    }

    /// <summary>
    /// Sums the legs between neighbouring corners; with no corner or a single one the loop does not
    /// run and the length is 0.
    /// </summary>
    private static float Length(Vector3[] corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Length; i++)
            sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    [Fact]
    public void Move_slides_along_the_boundary_and_never_leaves_the_mesh()
    {
        using var host = EngineHost.Create(new EngineOptions());
        new NavBuilder().AddArea(Flat(-5, -5, 5, 5)).Build();
        var agent = Agent(new Vector3(4, 0, 0));
        host.Step();
        // From x = 4 this aims at x = 7. The mesh ends near 4.6, as erosion takes 0.4 m off the
        // edge at 5, so X is cut there.
        agent.Move(new Vector3(3, 0, 2)); // into the east edge
        var p = agent.transform.position;
        Assert.InRange(p.X, 4.3f, 4.61f);
        Assert.Equal(2f, p.Z, 2); // the tangential part survives
        // Each push goes into the east edge and along it by -0.9. From z = 2 about eight pushes
        // reach the south edge, so the rest press into the corner.
        for (int i = 0; i < 20; i++)
            agent.Move(new Vector3(1.3f, 0, -0.9f));
        p = agent.transform.position;
        Assert.True(NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas), $"left the mesh at {p}");
        // Sampling returns a point on the mesh unchanged, so equality shows that the agent stands
        // exactly on it.
        Assert.Equal(p, hit.position);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void A_transform_moved_by_other_code_is_adopted_and_snapped_onto_the_mesh()
    {
        using var host = EngineHost.Create(new EngineOptions());
        new NavBuilder().AddArea(Flat(-5, -5, 5, 5)).Build();
        var agent = Agent(Vector3.Zero);
        host.Step();
        agent.transform.position = new Vector3(2, 0.5f, 3); // knock-back
        host.Step();
        // X and Z are taken over from the transform while the height drops from 0.5 to the mesh.
        Assert.Equal(new Vector3(2, 0, 3), agent.transform.position);
        agent.transform.position = new Vector3(8, 0, 0); // off the mesh
        host.Step();
        Assert.InRange(agent.transform.position.X, 4.3f, 4.61f);
        Assert.Equal(0f, agent.transform.position.Z, 2);
    }

    [Fact]
    public void Disabling_drops_the_agent_and_enabling_snaps_it_to_the_mesh()
    {
        using var host = EngineHost.Create(new EngineOptions());
        new NavBuilder().AddArea(Flat(-5, -5, 5, 5)).Build();
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(4, 0, 4));
        agent.enabled = false;
        Assert.False(agent.hasPath);
        // A disabled agent refuses a goal by returning false, even though the goal lies on the
        // mesh.
        Assert.False(agent.SetDestination(new Vector3(4, 0, 4)));
        agent.transform.position = new Vector3(0, 3, 9);
        host.StepFrames(3);
        Assert.Equal(new Vector3(0, 3, 9), agent.transform.position); // a disabled agent leaves its transform alone
        agent.enabled = true;
        // No step lies between enabling and this check, so the snap happens during enabling: z = 9
        // goes to the eroded edge near 4.6 and Y from 3 to 0.
        Assert.InRange(agent.transform.position.Z, 4.3f, 4.61f);
        Assert.Equal(0f, agent.transform.position.Y);
        Assert.True(agent.isOnNavMesh);
    }

    [Fact]
    public void Partial_destination_walks_to_the_closest_reachable_point()
    {
        using var host = EngineHost.Create(new EngineOptions());
        // Nothing joins the two areas, as x 5..10 has no ground.
        new NavBuilder().AddArea(Flat(-5, -5, 5, 5)).AddArea(Flat(10, -5, 15, 5)).Build();
        var agent = Agent(Vector3.Zero);
        agent.speed = 6f;
        // True does not mean reachable: a partial path also counts as success, so callers have to
        // look at pathStatus.
        Assert.True(agent.SetDestination(new Vector3(12, 0, 0)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        host.StepSeconds(3f);
        Assert.InRange(agent.transform.position.X, 4f, 4.61f);
    }

    [Fact]
    public void Carving_obstacle_applies_in_the_next_step_and_crossing_agents_re_path()
    {
        using var host = EngineHost.Create(new EngineOptions());
        new NavBuilder().AddArea(Flat(-10, -10, 10, 10)).Build();
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.speed = 4f;
        var target = new Vector3(8, 0, 0);
        agent.SetDestination(target);
        // Two corners mean a straight walk, so any bend later on comes from the door.
        Assert.Equal(2, agent.path.cornerCount);

        var door = new GameObject("door");
        door.transform.position = new Vector3(0, 0, 0);
        var obstacle = door.AddComponent<NavObstacle>();
        // The door covers z -6..6 on ground that runs from -10 to 10, so it cuts the straight path
        // but leaves a way round each end.
        obstacle.size = new Vector3(1, 2, 12);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas)); // not yet
        host.Step();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
        Assert.True(agent.path.cornerCount >= 3, "the agent planned around the new obstacle");
        bool arrived = host.RunUntil(() => Flat2(agent.transform.position, target) < 0.2f, 1200);
        Assert.True(arrived, $"agent at {agent.transform.position}");

        // Deactivating the obstacle gives the ground back, again only once a step has run.
        door.SetActive(false);
        host.Step();
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Neighbours_sent_to_one_point_do_not_stack()
    {
        using var host = EngineHost.Create(new EngineOptions());
        new NavBuilder().AddArea(Flat(-15, -15, 15, 15)).Build();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 12; i++)
        {
            // Three rows of four, 1.5 m apart: i = 5 is column 1, row 1, at (-8.5, 0, -8.5). The
            // division is on integers.
            var a = Agent(new Vector3(-10 + (i % 4) * 1.5f, 0, -10 + (i / 4) * 1.5f), "enemy" + i);
            a.radius = 0.4f;
            agents.Add(a);
        }
        foreach (var a in agents)
            a.SetDestination(new Vector3(5, 0, 5));
        host.StepSeconds(10f);
        float closest = float.MaxValue;
        // Starting j at i + 1 visits each pair once and never compares an agent with itself.
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Flat2(agents[i].transform.position, agents[j].transform.position));
        // Two radii make 0.8 m, so this allows some squeezing but not two agents on one spot.
        Assert.True(closest > 0.5f, $"closest pair {closest}");
        foreach (var a in agents)
            Assert.True(Flat2(a.transform.position, new Vector3(5, 0, 5)) < 3f);
    }
}
