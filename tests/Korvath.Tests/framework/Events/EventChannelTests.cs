/*
 * Pins down the order and re-entrancy rules of typed event channels and of the components that
 * listen to them. A raise walks the registered listeners from the newest to the oldest, and the
 * tests change that list, or raise again, from inside a listener's callback. Probe writes its name
 * and the payload to a shared list, so an entry such as C1 tells both who was called and by which
 * raise. The component tests run inside an engine host, where enabling a listener registers it and
 * disabling or destroying it takes it off the channel.
 */
using Korvath.Engine;
using Korvath.Testing;
using OlvoStudio.Events;

namespace Korvath.Tests.framework.Events;

public sealed class EventChannelTests
{
    [Fact]
    public void Raising_without_listeners_does_nothing()
    {
        var channel = new IntEvent();
        channel.Raise(3);
        Assert.Equal(0, channel.ListenerCount);
    }

    [Fact]
    public void Last_registered_listener_hears_first()
    {
        var channel = new IntEvent();
        var heard = new List<string>();
        channel.AddListener(new Probe("A", heard));
        channel.AddListener(new Probe("B", heard));
        channel.AddListener(new Probe("C", heard));
        channel.Raise(1);
        Assert.Equal(["C1", "B1", "A1"], heard);
    }

    [Fact]
    public void A_listener_removing_itself_does_not_stop_the_raise()
    {
        var channel = new IntEvent();
        var heard = new List<string>();
        channel.AddListener(new Probe("A", heard));
        // The callback receives the probe itself, as no variable holds it here. Taking B out must
        // not make the walk skip A, which comes after it.
        channel.AddListener(new Probe("B", heard) { OnHeard = p => channel.RemoveListener(p) });
        channel.AddListener(new Probe("C", heard));
        channel.Raise(1);
        Assert.Equal(["C1", "B1", "A1"], heard);
        heard.Clear();
        channel.Raise(2);
        Assert.Equal(["C2", "A2"], heard);
    }

    [Fact]
    public void A_listener_removing_two_earlier_ones_does_not_end_the_raise_in_an_error()
    {
        var channel = new IntEvent();
        var heard = new List<string>();
        var a = new Probe("A", heard);
        var b = new Probe("B", heard);
        var c = new Probe("C", heard);
        channel.AddListener(a);
        channel.AddListener(b);
        channel.AddListener(c);
        // D takes itself and the next two out of the list, so three of four entries vanish while
        // the first is being handled. The walk has to go on to A without reaching for a position
        // that no longer exists.
        channel.AddListener(new Probe("D", heard)
        {
            OnHeard = p =>
            {
                channel.RemoveListener(p);
                channel.RemoveListener(c);
                channel.RemoveListener(b);
            },
        });
        channel.Raise(1);
        Assert.Equal(["D1", "A1"], heard);
    }

    // Listeners A, B, C, D are registered in that order, so a raise calls D, C, B, A. During the first
    // raise only, `caller` removes the listeners in `removes` (in that order) and then adds those in `adds`
    // ("E" is a new listener); each listener must be called at most once per raise.
    [Theory]
    [InlineData("D", "A", "", "DCB", "DCB")]
    [InlineData("D", "A,B", "", "DC", "DC")]
    [InlineData("C", "A", "", "DCB", "DCB")]
    [InlineData("D", "B,A", "", "DC", "DC")]
    [InlineData("C", "C", "", "DCBA", "DBA")]
    [InlineData("B", "D", "", "DCBA", "CBA")]
    [InlineData("B", "D,A", "", "DCB", "CB")]
    [InlineData("D", "D,C,B,A", "", "D", "")]
    [InlineData("C", "", "E", "DCBA", "EDCBA")]
    [InlineData("C", "C", "C", "DCBA", "CDBA")]
    [InlineData("D", "A", "A", "DCB", "ADCB")]
    [InlineData("B", "D,C", "E,D", "DCBA", "DEBA")]
    public void Each_listener_is_called_at_most_once_per_raise_whatever_listeners_do_meanwhile(
        string caller, string removes, string adds, string firstRaise, string secondRaise)
    {
        var channel = new IntEvent();
        var heard = new List<string>();
        var probes = new Dictionary<string, Probe>();
        bool acted = false;
        // All five probes exist before the first raise, as the callbacks look others up by name; E
        // gets into the channel only through adds. The row B / D,C / E,D runs so: D, C and B are
        // called, B leaves the list as A, B, E, D, then A is still called, and the next raise
        // gives DEBA.
        foreach (string name in new[] { "A", "B", "C", "D", "E" })
        {
            probes[name] = new Probe(name, heard)
            {
                OnHeard = p =>
                {
                    // The flag limits the changes to the caller's first call, so the second raise
                    // shows the list as they left it.
                    if (acted || name != caller)
                        return;
                    acted = true;
                    foreach (string r in Names(removes))
                        channel.RemoveListener(probes[r]);
                    foreach (string a in Names(adds))
                        channel.AddListener(probes[a]);
                },
            };
        }
        foreach (string name in new[] { "A", "B", "C", "D" })
            channel.AddListener(probes[name]);

        channel.Raise(1);
        Assert.Equal(firstRaise, string.Concat(heard).Replace("1", ""));
        heard.Clear();
        channel.Raise(2);
        Assert.Equal(secondRaise, string.Concat(heard).Replace("2", ""));

        // Splitting an empty text would give one empty name, and the lookup in probes would then
        // throw.
        static string[] Names(string list) => list.Length == 0 ? [] : list.Split(',');
    }

