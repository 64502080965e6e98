using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;

namespace _Game.Scripts.UI;

/// <summary>
/// A screen label pinned over a point of the level (gate titles, high-score steps): every late frame it
/// moves to where the main camera sees its anchor, and hides while the anchor is behind the camera.
/// </summary>
public class WorldLabel : Behaviour
{
    public Transform? anchor;
    public Vector3 offset;
    /// <summary>Farther than this from the camera the label hides, so distant labels do not pile up.</summary>
    public float maxDistance = float.PositiveInfinity;

    private Camera? _camera;
    private RectTransform? _rect;
    private RectTransform? _parent;
    private Graphic? _graphic;

    protected override void Start()
    {
        _rect = RectTransform.Of(gameObject);
        _parent = transform.parent != null ? transform.parent.GetComponent<RectTransform>() : null;
        _graphic = GetComponent<Graphic>();
    }

    protected override void LateUpdate()
    {
        if (anchor == null || _rect == null || _parent == null)
            return;
        if (_camera == null)
            _camera = Camera.main;
        if (_camera == null)
            return;
        Vector3 point = anchor.position + offset;
        Vector3 screen = _camera.WorldToScreenPoint(point);
        bool visible = screen.Z > 0f && Vector3.DistanceSquared(point, _camera.transform.position) <= maxDistance * maxDistance;
        if (_graphic != null && _graphic.enabled != visible)
            _graphic.enabled = visible;
        if (!visible)
            return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_parent, new Vector2(screen.X, screen.Y), null, out Vector2 local);
        _rect.anchoredPosition = local;
    }
}
