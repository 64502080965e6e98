namespace Korvath.Engine;

/// <summary>Headless shell: opens nothing and records every URL it was asked to open (tests, servers).</summary>
public sealed class HeadlessShell : IShell
{
    private readonly List<string> _opened = new();

    /// <summary>URLs handed to the shell, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    public void OpenUrl(string url) => _opened.Add(url);
}
