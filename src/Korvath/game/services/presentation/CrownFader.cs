using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A tree crown that the camera can see through: its renderers' colour alpha is set by the <see cref="CrownFader"/>
/// while the crown stands between the camera and the player. It runs nothing of its own per frame.
/// </summary>
public class FadingCrown : Behaviour
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    public List<Renderer> renderers = [];

    private readonly MaterialPropertyBlock _block = new();
    private Color[] _colors = [];
    private bool _captured;

    /// <summary>The alpha the crown is drawn with now (1: opaque).</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The fader's own marks: the last frame the crown hid the player, and whether it is on its fading list.</summary>
    internal int occludedFrame = -1;
    internal bool fading;

    /// <summary>A sphere around every renderer of the crown, in world space, as the crown stands now.</summary>
    public bool TryGetSphere(out Vector3 center, out float radius)
    {
        center = default;
        radius = 0f;
        bool any = false;
        Bounds all = default;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r)
                continue;
            if (!any)
                all = r.bounds;
            else
                all.Encapsulate(r.bounds);
            any = true;
        }
        if (!any)
            return false;
        center = all.center;
        radius = MathF.Max(all.extents.X, MathF.Max(all.extents.Y, all.extents.Z));
        return true;
    }

    /// <summary>Draws the crown with <paramref name="alpha"/> (its own colours kept); 1 draws it opaque as built.</summary>
    public void SetAlpha(float alpha)
    {
        CaptureColors();
        Alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r)
                continue;
            r.GetPropertyBlock(_block);
            Color c = _colors[i];
            _block.SetColor(ColorId, new Color(c.r, c.g, c.b, c.a * Alpha));
            r.SetPropertyBlock(_block);
        }
    }

    private void CaptureColors()
    {
        if (_captured)
            return;
        _captured = true;
        _colors = new Color[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r)
                continue;
            r.GetPropertyBlock(_block);
            _colors[i] = r.HasPropertyBlock() ? _block.GetColor(ColorId) : (r.sharedMaterial is { } m ? m.color : Color.white);
        }
    }
}

/// <summary>
/// Fades the tree crowns that stand between the camera and the player, so the player is never hidden behind
/// leaves: every late frame, after the camera has moved, the sight line from the camera to the player's middle is
/// tested against the crowns of the grid cells it crosses (crowns stand still: they are filed once, at start). A
/// crown the line passes through fades to <see cref="fadedAlpha"/> over <see cref="fadeSeconds"/> and back once the
/// line is clear. Nothing is allocated per frame.
/// </summary>
[ExecutionOrder(ExecutionOrder.AfterCamera)]
public class CrownFader : Behaviour
{
    public const float CellSize = 6f;

    public CameraManager? cameras;
    public Transform? target;
    public List<FadingCrown> crowns = [];

    /// <summary>Height over the player's feet the camera looks at, in metres.</summary>
    public float targetHeight = 1f;

    /// <summary>Half the width of the sight line, in metres: a crown that comes this near the line fades too.</summary>
    public float sightRadius = 0.4f;

    public float fadedAlpha = 0.3f;
    public float fadeSeconds = 0.25f;

    private readonly Dictionary<long, List<FadingCrown>> _cells = [];
    private readonly List<FadingCrown> _fading = new(16);
    private float _largestRadius;
    private bool _filed;
    private int _frame;

    /// <summary>The crowns faded or fading now (a view for tests and tools).</summary>
    public IReadOnlyList<FadingCrown> Fading => _fading;

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private void File()
    {
        _filed = true;
        _cells.Clear();
        for (int i = 0; i < crowns.Count; i++)
        {
            FadingCrown crown = crowns[i];
            if (!crown || !crown.TryGetSphere(out Vector3 c, out float r))
                continue;
            _largestRadius = MathF.Max(_largestRadius, r);
            long key = Key(Cell(c.X), Cell(c.Z));
            if (!_cells.TryGetValue(key, out List<FadingCrown>? list))
                _cells[key] = list = new List<FadingCrown>(4);
            list.Add(crown);
        }
    }

    protected override void LateUpdate()
    {
        if (!_filed)
            File();
        _frame++;
        Camera? cam = cameras ? cameras!.MainCamera : Camera.main;
        if (cam && target && target!.gameObject.activeInHierarchy)
            MarkOccluders(cam!.transform.position, target.position + Vector3.UnitY * targetHeight);
        Step(Time.unscaledDeltaTime);
    }

    private void MarkOccluders(Vector3 eye, Vector3 goal)
    {
        float reach = _largestRadius + sightRadius;
        int x0 = Cell(MathF.Min(eye.X, goal.X) - reach), x1 = Cell(MathF.Max(eye.X, goal.X) + reach);
        int z0 = Cell(MathF.Min(eye.Z, goal.Z) - reach), z1 = Cell(MathF.Max(eye.Z, goal.Z) + reach);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out List<FadingCrown>? list))
                    continue;
                for (int i = 0; i < list.Count; i++)
                {
                    FadingCrown crown = list[i];
                    if (!crown || !crown.isActiveAndEnabled || !crown.TryGetSphere(out Vector3 c, out float r))
                        continue;
                    if (DistanceToSegment(c, eye, goal) > r + sightRadius)
                        continue;
                    crown.occludedFrame = _frame;
                    if (!crown.fading)
                    {
                        crown.fading = true;
                        _fading.Add(crown);
                    }
                }
            }
        }
    }

    private void Step(float dt)
    {
        float rate = fadeSeconds <= 0f ? float.PositiveInfinity : (1f - fadedAlpha) / fadeSeconds;
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            FadingCrown crown = _fading[i];
            if (!crown)
            {
                _fading.RemoveAt(i);
                continue;
            }
            bool hides = crown.occludedFrame == _frame;
            float goal = hides ? fadedAlpha : 1f;
            float alpha = crown.Alpha;
            alpha = alpha < goal ? MathF.Min(goal, alpha + rate * dt) : MathF.Max(goal, alpha - rate * dt);
            if (alpha != crown.Alpha)
                crown.SetAlpha(alpha);
            if (!hides && alpha >= 1f)
            {
                crown.fading = false;
                _fading.RemoveAt(i);
            }
        }
    }

    /// <summary>The distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared <= 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
