namespace BrevantSDK.Core.Network;

/// <summary>
/// The backend's endpoint table. The root comes from the settings asset's <c>backendBaseUrl</c> (the HTTPS root
/// including "/v2"); empty by default, so every request fails at once and start-up goes on offline.
/// </summary>
public static class BrevantAPIEnvironment
{
    public const string Version = "v2";

    public static string BaseUrl => (BrevantSettings.Instance?.backendBaseUrl ?? "").Trim().TrimEnd('/');

    public static string User => BaseUrl + "/user";

    public static string UserHealth => User + "/health";

    public static string UserOpen => User + "/open";

    public static string UserUpdate => User + "/update";

    public static string UserAvatars => User + "/avatars";

    public static string Events => BaseUrl + "/events";

    public static IReadOnlyDictionary<RequestType, string> RequestUrls => new Dictionary<RequestType, string>
    {
        [RequestType.Health] = UserHealth,
        [RequestType.UserOpen] = UserOpen,
        [RequestType.UserUpdate] = UserUpdate,
        [RequestType.Events] = Events,
        [RequestType.UserAvatars] = UserAvatars,
    };

    /// <summary>
    /// The method and URL of a kind of request that the SDK sends fire-and-forget and so may send again from
    /// the failed list or the queue file: the failed open attempts, the user update and the events. Any other
    /// kind (the health check, the avatar list: both awaited, never queued) has no such form.
    /// </summary>
    public static bool TryGetResendForm(RequestType type, out string method, out string url)
    {
        (method, url) = type switch
        {
            RequestType.UserOpen => ("POST", UserOpen),
            RequestType.UserUpdate => ("PUT", UserUpdate),
            RequestType.Events => ("POST", Events),
            _ => ("", ""),
        };
        return method.Length > 0 && BaseUrl.Length > 0;
    }

    /// <summary>The re-sendable kind whose method and URL are exactly these; null when none is.</summary>
    public static RequestType? ResendKindOf(string? method, string? url)
    {
        foreach (RequestType type in (ReadOnlySpan<RequestType>)[RequestType.Events, RequestType.UserOpen, RequestType.UserUpdate])
        {
            if (TryGetResendForm(type, out string m, out string u)
                && string.Equals(m, method?.Trim(), StringComparison.OrdinalIgnoreCase)
                && string.Equals(u, url?.Trim(), StringComparison.Ordinal))
                return type;
        }
        return null;
    }

    /// <summary>
    /// True when <paramref name="url"/> is an absolute URL below the configured root (same scheme, host and
    /// port, path inside the root's path). Requests named by outside messages are only re-sent to such URLs,
    /// so a forged report cannot make the SDK sign and send data elsewhere. Nothing is a backend URL while
    /// no root is configured.
    /// </summary>
    public static bool IsBackendUrl(string? url)
    {
        string root = BaseUrl;
        if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(url))
            return false;
        if (!Uri.TryCreate(root, UriKind.Absolute, out Uri? rootUri) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? target))
            return false;
        if (!string.Equals(rootUri.Scheme, target.Scheme, StringComparison.OrdinalIgnoreCase)
            || !string.Equals(rootUri.IdnHost, target.IdnHost, StringComparison.OrdinalIgnoreCase)
            || rootUri.Port != target.Port
            || !string.IsNullOrEmpty(target.UserInfo))
            return false;
        string rootPath = rootUri.AbsolutePath.TrimEnd('/');
        string path = target.AbsolutePath;
        return path.StartsWith(rootPath + "/", StringComparison.Ordinal);
    }
}
