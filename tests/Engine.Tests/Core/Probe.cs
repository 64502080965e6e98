/*
 * Gives tests behaviours that write "Id.Callback" lines into one static journal, with subclasses
 * that differ only in the execution order they carry or inherit. The journal outlives a host, so a
 * test has to clear it before counting on its contents.
 */
using Korvath.Engine;

namespace Korvath.Engine.Tests.Core;

/// <summary>Records every callback into a shared journal so tests can assert the order of phases.</summary>
internal class Probe : Behaviour
{
    public static readonly List<string> Journal = [];

    public string Id = "";

    protected internal override void Awake() => Journal.Add($"{Id}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Id}.Start");

    protected internal override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{Id}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable:{gameObject.activeInHierarchy}");

    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

[ExecutionOrder(-100)]
internal class EarlyProbe : Probe;

internal sealed class InheritsEarly : EarlyProbe;

[ExecutionOrder(50)]
internal sealed class LateProbe : Probe;

internal static class Probes
{
    /// <summary>
    /// The id is set after AddComponent returns, so a callback run inside AddComponent would
    /// journal an empty id. SceneTests expects "level.Awake", which holds only if scene building
    /// delays Awake.
    /// </summary>
    public static T Add<T>(GameObject go, string id) where T : Probe, new()
    {
        var p = go.AddComponent<T>();
        p.Id = id;
        return p;
    }
}
