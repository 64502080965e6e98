using Korvath.Engine;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts;

/// <summary>The text of a demo row, found on its own object at creation.</summary>
public class RowLabel : Behaviour
{
    private Text? _text;

    public string? Text => _text != null ? _text.text : null;

    protected override void Awake() => _text = GetComponent<Text>();

    public void SetText(string? value)
    {
        if (_text == null)
            _text = GetComponent<Text>();
        if (_text != null)
            _text.text = value ?? string.Empty;
    }
}
