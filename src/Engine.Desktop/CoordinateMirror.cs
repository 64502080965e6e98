using System.Numerics;

namespace Korvath.Engine.Desktop;

/// <summary>
/// Conversions between the engine's frames and Raylib's. The engine's world is left-handed (z forward) and its
/// screen space has the origin bottom-left with y up; Raylib's world is right-handed and its window y runs
/// top-down. Mirroring the z axis maps one world onto the other: positions (x, y, −z), rotations
/// (−qx, −qy, qz, qw). A mirror flips triangle winding, so the 3D pass culls the other face.
/// </summary>
public static class CoordinateMirror
{
    /// <summary>Row-vector matrix that negates z (the mirror itself; it is its own inverse).</summary>
    public static readonly Matrix4x4 ZMirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Position(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Direction vectors mirror like positions.</summary>
    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// Model matrix for Raylib from an engine local-to-world matrix (System.Numerics row-vector form): the mesh
    /// keeps its engine-space vertices, the world result is mirrored. Raylib reads matrices the other way round
    /// (column vectors), hence the transpose; pass the result straight to DrawMesh.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * ZMirror);

    /// <summary>Engine screen y (bottom-up) from a Raylib window y (top-down), for a window <paramref name="height"/> pixels tall.</summary>
    public static float ScreenY(float raylibY, int height) => height - raylibY;

    /// <summary>Raylib window y (top-down) from an engine screen y; the same flip in the other direction.</summary>
    public static float WindowY(float screenY, int height) => height - screenY;

    public static Vector2 MouseToScreen(Vector2 raylibMouse, int height) => new(raylibMouse.X, height - raylibMouse.Y);

    /// <summary>
    /// A screen rectangle (engine: <paramref name="x"/>, bottom <paramref name="yMin"/>, size) as a Raylib window
    /// rectangle (x, top, width, height).
    /// </summary>
    public static Raylib_cs.Rectangle WindowRect(float x, float yMin, float width, float height, int screenHeight) =>
        new(x, screenHeight - yMin - height, width, height);

    /// <summary>
    /// <see cref="WindowRect"/> with every edge rounded to a whole pixel, for flat fills: edges land on pixel
    /// boundaries (no half-covered rows), and rectangles sharing an edge still meet without a gap or overlap.
    /// </summary>
    public static Raylib_cs.Rectangle PixelWindowRect(float x, float yMin, float width, float height, int screenHeight)
    {
        float x0 = MathF.Round(x), x1 = MathF.Round(x + width);
        float y0 = MathF.Round(yMin), y1 = MathF.Round(yMin + height);
        return new(x0, screenHeight - y1, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
