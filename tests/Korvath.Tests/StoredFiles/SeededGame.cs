using System.Diagnostics;

namespace Korvath.Tests.StoredFiles;

/// <summary>
/// A data folder in which every store of <see cref="GameStore.All"/> holds a known value, written once
/// through the stores' own calls; each test copies it into a folder of its own.
/// </summary>
public sealed class SeededGame : IDisposable
{
    /// <summary>The value every store is seeded with (the counting stores hold one entry).</summary>
    internal const int SeedValue = 3;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvath-stores-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, int> _seeded = [];

    public SeededGame()
    {
        Template = Path.Combine(_root, "template");
        Directory.CreateDirectory(Template);
        using (var start = new GameStart(Template))
        {
            foreach (var store in GameStore.All)
                store.Write(start, SeedValue);
        }
        using (var start = new GameStart(Template))
        {
            foreach (var store in GameStore.All)
                _seeded[store.Name] = store.Read(start);
        }
    }

    internal string Template { get; }

    /// <summary>What the store reports after seeding.</summary>
    internal int Seeded(GameStore store) => _seeded[store.Name];

    /// <summary>A fresh copy of the seeded folder.</summary>
    internal string CopyFolder()
    {
        string target = Path.Combine(_root, Guid.NewGuid().ToString("N"));
        CopyDirectory(Template, target);
        return target;
    }

    internal string Scratch(string name)
    {
        string path = Path.Combine(_root, "scratch-" + Guid.NewGuid().ToString("N")[..8] + "-" + name);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    internal static void MakePipe(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
