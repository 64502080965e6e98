namespace Korvath.Engine.UI;

/// <summary>
/// An on/off widget. A click flips <see cref="isOn"/>; <see cref="onValueChanged"/> fires only when the value
/// changes. In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public EngineEvent<bool> onValueChanged { get; set; } = new();

    /// <summary>The checkmark, shown while on.</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            if (_group is not null && !_group._destroyed)
                _group.UnregisterToggle(this);
            _group = value;
            if (value is not null && isActiveAndEnabled)
                value.RegisterToggle(this);
            if (value is not null && _isOn && isActiveAndEnabled)
                value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
            return;
        isOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowGraphic();
            return;
        }
        // The last one on in a group that forbids all-off stays on.
        if (!value && _group is not null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && isActiveAndEnabled)
            return;
        _isOn = value;
        if (value && _group is not null && isActiveAndEnabled)
            _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    /// <summary>The group turns this toggle off because another one came on.</summary>
    internal void SetFromGroup(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic._destroyed)
            graphic.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null && !_group._destroyed)
            _group.RegisterToggle(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        if (_group is not null && !_group._destroyed)
            _group.UnregisterToggle(this);
        base.OnDisable();
    }
}
