/*
 * Builds small worlds for the physics tests and records the callbacks they produce. Create writes
 * a settings file to a fresh temporary folder and starts a host from it; the builders then add
 * bodies and colliders, and StepPhysics advances time. A PhysicsProbe added to an object turns its
 * trigger and collision callbacks into text lines that a test can search or count.
 */
using System.Numerics;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

/// <summary>Hosts with a small settings file (named layers, one ignored layer pair) and builders for bodies.</summary>
internal static class PhysicsTestWorld
{
    /// <summary>
    /// Used both as the host's fixed step and as the time passed to each Step call, so one call
    /// matches one physics step; 50 of them make one second.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// A layer's number is its position in the list, so the empty names hold places: "Ignore
    /// Raycast" is 2, Player 8 and Enemy 10. Removing one would shift the layers after it.
    /// </summary>
    public const string Settings = """
        {
          "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Pickup", "Enemy"],
          "physics": { "ignore": [["Player", "Enemy"]] }
        }
        """;

    public static EngineHost Create(string settings = Settings)
    {
        // The random name keeps hosts from sharing a settings file. The file must exist before
        // EngineHost.Create is given the folder.
        var dir = Path.Combine(Path.GetTempPath(), "korvath-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "settings"));
        File.WriteAllText(Path.Combine(dir, "settings", "engine.json"), settings);
        return EngineHost.Create(new EngineOptions { AssetsDirectory = dir, FixedDeltaTime = Step });
    }

    /// <summary>Runs exactly one physics step.</summary>
    public static void StepPhysics(this EngineHost host, int steps = 1)
    {
        for (int i = 0; i < steps; i++)
            host.Step(Step);
    }

    /// <summary>
    /// Makes a body without a collider and with gravity off, so it neither touches anything nor
    /// falls unless the test asks for it.
    /// </summary>
    public static Rigidbody Body(Vector3 position, bool kinematic = false, bool gravity = false, string name = "body")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static SphereCollider Sphere(Vector3 position, float radius = 0.5f, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    public static BoxCollider Box(Vector3 position, Vector3 size, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }
}

/// <summary>Writes every physics callback it receives as "Kind:self>other".</summary>
internal sealed class PhysicsProbe : Behaviour
{
    public readonly List<string> Events = [];
    public Collision? LastCollision;
    public int LastContactCount;
    public Vector3 LastPoint;
    public Vector3 LastNormal;
    public Collider? LastOther;

    /// <summary>Optional log shared by several probes, to check the order across objects.</summary>
    public List<string>? Shared { get; set; }

    private void Record(string kind, Collider other)
    {
        var line = kind + ":" + gameObject.name + ">" + other.gameObject.name;
        Events.Add(line);
        Shared?.Add(line);
    }

    protected internal override void OnTriggerEnter(Collider other) => Record("TriggerEnter", other);

    protected internal override void OnTriggerStay(Collider other) => Record("TriggerStay", other);

    protected internal override void OnTriggerExit(Collider other) => Record("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Record("CollisionEnter", collision.collider);
        LastCollision = collision;
        LastOther = collision.collider;
        LastContactCount = collision.contactCount;
        // Without contacts, LastPoint and LastNormal keep the values of an earlier collision, so
        // read them together with LastContactCount.
        if (collision.contactCount > 0)
        {
            LastPoint = collision.GetContact(0).point;
            LastNormal = collision.GetContact(0).normal;
        }
    }

    protected internal override void OnCollisionStay(Collision collision) => Record("CollisionStay", collision.collider);

    protected internal override void OnCollisionExit(Collision collision) => Record("CollisionExit", collision.collider);

    /// <summary>
    /// Matches the start of the line: "CollisionEnter" counts every such event, while
    /// "CollisionEnter:a&gt;b" narrows it to one pair but also matches an other object named "bc".
    /// </summary>
    public int Count(string prefix)
    {
        int n = 0;
        foreach (var e in Events)
            if (e.StartsWith(prefix, StringComparison.Ordinal))
                n++;
        return n;
    }
}
