/*
 * Checks how RayCaster turns single casts into enter, stay and exit events by comparing each hit
 * with the collider it hit before. The Caster helper makes a caster at the world origin whose
 * three events write into one shared list, so their relative order can be asserted. Box places
 * named colliders in its path. Casts run only when a test calls CastRay or CastLine, and the scene
 * is changed between those calls.
 */
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.Utilities;

namespace Korvath.Tests.framework.Utilities;

public sealed class RayCasterTests
{
    [Fact]
    public void Hitting_a_collider_twice_and_then_nothing_raises_enter_stay_exit()
    {
        using var host = EngineHost.Create();
        var (caster, events) = Caster(RayCaster.Direction.Forward, rayLength: 10f);
        BoxCollider a = Box("A", new Vector3(0, 0, 5));

        Assert.True(caster.CastRay());
        Assert.True(caster.CastRay());
        // Moved sideways off the ray: the next cast reports the exit once, and the miss after it
        // adds nothing because no previous collider is left.
        a.gameObject.transform.position = new Vector3(30, 0, 5);
        Assert.False(caster.CastRay());
        Assert.False(caster.CastRay());

        Assert.Equal(["enter A", "stay A", "exit A"], events);
        Assert.Null(caster.PreviousCollider);
    }

    [Fact]
    public void A_new_collider_in_the_way_exits_the_old_one_before_entering()
    {
        using var host = EngineHost.Create();
        // A length of 20 reaches both boxes, so the nearer one wins by distance and not because
        // the far one is out of reach.
        var (caster, events) = Caster(RayCaster.Direction.Forward, rayLength: 20f);
        Box("far", new Vector3(0, 0, 10));
        caster.CastRay();
        Box("near", new Vector3(0, 0, 4));
        caster.CastRay();
        Assert.Equal(["enter far", "exit far", "enter near"], events);
    }

    /// <summary>
    /// 9 is not a defined direction and is cast like Forward.
    /// </summary>
    [Theory]
    [InlineData(RayCaster.Direction.Forward, 0f, 0f, 5f)]
    [InlineData(RayCaster.Direction.Backward, 0f, 0f, -5f)]
    [InlineData(RayCaster.Direction.Up, 0f, 5f, 0f)]
    [InlineData(RayCaster.Direction.Down, 0f, -5f, 0f)]
    [InlineData((RayCaster.Direction)9, 0f, 0f, 5f)]
    public void The_ray_follows_the_chosen_axis_of_the_start_transform(RayCaster.Direction direction, float x, float y, float z)
    {
        using var host = EngineHost.Create();
        var (caster, events) = Caster(direction, rayLength: 10f);
        Box("target", new Vector3(x, y, z));
        // Lies on the x axis, off each tested direction, so a ray sent that way would hit a box
        // with the wrong name.
        Box("decoy", new Vector3(5f, 0f, 0f));
        Assert.True(caster.CastRay());
        Assert.Equal(["enter target"], events);
        Assert.Equal(Vector3.Zero, caster.LastOrigin);
    }

    [Fact]
    public void The_ray_starts_at_the_offset_reaches_only_its_length_and_sees_only_its_layers()
    {
        using var host = EngineHost.Create();
        // From the origin the ray ends at z = 4, short of the box centred at 6. Starting at 3, the
        // same length ends at 7 and hits it.
        var (caster, events) = Caster(RayCaster.Direction.Forward, rayLength: 4f);
        BoxCollider box = Box("box", new Vector3(0, 0, 6));
        Assert.False(caster.CastRay());

        caster.offset = new Vector3(0, 0, 3);
        Assert.True(caster.CastRay());
        Assert.Equal(new Vector3(0, 0, 3), caster.LastOrigin);

        box.gameObject.layer = LayerMask.NameToLayer("UI");
        // Every layer bit except UI, the layer the box has just been put on.
        caster.layerMask = ~(1 << LayerMask.NameToLayer("UI"));
        Assert.False(caster.CastRay());
        // Dropping out of the mask counts as leaving: the exit is raised although the box never
        // moved.
        Assert.Equal(["enter box", "exit box"], events);
    }

    [Fact]
    public void A_line_cast_runs_from_the_start_to_the_end_transform()
    {
        using var host = EngineHost.Create();
        // Up with length 0 could not hit these boxes, so a hit must come from the line between the
        // two transforms.
        var (caster, events) = Caster(RayCaster.Direction.Up, rayLength: 0f);
        var end = new GameObject("end");
        end.transform.position = new Vector3(10, 0, 0);
        caster.endTransform = end.transform;
        // Past the end point at x = 10, so a cast that ran on beyond its end would hit it.
        Box("beyond", new Vector3(15, 0, 0));
        Assert.False(caster.CastLine());
        Box("between", new Vector3(5, 0, 0));
        Assert.True(caster.CastLine());
        Assert.Equal(["enter between"], events);

        // Without an end transform the cast returns false and logs a warning instead of throwing.
        caster.endTransform = null;
        Assert.False(caster.CastLine());
        Assert.True(host.Log.Contains("no end transform", LogLevel.Warning));
    }

    /// <summary>
    /// The named layer's bit is added to the existing mask: UI is bit 5, so 1 | 32 = 33. Default is
    /// bit 0 and Ignore Raycast is bit 2, giving 1 and 4.
    /// </summary>
    [Theory]
    [InlineData("Default", 0, 1)]
    [InlineData("UI", 1, 33)]
    [InlineData("Ignore Raycast", 0, 4)]
    public void Layer_masks_gain_the_named_layer(string layer, int existing, int expected)
    {
        using var host = EngineHost.Create();
        Assert.Equal(expected, RayCaster.GetLayerMask(layer, existing));
    }

    private static (RayCaster Caster, List<string> Events) Caster(RayCaster.Direction direction, float rayLength)
    {
        var events = new List<string>();
        var go = new GameObject("caster");
        var caster = go.AddComponent<RayCaster>();
        caster.startTransform = go.transform;
        caster.direction = direction;
        caster.rayLength = rayLength;
        // All bits set, so no layer is filtered out unless a test narrows the mask.
        caster.layerMask = -1;
        // The collider's name is that of its game object, so the name given to Box is what appears
        // in the list.
        caster.onRayEnter.AddListener(c => events.Add("enter " + c.name));
        caster.onRayStay.AddListener(c => events.Add("stay " + c.name));
        caster.onRayExit.AddListener(c => events.Add("exit " + c.name));
        return (caster, events);
    }

    private static BoxCollider Box(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<BoxCollider>();
    }
}
