using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>. Clicking opens the list (<see cref="IsExpanded"/>; the list's look is
/// the <see cref="template"/> object, shown while open); <see cref="Select"/> picks an entry and closes it.
/// <see cref="onValueChanged"/> fires only when the value changes.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>One entry: a text and an optional sprite.</summary>
    public sealed class OptionData
    {
        public OptionData()
        {
        }

        public OptionData(string text) => this.text = text;

        public string text { get; set; } = string.Empty;

        public Sprite? image { get; set; }
    }

    private int _value;

    public List<OptionData> options { get; set; } = [];

    public EngineEvent<int> onValueChanged { get; set; } = new();

    /// <summary>Shows the chosen entry's text.</summary>
    public Text? captionText { get; set; }

    /// <summary>Shown while the list is open.</summary>
    public GameObject? template { get; set; }

    public bool IsExpanded { get; private set; }

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts)
            options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> entries)
    {
        options.AddRange(entries);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null && !captionText._destroyed)
            captionText.text = _value >= 0 && _value < options.Count ? options[_value].text : string.Empty;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    public void Show()
    {
        IsExpanded = true;
        if (template is not null && !template._destroyed)
            template.SetActive(true);
    }

    public void Hide()
    {
        IsExpanded = false;
        if (template is not null && !template._destroyed)
            template.SetActive(false);
    }

    /// <summary>Picks entry <paramref name="index"/> from the open list.</summary>
    public void Select(int index)
    {
        value = index;
        Hide();
    }

    private void Set(int input, bool notify)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify)
            onValueChanged.Invoke(v);
    }
}
