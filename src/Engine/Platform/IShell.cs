namespace Korvath.Engine;

/// <summary>Backend that hands a URL to the operating system (browser, mail client).</summary>
public interface IShell
{
    /// <summary>Opens an already validated http, https or mailto URL.</summary>
    void OpenUrl(string url);
}
