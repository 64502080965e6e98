namespace Korvath.Services.Facebook;

/// <summary>Start-up options of the social platform's client; the stand-in only records them.</summary>
public sealed class FacebookInitOptions
{
    public string AppId { get; init; } = string.Empty;

    /// <summary>A credential: never written to the log.</summary>
    public string ClientToken { get; init; } = string.Empty;

    public bool Cookie { get; init; } = true;

    public bool Logging { get; init; } = true;

    public bool Status { get; init; } = true;

    public bool Xfbml { get; init; }

    public bool FrictionlessRequests { get; init; } = true;

    public string? AuthResponse { get; init; }

    public string Locale { get; init; } = "en_US";

    /// <summary>Called when the client's own UI hides or shows the game (never on the desktop).</summary>
    public Action<bool>? OnHideUnity { get; init; }
}
