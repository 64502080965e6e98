using System.Numerics;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

/// <summary>
/// A mesh uploaded to the GPU once and drawn many times. Vertices stay in the engine's local frame (the model matrix
/// does the mirroring); <see cref="FrontIsCounterClockwiseAfterMirror"/> records the winding so the 3D pass culls
/// the right face.
/// </summary>
public sealed class DesktopMesh : IDisposable
{
    private DesktopMesh(Mesh mesh, bool frontCcwAfterMirror)
    {
        Mesh = mesh;
        FrontIsCounterClockwiseAfterMirror = frontCcwAfterMirror;
    }

    public Mesh Mesh { get; }

    public bool FrontIsCounterClockwiseAfterMirror { get; }

    /// <summary>
    /// Uploads engine mesh data: positions, optional normals and uvs, triangle indices. <paramref name="clockwiseFront"/>
    /// is true when front faces wind clockwise seen from outside in the engine's left-handed frame.
    /// </summary>
    public static unsafe DesktopMesh Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> triangles, bool clockwiseFront = true)
    {
        if (vertices.Length > ushort.MaxValue)
            throw new ArgumentException("Meshes are limited to 65535 vertices (16-bit indices).", nameof(vertices));
        var mesh = new Mesh(vertices.Length, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < vertices.Length; i++)
        {
            v[i] = vertices[i];
            n[i] = i < normals.Length ? normals[i] : Vector3.UnitY;
            t[i] = i < uvs.Length ? uvs[i] : Vector2.Zero;
        }
        for (int i = 0; i < triangles.Length; i++)
            idx[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return new DesktopMesh(mesh, clockwiseFront);
    }

    /// <summary>Wraps a mesh Raylib generated (its own right-handed, counter-clockwise convention).</summary>
    public static DesktopMesh FromRaylib(Mesh generated)
    {
        // Raylib's generators build counter-clockwise faces in its frame; our mirror turns them clockwise.
        return new DesktopMesh(generated, frontCcwAfterMirror: false);
    }

    public void Dispose() => Raylib.UnloadMesh(Mesh);
}
