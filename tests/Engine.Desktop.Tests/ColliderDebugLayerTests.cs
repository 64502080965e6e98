/*
 * Checks that ColliderDebugLayer turns the scene's colliders into outlines in world space. Each
 * test creates an engine host, builds its objects, and then calls Only, which collects once and
 * requires exactly one outline. The expected numbers combine a collider's own size with the
 * position, rotation and scale of its transform.
 */
using Korvath.Engine.Desktop;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Desktop.Tests;

public sealed class ColliderDebugLayerTests
{
    /// <summary>
    /// Collect must run before Outlines is read. Assert.Single also fails on an extra outline, so
    /// tests with several colliders prove that the others were left out.
    /// </summary>
    private static ColliderOutline Only(ColliderDebugLayer layer)
    {
        layer.Collect();
        return Assert.Single(layer.Outlines);
    }

    [Fact]
    public void A_scaled_rotated_box_is_outlined_with_its_world_pose_and_half_extents()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("crate");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        go.transform.localScale = new Vector3(2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 4f);
        var layer = new ColliderDebugLayer(() => true);

        var o = Only(layer);

        Assert.Equal(ColliderOutlineKind.Box, o.Kind);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.Center);
        // Size (1, 2, 4) times scale (2, 1, 1) is (2, 2, 4), and half of that is (1, 1, 2).
        Assert.Equal(new Vector3(1f, 1f, 2f), o.HalfExtents);
        // The dot product of two unit quaternions is near 1 when they agree, which allows for
        // rounding.
        Assert.True(Quaternion.Dot(go.transform.rotation, o.Rotation) > 0.9999f);
        Assert.False(o.IsTrigger);
        Assert.False(o.HasBody);
    }

    [Fact]
    public void A_trigger_sphere_on_a_body_is_outlined_with_its_scaled_radius()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("pickup");
        go.transform.localScale = new Vector3(1f, 3f, 1f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        var layer = new ColliderDebugLayer(() => true);

        var o = Only(layer);

        Assert.Equal(ColliderOutlineKind.Sphere, o.Kind);
        // The sphere stays round under uneven scale: 0.5 times the largest axis scale, 3, is 1.5.
        Assert.Equal(1.5f, o.Radius, 5);
        Assert.True(o.IsTrigger);
        Assert.True(o.HasBody);
    }

    [Fact]
    public void A_capsule_is_outlined_by_its_inner_segment_and_radius()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("hero");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 2f;
        var layer = new ColliderDebugLayer(() => true);

        var o = Only(layer);

        Assert.Equal(ColliderOutlineKind.Capsule, o.Kind);
        Assert.Equal(0.5f, o.Radius, 5);
        // The segment joins the centres of the two end caps. Half the height less the radius is 1
        // - 0.5 = 0.5, so around y = 1 it runs from 0.5 to 1.5.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 0f), o.SegmentStart) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.5f, 0f), o.SegmentEnd) < 1e-4f);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_left_out_and_moves_are_followed()
    {
        using var host = EngineHost.Create();
        var a = new GameObject("a").AddComponent<SphereCollider>();
        var b = new GameObject("b").AddComponent<SphereCollider>();
        var c = new GameObject("c").AddComponent<BoxCollider>();
        // One collider is disabled itself and the next sits on an inactive object, so the box is
        // the one left. It is moved after its collider was added, so its outline must follow the
        // transform.
        a.enabled = false;
        b.gameObject.SetActive(false);
        c.transform.position = new Vector3(5f, 0f, 0f);
        var layer = new ColliderDebugLayer(() => true);

        var o = Only(layer);

        Assert.Equal(ColliderOutlineKind.Box, o.Kind);
        Assert.Equal(new Vector3(5f, 0f, 0f), o.Center);
    }
}
