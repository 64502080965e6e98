/*
 * Generates each built-in shape as parallel lists of positions, normals and uvs plus an index
 * list. Build picks the shape method, runs Orient to settle the winding, and passes the finished
 * arrays to a new Mesh through SetRaw. The shape methods may therefore emit triangles in either
 * winding, as long as their normals point outward. Build gives them empty lists, and Capsule, Grid
 * and Quad depend on that because their indices count from 0.
 */
namespace Korvath.Engine.Rendering;

/// <summary>Builds the built-in primitive meshes (flat-shaded look comes from the backend's lighting).</summary>
internal static class MeshBuilder
{
    /// <summary>
    /// Each ring has Segments + 1 vertices: the last repeats the first position so that u can reach
    /// 1 at the seam instead of jumping back to 0.
    /// </summary>
    private const int Segments = 24;
    /// <summary>
    /// Must stay even: Capsule splits at row Rings / 2, which lies on the equator only then. With
    /// 12, row 6 gives phi = pi / 2.
    /// </summary>
    private const int Rings = 12;

    public static Mesh Build(PrimitiveType type)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        switch (type)
        {
            case PrimitiveType.Cube:
                Cube(v, n, uv, t);
                break;
            case PrimitiveType.Sphere:
                Capsule(v, n, uv, t, 0.5f, 0f);
                break;
            case PrimitiveType.Capsule:
                // Radius 0.5 and a wall of 1 put the poles at y = 1 and -1, a total height of 2.
                Capsule(v, n, uv, t, 0.5f, 1f);
                break;
            case PrimitiveType.Cylinder:
                Cylinder(v, n, uv, t);
                break;
            case PrimitiveType.Plane:
                Grid(v, n, uv, t, 10f, 10);
                break;
            default:
                Quad(v, n, uv, t);
                break;
        }
        Orient(v, n, t);
        var mesh = new Mesh { name = type.ToString() };
        mesh.SetRaw([.. v], [.. n], [.. uv], [.. t]);
        return mesh;
    }

    /// <summary>Swaps triangles whose winding disagrees with their vertex normals (front faces clockwise from outside).</summary>
    private static void Orient(List<Vector3> v, List<Vector3> n, List<int> t)
    {
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Only the sign of the dot product matters, so the normals are summed without
            // averaging. Swapping the last two indices reverses the winding; a triangle with a
            // zero cross product is left alone.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            if (Vector3.Dot(face, normal) < 0f)
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }

    private static void AddQuad(List<int> t, int a, int b, int c, int d)
    {
        t.Add(a); t.Add(b); t.Add(c);
        t.Add(a); t.Add(c); t.Add(d);
    }

    private static void Cube(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero, so the top and bottom faces use X instead of Y.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            // Faces share no vertices, since each corner needs its face's own normal: 6 faces give
            // 24 vertices and 36 indices.
            int s = v.Count;
            var c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f + w * 0.5f);
            v.Add(c - u * 0.5f + w * 0.5f);
            for (int i = 0; i < 4; i++)
                n.Add(normal);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
            AddQuad(t, s, s + 1, s + 2, s + 3);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> split at the equator by a cylinder of <paramref name="middle"/> height.</summary>
    private static void Capsule(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, float radius, float middle)
    {
        // Rows from the top pole down; with a middle part the equator row is repeated at both heights so
        // the band between the two copies is the straight wall.
        int rows = 0;
        for (int r = 0; r <= Rings; r++)
        {
            int copies = middle > 0f && r == Rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float phi = MathF.PI * r / Rings;
                float y = MathF.Cos(phi), ring = MathF.Sin(phi);
                // Picks the half whose offset applies. With a wall of 1, the first equator copy
                // moves up to y = 0.5 and the second down to -0.5; without a wall the offset is 0
                // either way.
                bool upper = r < Rings / 2 || (r == Rings / 2 && copy == 0 && copies == 2) || (copies == 1 && r == Rings / 2);
                float offset = upper ? middle * 0.5f : -middle * 0.5f;
                for (int s = 0; s <= Segments; s++)
                {
                    float theta = MathF.Tau * s / Segments;
                    var dir = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
                    v.Add(dir * radius + new Vector3(0f, offset, 0f));
                    n.Add(dir);
                    uv.Add(new Vector2((float)s / Segments, 1f - (float)r / Rings));
                }
                rows++;
            }
        }
        int stride = Segments + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < Segments; s++)
                AddQuad(t, r * stride + s, r * stride + s + 1, (r + 1) * stride + s + 1, (r + 1) * stride + s);
    }

    private static void Cylinder(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        const float r = 0.5f, h = 1f;
        int wall = v.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float theta = MathF.Tau * s / Segments;
            var dir = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            v.Add(dir * r + new Vector3(0f, h, 0f));
            v.Add(dir * r - new Vector3(0f, h, 0f));
            n.Add(dir);
            n.Add(dir);
            uv.Add(new Vector2((float)s / Segments, 1f));
            uv.Add(new Vector2((float)s / Segments, 0f));
        }
        // Wall vertices come in top and bottom pairs, so column s has its top at wall + 2s and its
        // bottom right after it.
        for (int s = 0; s < Segments; s++)
            AddQuad(t, wall + s * 2, wall + s * 2 + 2, wall + s * 2 + 3, wall + s * 2 + 1);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Caps repeat the rim because their normals point up or down rather than outward. The
            // rim starts at center + 1; the last triangle, s = 23, ends on center + 25, the seam
            // copy.
            int center = v.Count;
            v.Add(new Vector3(0f, h * side, 0f));
            n.Add(new Vector3(0f, side, 0f));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= Segments; s++)
            {
                float theta = MathF.Tau * s / Segments;
                v.Add(new Vector3(MathF.Sin(theta) * r, h * side, MathF.Cos(theta) * r));
                n.Add(new Vector3(0f, side, 0f));
                uv.Add(new Vector2(0.5f + MathF.Sin(theta) * 0.5f, 0.5f + MathF.Cos(theta) * 0.5f));
            }
            for (int s = 0; s < Segments; s++)
            {
                t.Add(center);
                t.Add(center + 1 + s);
                t.Add(center + 2 + s);
            }
        }
    }

    private static void Grid(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, float size, int cells)
    {
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                // The cast avoids integer division, which would give 0 for every x below cells.
                // With size 10 and 10 cells, x = 0 lands at -5 and x = 10 at 5.
                v.Add(new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size));
                n.Add(Vector3.UnitY);
                uv.Add(new Vector2(x / (float)cells, z / (float)cells));
            }
        int stride = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
                AddQuad(t, z * stride + x, (z + 1) * stride + x, (z + 1) * stride + x + 1, z * stride + x + 1);
    }

    private static void Quad(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        v.Add(new Vector3(-0.5f, -0.5f, 0f));
        v.Add(new Vector3(0.5f, -0.5f, 0f));
        v.Add(new Vector3(0.5f, 0.5f, 0f));
        v.Add(new Vector3(-0.5f, 0.5f, 0f));
        // The quad faces -Z, so Orient swaps both triangles: 0, 1, 2 becomes 0, 2, 1.
        for (int i = 0; i < 4; i++)
            n.Add(-Vector3.UnitZ);
        uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
        AddQuad(t, 0, 1, 2, 3);
    }
}
