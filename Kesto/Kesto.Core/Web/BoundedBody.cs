/*
 * Wraps the answer stream that WebCall.StreamAsync hands to a caller's reader, passing reads
 * through while adding up their bytes. When a read fails with an IOException or passes the bound,
 * Failure and Error are set before the exception leaves. StreamAsync looks at Failure to decide
 * whether to return a failed answer or let the reader's own exception through.
 */
namespace Kesto;

/// <summary>
/// An answer's body as a caller's reader sees it: it stops past the size bound, and it notes when the transfer
/// itself fails, so that a failure of the network is told apart from one of the reader's own work.
/// </summary>
internal sealed class BoundedBody(Stream inner, long maxBytes) : Stream
{
    private long _read;

    public WebFailure Failure { get; private set; }

    public string? Error { get; private set; }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int count;
        try
        {
            count = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            NoteBrokeOff(e);
            throw;
        }
        // Stands outside the try, so the IOException thrown for an oversized body is not recorded
        // as a broken transfer.
        return Counted(count);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count)
    {
        int read;
        try
        {
            read = inner.Read(buffer, offset, count);
        }
        catch (IOException e)
        {
            NoteBrokeOff(e);
            throw;
        }
        return Counted(read);
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // The wrapper owns the inner stream: disposing it also closes the answer's body.
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    private void NoteBrokeOff(IOException e)
    {
        Failure = WebFailure.BrokeOff;
        Error = e.Message;
    }

    /// <summary>
    /// Adds a read to the total and gives its count back, or throws once the total passes maxBytes.
    /// With a bound of 10, reads of 6 and 4 pass, since 10 is allowed; one more byte makes 11 and
    /// throws. The 0 at the end of the stream changes nothing.
    /// </summary>
    private int Counted(int count)
    {
        _read += count;
        if (_read <= maxBytes) return count;
        Failure = WebFailure.TooLarge;
        Error = WebCall.TooLargeText(maxBytes);
        throw new IOException(Error);
    }
}
