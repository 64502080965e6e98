using System.Numerics;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// The drawing layer of the desktop backend, below the engine's rendering and UI models: a 3D pass (lit meshes,
/// instanced meshes, blob shadows, billboards, strips) in the engine's world frame, mirrored into Raylib's, and a 2D
/// pass in engine screen space (bottom-left origin): atlas sprites, 9-slice, radial fills, nested clip rectangles
/// and text. Counts the draw calls of the frame. Needs an open window.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly Material _plain;
    private readonly Material _instanced;
    private readonly Stack<Rectangle> _clips = new();
    private Matrix4x4[] _instanceScratch = new Matrix4x4[256];
    private Camera3D _camera;
    private bool _inWorld;
    private int _lastVariant = -1;

    public DesktopRenderer(string assetsDirectory, IEnumerable<string> texts, PaintedAtlas? paintedAtlas = null)
        : this(DesktopFonts.Bake(Path.Combine(assetsDirectory, "fonts"), texts), paintedAtlas)
    {
    }

    /// <summary>With the faces already rasterised (see <see cref="DesktopFonts.Bake"/>), as the start-up does on a worker.</summary>
    public DesktopRenderer(DesktopFonts.BakedFaces fonts, PaintedAtlas? paintedAtlas = null)
    {
        Lit = new LitShader();
        if (!Lit.IsValid)
            Log.Error("Render: the lit shader did not compile; meshes fall back to flat colours.");
        Atlas = paintedAtlas is null ? new SpriteAtlas() : new SpriteAtlas(paintedAtlas);
        Fonts = new DesktopFonts(fonts);
        _plain = Raylib.LoadMaterialDefault();
        _instanced = Raylib.LoadMaterialDefault();
        if (Lit.IsValid)
        {
            _plain.Shader = Lit.Plain;
            _instanced.Shader = Lit.Instanced;
        }
    }

    public LitShader Lit { get; }

    public SpriteAtlas Atlas { get; }

    public DesktopFonts Fonts { get; }

    /// <summary>Draw calls issued since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame(Color clear)
    {
        DrawCalls = 0;
        Raylib.ClearBackground(clear);
    }

    // ---------------------------------------------------------------- 3D

    /// <summary>Starts a 3D pass seen from an engine-frame camera pose with a vertical field of view in degrees.</summary>
    public void BeginWorld(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, in WorldLighting light)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = CoordinateMirror.Position(position);
        _camera = new Camera3D(eye, eye + CoordinateMirror.Direction(forward), CoordinateMirror.Direction(up), fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, near), Math.Max(near + 1f, far));
        Raylib.BeginMode3D(_camera);
        _inWorld = true;
        _lastVariant = -1;
        if (Lit.IsValid)
        {
            Lit.SetScene(CoordinateMirror.Direction(light.LightDirection), light.LightColor, light.Ambient, eye, light.SkyColor,
                new Vector2(light.FogStart, light.FogEnd));
            Lit.SetRim(new Vector4(1f, 1f, 1f, 0.18f));
        }
    }

    /// <summary>
    /// Draws an uploaded mesh with an engine local-to-world matrix. <paramref name="mesh"/>'s winding decides which face
    /// the mirror turns to the front, so the culled face follows it.
    /// </summary>
    public void DrawMesh(DesktopMesh mesh, in Matrix4x4 localToWorld, Color color, Vector3 emission)
    {
        SetCull(mesh);
        unsafe
        {
            _plain.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            _plain.Maps[(int)MaterialMapIndex.Specular].Color = ToColor(emission);
        }
        UseVariant(0);
        Raylib.DrawMesh(mesh.Mesh, _plain, CoordinateMirror.ModelMatrix(localToWorld));
        DrawCalls++;
    }

    /// <summary>Draws many copies of one mesh and colour in one call.</summary>
    public void DrawMeshInstanced(DesktopMesh mesh, ReadOnlySpan<Matrix4x4> localToWorld, Color color, Vector3 emission)
    {
        if (localToWorld.Length == 0)
            return;
        if (_instanceScratch.Length < localToWorld.Length)
            _instanceScratch = new Matrix4x4[Math.Max(localToWorld.Length, _instanceScratch.Length * 2)];
        for (int i = 0; i < localToWorld.Length; i++)
            _instanceScratch[i] = CoordinateMirror.ModelMatrix(localToWorld[i]);
        SetCull(mesh);
        unsafe
        {
            _instanced.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            _instanced.Maps[(int)MaterialMapIndex.Specular].Color = ToColor(emission);
        }
        UseVariant(1);
        if (Lit.IsValid)
            Lit.SetInstancedEmission(emission);
        Raylib.DrawMeshInstanced(mesh.Mesh, _instanced, _instanceScratch, localToWorld.Length);
        DrawCalls++;
    }

    /// <summary>A soft dark disc on the ground under a character (engine-frame feet position, radius in metres).</summary>
    public void DrawBlobShadow(Vector3 feet, float radius, float strength = 0.6f)
    {
        var src = Atlas.Utility("Shadow");
        float w = Atlas.Texture.Width, h = Atlas.Texture.Height;
        float u0 = src.X / w, v0 = src.Y / h, u1 = (src.X + src.Width) / w, v1 = (src.Y + src.Height) / h;
        var c = CoordinateMirror.Position(feet + new Vector3(0f, 0.02f, 0f));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Begin first: starting a batch of another mode resets its texture to the default one.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Atlas.Texture.Id);
        Rlgl.Color4ub(0, 0, 0, (byte)(Math.Clamp(strength, 0f, 1f) * 255f));
        Rlgl.Normal3f(0f, 1f, 0f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(c.X - radius, c.Y, c.Z - radius);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(c.X - radius, c.Y, c.Z + radius);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(c.X + radius, c.Y, c.Z + radius);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(c.X + radius, c.Y, c.Z - radius);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>A camera-facing particle quad (engine-frame centre, size in metres).</summary>
    public void DrawBillboard(Vector3 center, float size, Color color)
    {
        Rlgl.DisableDepthMask();
        Raylib.DrawBillboardRec(_camera, Atlas.Texture, Atlas.Utility("Particle"), CoordinateMirror.Position(center), new Vector2(size, size), color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    /// <summary>A flat strip through engine-frame <paramref name="points"/>, <paramref name="width"/> metres wide, facing the camera, fading to the tail.</summary>
    public void DrawStrip(ReadOnlySpan<Vector3> points, float width, Color head, Color tail)
    {
        if (points.Length < 2)
            return;
        var eye = _camera.Position;
        var src = Atlas.Utility("White");
        float tw = Atlas.Texture.Width, th = Atlas.Texture.Height;
        float u = (src.X + src.Width * 0.5f) / tw, v = (src.Y + src.Height * 0.5f) / th;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Begin first: starting a batch of another mode resets its texture to the default one.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Atlas.Texture.Id);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = CoordinateMirror.Position(points[i]);
            var b = CoordinateMirror.Position(points[i + 1]);
            var along = b - a;
            var side = Vector3.Cross(along, eye - a);
            if (side.LengthSquared() < 1e-10f)
                continue;
            side = Vector3.Normalize(side) * (width * 0.5f);
            float ta = i / (float)(points.Length - 1), tb = (i + 1) / (float)(points.Length - 1);
            var ca = Lerp(head, tail, ta);
            var cb = Lerp(head, tail, tb);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
            Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
            Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>
    /// A named atlas sprite as a quad in an object's XY plane (engine local-to-world matrix), <paramref name="size"/>
    /// in local units, centred on <paramref name="pivot"/> (0-1 of the size).
    /// </summary>
    public void DrawWorldSprite(string name, in Matrix4x4 localToWorld, Vector2 size, Vector2 pivot, Color tint, bool flipX, bool flipY)
    {
        if (!Atlas.TryGet(name, out var src, out _))
            src = Atlas.Utility("White");
        float tw = Atlas.Texture.Width, th = Atlas.Texture.Height;
        float u0 = src.X / tw, u1 = (src.X + src.Width) / tw, v0 = src.Y / th, v1 = (src.Y + src.Height) / th;
        if (flipX)
            (u0, u1) = (u1, u0);
        if (flipY)
            (v0, v1) = (v1, v0);
        float x0 = -pivot.X * size.X, x1 = x0 + size.X, y0 = -pivot.Y * size.Y, y1 = y0 + size.Y;
        var a = CoordinateMirror.Position(Vector3.Transform(new Vector3(x0, y0, 0f), localToWorld));
        var b = CoordinateMirror.Position(Vector3.Transform(new Vector3(x1, y0, 0f), localToWorld));
        var c = CoordinateMirror.Position(Vector3.Transform(new Vector3(x1, y1, 0f), localToWorld));
        var d = CoordinateMirror.Position(Vector3.Transform(new Vector3(x0, y1, 0f), localToWorld));
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Atlas.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>Wireframe box (debug views), engine-frame centre and size.</summary>
    public void DrawWireBox(Vector3 center, Vector3 size, Color color) =>
        Raylib.DrawCubeWiresV(CoordinateMirror.Position(center), size, color);

    /// <summary>Wireframe of an oriented box (debug views): engine-frame centre, rotation and half extents.</summary>
    public void DrawWireBox(Vector3 center, Quaternion rotation, Vector3 halfExtents, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -halfExtents.X : halfExtents.X, (i & 2) == 0 ? -halfExtents.Y : halfExtents.Y,
                (i & 4) == 0 ? -halfExtents.Z : halfExtents.Z);
            c[i] = CoordinateMirror.Position(center + Vector3.Transform(local, rotation));
        }
        // Corners differ in one bit along each edge: 4 edges per axis.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0)
                    Raylib.DrawLine3D(c[i], c[i | bit], color);
        DrawCalls++;
    }

    /// <summary>Wireframe sphere (debug views), engine-frame centre, radius in metres.</summary>
    public void DrawWireSphere(Vector3 center, float radius, Color color)
    {
        Raylib.DrawSphereWires(CoordinateMirror.Position(center), radius, 6, 12, color);
        DrawCalls++;
    }

    /// <summary>Wireframe capsule (debug views) around the engine-frame segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void DrawWireCapsule(Vector3 start, Vector3 end, float radius, Color color)
    {
        Raylib.DrawCapsuleWires(CoordinateMirror.Position(start), CoordinateMirror.Position(end), radius, 12, 3, color);
        DrawCalls++;
    }

    /// <summary>
    /// A flat rectangle over the ground at height <paramref name="y"/> (debug views), engine-frame x/z extents.
    /// Bracket a run of these with <see cref="SetOverlayFill"/> so see-through colours neither cull nor hide each other.
    /// </summary>
    public void FillGroundRect(float minX, float minZ, float maxX, float maxZ, float y, Color color)
    {
        var a = CoordinateMirror.Position(new Vector3(minX, y, minZ));
        var b = CoordinateMirror.Position(new Vector3(maxX, y, maxZ));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(a.X, a.Y, b.Z);
        Rlgl.Vertex3f(b.X, a.Y, b.Z);
        Rlgl.Vertex3f(b.X, a.Y, a.Z);
        Rlgl.End();
    }

    /// <summary>
    /// On: no depth writes and no face culling, for see-through debug fills; off: back to normal. Flushes the batch
    /// first, since batched vertices are drawn with the state current at the flush.
    /// </summary>
    public void SetOverlayFill(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            DrawCalls++;
        }
    }

    /// <summary>Turns depth testing off (debug outlines drawn through the scene) or back on; flushes the batch first.</summary>
    public void SetDepthTest(bool enabled)
    {
        Rlgl.DrawRenderBatchActive();
        if (enabled)
            Rlgl.EnableDepthTest();
        else
            Rlgl.DisableDepthTest();
    }

    public void EndWorld()
    {
        if (!_inWorld)
            return;
        Rlgl.SetCullFace(CullFaceBack);
        Raylib.EndMode3D();
        _inWorld = false;
    }

    // ---------------------------------------------------------------- 2D (engine screen space, y up)

    /// <summary>Draws a named atlas sprite into a screen rectangle; unknown names draw a placeholder with initials.</summary>
    public void DrawSprite(string name, float x, float y, float width, float height, Color tint, float borderScale = -1f)
    {
        if (!Atlas.TryGet(name, out var src, out int border))
        {
            DrawPlaceholder(name, x, y, width, height, tint);
            return;
        }
        var dst = CoordinateMirror.WindowRect(x, y, width, height, Screen.height);
        if (border > 0 && borderScale > 0f)
            DrawNineSlice(src, border, dst, borderScale, tint);
        else
            Raylib.DrawTexturePro(Atlas.Texture, src, dst, Vector2.Zero, 0f, tint);
        DrawCalls++;
    }

    /// <summary>
    /// A sprite centred at an engine screen point, turned by <paramref name="degrees"/> counter-clockwise (engine
    /// screen, y up); a name the atlas lacks draws its placeholder unturned.
    /// </summary>
    public void DrawTurnedSprite(string name, Vector2 center, Vector2 size, float degrees, Color tint)
    {
        if (!Atlas.TryGet(name, out var src, out _))
        {
            DrawPlaceholder(name, center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y, tint);
            return;
        }
        // Raylib turns clockwise in its top-down window, which is counter-clockwise seen on the engine's screen:
        // the same visual turn is the negated angle.
        var dst = new Rectangle(center.X, CoordinateMirror.WindowY(center.Y, Screen.height), size.X, size.Y);
        Raylib.DrawTexturePro(Atlas.Texture, src, dst, size * 0.5f, -degrees, tint);
        DrawCalls++;
    }

    /// <summary>A flat rectangle centred at an engine screen point, turned by <paramref name="degrees"/> counter-clockwise.</summary>
    public void FillTurnedRect(Vector2 center, Vector2 size, float degrees, Color color)
    {
        var dst = new Rectangle(center.X, CoordinateMirror.WindowY(center.Y, Screen.height), size.X, size.Y);
        Raylib.DrawRectanglePro(dst, size * 0.5f, -degrees, color);
        DrawCalls++;
    }

    /// <summary>
    /// A radial fill (0-1 of a full turn) of a sprite as a triangle fan from the rect centre, starting at
    /// <paramref name="startDegrees"/> (0 = up) and running clockwise or counter-clockwise. A null
    /// <paramref name="name"/> fills flat in the tint, on whole-pixel bounds.
    /// </summary>
    public void DrawRadialFill(string? name, float x, float y, float width, float height, float amount, float startDegrees, bool clockwise, Color tint)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return;
        bool flat = name is null;
        if (flat || !Atlas.TryGet(name!, out var src, out _))
        {
            // One texel in the middle of the white square for every vertex: the filter has no edge to blend.
            var white = Atlas.Utility("White");
            src = flat ? new Rectangle(white.X + white.Width * 0.5f, white.Y + white.Height * 0.5f, 0f, 0f) : white;
        }
        float tw = Atlas.Texture.Width, th = Atlas.Texture.Height;
        var r = flat ? CoordinateMirror.PixelWindowRect(x, y, width, height, Screen.height) : CoordinateMirror.WindowRect(x, y, width, height, Screen.height);
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        int segments = Math.Max(3, (int)MathF.Ceiling(amount * 48f));
        float sweep = amount * MathF.Tau * (clockwise ? 1f : -1f);
        float start = startDegrees * MathF.PI / 180f;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Atlas.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = start + sweep * i / segments, a1 = start + sweep * (i + 1) / segments;
            // Window y runs down: "up" is −y, clockwise on screen is increasing angle from up towards +x.
            var p0 = EdgePoint(a0, r);
            var p1 = EdgePoint(a1, r);
            Vertex2(cx, cy, r, src, tw, th);
            if (clockwise)
            {
                Vertex2(p1.X, p1.Y, r, src, tw, th);
                Vertex2(p0.X, p0.Y, r, src, tw, th);
            }
            else
            {
                Vertex2(p0.X, p0.Y, r, src, tw, th);
                Vertex2(p1.X, p1.Y, r, src, tw, th);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flush: the batch would otherwise stay in triangle mode, and Raylib's next textured quad (which sets its
        // texture before switching the mode back) would come out with the default white texture.
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }

    /// <summary>A plain coloured screen rectangle, its edges on whole pixels so it comes out crisp.</summary>
    public void FillRect(float x, float y, float width, float height, Color color)
    {
        var r = CoordinateMirror.PixelWindowRect(x, y, width, height, Screen.height);
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        Raylib.DrawRectangleRec(r, color);
        DrawCalls++;
    }

    /// <summary>The stand-in for a sprite name the atlas lacks: a grey rounded tile with the name's initials.</summary>
    public void DrawPlaceholder(string name, float x, float y, float width, float height, Color tint)
    {
        var dst = CoordinateMirror.WindowRect(x, y, width, height, Screen.height);
        Raylib.DrawRectangleRounded(dst, 0.3f, 6, new Color((byte)150, (byte)60, (byte)170, (byte)(tint.A * 0.9f)));
        string initials = ProceduralSprites.Initials(name);
        float size = Math.Min(width, height) * 0.5f;
        float tw = Fonts.Measure(initials, size, bold: true);
        Fonts.DrawString(initials, new Vector2(dst.X + (dst.Width - tw) * 0.5f, dst.Y + (dst.Height - size * 1.2f) * 0.5f), size, Color.White, bold: true);
        DrawCalls++;
    }

    /// <summary>Draws a tag-free run of text with its top-left at an engine screen point; returns its width.</summary>
    public float DrawText(ReadOnlySpan<char> text, float x, float top, float fontSize, Color color, bool bold = false, float spacing = 0f)
    {
        DrawCalls++;
        return Fonts.DrawString(text, new Vector2(x, CoordinateMirror.WindowY(top, Screen.height)), fontSize, color, bold, spacing);
    }

    /// <summary>
    /// Clips later 2D drawing to a screen rectangle, intersected with the clip already active (nested masks).
    /// </summary>
    public void PushClip(float x, float y, float width, float height)
    {
        var r = CoordinateMirror.WindowRect(x, y, width, height, Screen.height);
        if (_clips.Count > 0)
            r = Intersect(r, _clips.Peek());
        _clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _clips.Pop();
        if (_clips.Count > 0)
            ApplyClip(_clips.Peek());
        else
            Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        Atlas.Dispose();
        Fonts.Dispose();
        Lit.Dispose();
    }

    private void UseVariant(int variant)
    {
        if (variant == _lastVariant || !Lit.IsValid)
            return;
        _lastVariant = variant;
        Lit.Refresh(variant == 1);
    }

    private void SetCull(DesktopMesh mesh)
    {
        // Mirroring turns clockwise faces counter-clockwise; a mesh authored the other way needs the other face culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(mesh.FrontIsCounterClockwiseAfterMirror ? CullFaceBack : CullFaceFront);
    }

    private static void ApplyClip(Rectangle r)
    {
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private void DrawNineSlice(Rectangle src, int border, Rectangle dst, float borderScale, Color tint)
    {
        float b = border, d = MathF.Min(border * borderScale, MathF.Min(dst.Width, dst.Height) * 0.5f);
        Span<float> sx = [src.X, src.X + b, src.X + src.Width - b, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + b, src.Y + src.Height - b, src.Y + src.Height];
        Span<float> dx = [dst.X, dst.X + d, dst.X + dst.Width - d, dst.X + dst.Width];
        Span<float> dy = [dst.Y, dst.Y + d, dst.Y + dst.Height - d, dst.Y + dst.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var s = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var t = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (t.Width > 0f && t.Height > 0f)
                    Raylib.DrawTexturePro(Atlas.Texture, s, t, Vector2.Zero, 0f, tint);
            }
    }

    private static Vector2 EdgePoint(float angle, Rectangle r)
    {
        // Point on the rect border in direction `angle` (0 = up, clockwise positive), so the fill covers the corners.
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(r.X + hx + dx * t, r.Y + hy + dy * t);
    }

    private static void Vertex2(float x, float y, Rectangle r, Rectangle src, float tw, float th)
    {
        float u = (src.X + (x - r.X) / r.Width * src.Width) / tw;
        float v = (src.Y + (y - r.Y) / r.Height * src.Height) / th;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private static Color ToColor(Vector3 linear) => new(
        (byte)(Math.Clamp(linear.X, 0f, 1f) * 255f), (byte)(Math.Clamp(linear.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(linear.Z, 0f, 1f) * 255f), (byte)255);

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
