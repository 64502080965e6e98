/*
 * Slides a handle and recolours a switch when the Toggle on the same object changes value. Awake
 * or the first use of IsOn, whichever comes first, runs Initialize, which records the current look
 * as the off state and subscribes OnSwitch. Setting IsOn only writes to the toggle; the tweens
 * start from its change event.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace OlvoStudio.UIElements;

/// <summary>
/// An animated on/off switch on top of a standard toggle: the handle slides to the mirrored position and
/// the colours change on unscaled time, so it animates while the game is paused.
/// </summary>
public class SwitchToggle : Behaviour
{
    private const float HandleSeconds = 0.4f;
    private const float BackgroundSeconds = 0.6f;

    public RectTransform? uiHandleRectTransform;
    public Color backgroundActiveColor = Color.green;
    public Color handleActiveColor = Color.white;

    private Toggle? _toggle;
    private Image? _backgroundImage;
    private Image? _handleImage;
    private Color _backgroundDefaultColor;
    private Color _handleDefaultColor;
    private Vector2 _handlePosition;
    private bool _initialized;

    public bool IsOn
    {
        // Reads false when the object has no Toggle; the setter then does nothing.
        get
        {
            Initialize();
            return _toggle != null && _toggle.isOn;
        }
        set
        {
            Initialize();
            if (_toggle != null)
                _toggle.isOn = value;
        }
    }

    protected override void Awake() => Initialize();

    protected override void OnDestroy()
    {
        if (_toggle != null)
            _toggle.onValueChanged.RemoveListener(OnSwitch);
    }

    private void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        _toggle = GetComponent<Toggle>();
        if (uiHandleRectTransform != null)
        {
            // Must be read before a tween moves the handle, since both end positions derive from
            // it.
            _handlePosition = uiHandleRectTransform.anchoredPosition;
            _handleImage = uiHandleRectTransform.GetComponent<Image>();
            var parent = uiHandleRectTransform.transform.parent;
            _backgroundImage = parent != null ? parent.GetComponent<Image>() : null;
        }
        if (_backgroundImage != null)
            _backgroundDefaultColor = _backgroundImage.color;
        if (_handleImage != null)
            _handleDefaultColor = _handleImage.color;
        if (_toggle == null)
            return;
        _toggle.onValueChanged.AddListener(OnSwitch);
        // A toggle that is already on raises no change event here, so the on look is applied by
        // hand; off needs nothing, as the recorded look is the off look.
        if (_toggle.isOn)
            OnSwitch(true);
    }

    private void OnSwitch(bool on)
    {
        // Negation mirrors the handle about its anchor: an off position of (-30, 0) gives (30, 0)
        // when on.
        if (uiHandleRectTransform != null)
            uiHandleRectTransform.TweenAnchorPos(on ? -_handlePosition : _handlePosition, HandleSeconds).SetEase(Ease.InOutBack).SetUpdate(true);
        if (_backgroundImage != null)
            _backgroundImage.TweenColor(on ? backgroundActiveColor : _backgroundDefaultColor, BackgroundSeconds).SetUpdate(true);
        if (_handleImage != null)
            _handleImage.TweenColor(on ? handleActiveColor : _handleDefaultColor, HandleSeconds).SetUpdate(true);
    }
}
