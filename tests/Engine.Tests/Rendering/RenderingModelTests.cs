/*
 * Checks the data side of rendering without drawing anything: primitive meshes, renderers and
 * their registry, trails, lines, sprites, image loading, blend shapes and quality levels. The
 * tests are independent of each other, and each gets a fresh EngineHost for its objects and log.
 * Where a result depends on time or on destruction the host is stepped first; bounds, line points
 * and baked meshes are read straight after the change.
 */
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Tests.Rendering;

public sealed class RenderingModelTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Primitive_meshes_are_shared_and_wind_clockwise_seen_from_outside(PrimitiveType type)
    {
        var mesh = Mesh.Primitive(type);
        Assert.Same(mesh, Mesh.Primitive(type));

        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.True(t.Length >= 6);
        // Three indices in a row make one triangle.
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the triangle faces: edges along +x and
            // +y give +z. It must not oppose the sum of the corner normals. Zero passes, so a
            // triangle without area does not fail.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) >= 0f, $"triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f)]
    public void Primitive_sizes_match_the_usual_unit_shapes(PrimitiveType type, float width, float height)
    {
        // Capsule and cylinder are 2 high at a width of 1, and the plane is 10 wide with no
        // height, so scales for these shapes do not equal sizes in units.
        var size = Mesh.Primitive(type).bounds.size;
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    [Fact]
    public void Primitives_Create_builds_a_filter_and_renderer_whose_bounds_follow_the_transform()
    {
        var go = Primitives.Create(PrimitiveType.Cube, "crate");
        go.transform.position = new Vector3(3f, 0f, 0f);
        go.transform.localScale = new Vector3(2f, 4f, 2f);
        // The x and z scales are equal, so a quarter turn about y leaves the expected box at 2 by
        // 4 by 2.
        go.transform.rotation = Quat.Euler(0f, 90f, 0f);

        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Equal("crate", go.name);
        Assert.Same(Mesh.Primitive(PrimitiveType.Cube), go.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal("Lit", r.sharedMaterial!.shader.name);
        // No frame is stepped after the transform changed: the bounds must already be up to date
        // when read.
        Assert.True(Vec3.Approximately(new Vector3(3f, 0f, 0f), r.bounds.center));
        Assert.True(Vec3.Approximately(new Vector3(2f, 4f, 2f), r.bounds.size), r.bounds.size.ToString());
    }

    [Fact]
    public void Renderers_are_listed_only_while_their_object_is_active()
    {
        var go = Primitives.Create(PrimitiveType.Sphere);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Contains(r, RenderRegistry.renderers);

        go.SetActive(false);
        Assert.DoesNotContain(r, RenderRegistry.renderers);
        go.SetActive(true);
        r.enabled = false;
        // The list follows the object's active state and not the component's enabled flag. A
        // disabled renderer stays in it, so whoever draws from the list has to check isVisible.
        Assert.Contains(r, RenderRegistry.renderers);
        Assert.False(r.isVisible);

        EngineObject.Destroy(go);
        // The object is destroyed first and the frame stepped before the list is checked, so
        // removal is required by the end of that frame, not at the call.
        _host.Step();
        Assert.DoesNotContain(r, RenderRegistry.renderers);
    }

    [Fact]
    public void A_trail_records_points_as_it_moves_and_forgets_them_after_its_time()
    {
        var go = new GameObject("rocket");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            // One unit per frame is well above the minimum distance of 0.1, so each step adds a
            // point, and the ten frames fit in the trail's 0.5 s, so none has expired at the
            // count.
            go.transform.position = new Vector3(i, 0f, 0f);
            _host.Step();
        }
        Assert.Equal(10, trail.positionCount);
        Assert.Equal(new Vector3(0f, 0f, 0f), trail.GetPosition(0));

        _host.StepSeconds(0.6f); // standing still adds nothing; old points expire
        // The count settles at one, not zero, while the object stands still with emission on.
        Assert.Equal(1, trail.positionCount);

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        // With emission off even a jump from x = 9 to x = 20 adds no point.
        trail.emitting = false;
        go.transform.position = new Vector3(20f, 0f, 0f);
        _host.Step();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_line_renderer_keeps_world_points()
    {
        var line = new GameObject("laser").AddComponent<LineRenderer>();
        // The count sets the valid indices, here 0 to 2, which is why SetPosition(3, ...) below
        // must throw.
        line.positionCount = 3;
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 5), new Vector3(2, 1, 5)]);

        Assert.Equal(new Vector3(2, 1, 5), line.GetPosition(2));
        // The last point is the largest on every axis, so it is the upper corner of the bounds,
        // with nothing added for the line's width.
        Assert.Equal(new Vector3(2, 1, 5), line.bounds.max);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }

    [Fact]
    public void Headless_sprites_are_silent_placeholders_and_missing_atlas_names_warn_once()
    {
        // This part has to run before a sprite is registered: until then a missing name quietly
        // gives a placeholder, while after Register a missing name is reported, once per name.
        var a = Sprites.Get("coin_badge");
        Assert.True(a.isPlaceholder);
        Assert.Equal("coin_badge", a.name);
        Assert.Same(a, Sprites.Get("coin_badge"));
        Assert.Equal(0, _host.Log.Count("coin_badge"));

        var tex = new Texture2D(8, 8) { name = "atlas" };
        var button = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, new Vector4(2, 2, 2, 2));
        Sprites.Register("button", button);

        Assert.Same(button, Sprites.Get("button"));
        // The pivot goes in as a fraction of the rectangle and is read back in pixels: 0.5 * 8 =
        // 4.
        Assert.Equal(new Vector2(4f, 4f), button.pivot);
        Sprites.Get("gem");
        Sprites.Get("gem");
        Assert.Equal(1, _host.Log.Count("gem", LogLevel.Warning));
    }

    [Fact]
    public void LoadImage_decodes_the_headless_format_and_refuses_other_bytes()
    {
        var pixels = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(1, 2, 3, 4) };
        var tex = new Texture2D(1, 1);

        Assert.True(tex.LoadImage(HeadlessImageDecoder.Encode(2, 2, pixels)));
        // The texture began as 1 by 1, so loading also resizes it.
        Assert.Equal(2, tex.width);
        Assert.Equal(pixels, tex.GetPixels32());

        Assert.False(tex.LoadImage([0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 0, 0, 0, 0]));
        Assert.False(tex.LoadImage([(byte)'K', (byte)'I', (byte)'M', (byte)'G', 255, 255, 0, 0, 255, 255, 0, 0]));
        // Refused bytes return false and leave the earlier image in place; the width is still 2.
        Assert.Equal(2, tex.width);
    }

    [Fact]
    public void BakeMesh_applies_blend_shape_weights()
    {
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };
        // One frame at weight 100 that moves only the first vertex, by one unit along z.
        mesh.AddBlendShapeFrame("open", 100f, [Vector3.UnitZ, Vector3.Zero, Vector3.Zero]);
        var skinned = new GameObject("copter").AddComponent<Korvath.Engine.Animation.SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;

        skinned.SetBlendShapeWeight(0, 150f);
        // A weight of 150 is held to 100, the weight of the shape's only frame.
        Assert.Equal(100f, skinned.GetBlendShapeWeight(0));
        skinned.SetBlendShapeWeight(0, 50f);
        var snap = new Mesh();
        skinned.BakeMesh(snap);

        // Weight 50 of a frame at 100 applies half of its offset: 0.5 * 1 along z.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), snap.vertices[0]);
        Assert.Equal(3, snap.triangles.Length);
        // Baking writes to the mesh passed in. The source mesh keeps its vertices, which matters
        // because other renderers may share it.
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
    }

    [Fact]
    public void Quality_levels_are_Low_and_High_and_out_of_range_levels_clamp()
    {
        Assert.Equal(["Low", "High"], QualitySettings.names);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // No level has the number -1, so a later 0 proves that the event was raised and carried
        // the new level.
        int changed = -1;
        QualitySettings.levelChanged += l => changed = l;

        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, changed);

        QualitySettings.SetQualityLevel(7);
        // Level 7 is brought down to the highest index, 1, and the warning names the level that
        // was asked for.
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(1, _host.Log.Count("quality level 7", LogLevel.Warning));
    }
}
