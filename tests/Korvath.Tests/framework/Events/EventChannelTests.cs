using Korvath.Engine;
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
        listener.EventResponse = null;
        listener.OnEventRaised(5);
        listener.enabled = false;
        listener.enabled = true;
    }

    private static IntEventListener MakeListener(string name, IntEvent channel, List<string> heard)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var listener = go.AddComponent<IntEventListener>();
        listener.GameEvent = channel;
        listener.EventResponse!.AddListener(v => heard.Add(name + v));
        go.SetActive(true);
        return listener;
    }

    private sealed class Probe(string name, List<string> heard) : IGameEventListener<int>
    {
        public Action<Probe>? OnHeard { get; init; }

        public void OnEventRaised(int item)
        {
            heard.Add(name + item);
            OnHeard?.Invoke(this);
        }
    }
}
