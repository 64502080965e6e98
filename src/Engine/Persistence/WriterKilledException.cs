namespace Korvath.Engine.Persistence;

/// <summary>
/// Thrown by a <see cref="StoredFile.Faults"/> hook to stand for the process being killed at that step:
/// the writer stops where it is and leaves its files as a crash would.
/// </summary>
public sealed class WriterKilledException : Exception
{
    public WriterKilledException()
        : base("The writer was killed.")
    {
    }

    public WriterKilledException(string message)
        : base(message)
    {
    }

    public WriterKilledException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
