namespace Korvath.Engine.Persistence;

/// <summary>
/// Thrown by <see cref="SaveFiles"/> when a save file cannot be read (corrupt, or encrypted with other
/// settings), a key is missing, or a stored value does not fit the requested type.
/// </summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException()
    {
    }

    public SaveFileException(string message)
        : base(message)
    {
    }

    public SaveFileException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }

    public SaveFileException(string message, string file, Exception? innerException = null, bool unreadable = false)
        : base(message, innerException)
    {
        File = file;
        Unreadable = unreadable;
    }

    /// <summary>The save file's path relative to the persistent folder, when known.</summary>
    public string? File { get; }

    /// <summary>
    /// The file is there but could not be read now (permissions, a lock, a folder in its place): its content
    /// is unknown, it was left as it is, and nothing was written over it. False when the content itself is
    /// broken or does not fit.
    /// </summary>
    public bool Unreadable { get; }
}
