using System.Numerics;
using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Utilities;

namespace OlvoStudio.UIElements;

/// <summary>
/// A pressable button whose face drops onto its background while held and that reports a click only
/// when the touch ends over the button. Dragging out of the button releases it at once without a click.
/// A face showing <see cref="disabledSprite"/> ignores presses; <see cref="Enabled"/> is only a flag.
/// </summary>
public class AnimatedButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public EngineEvent onClick = new();
    /// <summary>The face: the part that moves when pressed.</summary>
    public RectTransform? buttonRectTransform;
    /// <summary>The background; its local position is the face's pressed position.</summary>
    public RectTransform? bgRectTransform;
    /// <summary>Called on every accepted press.</summary>
    public Action? onClickedButton;
    /// <summary>Called on every release, clicked or not.</summary>
    public Action? onReleasedButton;
    public Image? backgroundImage;
    public Image? buttonImage;
    public Sprite? enabledSprite;
    public Sprite? disabledSprite;
    public bool hasText;
    public Text? tmpText;

    private bool _isInitialized;
    private bool isActive = true;
    private Vector3 _startLocalPos;
    private Coroutine? _clickControl;

    /// <summary>The logical enabled flag; it neither changes the sprite nor blocks presses.</summary>
    public bool Enabled
    {
        get => isActive;
        set => isActive = value;
    }

    /// <summary>The face's resting local position (recorded one frame after the button's first frame).</summary>
    public Vector3 StartLocalPosition => _startLocalPos;

    /// <summary>Sets the flag and shows the enabled or disabled face.</summary>
    public virtual void SetButton(bool state)
    {
        isActive = state;
        if (buttonImage != null)
            buttonImage.sprite = state ? enabledSprite : disabledSprite;
    }

    protected override void OnEnable()
    {
        if (!_isInitialized)
            Initialize();
    }

    /// <summary>Reports a click: invokes <see cref="onClick"/>.</summary>
    public virtual void OnButtonClicked() => onClick?.Invoke();

    public void SetText(string text)
    {
        if (!_isInitialized && hasText)
            Initialize();
        if (tmpText != null)
            tmpText.text = text;
    }

    public void ShowContent(bool show)
    {
    }

    private void Initialize() => _isInitialized = true;

    protected override void Start() => StartCoroutine(RecordStartPosition());

    private IEnumerator RecordStartPosition()
    {
        yield return null;
        if (buttonRectTransform != null)
            _startLocalPos = buttonRectTransform.transform.localPosition;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A face without a disabled look set is never taken for disabled.
        if (buttonImage != null && disabledSprite != null && buttonImage.sprite == disabledSprite)
            return;
        onClickedButton?.Invoke();
        if (buttonRectTransform != null && bgRectTransform != null)
            buttonRectTransform.transform.localPosition = bgRectTransform.transform.localPosition;
        _clickControl = StartCoroutine(ClickControl());
    }

    /// <summary>Nothing: the release watch sees the touch end.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (RectTransformUtility.RectangleContainsScreenPoint(RectTransform.Of(gameObject), eventData.position))
            return;
        if (_clickControl is not null)
        {
            StopCoroutine(_clickControl);
            _clickControl = null;
        }
        Release();
    }

    private IEnumerator ClickControl()
    {
        Vector2 lastInputPosition = Vector2.Zero;
        while (UniversalInput.touchCount > 0)
        {
            lastInputPosition = UniversalInput.GetTouch(0).position;
            yield return EndOfFrame;
        }
        _clickControl = null;
        Release();
        if (RectTransformUtility.RectangleContainsScreenPoint(RectTransform.Of(gameObject), lastInputPosition))
            OnButtonClicked();
    }

    private void Release()
    {
        onReleasedButton?.Invoke();
        if (buttonRectTransform != null)
            buttonRectTransform.transform.localPosition = _startLocalPos;
    }
}
