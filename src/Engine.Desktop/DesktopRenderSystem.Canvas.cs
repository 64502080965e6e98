/*
 * Paints the engine's screen-space canvases through Raylib and the shared Renderer. Initialize
 * must run first, since it loads the iris shader and registers the atlas sprites by name. In a
 * frame, RenderViewports first draws the cameras shown inside the UI into textures, and
 * DrawCanvases later paints the graphics, where DrawRaw shows those textures. The two steps share
 * the _viewports and _viewportCameras fields. Each graphic passes through SetClip and then goes to
 * the drawing method for its type. Screen rects here have y growing upwards, so the top edge of a
 * rect is yMax.
 */
using System.Numerics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

using EngineColor = Korvath.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = Korvath.Engine.UI.Image;
using RlShader = Raylib_cs.Shader;

public sealed partial class DesktopRenderSystem
{
    /// <summary>
    /// Scales the overlay's alpha by distance from the hole: 0 inside, full outside, with a soft
    /// edge 0.008 screen heights wide. With holeRadius 0.3, alpha is 0 up to a distance of 0.296
    /// and full from 0.304. holeCenter is a 0 to 1 fraction of the screen with y counted from the
    /// bottom, as gl_FragCoord counts it; on a 540 by 960 screen, a centre x of 0.5 becomes 0.28125
    /// screen heights.
    /// </summary>
    private const string IrisFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 holeCenter;
        uniform float holeRadius;
        uniform vec2 screenSize;
        out vec4 finalColor;
        void main()
        {
            // Distances in units of screen height keep the hole round on any aspect.
            vec2 p = vec2(gl_FragCoord.x / screenSize.y, gl_FragCoord.y / screenSize.y);
            vec2 c = vec2(holeCenter.x * screenSize.x / screenSize.y, holeCenter.y);
            float d = distance(p, c);
            float a = smoothstep(holeRadius - 0.004, holeRadius + 0.004, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    /// <summary>
    /// Owns one GPU texture per viewport component. A texture must be unloaded before its entry is
    /// replaced or removed, because this is where its handle is kept.
    /// </summary>
    private readonly Dictionary<UICameraViewport, RenderTexture2D> _viewports = new();
    /// <summary>
    /// Cameras rendered into a texture by the latest RenderViewports pass. DrawRaw checks it so
    /// that a texture left from an earlier frame is not shown for a camera that was skipped this
    /// time.
    /// </summary>
    private readonly HashSet<Cameras.Camera> _viewportCameras = new();
    /// <summary>
    /// Scratch list for the cleanup in RenderViewports: dead keys are gathered here first, so the
    /// dictionary is not changed while its keys are being enumerated.
    /// </summary>
    private readonly List<UICameraViewport> _staleViewports = new(4);
    private RlShader _iris;
    /// <summary>
    /// Uniform locations, looked up once in Initialize; -1 is Raylib's value for a uniform that was
    /// not found.
    /// </summary>
    private int _irisCenter = -1, _irisRadius = -1, _irisScreen = -1;
    /// <summary>
    /// The mask applied last by SetClip. It goes with _clipping, which is true while a PushClip
    /// made by SetClip still awaits its PopClip; change the two together.
    /// </summary>
    private RectMask2D? _activeClip;
    private bool _clipping;

    public override void Initialize(EngineHost host)
    {
        // A null vertex shader selects Raylib's default one, which supplies fragTexCoord and
        // fragColor. Loading a shader needs a live graphics context, so the window must be open by
        // now.
        _iris = Raylib.LoadShaderFromMemory(null, IrisFragment);
        _irisCenter = Raylib.GetShaderLocation(_iris, "holeCenter");
        _irisRadius = Raylib.GetShaderLocation(_iris, "holeRadius");
        _irisScreen = Raylib.GetShaderLocation(_iris, "screenSize");
        RegisterSprites();
    }

    /// <summary>Publishes the procedural atlas to the engine's sprite registry (texture rects bottom-up, as the engine counts).</summary>
    private void RegisterSprites()
    {
        var atlas = Renderer.Atlas;
        var texture = new Korvath.Engine.Rendering.Texture2D(atlas.Layout.Width, atlas.Layout.Height) { name = "ProceduralAtlas" };
        foreach (var s in ProceduralSprites.All)
        {
            // A sprite without a place in the atlas layout is skipped and stays unregistered.
            if (!atlas.Layout.TryGet(s.Name, out var r))
                continue;
            // Flips the vertical position: in an atlas 256 high, a sprite at Y 10 with height 20
            // gets a bottom edge at 256 - 10 - 20 = 226.
            var rect = new Rect(r.X, atlas.Layout.Height - r.Y - r.Height, r.Width, r.Height);
            var sprite = Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f), 100f, new Vector4(s.Border, s.Border, s.Border, s.Border));
            sprite.name = s.Name;
            Sprites.Register(s.Name, sprite);
        }
    }

