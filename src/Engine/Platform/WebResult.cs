using System.Text;

namespace Korvath.Engine.Networking;

/// <summary>
/// The finished result of a <see cref="WebRequest"/>. Never thrown: failures are results with a
/// <see cref="Kind"/> and an <see cref="Error"/> text. <see cref="StatusCode"/> is 0 when no reply arrived.
/// </summary>
public sealed class WebResult
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private string? _text;

    internal WebResult(WebResultKind kind, int statusCode, byte[]? bytes, string? error, IReadOnlyDictionary<string, string>? headers)
    {
        Kind = kind;
        StatusCode = statusCode;
        Bytes = bytes ?? [];
        Error = error;
        ResponseHeaders = headers ?? NoHeaders;
    }

    public WebResultKind Kind { get; }

    /// <summary>HTTP status of the reply, 0 without one.</summary>
    public int StatusCode { get; }

    /// <summary>Raw body of the reply (empty without one). Error replies keep their body too.</summary>
    public byte[] Bytes { get; }

    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; }

    /// <summary>Reply headers, names case-insensitive; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; }

    public bool IsSuccess => Kind == WebResultKind.Success;

    internal static WebResult Failed(WebResultKind kind, string error, int statusCode = 0) =>
        new(kind, statusCode, null, error, null);

    public override string ToString() => IsSuccess ? $"{StatusCode} ({Bytes.Length} bytes)" : $"{Kind} {StatusCode}: {Error}";
}
