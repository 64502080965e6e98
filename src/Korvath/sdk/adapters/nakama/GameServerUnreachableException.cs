namespace BrevantNakama;

/// <summary>No reply came from the game server: refused or unreachable, or the request timed out.</summary>
public sealed class GameServerUnreachableException : Exception
{
    public GameServerUnreachableException()
    {
    }

    public GameServerUnreachableException(string message)
        : base(message)
    {
    }

    public GameServerUnreachableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
