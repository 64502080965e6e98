namespace Korvath.Engine.Persistence;

/// <summary>The outcome of <see cref="StoredFile.Read"/>: the bytes, or why there are none.</summary>
public readonly struct StoredFileContent
{
    private readonly byte[]? _bytes;

    private StoredFileContent(StoredFileStatus status, byte[]? bytes, string problem, Exception? error)
    {
        Status = status;
        _bytes = bytes;
        Problem = problem;
        Error = error;
    }

    public static StoredFileContent Missing => new(StoredFileStatus.Missing, null, "", null);

    public StoredFileStatus Status { get; }

    /// <summary>What was wrong, for log lines; empty when the file was read or is missing.</summary>
    public string Problem { get; }

    /// <summary>The exception behind <see cref="StoredFileStatus.Unreadable"/>, when there was one.</summary>
    public Exception? Error { get; }

    /// <summary>The file's bytes when <see cref="Status"/> is <see cref="StoredFileStatus.Read"/>; else empty.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes;

    /// <summary>The bytes as UTF-8 text (a byte-order mark dropped); "" unless read.</summary>
    public string Text => _bytes is null ? "" : StoredFile.DecodeText(_bytes);

    public byte[] ToArray() => _bytes is null ? [] : (byte[])_bytes.Clone();

    internal byte[] RawBytes => _bytes ?? [];

    internal static StoredFileContent Of(byte[] bytes) => new(StoredFileStatus.Read, bytes, "", null);

    internal static StoredFileContent Unreadable(string problem, Exception? error = null) => new(StoredFileStatus.Unreadable, null, problem, error);

    internal static StoredFileContent TooLarge(long length) =>
        new(StoredFileStatus.TooLarge, null, "it is too large (" + length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes)", null);
}
