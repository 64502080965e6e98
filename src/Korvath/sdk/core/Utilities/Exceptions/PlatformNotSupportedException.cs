namespace BrevantSDK.Core.Utilities.Exceptions;

/// <summary>An SDK operation that the current platform cannot do; the SDK itself raises it nowhere.</summary>
public class PlatformNotSupportedException : Exception
{
    public PlatformNotSupportedException()
        : base("Operation is not supported on this platform.")
    {
    }

    public PlatformNotSupportedException(string message)
        : base(message)
    {
    }

    public PlatformNotSupportedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
