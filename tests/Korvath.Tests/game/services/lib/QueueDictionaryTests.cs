/*
 * Checks QueueDictionary, a first-in first-out queue whose entries can also be read, written and
 * removed by key. A key that is present keeps its place, and Dequeue returns the value alone, so
 * the tests read the order from the values that come out.
 */
using _Game.Scripts.Scripts_Korvath.GeneralComponents;

namespace Korvath.Tests.game.services.lib;

public sealed class QueueDictionaryTests
{
    [Fact]
    public void A_key_added_again_changes_nothing_and_entries_leave_oldest_first()
    {
        var q = new QueueDictionary<string, int>();
        q.Enqueue("a", 1);
        q.Enqueue("b", 2);
        q.Enqueue("a", 3);
        Assert.Equal(2, q.Count);
        // The second Enqueue of a is ignored, value included: 1 comes out, not 3.
        Assert.Equal(1, q.Dequeue());
        Assert.Equal(2, q.Dequeue());
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void Writing_a_present_key_keeps_its_place_and_a_new_key_joins_the_end()
    {
        var q = new QueueDictionary<string, int>();
        q.Enqueue("a", 1);
        q.Enqueue("b", 2);
        q["a"] = 5;
        q["c"] = 7;
        Assert.Equal(5, q["a"]);
        // Array elements are evaluated left to right, so this lists the values in leaving order,
        // and a still leads with its new value 5.
        Assert.Equal([5, 2, 7], new[] { q.Dequeue(), q.Dequeue(), q.Dequeue() });
    }

    [Fact]
    public void Removing_a_key_keeps_the_order_of_the_rest()
    {
        var q = new QueueDictionary<string, int>();
        q.Enqueue("a", 1);
        q.Enqueue("b", 2);
        q.Enqueue("c", 3);
        Assert.True(q.Remove("a"));
        Assert.False(q.Remove("a"));
        Assert.False(q.ContainsKey("a"));
        Assert.Equal(2, q.Count);
        Assert.Equal(2, q.Dequeue());
        Assert.Equal(3, q.Dequeue());
    }

    [Fact]
    public void An_empty_collection_and_a_missing_key_raise_their_errors()
    {
        var q = new QueueDictionary<string, int>();
        Assert.Equal("The collection is empty.", Assert.Throws<InvalidOperationException>(() => q.Dequeue()).Message);
        Assert.Equal("The key does not exist in the collection.", Assert.Throws<KeyNotFoundException>(() => q["x"]).Message);
    }
}
