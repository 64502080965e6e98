/*
 * Bounds how many bytes of a web reply are taken in. WebRequest.ReadLimited wraps the raw body in
 * the stream below and, for a compressed reply, puts the decompressor on top, so the bytes counted
 * are those before decoding. The read overrides pass their result through one running total, which
 * throws once it exceeds the cap. The exception derives from IOException, so the catch in
 * WebRequest.SendAsync turns it into a DataError result.
 */
using System.Globalization;

namespace Korvath.Engine.Networking;

/// <summary>A reply body went past the cap the caller set; the reply is dropped, not kept in part.</summary>
internal sealed class ReplyTooLargeException : IOException
{
    public ReplyTooLargeException(long limit)
        : base("Reply larger than " + limit.ToString(CultureInfo.InvariantCulture) + " bytes")
    {
    }
}

/// <summary>A read-only view of a stream that throws <see cref="ReplyTooLargeException"/> once more than the cap was read.</summary>
internal sealed class CappedReadStream : Stream
{
    private readonly Stream _inner;
    private readonly long _cap;
    private long _read;

    public CappedReadStream(Stream inner, long cap)
    {
        _inner = inner;
        _cap = cap;
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Count(_inner.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Count(_inner.Read(buffer));

    public override async Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Count(await _inner.ReadAsync(buffer.AsMemory(offset, count), cancellationToken).ConfigureAwait(false));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Count(await _inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // The wrapper owns the inner stream: disposing it closes the reply body too.
        if (disposing)
            _inner.Dispose();
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await _inner.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Runs after the inner read, so the bytes that cross the cap are already in the caller's
    /// buffer when this throws. Reaching the cap exactly is allowed: with a cap of 10, reads of 6
    /// and 4 pass, and one more byte makes 11 and throws. The 0 that marks the end adds nothing.
    /// </summary>
    private int Count(int read)
    {
        _read += read;
        if (_read > _cap)
            throw new ReplyTooLargeException(_cap);
        return read;
    }
}