    [Fact]
    public void A_listener_raising_the_channel_again_runs_a_full_nested_raise()
    {
        var channel = new IntEvent();
        var heard = new List<string>();
        channel.AddListener(new Probe("A", heard));
        // The count is 2 just once, after C1 and B1; the nested raise then logs C2, B2 and A2
        // before the outer one gets to A. Without the condition B would raise without end.
        channel.AddListener(new Probe("B", heard) { OnHeard = _ => { if (heard.Count == 2) channel.Raise(2); } });
        channel.AddListener(new Probe("C", heard));
        channel.Raise(1);
        Assert.Equal(["C1", "B1", "C2", "B2", "A2", "A1"], heard);
    }

    [Fact]
    public void Steady_raises_allocate_nothing()
    {
        var channel = new IntEvent();
        var counter = new Counter();
        channel.AddListener(counter);
        channel.AddListener(new Counter());
        // Warms the channel up, so that one-time allocations fall outside the measured window;
        // raised starts at 1 to count this call.
        channel.Raise(0);

        int raised = 1;
        AllocationWindow.Result raises = AllocationWindow.Measure(() =>
        {
            for (int i = 0; i < 1000; i++, raised++)
                channel.Raise(i);
        });
        Assert.True(raises.Bytes == 0, "1000 raises: " + raises);
        // The variable grows inside the measured delegate, so this check holds however many times
        // that delegate runs.
        Assert.Equal(raised, counter.Count);
    }

    [Fact]
    public void A_listener_added_during_a_raise_waits_for_the_next_one()
    {
        var channel = new IntEvent();
        var heard = new List<string>();
        var late = new Probe("late", heard);
        channel.AddListener(new Probe("A", heard) { OnHeard = _ => channel.AddListener(late) });
        channel.Raise(1);
        Assert.Equal(["A1"], heard);
        channel.Raise(2);
        Assert.Equal(["A1", "late2", "A2"], heard);
    }

    [Fact]
    public void Adding_twice_keeps_one_registration_and_removing_unknown_changes_nothing()
    {
        var channel = new IntEvent();
        var heard = new List<string>();
        var a = new Probe("A", heard);
        channel.AddListener(a);
        channel.AddListener(a);
        channel.RemoveListener(new Probe("other", heard));
        channel.Raise(1);
        Assert.Equal(["A1"], heard);
        channel.RemoveListener(a);
        channel.Raise(2);
        Assert.Equal(["A1"], heard);
    }

    [Fact]
    public void Listener_components_follow_the_channel_while_enabled()
    {
        using var host = EngineHost.Create();
        var channel = new IntEvent();
        var heard = new List<string>();
        IntEventListener first = MakeListener("first", channel, heard);
        IntEventListener second = MakeListener("second", channel, heard);
        channel.Raise(1);
        Assert.Equal(["second1", "first1"], heard);

        heard.Clear();
        first.enabled = false;
        channel.Raise(2);
        Assert.Equal(["second2"], heard);

        heard.Clear();
        // Enabling registers the component anew at the end of the list, which is why first now
        // hears before second.
        first.enabled = true;
        channel.Raise(3);
        Assert.Equal(["first3", "second3"], heard);

        heard.Clear();
        EngineObject.Destroy(second.gameObject);
        host.Step();
        channel.Raise(4);
        Assert.Equal(["first4"], heard);
    }

    [Fact]
    public void Void_channel_reaches_void_listener_responses()
    {
        using var host = EngineHost.Create();
        var channel = new VoidEvent();
        var go = new GameObject("listener");
        go.SetActive(false);
        var listener = go.AddComponent<VoidEventListener>();
        listener.GameEvent = channel;
        int calls = 0;
        listener.EventResponse!.AddListener(_ => calls++);
        go.SetActive(true);
        channel.Raise();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_listener_without_channel_or_response_ignores_everything()
    {
        using var host = EngineHost.Create();
        var listener = new GameObject("bare").AddComponent<IntEventListener>();
        // GameEvent is never set here either, so the direct call and both enabled switches run
        // with nothing to act on; the test passes if none of them throws.
        listener.EventResponse = null;
        listener.OnEventRaised(5);
        listener.enabled = false;
        listener.enabled = true;
    }

    private static IntEventListener MakeListener(string name, IntEvent channel, List<string> heard)
    {
        var go = new GameObject(name);
        // The object stays inactive while the component is set up, so that its channel is in place
        // when activation enables and registers it.
        go.SetActive(false);
        var listener = go.AddComponent<IntEventListener>();
        listener.GameEvent = channel;
        listener.EventResponse!.AddListener(v => heard.Add(name + v));
        go.SetActive(true);
        return listener;
    }

    /// <summary>
    /// Counts without building strings, so bytes measured in the allocation test cannot come from
    /// the listener.
    /// </summary>
    private sealed class Counter : IGameEventListener<int>
    {
        public int Count { get; private set; }

        public void OnEventRaised(int item) => Count++;
    }

    private sealed class Probe(string name, List<string> heard) : IGameEventListener<int>
    {
        public Action<Probe>? OnHeard { get; init; }

        public void OnEventRaised(int item)
        {
            // Logged before the callback runs, since the nested raise test decides by the length
            // of this list.
            heard.Add(name + item);
            OnHeard?.Invoke(this);
        }
    }
}
