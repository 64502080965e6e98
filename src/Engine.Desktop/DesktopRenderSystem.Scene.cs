/*
 * Draws the engine's 3D scene through Renderer, one pass per active camera, sorted by depth. Each
 * pass sorts the visible renderers into opaque batches, blob shadows and a transparent list, then
 * issues them in that order, followed by particles and trails. Meshes reach the GPU lazily through
 * a cache keyed by mesh and version, which is swept for destroyed meshes now and then and emptied
 * at shutdown. The batch, shadow, transparent and strip buffers are fields reused by every pass,
 * so a pass must finish before the next one starts.
 */
using System.Numerics;
using Korvath.Engine.Animation;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Desktop;

using EngineColor = Korvath.Engine.Color;
using RlColor = Raylib_cs.Color;

public sealed partial class DesktopRenderSystem
{
    /// <summary>Opaque draws of one mesh and colour this many times or more go out as one instanced call.</summary>
    private const int InstancingThreshold = 4;

    /// <summary>
    /// The version is the one seen at upload; a different mesh.Version makes Upload replace the GPU
    /// copy.
    /// </summary>
    private readonly Dictionary<Mesh, (DesktopMesh Gpu, int Version)> _meshes = new();
    /// <summary>
    /// Keyed by GPU mesh, packed colour and packed emission, so everything in one list can share a
    /// single draw call.
    /// </summary>
    private readonly Dictionary<(DesktopMesh, uint, uint), List<Matrix4x4>> _batches = new();
    /// <summary>
    /// Holds the same keys as _batches in first-seen order, for indexed loops. Add to and clear
    /// both together, because DrawCamera looks up every key listed here.
    /// </summary>
    private readonly List<(DesktopMesh, uint, uint)> _batchKeys = new(64);
    /// <summary>
    /// Distance is squared, which is enough for ordering.
    /// </summary>
    private readonly List<(float Distance, Renderer Renderer)> _transparent = new(64);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<(Vector3 Feet, float Radius)> _shadows = new(64);
    private readonly List<Mesh> _evict = new(8);
    /// <summary>
    /// Meshes over the vertex limit. An entry stays until ReleaseMeshes, even if the mesh's version
    /// changes later.
    /// </summary>
    private readonly HashSet<Mesh> _refused = new();
    /// <summary>
    /// Scratch points shared by DrawLine and DrawTrails; each fills it and hands it to DrawStrip
    /// before the next use.
    /// </summary>
    private readonly Vector3[] _strip = new Vector3[TrailRenderer.Capacity];
    private Mesh? _capsule;

    partial void DrawScene()
    {
        _cameras.Clear();
        var cams = RenderView.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            // Cameras with a target texture, and those in _viewportCameras, are kept out of the
            // window pass.
            if (c && c.isActiveAndEnabled && c.targetTexture is null && !_viewportCameras.Contains(c))
                _cameras.Add(c);
        }
        if (_cameras.Count == 0)
            return;
        // Lower depth draws first; insertion sort keeps equal depths in activation order and allocates nothing.
        for (int i = 1; i < _cameras.Count; i++)
            for (int j = i; j > 0 && _cameras[j - 1].depth > _cameras[j].depth; j--)
                (_cameras[j - 1], _cameras[j]) = (_cameras[j], _cameras[j - 1]);

