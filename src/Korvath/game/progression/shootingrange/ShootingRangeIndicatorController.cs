using System.Collections;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Arrows at the screen edge that point to standing range dummies outside the view: the i-th dummy of a level
/// gets the i-th arrow while arrows last. The check runs at the end of every frame while a level runs.
/// </summary>
public class ShootingRangeIndicatorController : Behaviour
{
    /// <summary>Metres above the dummy's feet that the arrow points at.</summary>
    public const float AimHeightMetres = 1f;

    public List<RectTransform> uiPointers = [];

    private readonly Dictionary<DummyBrain, RectTransform> _uiPointersPerTargetMap = [];
    private readonly List<DummyBrain> _order = [];
    private readonly WaitForEndOfFrame _endOfFrame = new();
    private Coroutine? _check;
    private Camera? _mainCamera;

    protected override void Awake()
    {
        for (int i = 0; i < uiPointers.Count; i++)
            if (uiPointers[i])
                uiPointers[i].gameObject.SetActive(false);
    }

    private Camera? MainCamera
    {
        get
        {
            if (!_mainCamera)
                _mainCamera = CameraManager.Instance is { } cameras && cameras ? cameras.MainCamera : Camera.main;
            return _mainCamera ? _mainCamera : null;
        }
    }

    /// <summary>The arrow of <paramref name="dummy"/>, when it has one.</summary>
    public RectTransform? PointerOf(DummyBrain dummy) => _uiPointersPerTargetMap.TryGetValue(dummy, out RectTransform? arrow) ? arrow : null;

    public void OnLevelStarted(List<DummyBrain> dummies)
    {
        OnLevelFinished();
        for (int i = 0; i < dummies.Count && i < uiPointers.Count; i++)
        {
            if (!uiPointers[i] || _uiPointersPerTargetMap.ContainsKey(dummies[i]))
                continue;
            _uiPointersPerTargetMap[dummies[i]] = uiPointers[i];
            _order.Add(dummies[i]);
        }
        _check = StartCoroutine(Check());
    }

    public void OnLevelFinished()
    {
        if (_check is not null)
        {
            StopCoroutine(_check);
            _check = null;
        }
        for (int i = 0; i < _order.Count; i++)
            if (_uiPointersPerTargetMap.TryGetValue(_order[i], out RectTransform? arrow) && arrow)
                arrow.gameObject.SetActive(false);
        _uiPointersPerTargetMap.Clear();
        _order.Clear();
    }

    private IEnumerator Check()
    {
        while (true)
        {
            yield return _endOfFrame;
            UpdatePointers();
        }
    }

    /// <summary>One pass over the pairs: hidden for a dummy that is down or on screen, else placed at the clamped edge.</summary>
    public void UpdatePointers()
    {
        Camera? camera = MainCamera;
        float width = Screen.width;
        float height = Screen.height;
        for (int i = 0; i < _order.Count; i++)
        {
            DummyBrain dummy = _order[i];
            RectTransform arrow = _uiPointersPerTargetMap[dummy];
            if (!arrow)
                continue;
            if (!dummy || !dummy.CanBeHit || camera is null)
            {
                arrow.gameObject.SetActive(false);
                continue;
            }
            Vector3 p = camera.WorldToScreenPoint(dummy.transform.position + new Vector3(0f, AimHeightMetres, 0f));
            bool inFront = p.Z > 0f;
            if (inFront && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height)
            {
                arrow.gameObject.SetActive(false);
                continue;
            }
            // Behind the camera the projection mirrors: flip it so the arrow points the way to turn.
            if (!inFront)
                p = new Vector3(width - p.X, height - p.Y, p.Z);
            var clamped = new Vector2(Math.Clamp(p.X, 0f, width), Math.Clamp(p.Y, 0f, height));
            if (arrow.transform.parent is { } holder && holder.GetComponent<RectTransform>() is { } area
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(area, clamped, null, out Vector2 local))
                arrow.anchoredPosition = local;
            Vector2 fromCentre = clamped - new Vector2(width * 0.5f, height * 0.5f);
            float angle = MathF.Atan2(-fromCentre.X, fromCentre.Y) * Mathf.Rad2Deg;
            arrow.transform.localRotation = Quat.Euler(0f, 0f, angle);
            arrow.gameObject.SetActive(true);
        }
    }
}
