using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>
/// Keeps a zone's counters (on the world-to-screen canvas) over the zone: every late frame the row moves to
/// where the main camera sees its anchor, and fades out while the anchor is behind the camera or too far.
/// </summary>
public class ZoneCounterFollower : Behaviour
{
    public Transform? anchor;
    public Vector3 offset = new(0f, 1.2f, 0f);
    public float maxDistance = 45f;

    private Camera? _camera;
    private RectTransform? _rect;
    private RectTransform? _parent;
    private CanvasGroup? _group;

    protected override void Start()
    {
        _rect = RectTransform.Of(gameObject);
        _parent = transform.parent ? transform.parent!.GetComponent<RectTransform>() : null;
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    protected override void LateUpdate()
    {
        if (!anchor || _rect is null || _parent is null)
            return;
        if (!_camera)
            _camera = Camera.main;
        if (!_camera)
            return;
        Vector3 point = anchor!.position + offset;
        Vector3 screen = _camera!.WorldToScreenPoint(point);
        bool visible = screen.Z > 0f && Vector3.DistanceSquared(point, _camera.transform.position) <= maxDistance * maxDistance;
        if (_group)
            _group!.alpha = visible ? 1f : 0f;
        if (!visible)
            return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_parent, new Vector2(screen.X, screen.Y), null, out Vector2 local);
        _rect.anchoredPosition = local;
    }
}
