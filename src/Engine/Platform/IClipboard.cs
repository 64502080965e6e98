namespace Korvath.Engine;

/// <summary>Backend of the system clipboard (text only).</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
