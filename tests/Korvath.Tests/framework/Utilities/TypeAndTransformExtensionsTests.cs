/*
 * Covers enum conversion and the transform helpers for deep search, ancestor scale, nearest
 * selection and required components. The enum test runs without an engine, while the others build
 * small object trees in a fresh host. Expected arrays are compared element by element, so they fix
 * the order of the results as well as their content.
 */
using System.ComponentModel;
using Korvath.Engine;
using OlvoStudio.Utilities.Extensions;

namespace Korvath.Tests.framework.Utilities;

public sealed class TypeAndTransformExtensionsTests
{
    private enum Sample
    {
        [Description("minus")] Minus = -1,
        Zero = 0,
        Two = 2,
    }

    [Fact]
    public void Enum_helpers_read_numbers_names_and_annotations()
    {
        Assert.Equal(Sample.Two, 2.ToEnum<Sample>());
        // No member has the value 5, yet the number converts as a plain cast would, without an
        // error.
        Assert.Equal((Sample)5, 5.ToEnum<Sample>());
        Assert.Equal(Sample.Two, "Two".ToEnum<Sample>());
        Assert.Equal(Sample.Two, "2".ToEnum<Sample>());
        // Names are case-sensitive, while digits in a text are read as the value.
        Assert.Throws<ArgumentException>(() => "two".ToEnum<Sample>());
        // Minus comes first here, whereas Enum.GetValues sorts by unsigned value and would put -1
        // last.
        Assert.Equal([Sample.Minus, Sample.Zero, Sample.Two], TypeExtensions.Values<Sample>());
        Assert.Throws<ArgumentException>(() => TypeExtensions.Values<int>());
        Assert.Equal("minus", Sample.Minus.GetAttributeOfType<DescriptionAttribute>()!.Description);
        Assert.Null(Sample.Zero.GetAttributeOfType<DescriptionAttribute>());
    }

    [Fact]
    public void Deep_searches_walk_breadth_first_and_stop_at_a_named_child()
    {
        using var host = EngineHost.Create();
        var root = new GameObject("root");
        // The tree is root with children "target" (a) and "b", each holding another "target" below
        // it.
        var a = new GameObject("target");
        a.transform.SetParent(root.transform);
        var inner = new GameObject("target");
        inner.transform.SetParent(a.transform);
        var b = new GameObject("b");
        b.transform.SetParent(root.transform);
        var deepB = new GameObject("target");
        deepB.transform.SetParent(b.transform);

        Assert.Same(a.transform, root.transform.FindDeepComponentInChildren("target"));
        // The search does not go below a match, so the "target" inside a is left out, while b does
        // not match and is searched further.
        Assert.Equal([a.transform, deepB.transform], root.transform.FindDeepComponentsInChildren("target"));
        Assert.Null(root.transform.FindDeepComponentInChildren("none"));
        Assert.Equal([a.transform, b.transform], root.transform.GetChildren());
    }

    [Fact]
    public void True_scale_multiplies_the_ancestors_only()
    {
        using var host = EngineHost.Create();
        var root = new GameObject("root");
        root.transform.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localScale = new Vector3(3f, 3f, 3f);
        // Only the root's scale of 2 is applied: (1, 2, 3) becomes (2, 4, 6). Counting the child's
        // own 3 would give (6, 12, 18).
        Assert.Equal(new Vector3(2f, 4f, 6f), child.transform.GetTrueScale(new Vector3(1f, 2f, 3f)));
        // An object without a parent has no ancestor scale to apply, and the call throws.
        Assert.Throws<InvalidOperationException>(() => root.transform.GetTrueScale(Vector3.One));
    }

    [Fact]
    public void Find_closest_orders_by_distance_and_keeps_ties_in_order()
    {
        using var host = EngineHost.Create();
        Transform Make(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0f, 0f);
            return go.transform;
        }
        var far = Make("far", 10f);
        var tieA = Make("tieA", -2f);
        var tieB = Make("tieB", 2f);
        // The farthest is listed first in the input, so the result must really be sorted. Both
        // ties lie 2 away and keep their input order. Asking for 5 of 3 returns all three, and
        // asking for 1 cuts between the ties.
        Assert.Equal([tieA, tieB, far], new[] { far, tieA, tieB }.FindClosest(Vector3.Zero, 5));
        Assert.Equal([tieA], new[] { far, tieA, tieB }.FindClosest(Vector3.Zero, 1));
        Assert.Empty(new[] { far }.FindClosest(Vector3.Zero, 0));
    }

    [Fact]
    public void Required_component_logs_when_missing()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("holder");
        Assert.NotNull(go.GetComponentRequired<Transform>());
        // A missing component gives null and a logged error with the full type name and the
        // object's name.
        host.Log.ExpectError("Could not find OlvoStudio.Events.VoidEventListener on holder");
        Assert.Null(go.GetComponentRequired<OlvoStudio.Events.VoidEventListener>());
    }
}
