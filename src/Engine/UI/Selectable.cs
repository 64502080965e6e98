using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>Colours of a selectable's states for the tint transition.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites of a selectable's states for the sprite-swap transition (null keeps the image's own).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of interactive widgets: the interactable switch (also gated by canvas groups), pressed and hovered
/// state, and the visual transition of the target graphic (tint or sprite swap, a disabled sprite included).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>How the target graphic shows the state.</summary>
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
    }

    private bool _interactable = true;

    [NotCloned]
    private Sprite? _normalSprite;
    [NotCloned]
    private bool _normalSpriteKnown;
    [NotCloned]
    private Sprite? _lastApplied;

    public Graphic? targetGraphic { get; set; }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public SpriteState spriteState { get; set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject) && !es.alreadySelecting)
                es.SetSelectedGameObject(null);
            ApplyState();
        }
    }

    /// <summary>Held down by a pointer right now.</summary>
    public bool isPointerDown { get; private set; }

    public bool isPointerInside { get; private set; }

    public bool isSelected { get; private set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Interactable and not under a canvas group that forbids interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        isPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyState();
    }

    public virtual void OnSelect(PointerEventData? eventData)
    {
        isSelected = true;
        ApplyState();
    }

    public virtual void OnDeselect(PointerEventData? eventData)
    {
        isSelected = false;
        ApplyState();
    }

    /// <summary>Makes this the selected object of the event system.</summary>
    public virtual void Select()
    {
        if (EventSystem.current is { } es && !es.alreadySelecting)
            es.SetSelectedGameObject(gameObject);
    }

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        if (targetGraphic is null)
            targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyState();
    }

    /// <summary>Re-applies the state look (call after changing the target graphic or the transition).</summary>
    protected void ApplyState()
    {
        var g = targetGraphic;
        if (g is null)
        {
            // Widgets added before their image pick it up once it exists.
            g = _gameObject is null ? null : _gameObject.GetComponent<Graphic>();
            targetGraphic = g;
        }
        if (g is null || g._destroyed)
            return;
        bool disabled = !IsInteractable();
        switch (transition)
        {
            case Transition.ColorTint:
            {
                var cb = colors;
                var c = disabled ? cb.disabledColor
                    : isPointerDown ? cb.pressedColor
                    : isSelected ? cb.selectedColor
                    : isPointerInside ? cb.highlightedColor
                    : cb.normalColor;
                g._stateTint = c * cb.colorMultiplier;
                break;
            }
            case Transition.SpriteSwap when g is Image img:
            {
                // A sprite set from outside since our last swap becomes the normal look.
                var shown = img.sprite;
                if (!_normalSpriteKnown || !ReferenceEquals(shown, _lastApplied))
                {
                    _normalSprite = shown;
                    _normalSpriteKnown = true;
                }
                var ss = spriteState;
                Sprite? swap = disabled ? ss.disabledSprite
                    : isPointerDown ? ss.pressedSprite
                    : isSelected ? ss.selectedSprite
                    : isPointerInside ? ss.highlightedSprite
                    : null;
                var target = swap is not null ? swap : _normalSprite;
                img.sprite = target;
                _lastApplied = img.sprite;
                break;
            }
        }
    }
}
