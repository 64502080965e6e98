/*
 * Checks that the simulation is repeatable: Run builds one scene in a fresh host, steps it through
 * 600 frames and returns a single string of sampled poses, final poses and callback lines. The
 * test calls Run twice and compares the strings, so a difference in motion, callback order or
 * object order fails it.
 */
using System.Numerics;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class WorldDeterminismTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Shared by the agents and balls of one run, so the order of callbacks between objects is
        /// compared too. It must be set before the first step, because the callbacks add to it.
        /// </summary>
        public List<string> Log = null!;

        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Time.frameCount} enter {name}>{other.name}");

        protected internal override void OnCollisionEnter(Collision collision) => Log.Add($"{Time.frameCount} hit {name}>{collision.collider.name}");
    }

    private static string Run()
    {
        using var host = PhysicsTestWorld.Create();
        var log = new List<string>();
        var ground = new Bounds();
        ground.SetMinMax(new Vector3(-20, 0, -20), new Vector3(20, 0, 20));
        // The obstacle has the same size as the wall collider below, so agents crossing from
        // negative to positive x must path around it.
        new NavBuilder().AddArea(ground).AddObstacle(new Bounds(Vector3.Zero, new Vector3(2, 2, 10))).Build();
        PhysicsTestWorld.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        PhysicsTestWorld.Box(Vector3.Zero, new Vector3(2, 2, 10), name: "wall");
        var agents = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("agent" + i);
            go.transform.position = new Vector3(-10 + i, 0, -6 + i * 1.5f);
            var agent = go.AddComponent<NavAgent>();
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            go.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            go.AddComponent<Counter>().Log = log;
            agent.SetDestination(new Vector3(10 - i, 0, 6 - i * 1.5f));
            agents.Add(agent);
        }
        for (int i = 0; i < 6; i++)
        {
            var ball = PhysicsTestWorld.Body(new Vector3(-3 + i, 3 + i, -3), gravity: true, name: "ball" + i);
            ball.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
            ball.gameObject.AddComponent<Counter>().Log = log;
            ball.velocity = new Vector3(1, 0, 0.5f * i);
            PhysicsTestWorld.Sphere(new Vector3(-8 + i * 3, 0.5f, 0), 1f, trigger: true, name: "zone" + i);
        }
        var hash = new System.Text.StringBuilder();
        for (int frame = 0; frame < 600; frame++)
        {
            // Uneven frame times make the check harder: 200 frames of 1/30 s and 400 of 1/60 s,
            // about 13.3 s in total.
            host.Step(frame % 3 == 0 ? 1f / 30f : 1f / 60f);
            // Samples at frames 0, 50, up to 550, giving 12 samples of 8 agents, so paths that
            // differ but end alike are still caught.
            if (frame % 50 == 0)
                foreach (var a in agents)
                    hash.Append(a.transform.position.ToString("F5", null)).Append(';');
        }
        foreach (var go in EngineObject.FindObjectsByType<Rigidbody>())
            hash.Append(go.name).Append(go.transform.position.ToString("F5", null)).Append(go.transform.rotation.ToString()).Append(';');
        hash.Append(string.Join("|", log));
        return hash.ToString();
    }

    [Fact]
    public void Same_scene_and_steps_give_identical_poses_and_callbacks()
    {
        string first = Run();
        string second = Run();
        // Two runs without callbacks would also be equal, so the scene must be shown to produce
        // both kinds.
        Assert.Contains("enter", first);
        Assert.Contains("hit", first);
        Assert.Equal(first, second);
    }
}
