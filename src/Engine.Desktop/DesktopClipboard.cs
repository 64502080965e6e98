using Raylib_cs;

namespace Korvath.Engine.Desktop;

/// <summary>The system clipboard through the window (installed by the desktop host while the window is open).</summary>
internal sealed class DesktopClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
