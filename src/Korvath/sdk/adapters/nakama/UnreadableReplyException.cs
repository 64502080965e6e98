namespace BrevantNakama;

/// <summary>A remote procedure answered with a payload that does not read as its record.</summary>
public sealed class UnreadableReplyException : Exception
{
    public UnreadableReplyException()
    {
    }

    public UnreadableReplyException(string message)
        : base(message)
    {
    }

    public UnreadableReplyException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <param name="procedure">The procedure whose reply could not be read.</param>
    /// <param name="reason">The reader's error.</param>
    public UnreadableReplyException(string procedure, Newtonsoft.Json.JsonException reason)
        : base("Unreadable reply of " + procedure + ": " + reason.Message, reason)
    {
    }
}
