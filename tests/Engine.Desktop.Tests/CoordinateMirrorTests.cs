/*
 * Checks the conversion between the engine's coordinates and Raylib's, which differ in the sign of
 * z and in the direction of screen y. The 3D tests take two routes to the same point, mirroring
 * before or after the transform, and require equal results. The screen tests cover single values,
 * rectangles, and fills rounded to whole pixels.
 */
using System.Numerics;
using Korvath.Engine.Desktop;

namespace Korvath.Engine.Desktop.Tests;

public class CoordinateMirrorTests
{
    /// <summary>
    /// Pairs of Euler angles in degrees and a vector to transform, shared by the rotation and model
    /// matrix tests.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Rotations => new()
    {
        { new Vector3(0f, 90f, 0f), new Vector3(0f, 0f, 1f) },
        { new Vector3(30f, 45f, 10f), new Vector3(1f, 2f, 3f) },
        { new Vector3(-70f, 200f, 35f), new Vector3(-4f, 0.5f, 2f) },
        { new Vector3(0f, 0f, 90f), new Vector3(1f, 0f, 0f) },
    };

    [Fact]
    public void Positions_negate_z_only()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), CoordinateMirror.Position(new Vector3(1f, 2f, 3f)));
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Mirrored_rotation_turns_mirrored_vectors_like_the_engine_rotation(Vector3 eulerDegrees, Vector3 v)
    {
        // The factory takes yaw, pitch, roll in radians, hence the order Y, X, Z. In the first row
        // a 90 degree yaw turns (0, 0, 1) into (1, 0, 0); the mirrored rotation must bring (0, 0,
        // -1) to that same point.
        var q = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * MathF.PI / 180f, eulerDegrees.X * MathF.PI / 180f, eulerDegrees.Z * MathF.PI / 180f);
        var engine = Vector3.Transform(v, q);
        var raylib = Vector3.Transform(CoordinateMirror.Position(v), CoordinateMirror.Rotation(q));
        AssertClose(CoordinateMirror.Position(engine), raylib);
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Model_matrix_puts_a_local_point_at_its_mirrored_world_position(Vector3 eulerDegrees, Vector3 local)
    {
        var q = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * MathF.PI / 180f, eulerDegrees.X * MathF.PI / 180f, 0f);
        // System.Numerics uses row vectors, so this scales first, then rotates, then moves. In the
        // last row the roll is not used and nothing turns: (1, 0, 0) becomes (2, 0, 0), then (7,
        // -1, 7), and must be drawn at (7, -1, -7).
        var localToWorld = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(5f, -1f, 7f);
        var world = Vector3.Transform(local, localToWorld);

        // Raylib multiplies column vectors: p' = M p, i.e. the transpose of the row-vector product.
        var m = CoordinateMirror.ModelMatrix(localToWorld);
        var p = new Vector4(local, 1f);
        var column = new Vector3(
            m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
            m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
            m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);
        AssertClose(CoordinateMirror.Position(world), column);
    }

    [Fact]
    public void Mirroring_flips_handedness_so_the_winding_reverses()
    {
        // Negating one axis turns the identity's determinant of 1 into -1; a negative sign means
        // that triangles change their winding.
        Assert.True(CoordinateMirror.ModelMatrix(Matrix4x4.Identity).GetDeterminant() < 0f);
    }

    [Theory]
    [InlineData(0f, 960, 960f)]
    [InlineData(960f, 960, 0f)]
    [InlineData(100f, 960, 860f)]
    [InlineData(10.5f, 20, 9.5f)]
    public void Mouse_y_is_flipped_to_bottom_up_screen_space(float raylibY, int height, float screenY)
    {
        // Both directions are height minus y: 960 - 100 = 860, and 960 - 860 = 100 again. The
        // mouse's x passes through unchanged.
        Assert.Equal(screenY, CoordinateMirror.ScreenY(raylibY, height));
        Assert.Equal(raylibY, CoordinateMirror.WindowY(screenY, height));
        Assert.Equal(new Vector2(33f, screenY), CoordinateMirror.MouseToScreen(new Vector2(33f, raylibY), height));
    }

    [Fact]
    public void Screen_rect_becomes_a_window_rect_with_its_top_edge()
    {
        var r = CoordinateMirror.WindowRect(10f, 100f, 50f, 20f, 960);
        // The engine's rect starts at its bottom edge, 100, so its top is at 120, and 960 - 120 =
        // 840 from the window's top.
        Assert.Equal((10f, 840f, 50f, 20f), (r.X, r.Y, r.Width, r.Height));
    }

    [Theory]
    // x, bottom, width, height (engine screen, 960 px tall) -> window x, top, width, height on whole pixels
    [InlineData(10f, 100f, 50f, 20f, 10f, 840f, 50f, 20f)]
    [InlineData(80.4f, 277.6f, 379.3f, 21.7f, 80f, 661f, 380f, 21f)]
    [InlineData(-0.3f, -0.3f, 540.6f, 960.6f, 0f, 0f, 540f, 960f)]
    [InlineData(5f, 5f, -4f, 0.2f, 5f, 955f, 0f, 0f)]
    public void Flat_fills_land_on_whole_pixels(float x, float y, float w, float h, float wx, float wy, float ww, float wh)
    {
        // Edges are rounded, not sizes. In the second row x runs from 80.4 to 459.7, which becomes
        // 80 to 460 and so 380 wide, though 379.3 alone would round to 379. A negative width gives
        // 0.
        var r = CoordinateMirror.PixelWindowRect(x, y, w, h, 960);
        Assert.Equal((wx, wy, ww, wh), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void Flat_fills_sharing_an_edge_meet_without_a_gap_or_overlap()
    {
        // A bar split at a fractional point, e.g. a 37 % progress fill and the rest of its track.
        float split = 80.4f + 379.3f * 0.37f;
        // The split is at about 220.74 and rounds to 221 for both parts: the left covers 80 to 221
        // and the right 221 to 460.
        var left = CoordinateMirror.PixelWindowRect(80.4f, 277.6f, split - 80.4f, 21.7f, 960);
        var right = CoordinateMirror.PixelWindowRect(split, 277.6f, 80.4f + 379.3f - split, 21.7f, 960);
        Assert.Equal(left.X + left.Width, right.X);
        Assert.Equal(left.Y, right.Y);
        Assert.Equal(left.Height, right.Height);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Compares by distance because rotations leave small float errors that exact equality
        // would reject.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