        // Worked out once, so all cameras of the frame share the same light and fog.
        var light = SceneLighting();
        _capsule ??= Mesh.Primitive(PrimitiveType.Capsule);
        for (int i = 0; i < _cameras.Count; i++)
            DrawCamera(_cameras[i], light);
        if (Time.frameCount % 300 == 0)
            EvictDestroyedMeshes();
    }

    /// <summary>
    /// Starts from the default lighting and overrides what the scene provides. The sun is
    /// RenderSettings.sun if it is usable, otherwise the first enabled directional light; with
    /// neither, the default direction and colour stay.
    /// </summary>
    private static WorldLighting SceneLighting()
    {
        var l = WorldLighting.Default;
        Light? sun = RenderSettings.sun;
        if (sun is null || !sun || !sun.isActiveAndEnabled)
        {
            sun = null;
            var lights = RenderView.Lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional && lights[i].isActiveAndEnabled)
                {
                    sun = lights[i];
                    break;
                }
        }
        var dir = l.LightDirection;
        var lightColor = l.LightColor;
        if (sun is not null)
        {
            dir = sun.transform.forward;
            lightColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity * 0.85f;
        }
        var amb = RenderSettings.ambientLight;
        var ambient = new Vector3(amb.r, amb.g, amb.b) * RenderSettings.ambientIntensity;
        float fogStart = l.FogStart, fogEnd = l.FogEnd;
        var sky = l.SkyColor;
        if (RenderSettings.fog)
        {
            var f = RenderSettings.fogColor;
            sky = new Vector3(f.r, f.g, f.b);
            fogStart = RenderSettings.fogStartDistance;
            // Keeps the fog range at least one unit long: start 50 with end 20 gives 51.
            fogEnd = Math.Max(fogStart + 1f, RenderSettings.fogEndDistance);
        }
        return new WorldLighting(dir, lightColor, ambient, sky, fogStart, fogEnd);
    }

    private void DrawCamera(Camera cam, in WorldLighting light)
    {
        var t = cam.transform;
        var eye = t.position;
        Renderer.BeginWorld(eye, t.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane, light);
        // Empties the lists but keeps them and their keys, so their capacity is reused. Without
        // this, the previous camera's copies would be drawn again; lists left empty are skipped
        // when drawing.
        for (int i = 0; i < _batchKeys.Count; i++)
            _batches[_batchKeys[i]].Clear();
        _transparent.Clear();
        _shadows.Clear();

        bool shadows = QualitySettings.shadows != ShadowQuality.Disable;
        float shadowDist2 = QualitySettings.shadowDistance * QualitySettings.shadowDistance;
        int mask = cam.cullingMask;
        var renderers = RenderView.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The mask has one bit per layer: layer 3 is drawn only if bit 8 is set.
            if (!r.isVisible || (mask & (1 << r.gameObject.layer)) == 0)
                continue;
            // Lines and sprites go to the sorted list whatever their alpha, and before MeshOf,
            // which returns null for them.
            if (r is LineRenderer or SpriteRenderer)
            {
                _transparent.Add((Vector3.DistanceSquared(r.bounds.center, eye), r));
                continue;
            }
            var mesh = MeshOf(r);
            if (mesh is null || !mesh || mesh.vertexCount == 0)
                continue;
            Surface(r, out var color, out var emission, out bool transparent);
            if (transparent)
            {
                _transparent.Add((Vector3.DistanceSquared(r.bounds.center, eye), r));
                continue;
            }
            var gpu = Upload(mesh);
            if (gpu is null)
                continue;
            // Packing rounds colours to 8 bits per channel, so nearly equal colours fall into one
            // batch.
            var key = (gpu, Pack(color), Pack(emission));
            if (!_batches.TryGetValue(key, out var list))
            {
                list = new List<Matrix4x4>(8);
                _batches[key] = list;
                _batchKeys.Add(key);
            }
            list.Add(WorldOf(r));

            // Only opaque renderers using this very capsule instance get a blob shadow; an equal
            // mesh in another object does not.
            if (shadows && ReferenceEquals(mesh, _capsule) && r.shadowCastingMode != ShadowCastingMode.Off)
            {
                var b = r.bounds;
                // The blob sits at the bottom centre of the bounds. Its radius follows the wider
                // horizontal half-extent: 0.5 gives 0.9.
                if (Vector3.DistanceSquared(b.center, eye) <= shadowDist2)
                    _shadows.Add((new Vector3(b.center.X, b.min.Y, b.center.Z), MathF.Max(b.extents.X, b.extents.Z) * 1.8f));
            }
        }

        for (int i = 0; i < _batchKeys.Count; i++)
        {
            var key = _batchKeys[i];
            var list = _batches[key];
            if (list.Count == 0)
                continue;
            var color = Unpack(key.Item2);
            var emission = UnpackVector(key.Item3);
            // Four copies go out as one instanced call, three as three plain calls. The span views
            // the list's own storage, so the list must not grow during the call.
            if (list.Count >= InstancingThreshold)
                Renderer.DrawMeshInstanced(key.Item1, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), color, emission);
            else
                for (int k = 0; k < list.Count; k++)
                    Renderer.DrawMesh(key.Item1, list[k], color, emission);
        }

        // Shadows lie on the opaque ground just drawn, under everything transparent.
        for (int i = 0; i < _shadows.Count; i++)
            Renderer.DrawBlobShadow(_shadows[i].Feet, _shadows[i].Radius);

        // Transparent surfaces back to front, after every opaque one.
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        for (int i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i].Renderer;
            if (r is LineRenderer line)
            {
                DrawLine(line);
                continue;
            }
            if (r is SpriteRenderer sr)
            {
                // Converts pixels to local units and the pivot to a 0-1 fraction: a 64-pixel width
                // at 100 pixels per unit is 0.64 wide, and a pivot at 32 becomes 0.5. Max(1)
                // avoids dividing by a zero-sized rect.
                if (sr.sprite is { } sp && sp)
                    Renderer.DrawWorldSprite(sp.name, sr.transform.localToWorldMatrix, new Vector2(sp.rect.width, sp.rect.height) / sp.pixelsPerUnit,
                        new Vector2(sp.pivot.X / MathF.Max(1f, sp.rect.width), sp.pivot.Y / MathF.Max(1f, sp.rect.height)), ToRaylib(sr.color), sr.flipX, sr.flipY);
                continue;
            }
            // MeshOf cannot be null here: mesh renderers enter this list only after the null and
            // empty checks above. Upload can still refuse the mesh.
            var gpu = Upload(MeshOf(r)!);
            if (gpu is null)
                continue;
            Surface(r, out var color, out var emission, out _);
            // Drawn one at a time, since batching by mesh would break the back-to-front order.
            Renderer.DrawMesh(gpu, WorldOf(r), ToRaylib(color), emission);
        }

        // Both must come before EndWorld, as they draw in this camera's 3D mode. They are not
        // sorted against the transparent list.
        DrawParticles(mask);
        DrawTrails(mask);
        Renderer.EndWorld();
    }

    private void DrawParticles(int mask)
    {
        var systems = RenderView.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps || (mask & (1 << ps.gameObject.layer)) == 0)
                continue;
            var particles = RenderView.GetParticles(ps);
            bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
            var toWorld = ps.transform.localToWorldMatrix;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                // Fraction of life left, 1 at birth. A zero lifetime counts as 1, so such a
                // particle keeps its full alpha.
                float life = p.startLifetime > 0f ? Math.Clamp(p.remainingLifetime / p.startLifetime, 0f, 1f) : 1f;
                var c = p.startColor;
                // Fade out over the last third of a particle's life.
                c.a *= Math.Min(1f, life * 3f);
                Renderer.DrawBillboard(pos, p.startSize, ToRaylib(c));
            }
        }
    }

    private void DrawLine(LineRenderer line)
    {
        // One slot stays free for the closing point of a loop, so at most Capacity - 1 points are
        // taken.
        int n = Math.Min(line.positionCount, _strip.Length - 1);
        if (n < 2)
            return;
        var toWorld = line.transform.localToWorldMatrix;
        for (int k = 0; k < n; k++)
            _strip[k] = line.useWorldSpace ? line.GetPosition(k) : Vector3.Transform(line.GetPosition(k), toWorld);
        if (line.loop)
            _strip[n++] = _strip[0];
        Renderer.DrawStrip(_strip.AsSpan(0, n), line.startWidth * line.widthMultiplier, ToRaylib(line.startColor), ToRaylib(line.endColor));
    }

    private void DrawTrails(int mask)
    {
        var trails = RenderView.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (!tr.isVisible || (mask & (1 << tr.gameObject.layer)) == 0 || tr.positionCount < 2)
                continue;
            // A trail longer than the buffer loses its oldest points, because copying starts at
            // the newest.
            int n = Math.Min(tr.positionCount, _strip.Length);
            // Newest point first, so the head colour sits at the emitter.
            for (int k = 0; k < n; k++)
                _strip[k] = tr.GetPosition(tr.positionCount - 1 - k);
            Renderer.DrawStrip(_strip.AsSpan(0, n), tr.startWidth * tr.widthMultiplier, ToRaylib(tr.startColor), ToRaylib(tr.endColor));
        }
    }

    // The mesh a renderer draws: its filter's, or a skinned renderer's own (drawn rigid, under its root bone).
    private static Mesh? MeshOf(Renderer r) => r switch
    {
        MeshRenderer => r.GetComponent<MeshFilter>() is { } filter ? filter.sharedMesh : null,
        SkinnedMeshRenderer skinned => skinned.sharedMesh,
        _ => null,
    };

    /// <summary>
    /// A skinned mesh follows its root bone while that exists, otherwise the renderer's own
    /// transform.
    /// </summary>
    private static Matrix4x4 WorldOf(Renderer r) =>
        r is SkinnedMeshRenderer { rootBone: { } bone } && bone ? bone.localToWorldMatrix : r.transform.localToWorldMatrix;

    private static void Surface(Renderer r, out EngineColor color, out Vector3 emission, out bool transparent)
    {
        var surface = RenderView.GetSurface(r);
        color = surface.Color;
        emission = surface.Emission;
        // Either test suffices: alpha 0.99 is transparent in any queue, and queue 3000 is
        // transparent even at alpha 1.
        transparent = color.a < 0.995f || surface.RenderQueue >= 3000;
    }

    /// <summary>
    /// Returns the cached GPU mesh while the version matches, otherwise uploads anew. Null means
    /// the mesh is refused and callers must skip it.
    /// </summary>
    private DesktopMesh? Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version)
            return cached.Gpu;
        if (_refused.Contains(mesh))
            return null;
        // HACK: a changed procedural mesh is uploaded whole again; fine for the few meshes that change at run time.
        cached.Gpu?.Dispose();
        // The disposed copy must leave the cache even if the new version is then refused, or later
        // lookups and releases would reach it.
        _meshes.Remove(mesh);
        // Exactly 65535 vertices still pass; 65536 are refused.
        if (mesh.vertexCount > ushort.MaxValue)
        {
            // One line per mesh, not per frame: the mesh is left out from then on.
            _refused.Add(mesh);
            Log.Error($"Render: mesh '{mesh.name}' has {mesh.vertexCount} vertices; the desktop draws at most 65535 per mesh.");
            return null;
        }
        var gpu = DesktopMesh.Upload(mesh.vertices, mesh.normals, mesh.uv, mesh.triangles, clockwiseFront: true);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    /// <summary>
    /// Collects first and removes afterwards, so the dictionary is not changed while it is
    /// enumerated.
    /// </summary>
    private void EvictDestroyedMeshes()
    {
        _evict.Clear();
        foreach (var (mesh, _) in _meshes)
            if (mesh.IsDestroyed)
                _evict.Add(mesh);
        for (int i = 0; i < _evict.Count; i++)
        {
            _meshes[_evict[i]].Gpu.Dispose();
            _meshes.Remove(_evict[i]);
        }
    }

    /// <summary>
    /// Called from Shutdown. The batches go too, since their keys hold the GPU meshes just
    /// disposed.
    /// </summary>
    private void ReleaseMeshes()
    {
        foreach (var (_, entry) in _meshes)
            entry.Gpu.Dispose();
        _meshes.Clear();
        _refused.Clear();
        _batches.Clear();
        _batchKeys.Clear();
    }

    /// <summary>
    /// Clamps each channel to 0-1, then adds 0.5 so the cast rounds to nearest: 0.5 becomes 128,
    /// and 1 stays 255.
    /// </summary>
    internal static RlColor ToRaylib(EngineColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Red takes the lowest byte and alpha the highest, so opaque red is 0xFF0000FF. Unpack and
    /// UnpackVector rely on this order.
    /// </summary>
    private static uint Pack(EngineColor c)
    {
        var r = ToRaylib(c);
        return (uint)(r.R | r.G << 8 | r.B << 16 | r.A << 24);
    }

    /// <summary>
    /// Components are clamped to 0-1, so an emission of 2 comes back from UnpackVector as 1. The
    /// fixed alpha is dropped there.
    /// </summary>
    private static uint Pack(Vector3 v) => Pack(new EngineColor(v.X, v.Y, v.Z, 1f));

    private static RlColor Unpack(uint p) => new((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));

    private static Vector3 UnpackVector(uint p) => new((byte)p / 255f, (byte)(p >> 8) / 255f, (byte)(p >> 16) / 255f);
}
