/*
 * Gives persistence tests an isolated place on disk by pointing the engine's static paths at a
 * random temporary folder. The constructor remembers the old data path, switches to the new one,
 * clears cached state and starts collecting log lines. Dispose undoes this and then checks the
 * log, so a test has to dispose its instance.
 */
using Korvath.Engine.Persistence;

namespace Korvath.Engine.Tests.Persistence;

/// <summary>
/// A fresh persistent folder and assets folder per test, with the persistence statics reset around it
/// and the log collected; an unexpected error line fails the test on dispose.
/// </summary>
public sealed class PersistenceTestFolder : IDisposable
{
    private readonly string _previousDataPath;

    public PersistenceTestFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "korvath-persist-" + Guid.NewGuid().ToString("N"));
        DataPath = Path.Combine(Root, "data");
        AssetsPath = Path.Combine(Root, "assets");
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(Path.Combine(AssetsPath, "resources"));

        // Read before the next line replaces it, so that Dispose can put it back.
        _previousDataPath = Application.persistentDataPath;
        Application.persistentDataPath = DataPath;
        ResetStatics();
        Resources.AssetsRoot = AssetsPath;
        Log.AddSink(LogLines);
    }

    public string Root { get; }

    public string DataPath { get; }

    public string AssetsPath { get; }

    public LogCollector LogLines { get; } = new();

    public string Data(string relative) => Path.Combine(DataPath, relative);

    public void WriteAsset(string relative, string text)
    {
        string path = Path.Combine(AssetsPath, "resources", relative);
        // The relative path may contain subfolders, and File.WriteAllText does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        ResetStatics();
        Application.persistentDataPath = _previousDataPath;
        // A folder that cannot be deleted because of an I/O error must not fail the test or skip
        // the log check below.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        // Kept last because it can throw, and by then the statics and the data path are already
        // restored.
        LogLines.AssertNoUnexpectedErrors();
    }

    private static void ResetStatics()
    {
        Preferences.ResetForHost();
        SaveFiles.ResetForHost();
        Resources.ResetForHost();
    }
}
