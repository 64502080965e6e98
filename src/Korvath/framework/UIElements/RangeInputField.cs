using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace OlvoStudio.UIElements;

/// <summary>
/// A slider and a text field bound to one float value, with a reset to the initial value; every change
/// made through it raises <see cref="onRangeInputFieldChanged"/> with the field.
/// </summary>
public class RangeInputField : Behaviour
{
    public Text? titleText;
    public Slider? slider;
    public InputField? inputField;
    public string title = "";
    public float initialValue;
    public float sliderMinValue;
    public float sliderMaxValue = 1f;
    public EngineEvent<RangeInputField> onRangeInputFieldChanged = new();

    public float Value { get; private set; }

    protected override void Start() => SetFields(initialValue);

    public void OnSliderChanged(float value)
    {
        SetFields(value);
        onRangeInputFieldChanged.Invoke(this);
    }

    /// <summary>A text that is not a number (device number format) changes nothing and raises nothing.</summary>
    public void OnInputFieldChanged(string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.CurrentCulture, out float parsed))
            return;
        SetFields(parsed);
        onRangeInputFieldChanged.Invoke(this);
    }

    public void OnResetButtonClick()
    {
        SetFields(initialValue);
        onRangeInputFieldChanged.Invoke(this);
    }

    // Applies the editor's title, initial value and slider range (a tool step; nothing calls it in play).
    private void RefreshSettings()
    {
        if (titleText != null)
            titleText.text = title;
        SetFields(initialValue);
        if (slider != null)
        {
            slider.minValue = sliderMinValue;
            slider.maxValue = sliderMaxValue;
        }
    }

    private void SetFields(float value)
    {
        Value = value;
        if (slider != null)
            slider.SetValueWithoutNotify(value);
        if (inputField != null)
            inputField.SetTextWithoutNotify(value.ToString(CultureInfo.CurrentCulture));
    }
}
