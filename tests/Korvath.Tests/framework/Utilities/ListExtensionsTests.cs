/*
 * Checks the list and sequence helpers: emptiness, random picks, shuffling, extremes by key,
 * chunking, array resizing and iteration. Random results are tested by properties that hold for
 * each draw, such as an excluded element never coming up, not by exact values. Where Rng is
 * seeded, this keeps a failure repeatable.
 */
using Korvath.Engine;
using OlvoStudio.Utilities.Extensions;

namespace Korvath.Tests.framework.Utilities;

public sealed class ListExtensionsTests
{
    [Fact]
    public void Emptiness_test_covers_absent_lists_and_texts()
    {
        // An extension method is a static call, so a null list arrives as an argument and can be
        // tested without throwing.
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.True("".IsNullOrEmpty());
        Assert.False("a".IsNullOrEmpty());
    }

    [Fact]
    public void Random_picks_on_empty_lists_fail_with_their_messages()
    {
        var empty = new List<string>();
        Assert.Equal("Cannot get a random element from an empty list", Assert.Throws<IndexOutOfRangeException>(() => empty.RandomElement()).Message);
        Assert.Equal("Cannot remove a random element from an empty list", Assert.Throws<IndexOutOfRangeException>(() => empty.RemoveRandomElement()).Message);
        Assert.Equal("Cannot collect from an empty list", Assert.Throws<IndexOutOfRangeException>(() => empty.CollectAllowedElements(["a"])).Message);
        var all = new List<string> { "a", "b", "c" };
        // Excluding each element of a filled list leaves no candidate and fails with the same
        // message as an empty list.
        Assert.Equal("Cannot get a random element from an empty list", Assert.Throws<IndexOutOfRangeException>(() => all.RandomElement(new List<string> { "a", "b", "c" })).Message);
    }

    [Fact]
    public void Random_picks_respect_exclusions_and_the_last_element()
    {
        Rng.InitState(7);
        var pair = new List<string> { "p", "q" };
        var three = new List<string> { "p", "q", "r" };
        // Fifty draws make a wrong pick very likely to show: an even choice among three would miss
        // "r" each time with a chance of about 1.6e-9.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal("b", new List<string> { "a", "b" }.RandomElement(new[] { "a" }));
            Assert.Equal("p", pair.RandomElementExcludeLastIfPossible());
            Assert.NotEqual("r", three.RandomElementExcludeLastIfPossible());
        }
        // A single element is also the last one, and with no other choice it is returned instead
        // of failing.
        Assert.Equal("p", new List<string> { "p" }.RandomElementExcludeLastIfPossible());
        Assert.Equal(["p", "q", "r"], three);
        // Filtering keeps order and duplicates, so both "a" entries remain.
        Assert.Equal(["a", "a"], new List<string> { "a", "b", "a" }.CollectAllowedElements(["b"]));
    }

    [Fact]
    public void Remove_random_element_takes_it_out_of_the_list()
    {
        // The values are distinct, so the absence of the taken value proves that this very element
        // was removed.
        var list = new List<int> { 1, 2, 3 };
        int taken = list.RemoveRandomElement();
        Assert.Equal(2, list.Count);
        Assert.DoesNotContain(taken, list);
    }

    [Fact]
    public void Shuffle_keeps_the_elements()
    {
        Rng.InitState(3);
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        // Sorting the result and comparing it with 0 to 19 shows that nothing was lost or doubled;
        // the shuffled order itself is not checked.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
    }

    [Fact]
    public void Extremes_by_key_keep_the_first_of_equal_keys()
    {
        var items = new[] { ("x", 5), ("y", 7), ("z", 7) };
        // "y" and "z" share the key 7, and the earlier one wins; a comparison that also replaced
        // on equal keys would return "z".
        Assert.Equal("y", items.MaxElement(i => i.Item2).Item1);
        Assert.Equal("x", new[] { ("x", 3), ("y", 3) }.MinElement(i => i.Item2).Item1);
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().MaxElement(i => i));
    }

    [Fact]
    public void Split_cuts_consecutive_chunks_with_a_shorter_last_one()
    {
        var ten = Enumerable.Range(0, 10).ToList();
        // Ten elements in threes give 0-2, 3-5, 6-8 and a last chunk holding only 9.
        var chunks = ten.Split(3).Select(c => c.ToList()).ToList();
        Assert.Equal([3, 3, 3, 1], chunks.Select(c => c.Count));
        Assert.Equal([9], chunks[3]);
        Assert.Empty(new List<int>().Split(3));
    }

    [Fact]
    public void Resize_array_keeps_old_cells_and_fills_defaults()
    {
        var grid = new int[2, 2] { { 1, 2 }, { 3, 4 } };
        // Passed by ref because an array cannot grow: the caller's variable must receive a new
        // one.
        ListExtensions.ResizeArray(ref grid, 3, 4);
        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal(4, grid.GetLength(1));
        // Cells keep their row and column. A flat copy into the wider array would have moved this
        // 4 from [1, 1] to [0, 3].
        Assert.Equal(4, grid[1, 1]);
        Assert.Equal(2, grid[0, 1]);
        Assert.Equal(0, grid[2, 3]);
    }

    [Fact]
    public void For_each_visits_in_order()
    {
        var seen = new List<int>();
        new[] { 3, 1, 2 }.ForEach(seen.Add);
        Assert.Equal([3, 1, 2], seen);
    }
}
