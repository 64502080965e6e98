/*
 * Groups tests of unrelated helpers: bit operations, Fibonacci numbers, tagged logging, delayed
 * calls, spawn points and a component that faces away from its target. The arithmetic tests run
 * without an engine. The others create a host, let frames or seconds pass where needed, and then
 * check the log or the scene.
 */
using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.Utilities;

namespace Korvath.Tests.framework.Utilities;

public sealed class UtilityComponentsTests
{
    /// <summary>
    /// Bit 3 gives 8, and bit 31 is the sign bit, hence int.MinValue. C# takes a shift count modulo
    /// 32, so an unchecked index of 32 would set bit 0 and give 1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 8)]
    [InlineData(32, 0, 0)]
    [InlineData(-1, 5, 5)]
    [InlineData(31, 0, int.MinValue)]
    public void Setting_a_bit_ignores_indexes_outside_the_word(int index, int data, int expected)
    {
        Assert.Equal(expected, Bitwise.SetBitValue(index, data));
    }

    [Fact]
    public void Reading_and_clearing_bits()
    {
        // -1 has all 32 bits set, so false at index -1 can only come from the range check, and
        // true at 31 reads the sign bit.
        Assert.False(Bitwise.GetBitValue(-1, -1));
        Assert.True(Bitwise.GetBitValue(31, -1));
        Assert.Equal(0, Bitwise.ResetBitValue(0, 1));
        Assert.Equal(1, Bitwise.ResetBitValue(40, 1));
    }

    /// <summary>
    /// 46 is the last index whose Fibonacci number fits an int; the next is 2971215073.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(10, 55)]
    [InlineData(46, 1836311903)]
    public void Binet_gives_the_fibonacci_numbers(int n, int expected)
    {
        Assert.Equal(expected, Fibonacci.Binet(n));
    }

    [Fact]
    public void Simple_series_wraps_on_overflow()
    {
        // 5 + 5 * 2 is 15. The same sum with int.MaxValue wraps around to 2147483645, and the
        // expected value needs unchecked because the compiler rejects an overflowing constant.
        Assert.Equal(15, Fibonacci.Simple(5, 2));
        Assert.Equal(unchecked(int.MaxValue + int.MaxValue * 2), Fibonacci.Simple(int.MaxValue, 2));
    }

    [Fact]
    public void Event_lines_are_tagged_per_service()
    {
        using var host = EngineHost.Create();
        int before = host.Log.Entries.Count;
        // Without a service nothing is logged at all, so the entry count stays the same.
        OLogger.LogEvent("nothing", null);
        Assert.Equal(before, host.Log.Entries.Count);

        OLogger.LogEvent("level_up", EventLogType.Firebase);
        Assert.True(host.Log.Contains("<color=yellow><b>[FB_EVENT]</b></color> <color=white>level_up</color>"));

        // The text is matched exactly as it is logged, spelling included.
        host.Log.ExpectError("un valid event type");
        OLogger.LogEvent("x", (EventLogType)7);
        Assert.True(host.Log.Contains("un valid event type", LogLevel.Error));

        OLogger.Log("hello");
        Assert.True(host.Log.Contains("<color=orange><b>[OLVO]</b></color> hello", LogLevel.Info));
        host.Log.ExpectError("[OLVO]</b></color> broken");
        OLogger.LogError("broken");
        Assert.True(host.Log.Contains("<color=red><b>[OLVO]</b></color> broken", LogLevel.Error));
    }

    [Fact]
    public void Delayed_call_waits_game_time_and_stops_with_its_owner()
    {
        using var host = EngineHost.Create();
        var owner = new GameObject("owner").AddComponent<SpawnerHolder>();
        var stopped = new GameObject("stopped").AddComponent<SpawnerHolder>();
        int calls = 0;
        int stoppedCalls = 0;
        Executer.RunAfter(owner, 1f, () => calls++);
        Executer.RunAfter(stopped, 1f, () => stoppedCalls++);
        host.StepSeconds(0.5f);
        // Both calls are due after 1 second. This owner goes inactive at 0.5, so at 1.1 seconds
        // only the other call has run.
        stopped.gameObject.SetActive(false);
        Assert.Equal(0, calls);
        host.StepSeconds(0.6f);
        Assert.Equal(1, calls);
        Assert.Equal(0, stoppedCalls);
    }

    [Fact]
    public void Spawn_points_filter_switched_off_slots_and_pick_the_nearest_free_one()
    {
        using var host = EngineHost.Create();
        Transform Slot(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0f, 0f);
            return go.transform;
        }
        Transform a = Slot("a", -2f);
        Transform b = Slot("b", 2f);
        Transform off = Slot("off", 0.5f);
        off.gameObject.SetActive(false);
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.place1SpawnPoints = [a, b, off];
        // The points can't be read before the spawner's first frame. ToList reads the sequence
        // inside the lambda, where the exception is expected.
        Assert.Throws<KeyNotFoundException>(() => spawner.GetPoints(SpawnPlace.Place1).ToList());
        host.Step();

        List<SpawnPoint> points = spawner.GetPoints(SpawnPlace.Place1).ToList();
        Assert.Equal([a, b], points.Select(p => p.transform));
        // A place with no points assigned gives an empty sequence once the frame has run, not an
        // exception.
        Assert.Empty(spawner.GetPoints(SpawnPlace.Place2));

        Transform target = Slot("target", 0f);
        // Both points lie 2 away from the target, so the earlier one in the list wins. Each point
        // marked as not empty is then passed over, until none is left and the result is null.
        Assert.Same(a, Spawner.GetClosestAvailablePointFor(target, points)!.transform);
        points[0].IsEmpty = false;
        Assert.Same(b, Spawner.GetClosestAvailablePointFor(target, points)!.transform);
        points[1].IsEmpty = false;
        Assert.Null(Spawner.GetClosestAvailablePointFor(target, points));
    }

    [Fact]
    public void Target_looker_faces_away_and_hides_its_mesh_when_close()
    {
        using var host = EngineHost.Create();
        var target = new GameObject("target");
        var looker = new GameObject("looker");
        // The target sits at the origin, so facing away from it means looking along +Z.
        looker.transform.position = new Vector3(0f, 0f, 2.5f);
        MeshRenderer mesh = looker.AddComponent<MeshRenderer>();
        TargetLooker look = looker.AddComponent<TargetLooker>();
        look.target = target.transform;
        look.hideRendererWhenClose = true;

        host.Step();
        // 2.5 still counts as close and 2.6 does not, which places the limit between them with 2.5
        // on the hidden side.
        Assert.False(mesh.enabled);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), looker.transform.forward) < 1e-4f);

        looker.transform.position = new Vector3(0f, 0f, 2.6f);
        host.Step();
        Assert.True(mesh.enabled);
    }

    /// <summary>
    /// An empty component that only serves as the owner of delayed calls.
    /// </summary>
    private sealed class SpawnerHolder : Behaviour;
}
