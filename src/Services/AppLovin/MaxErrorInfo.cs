namespace Korvath.Services.AppLovin;

/// <summary>A failed load or display: the code and a readable message.</summary>
public sealed class MaxErrorInfo(MaxErrorCode code, string message)
{
    public MaxErrorCode Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => Code + ": " + Message;
}
