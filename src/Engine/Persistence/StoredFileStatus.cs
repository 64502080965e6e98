namespace Korvath.Engine.Persistence;

/// <summary>What <see cref="StoredFile.Read"/> found.</summary>
public enum StoredFileStatus
{
    /// <summary>No file: a first start, or it was removed. Writing a new one loses nothing.</summary>
    Missing,

    /// <summary>The bytes were read; whether they make sense is the owner's call.</summary>
    Read,

    /// <summary>There is something, but it cannot be read now; its content is unknown, so it must not be written over.</summary>
    Unreadable,

    /// <summary>Larger than the owner's limit; it counts as broken and is kept aside.</summary>
    TooLarge,
}
