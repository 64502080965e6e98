namespace Korvath.Engine;

/// <summary>The system clipboard through <see cref="Backend"/> (headless by default; the desktop host installs its own).</summary>
public static class Clipboard
{
    private static IClipboard _backend = new HeadlessClipboard();

    public static IClipboard Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Clipboard text; null is stored as "".</summary>
    public static string Text
    {
        get => _backend.GetText() ?? string.Empty;
        set => _backend.SetText(value ?? string.Empty);
    }

    internal static void ResetForHost() => _backend = new HeadlessClipboard();
}
