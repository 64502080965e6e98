/*
 * Pins down how EngineEvent treats changes to its listeners. A call runs the listeners present
 * when it began, so adding or removing during it shows from the next call on, nested calls
 * included. The last test checks that such changes cost no memory once the event has held that
 * many listeners.
 */
using Korvath.Testing;

namespace Korvath.Engine.Tests.Core;

/// <summary>Runtime listeners of engine events: who runs when the list changes during a call, and what a change costs.</summary>
public sealed class EngineEventTests
{
    [Fact]
    public void A_listener_added_during_a_call_runs_from_the_next_call_and_one_removed_during_a_call_still_runs_in_it()
    {
        var e = new EngineEvent<int>();
        var calls = new List<string>();
        Action<int>? late = null;
        Action<int> second = v => calls.Add("second " + v);
        Action<int> first = v =>
        {
            calls.Add("first " + v);
            if (v == 1)
            {
                late = w => calls.Add("late " + w);
                e.AddListener(late);
                // The running call still reaches second, giving "second 1"; the call with 2 finds
                // first and late in the list.
                e.RemoveListener(second);
            }
        };
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], calls);
    }

    [Fact]
    public void A_nested_call_after_a_change_sees_the_new_listeners_while_the_outer_call_finishes_the_old_ones()
    {
        var e = new EngineEvent();
        var calls = new List<string>();
        bool nested = false;
        Action b = () => calls.Add("b");
        Action a = () =>
        {
            calls.Add("a");
            // Ends the nested call's own run of this listener, which would otherwise recurse
            // without end.
            if (nested)
                return;
            nested = true;
            e.RemoveListener(b);
            // The nested call no longer has b and logs just "a"; the outer one then goes on to b,
            // which makes a, a, b.
            e.Invoke();
        };
        e.AddListener(a);
        e.AddListener(b);

        e.Invoke();

        Assert.Equal(["a", "a", "b"], calls);
    }

    [Fact]
    public void Adding_and_removing_listeners_within_the_count_reached_before_allocates_nothing()
    {
        var e = new EngineEvent<int>();
        Action<int>[] listeners = [_ => { }, _ => { }, _ => { }, _ => { }, _ => { }];
        foreach (Action<int> l in listeners)
            e.AddListener(l);
        foreach (Action<int> l in listeners)
            e.RemoveListener(l);
        // Filling, emptying and invoking once brings the event's storage to its size for five
        // listeners before anything is measured.
        e.Invoke(0);

        AllocationWindow.Result rounds = AllocationWindow.Measure(() =>
        {
            for (int round = 0; round < 10; round++)
            {
                for (int i = 0; i < listeners.Length; i++)
                    e.AddListener(listeners[i]);
                // Invoking between the changes matters: a list copied on the first change after a
                // call would show up as bytes here.
                e.Invoke(round);
                for (int i = 0; i < listeners.Length; i++)
                    e.RemoveListener(listeners[i]);
                e.Invoke(round);
            }
        });
        Assert.True(rounds.Bytes == 0, "10 rounds: " + rounds);
    }
}
