/*
 * Checks the factory that makes typed lists from a runtime Type, and that JSON reading and
 * writing, once warmed up, cause no further compilation on the calling thread. Holder and its
 * nested Sample supply lists of values, strings, structs and classes for both checks.
 */
using System.Collections;
using System.Runtime;
using Korvath.Engine.Json;

namespace Korvath.Engine.Tests.Core;

public class RuntimeListsTests
{
    public struct Sample
    {
        public int id;
        public float weight;
    }

    public class Holder
    {
        public List<int> numbers = [];
        public List<string> names = [];
        public List<Sample> samples = [];
        public List<Holder> children = [];
    }

    public static TheoryData<Type> ListTypes => [typeof(List<int>), typeof(List<string>), typeof(List<Sample>), typeof(List<Holder>)];

    [Theory]
    [MemberData(nameof(ListTypes))]
    public void Makes_lists_of_the_type_asked_with_the_room_asked(Type listType)
    {
        IList? list = RuntimeLists.Create(listType, 17);

        Assert.NotNull(list);
        Assert.IsType(listType, list);
        Assert.Empty(list);
        // A list that grew by doubling would pass through 4, 8, 16 and 32, so exactly 17 shows
        // that the requested capacity was applied.
        Assert.Equal(17, RuntimeLists.CapacityOf(list));
    }

    [Fact]
    public void Other_collections_are_not_made_and_measure_by_their_count()
    {
        Assert.Null(RuntimeLists.Create(typeof(ArrayList), 4));
        Assert.Null(RuntimeLists.Create(typeof(int[]), 4));
        Assert.Equal(2, RuntimeLists.CapacityOf(new ArrayList { 1, 2 }));
    }

    [Fact]
    public void Reading_records_again_compiles_nothing_on_the_reading_thread()
    {
        // A constructor or property called through reflection gets a stub emitted and compiled on its second call;
        // lists and records made directly do not, so a second and third read of the same shapes compile nothing.
        const string json = """{"numbers":[1,2,3],"names":["a","b"],"samples":[{"id":1,"weight":0.5}],"children":[{"numbers":[4]}]}""";
        Holder first = FieldJson.FromJson<Holder>(json);
        // Writing is warmed up too, because the measured span below also calls ToJson.
        FieldJson.ToJson(first);

        // Counting only the current thread keeps compilation on other threads, such as parallel
        // tests or background tiering, out of the difference.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Holder second = FieldJson.FromJson<Holder>(json);
        Holder third = FieldJson.FromJson<Holder>(FieldJson.ToJson(second));
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0, compiled);
        Assert.Equal([1, 2, 3], third.numbers);
        Assert.Equal(["a", "b"], third.names);
        Assert.Equal(0.5f, Assert.Single(third.samples).weight);
        Assert.Equal([4], Assert.Single(third.children).numbers);
    }
}
