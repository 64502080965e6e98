using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.Json;
using Korvath.Engine.Persistence;

namespace BrevantSDK.Core;

/// <summary>
/// "BrevantDataQueue.json" in the SDK folder. Written whole and atomically (a temporary file renamed over
/// the old one), so a process killed mid-write leaves the previous queue intact, and a failed write
/// reaches the caller, which then keeps its requests in memory.
/// </summary>
internal static class QueueFile
{
    private static string Relative => FileUtils.FolderName + "/" + FileUtils.FileName(FileType.BrevantDataQueue);

    public static string Path => System.IO.Path.Combine(FileUtils.DataFolder, FileUtils.FileName(FileType.BrevantDataQueue));

    public static bool Exists => FileUtils.IsFileExists(FileType.BrevantDataQueue);

    /// <exception cref="IOException">The folder is missing or the disk refused the write.</exception>
    public static void Write(QueueData record)
    {
        if (FileUtils.DataFolder.Length == 0)
            throw new DirectoryNotFoundException("No persistent data folder is set.");
        SaveFiles.WriteText(Relative, FieldJson.ToJson(record));
        BrevantLogger.Log("Saved file " + Path);
    }

    /// <summary>The record, or null when the file is gone.</summary>
    /// <exception cref="ArgumentException">The file is not a queue record.</exception>
    public static QueueData? Read()
    {
        string? text = SaveFiles.ReadText(Relative);
        return text is null ? null : FieldJson.FromJson<QueueData>(text);
    }
}
