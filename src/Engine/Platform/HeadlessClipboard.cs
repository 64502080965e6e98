namespace Korvath.Engine;

/// <summary>Headless clipboard: keeps the text in memory.</summary>
public sealed class HeadlessClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text;
}
