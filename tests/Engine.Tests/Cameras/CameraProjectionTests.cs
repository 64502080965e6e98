/*
 * Checks how a camera maps points between world space, screen pixels, viewport and clip space, and
 * how Camera.main is picked. The tests run inside an EngineHost with a 1080 by 1920 portrait
 * screen, and the pixel values expected below follow from that size. MakeCamera supplies an
 * offset, tilted camera so that a lost rotation or translation shows, while the pixel test uses a
 * camera at the origin whose numbers can be worked out by hand. xUnit builds a new instance per
 * test, so a host lives from the field initialiser to Dispose.
 */
using Korvath.Engine.Cameras;

namespace Korvath.Engine.Tests.Cameras;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tag makes the camera a candidate for Camera.main, which the last test relies on; the
    /// pose leaves the sample points in front of the camera.
    /// </summary>
    private static Camera MakeCamera(bool orthographic = false)
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        go.transform.position = new Vector3(1f, 10f, -8f);
        go.transform.rotation = Quat.Euler(40f, 30f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        return cam;
    }

    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 0f },
        { false, 3f, 1f, 2f },
        { false, -6f, 4f, 10f },
        { true, 0f, 0f, 0f },
        { true, 2f, -1f, 5f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenPoint_round_trips_with_ScreenToWorldPoint_and_ScreenPointToRay(bool orthographic, float x, float y, float z)
    {
        var cam = MakeCamera(orthographic);
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        // Positive depth means the point is in front; the same Z then tells ScreenToWorldPoint how
        // far out to go.
        Assert.True(screen.Z > 0f);
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.origin;
        // Projects the point onto the ray. This holds only for a unit direction: one of length 2
        // would scale the offset by 4 and miss.
        var closest = ray.origin + ray.direction * Vector3.Dot(toPoint, ray.direction);
        Assert.True(Vector3.Distance(world, closest) < 1e-3f, $"ray misses by {Vector3.Distance(world, closest)}");
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0f, "the point lies ahead of the ray origin");
    }

    [Fact]
    public void Screen_space_is_pixels_with_the_origin_bottom_left_and_y_up()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        // tan 30° times 10 is about 5.77, so a point that high touches the top edge, and 5.77 *
        // 1080 / 1920, about 3.25, touches the right edge.
        float halfHeight = MathF.Tan(30f * Mathf.Deg2Rad) * 10f; // 60° vertical fov at 10 m

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var top = cam.WorldToScreenPoint(new Vector3(0f, halfHeight, 10f));
        var right = cam.WorldToScreenPoint(new Vector3(halfHeight * 1080f / 1920f, 0f, 10f));

        Assert.Equal(new Vector3(540f, 960f, 10f), centre);
        Assert.Equal(1920f, top.Y, 2);
        Assert.Equal(1080f, right.X, 2);
        // Viewport X and Y run from 0 to 1 across the screen, but Z stays the depth in world
        // units.
        Assert.Equal(new Vector3(0.5f, 1f, 10f), cam.WorldToViewportPoint(new Vector3(0f, halfHeight, 10f)), new Vec3Comparer());
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var cam = MakeCamera();
        var behind = cam.transform.position - cam.transform.forward * 5f;

        Assert.Equal(-5f, cam.WorldToScreenPoint(behind).Z, 3);
        Assert.Equal(-5f, cam.WorldToViewportPoint(behind).Z, 3);
    }

    [Fact]
    public void Projection_and_view_matrices_map_points_like_the_projection_methods()
    {
        var cam = MakeCamera();
        var world = new Vector3(2f, 1f, 3f);

        // The view matrix must come first, then the projection, and only then the divide by W.
        var view = Vector4.Transform(new Vector4(world, 1f), cam.worldToCameraMatrix);
        var clip = Vector4.Transform(view, cam.projectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var viewport = cam.WorldToViewportPoint(world);

        // View Z equals the depth without a sign change, so the camera looks along +Z in view
        // space.
        Assert.Equal(viewport.Z, view.Z, 3);
        Assert.Equal(viewport.X, (ndc.X + 1f) / 2f, 3);
        Assert.Equal(viewport.Y, (ndc.Y + 1f) / 2f, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
        // The near plane lands on -1, which pins the clip depth range to -1..1 rather than 0..1.
        var near = Vector4.Transform(new Vector4(0f, 0f, cam.nearClipPlane, 1f), cam.projectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.True(Vector3.Distance(world, Vector3.Transform(new Vector3(view.X, view.Y, view.Z), cam.cameraToWorldMatrix)) < 1e-4f);
    }

    [Fact]
    public void Camera_main_is_the_first_enabled_main_camera_and_is_re_resolved_when_it_dies()
    {
        var untagged = new GameObject("ui").AddComponent<Camera>();
        var first = MakeCamera();
        var second = MakeCamera();

        // The untagged camera was made first and is passed over, yet it still counts among the
        // three.
        Assert.Same(first, Camera.main);
        Assert.Equal(3, Camera.allCamerasCount);

        first.enabled = false;
        Assert.Same(second, Camera.main);
        first.enabled = true;
        EngineObject.Destroy(second.gameObject);
        // Destruction waits for the frame to run, so Camera.main is read after a step.
        _host.Step();
        Assert.Same(first, Camera.main);
        EngineObject.Destroy(first.gameObject);
        _host.Step();
        Assert.Null(Camera.main);
        Assert.Equal([untagged], Camera.allCameras);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps equal vectors
        /// from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
