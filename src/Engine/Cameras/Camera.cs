using Korvath.Engine.Rendering;

namespace Korvath.Engine.Cameras;

public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A view into the world: pose from its transform, vertical field of view (or orthographic size), clip planes,
/// viewport and target. Projections use the engine's left-handed frame (x right, y up, z forward) and screen
/// space in pixels with the origin bottom-left, y up; the returned z is the depth along the camera's forward
/// (negative behind it). Matrices are row-vector (System.Numerics): clip = view · projection, with NDC z in
/// [−1, 1] from the near to the far plane.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static Camera? _main;
    private float? _aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Draw order: lower depths draw first.</summary>
    public float depth { get; set; }

    /// <summary>Layers drawn (bit per layer; all by default).</summary>
    public int cullingMask { get; set; } = -1;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    public bool orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Viewport as fractions of the target (0, 0, 1, 1 = all of it).</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Viewport in pixels of the target (screen or texture).</summary>
    public Rect pixelRect
    {
        get
        {
            float w = targetTexture is { } t && t ? t.width : Screen.width;
            float h = targetTexture is { } t2 && t2 ? t2.height : Screen.height;
            var r = rect;
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
        set
        {
            float w = targetTexture is { } t && t ? t.width : Screen.width;
            float h = targetTexture is { } t2 && t2 ? t2.height : Screen.height;
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height of the viewport, unless set explicitly.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is float a)
                return a;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The first enabled camera tagged "MainCamera" (in activation order); re-resolved once it is gone.</summary>
    public static Camera? main
    {
        get
        {
            var m = _main;
            if (m is not null && !m._destroyed && m.isActiveAndEnabled && m.CompareTag(MainCameraTag))
                return m;
            _main = null;
            var cams = RenderRegistry.cameras;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (!c._destroyed && c.EnabledCore && c._gameObject!.activeInHierarchy && c.CompareTag(MainCameraTag))
                {
                    _main = c;
                    break;
                }
            }
            return _main;
        }
    }

    /// <summary>Every enabled camera of an active object, in activation order (a new array).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var cams = RenderRegistry.cameras;
            int n = allCamerasCount;
            var result = new Camera[n];
            int k = 0;
            for (int i = 0; i < cams.Count && k < n; i++)
                if (cams[i].EnabledCore && !cams[i]._destroyed)
                    result[k++] = cams[i];
            return result;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            var cams = RenderRegistry.cameras;
            int n = 0;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].EnabledCore && !cams[i]._destroyed)
                    n++;
            return n;
        }
    }

    // Matrices.

    /// <summary>World to view space (x right, y up, z forward from the camera; scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>Left-handed projection built by hand: w = view z, NDC z −1 at the near plane, +1 at the far plane.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float ys = 1f / orthographicSize, xs = ys / aspect;
                return new Matrix4x4(
                    xs, 0f, 0f, 0f,
                    0f, ys, 0f, 0f,
                    0f, 0f, 2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            float y = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f), x = y / aspect;
            return new Matrix4x4(
                x, 0f, 0f, 0f,
                0f, y, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    // Projections.

    /// <summary>Viewport point (0..1 across the viewport) with z = depth along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var t = transform;
        var v = Vector3.Transform(position - t.position, Quaternion.Inverse(t.rotation));
        GetScales(out float xs, out float ys);
        if (orthographic)
            return new Vector3((v.X * xs + 1f) * 0.5f, (v.Y * ys + 1f) * 0.5f, v.Z);
        // Points on the camera plane would divide by zero; nudge them just in front or behind.
        float z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0f ? -1e-6f : 1e-6f) : v.Z;
        return new Vector3((v.X * xs / z + 1f) * 0.5f, (v.Y * ys / z + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at viewport (x, y) and depth z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        GetScales(out float xs, out float ys);
        float nx = position.X * 2f - 1f, ny = position.Y * 2f - 1f, z = position.Z;
        var view = orthographic
            ? new Vector3(nx / xs, ny / ys, z)
            : new Vector3(nx * z / xs, ny * z / ys, z);
        var t = transform;
        return t.position + Vector3.Transform(view, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(
            r.width > 0f ? (position.X - r.x) / r.width : 0f,
            r.height > 0f ? (position.Y - r.y) / r.height : 0f,
            position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    /// <summary>A ray from the near plane through the viewport point (parallel to forward when orthographic).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        var t = transform;
        var direction = orthographic ? t.forward : origin - t.position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    private void GetScales(out float xs, out float ys)
    {
        if (orthographic)
        {
            ys = 1f / Math.Max(1e-6f, orthographicSize);
        }
        else
        {
            ys = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * Mathf.Deg2Rad * 0.5f);
        }
        xs = ys / Math.Max(1e-6f, aspect);
    }

    internal override void EngineActivate() => RenderRegistry.Add(this);

    internal override void EngineDeactivate()
    {
        RenderRegistry.Remove(this);
        if (ReferenceEquals(_main, this))
            _main = null;
    }

    internal override void EngineDestroy()
    {
        RenderRegistry.Remove(this);
        if (ReferenceEquals(_main, this))
            _main = null;
    }

    internal static void ResetStatics() => _main = null;
}