    /// <summary>
    /// Renders the cameras shown by <see cref="UICameraViewport"/>s into textures of their images' pixel size, before
    /// the frame's main passes (which then leave those cameras out).
    /// </summary>
    partial void RenderViewports()
    {
        // Emptied on each pass, so membership means that the camera was rendered in this one.
        _viewportCameras.Clear();
        var canvases = RenderView.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var list = RenderView.GetGraphics(canvases[c]);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not RawImage raw || !raw || !raw.isActiveAndEnabled)
                    continue;
                var vp = raw.GetComponent<UICameraViewport>();
                if (vp is null || !vp || !vp.isActiveAndEnabled || vp.targetCamera is not { } cam || !cam || !cam.isActiveAndEnabled)
                    continue;
                var r = RenderView.GetScreenRect(raw.rectTransform);
                // Texture sizes are whole pixels and at least 1, so a rect that is collapsed or
                // being animated open still gets a texture that can be created.
                int w = Math.Max(1, (int)MathF.Round(r.width)), h = Math.Max(1, (int)MathF.Round(r.height));
                // On a lookup miss rt is the default value, with Id 0, so the unload below is
                // skipped. A change of size in pixels replaces the texture, which means that an
                // image whose size is animated reallocates it as it goes.
                if (!_viewports.TryGetValue(vp, out var rt) || rt.Texture.Width != w || rt.Texture.Height != h)
                {
                    if (rt.Id != 0)
                        Raylib.UnloadRenderTexture(rt);
                    rt = Raylib.LoadRenderTexture(w, h);
                    _viewports[vp] = rt;
                }
                _viewportCameras.Add(cam);
                Raylib.BeginTextureMode(rt);
                // Clears to zero alpha, because the texture still holds the previous frame's
                // picture. The clear and the camera drawing must stay between BeginTextureMode and
                // EndTextureMode, or they would land on the window.
                Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
                DrawCamera(cam, SceneLighting());
                Raylib.EndTextureMode();
            }
        }
        // Every 300th frame, textures of viewports that no longer exist are released. A viewport
        // that is merely disabled still passes the test and keeps its texture for when it is shown
        // again.
        if (Time.frameCount % 300 == 0)
        {
            _staleViewports.Clear();
            foreach (var vp in _viewports.Keys)
                if (!vp)
                    _staleViewports.Add(vp);
            for (int i = 0; i < _staleViewports.Count; i++)
            {
                // Unload first: removing the entry would lose the only handle kept to the texture.
                Raylib.UnloadRenderTexture(_viewports[_staleViewports[i]]);
                _viewports.Remove(_staleViewports[i]);
            }
        }
    }

    /// <summary>
    /// Frees the viewport textures and forgets them, so a second call unloads nothing twice. A
    /// later RenderViewports would create them afresh.
    /// </summary>
    private void ReleaseViewports()
    {
        foreach (var rt in _viewports.Values)
            Raylib.UnloadRenderTexture(rt);
        _viewports.Clear();
        _viewportCameras.Clear();
    }

    partial void DrawCanvases()
    {
        // The view lists canvases topmost first (the order hits are tested in); painting goes bottom up.
        var canvases = RenderView.Canvases;
        // Canvases go from last to first, but the graphics inside a canvas go in list order, so
        // later graphics paint over earlier ones.
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas || !canvas.isActiveAndEnabled || !RenderView.IsScreenSpace(canvas))
                continue;
            var list = RenderView.GetGraphics(canvas);
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                if (!g || !g.isActiveAndEnabled)
                    continue;
                // Set before each graphic; neighbours under the same mask share one clip, because
                // SetClip returns early when the mask is unchanged.
                SetClip(RenderView.GetClip(g));
                switch (g)
                {
                    case Image image:
                        DrawImage(image);
                        break;
                    case Text text:
                        DrawLabel(text);
                        break;
                    case RawImage raw:
                        DrawRaw(raw);
                        break;
                }
            }
            // Closes the canvas's last clip, so pushes and pops balance and the next canvas starts
            // unclipped.
            SetClip(null);
        }
    }

    /// <summary>
    /// Whether a screen-space canvas starts with a plain, fully opaque, unclipped image over the whole window (a
    /// loading or full-screen backdrop): everything drawn before it, the world included, would be painted over. Only
    /// each canvas's first drawn graphic is looked at, so the test stays a few checks a frame.
    /// </summary>
    internal static bool ScreenCovered()
    {
        var canvases = RenderView.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas || !canvas.isActiveAndEnabled || !RenderView.IsScreenSpace(canvas))
                continue;
            var list = RenderView.GetGraphics(canvas);
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                if (!g || !g.isActiveAndEnabled)
                    continue;
                if (CoversScreen(g))
                    return true;
                // Reached after the first active graphic fails the test; the search then moves on
                // to the next canvas.
                break;
            }
        }
        return false;
    }

    /// <summary>
    /// Answers true only where nothing behind could show through: a sprite may have transparent
    /// parts, a filled image may cover part of its rect, an effect may cut a hole and a mask may
    /// trim the edges.
    /// </summary>
    private static bool CoversScreen(Graphic g)
    {
        if (g is not Image image || !IsFlat(image.spriteName) || image.type is Image.Type.Filled
            || image.effect.Kind != UIEffectKind.None || RenderView.GetClip(g) is not null)
            return false;
        // Tests the converted 8-bit alpha, the value that would be drawn, so anything below 255
        // counts as see-through.
        if (ToRaylib(image.drawColor).A != 255)
            return false;
        var r = RenderView.GetScreenRect(image.rectTransform);
        // Edges may touch or pass the window's: on a 540 by 960 screen, a rect from (0, 0) to
        // (540, 960) covers it, while one ending at x 539.5 does not.
        return r.xMin <= 0f && r.yMin <= 0f && r.xMax >= Screen.width && r.yMax >= Screen.height;
    }

    /// <summary>
    /// Makes the given mask the current clip, or removes clipping for null. The old clip is popped
    /// before a new one is pushed, so at most one clip from here is open at a time.
    /// </summary>
    private void SetClip(RectMask2D? mask)
    {
        if (ReferenceEquals(mask, _activeClip))
            return;
        _activeClip = mask;
        if (_clipping)
        {
            Renderer.PopClip();
            _clipping = false;
        }
        if (mask is null)
            return;
        // Nested masks clip to the intersection of the whole chain.
        var r = RenderView.GetClipRect(mask);
        // Negative sizes are raised to 0, as masks that do not overlap have no area in common.
        Renderer.PushClip(r.xMin, r.yMin, MathF.Max(0f, r.width), MathF.Max(0f, r.height));
        _clipping = true;
    }

    /// <summary>
    /// The order of the tests matters: effects replace the image altogether, then turned simple
    /// images, then flat fills, and only what remains is drawn from the atlas by name.
    /// </summary>
    private void DrawImage(Image image)
    {
        var r = RenderView.GetScreenRect(image.rectTransform);
        if (r.width <= 0f || r.height <= 0f)
            return;
        var color = ToRaylib(image.drawColor);
        switch (image.effect.Kind)
        {
            case UIEffectKind.RectHole:
                DrawRectHole(image.effect, ToRaylib(image.effect.OverlayColor * image.drawColor));
                return;
            case UIEffectKind.CircleIris:
                DrawIris(r, image.effect, ToRaylib(image.effect.OverlayColor * image.drawColor));
                return;
        }
        if (color.A == 0)
            return;
        if (image.type == Image.Type.Simple)
        {
            // A plain image turned in the screen's plane (a guide's arrow) is drawn turned.
            var quad = RenderView.GetScreenQuad(image.rectTransform);
            if (quad.IsTurned)
            {
                DrawTurned(image, quad, color);
                return;
            }
        }
        if (IsFlat(image.spriteName))
        {
            DrawFlat(image, r, color);
            return;
        }
        // Cannot be null here, because IsFlat has already taken the null case.
        string name = image.spriteName!;
        float scale = image.transform.lossyScale.X;
        // The aspect ratio comes from the sprite's size in the atlas; if the name is not found
        // there, the rect is left as it is.
        if (image.preserveAspect && Renderer.Atlas.TryGet(name, out var src0, out _))
            r = FitAspect(r, src0.Width / src0.Height);
        switch (image.type)
        {
            case Image.Type.Sliced:
                Renderer.DrawSprite(name, r.x, r.y, r.width, r.height, color, scale);
                break;
            case Image.Type.Filled:
                DrawFilled(image, name, r, color);
                break;
            default:
                Renderer.DrawSprite(name, r.x, r.y, r.width, r.height, color);
                break;
        }
    }

    private void DrawTurned(Image image, ScreenQuad quad, RlColor color)
    {
        // Uses the quad's own size, not the upright screen rect.
        var size = quad.Size;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        if (IsFlat(image.spriteName))
        {
            Renderer.FillTurnedRect(quad.Center, size, quad.Degrees, color);
            return;
        }
        string name = image.spriteName!;
        if (image.preserveAspect && Renderer.Atlas.TryGet(name, out var src, out _))
        {
            // Only the fitted size is used. FitAspect centres its result, so the quad's centre
            // still holds and the position can be left at zero.
            var fitted = FitAspect(new Rect(0f, 0f, size.X, size.Y), src.Width / src.Height);
            size = new Vector2(fitted.width, fitted.height);
        }
        Renderer.DrawTurnedSprite(name, quad.Center, size, quad.Degrees, color);
    }

    /// <summary>No sprite (or the plain white one): a flat fill, not a stretched texture whose filtering blurs the edges.</summary>
    internal static bool IsFlat(string? spriteName) => spriteName is null or "White";

    private void DrawFlat(Image image, Rect r, RlColor color)
    {
        if (image.type != Image.Type.Filled)
        {
            Renderer.FillRect(r.x, r.y, r.width, r.height, color);
            return;
        }
        // Clamped so that the strip cannot run past the rect or get a negative size.
        float amount = Math.Clamp(image.fillAmount, 0f, 1f);
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                {
                    float w = r.width * amount;
                    // Origin 1 fills from the right edge, other values from the left. For x 100,
                    // width 200 and amount 0.25 the strip is 50 wide, starting at 250 or at 100.
                    Renderer.FillRect(image.fillOrigin == 1 ? r.xMax - w : r.x, r.y, w, r.height, color);
                    break;
                }
            case Image.FillMethod.Vertical:
                {
                    float h = r.height * amount;
                    Renderer.FillRect(r.x, image.fillOrigin == 1 ? r.yMax - h : r.y, r.width, h, color);
                    break;
                }
            default:
                // A null name asks for a radial fill without a sprite.
                Renderer.DrawRadialFill(null, r.x, r.y, r.width, r.height, amount, RadialStart(image.fillOrigin), image.fillClockwise, color);
                break;
        }
    }

    /// <summary>Start angle of a radial fill by origin (bottom, right, top, left); 0 degrees is up, clockwise positive.</summary>
    private static float RadialStart(int fillOrigin) => (fillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };

    /// <summary>
    /// Horizontal and vertical fills draw the sprite at full size under a clip, so it is revealed
    /// bit by bit and not squashed.
    /// </summary>
    private void DrawFilled(Image image, string name, Rect r, RlColor color)
    {
        float amount = image.fillAmount;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                {
                    float w = r.width * amount;
                    float x = image.fillOrigin == 1 ? r.xMax - w : r.x;
                    // Nests inside any clip set by SetClip. It must be popped before leaving, or
                    // SetClip's next pop would remove the wrong one.
                    Renderer.PushClip(x, r.y, w, r.height);
                    Renderer.DrawSprite(name, r.x, r.y, r.width, r.height, color);
                    Renderer.PopClip();
                    break;
                }
            case Image.FillMethod.Vertical:
                {
                    float h = r.height * amount;
                    float y = image.fillOrigin == 1 ? r.yMax - h : r.y;
                    Renderer.PushClip(r.x, y, r.width, h);
                    Renderer.DrawSprite(name, r.x, r.y, r.width, r.height, color);
                    Renderer.PopClip();
                    break;
                }
            default:
                {
                    Renderer.DrawRadialFill(name, r.x, r.y, r.width, r.height, amount, RadialStart(image.fillOrigin), image.fillClockwise, color);
                    break;
                }
        }
    }

    private void DrawRectHole(in UIEffect fx, RlColor overlay)
    {
        // Four rectangles around the hole (normalised screen rect), covering the whole screen.
        float w = Screen.width, h = Screen.height;
        // MaskRect holds two corners, not a corner and a size. On a 540 by 960 screen, (0.25,
        // 0.25, 0.75, 0.5) gives x from 135 to 405 and y from 240 to 480.
        float x0 = Math.Clamp(fx.MaskRect.X, 0f, 1f) * w, y0 = Math.Clamp(fx.MaskRect.Y, 0f, 1f) * h;
        float x1 = Math.Clamp(fx.MaskRect.Z, 0f, 1f) * w, y1 = Math.Clamp(fx.MaskRect.W, 0f, 1f) * h;
        // The first two strips span the full width, and the side strips fill only the height
        // between them. Nothing overlaps, which would show as darker bands with a translucent
        // overlay.
        Renderer.FillRect(0f, 0f, w, y0, overlay);
        Renderer.FillRect(0f, y1, w, h - y1, overlay);
        Renderer.FillRect(0f, y0, x0, y1 - y0, overlay);
        Renderer.FillRect(x1, y0, w - x1, y1 - y0, overlay);
    }

    private void DrawIris(Rect r, in UIEffect fx, RlColor overlay)
    {
        // Without the shader nothing is drawn, since a plain fill would cover the hole as well.
        if (!Raylib.IsShaderValid(_iris))
            return;
        Raylib.SetShaderValue(_iris, _irisCenter, fx.HoleCenter, ShaderUniformDataType.Vec2);
        // The radius is in screen heights, the unit the shader measures distance in.
        Raylib.SetShaderValue(_iris, _irisRadius, Math.Clamp(fx.HoleRadius, 0f, 0.7f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_iris, _irisScreen, new Vector2(Screen.width, Screen.height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_iris);
        Renderer.FillRect(r.x, r.y, r.width, r.height, overlay);
        Raylib.EndShaderMode();
    }

    private void DrawRaw(RawImage raw)
    {
        var r = RenderView.GetScreenRect(raw.rectTransform);
        var color = ToRaylib(raw.drawColor);
        var vp = raw.GetComponent<UICameraViewport>();
        // Needs both a stored texture and a camera rendered in this frame's pass; otherwise the
        // image falls through to its flat fill or named sprite.
        if (vp is not null && vp && _viewports.TryGetValue(vp, out var rt) && vp.targetCamera is { } cam && _viewportCameras.Contains(cam))
        {
            // Render textures are stored upside down: a negative source height flips them back.
            var src = new Rectangle(0f, 0f, rt.Texture.Width, -rt.Texture.Height);
            // This call goes straight to Raylib, so the rect is converted to window coordinates
            // here.
            Raylib.DrawTexturePro(rt.Texture, src, CoordinateMirror.WindowRect(r.x, r.y, r.width, r.height, Screen.height), Vector2.Zero, 0f, color);
            return;
        }
        if (color.A == 0)
            return;
        if (IsFlat(raw.textureName))
            Renderer.FillRect(r.x, r.y, r.width, r.height, color);
        else
            Renderer.DrawSprite(raw.textureName!, r.x, r.y, r.width, r.height, color);
    }

    private void DrawLabel(Text text)
    {
        // Reading the placed runs lays the text out first when an input changed since the canvas update.
        var placed = text.placedRuns;
        if (placed.Count == 0)
            return;
        var runs = text.runs;
        var r = RenderView.GetScreenRect(text.rectTransform);
        float scale = text.transform.lossyScale.X;
        var baseColor = text.drawColor;
        // Placed runs are measured from the rect's top-left corner with Y growing downwards, hence
        // the subtraction below: with top 900, Y 30 and scale 2, the line's top is at 840.
        float left = r.xMin, top = r.yMax;
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            var run = runs[p.RunIndex];
            float size = p.FontSize * scale, line = p.LineHeight * scale;
            float x = left + p.X * scale, y = top - p.Y * scale;
            if (run.SpriteName is not null)
            {
                float s = size * 1.05f;
                Renderer.DrawSprite(run.SpriteName, x, y - (line + s) * 0.5f, s, s, ToRaylib(new EngineColor(1f, 1f, 1f, baseColor.a)));
                continue;
            }
            // A run's own colour replaces the label's, but the alphas multiply, so fading the
            // label fades coloured runs too: 0.5 and 0.5 give 0.25.
            var c = run.HasColor ? new EngineColor(run.Color.r, run.Color.g, run.Color.b, run.Color.a * baseColor.a) : baseColor;
            var rl = ToRaylib(c);
            bool bold = run.Bold || text.bold;
            // Spacing is in hundredths of the font size: 10 at size 40 and scale 1 adds 4 pixels.
            float spacing = text.characterSpacing * p.FontSize / 100f * scale;
            // The length is cut so that the span cannot end past the run's text.
            var chars = run.Text.AsSpan(p.Start, Math.Min(p.Length, run.Text.Length - p.Start));
            // Glyph boxes are one em tall; centre them in the line.
            float glyphTop = y - (line - size) * 0.5f;
            // The offset grows with the text but is at least 1 pixel: width 0.5 at size 40 gives
            // 3, while 0.1 at size 20 gives 0.3 and is raised to 1.
            if (text.outlineWidth > 0f)
            {
                // Outline as eight offset copies under the fill: cheap, and fine at the widths labels use.
                float o = MathF.Max(1f, text.outlineWidth * size * 0.15f);
                var oc = text.outlineColor;
                // Multiplied by the fill's alpha so that outline and fill fade together.
                var outline = ToRaylib(new EngineColor(oc.r, oc.g, oc.b, oc.a * c.a));
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    Renderer.DrawText(chars, x + MathF.Cos(ang) * o, glyphTop + MathF.Sin(ang) * o, size, outline, bold, spacing);
                }
            }
            Renderer.DrawText(chars, x, glyphTop, size, rl, bold, spacing);
        }
    }

    /// <summary>
    /// Returns the largest rect of the given width-to-height ratio that fits in r, centred. A 200
    /// by 100 rect at aspect 1 becomes 100 by 100, moved 50 right; a 100 by 200 one at aspect 2
    /// becomes 100 by 50, moved up 75. Callers have already turned away empty rects, so the height
    /// is not 0.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f)
            return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
