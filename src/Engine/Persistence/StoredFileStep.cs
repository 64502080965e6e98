namespace Korvath.Engine.Persistence;

/// <summary>The steps of reading and writing a stored file, as <see cref="StoredFile.Faults"/> sees them.</summary>
public enum StoredFileStep
{
    Read,
    CreateFolder,

    /// <summary>Before the temporary file is created.</summary>
    CreateTemp,

    /// <summary>The temporary file holds the first half of the bytes.</summary>
    WriteTemp,

    /// <summary>The temporary file is complete and flushed; before it is renamed over the target.</summary>
    Replace,

    /// <summary>After the rename, before the write returns: on disk, but not yet acknowledged.</summary>
    Replaced,
    MoveAside,
    CopyAside,
}
