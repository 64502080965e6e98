using Korvath.Engine;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts;

/// <summary>One feature row of the demo: its label, an optional text input and its button.</summary>
public class Row : Behaviour
{
    public RowLabel? rowLabel;
    public InputField? inputField;
    public Button? button;

    public event Action<Row>? OnClick;

    public void Click() => OnClick?.Invoke(this);
}
