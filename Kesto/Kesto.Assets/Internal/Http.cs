/*
 * Fetches over HTTP or HTTPS, into memory for small files or into a file on disk for package
 * content. Both public methods hand TransferAsync a callback that drains the body. TransferAsync
 * checks the URL, sends the call with a byte limit and reports failed transfers as
 * PackageException, while a cancellation by the caller passes through as it is.
 */
using System.Buffers;
using System.IO.Hashing;
using System.Security.Cryptography;

namespace Kesto.Assets;

/// <summary>Transfers from the resource host; every one is abandoned when no data arrives for its time-out.</summary>
internal static class Http
{
    private const int BufferSize = 64 * 1024;

    /// <summary>The whole body of a small file (version, hash, manifest, signature).</summary>
    public static async Task<byte[]> GetBytesAsync(string url, double timeoutSeconds, long maxLength, CancellationToken abort)
    {
        using var memory = new MemoryStream();
        await TransferAsync(url, timeoutSeconds, maxLength, $"{url} is larger than {maxLength} bytes.", abort, async (body, watch, cancel) =>
        {
            // Rent may give a longer array than asked for, with old content in it, so just the
            // first read bytes of each pass are valid.
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                int read;
                while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
                {
                    watch.NoteData();
                    memory.Write(buffer, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }).ConfigureAwait(false);
        return memory.ToArray();
    }

    /// <summary>Streams a package file into <paramref name="path"/>, hashing it on the way; stops past <paramref name="maxLength"/>.</summary>
    public static async Task<FileDigest> DownloadAsync(
        string url, string path, long maxLength, double timeoutSeconds, Action<int> received, CancellationToken abort)
    {
        var crc = new Crc32();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long size = 0;
        await TransferAsync(url, timeoutSeconds, maxLength, $"{url} is larger than the {maxLength} bytes the manifest gives.", abort, async (body, watch, cancel) =>
        {
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                // CreateNew throws when the path exists, so each attempt needs a fresh path, and
                // nothing here deletes a partial file after a failure. Zero turns off the stream's
                // own buffer, as the chunks are already large.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                int read;
                while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
                {
                    watch.NoteData();
                    size += read;
                    var chunk = buffer.AsSpan(0, read);
                    // Hashing each chunk as it is written gives the digest without reading the
                    // file again.
                    crc.Append(chunk);
                    sha.AppendData(chunk);
                    file.Write(chunk);
                    // Reports this chunk's length, not the running total: reads of 65536 and 1000
                    // bytes give those two numbers, while size ends at 66536. It may run off the
                    // main thread.
                    received(read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }).ConfigureAwait(false);
        // The digest describes what arrived; comparing it with the manifest, as
        // FileDigest.Mismatch does, is left to the caller.
        return new FileDigest(size, crc.GetCurrentHashAsUInt32(), Convert.ToHexStringLower(sha.GetHashAndReset()));
    }

    private static async Task TransferAsync(string url, double timeoutSeconds, long maxLength, string tooLarge, CancellationToken abort,
        Func<Stream, TransferWatch, CancellationToken, Task> read)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new PackageException($"\"{url}\" is not an http or https URL.");
        }
        // A linked source can be cancelled without cancelling the caller's token, and the filters
        // below check abort to tell the two apart.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(abort);
        using var watch = new TransferWatch(timeoutSeconds, cancel);
        using var call = new WebCall("GET", uri) { Timeout = Timeout.InfiniteTimeSpan, MaxBytes = maxLength };
        WebAnswer answer;
        try
        {
            answer = await call.SendAsync((body, token) =>
            {
                watch.NoteData();
                return read(body, watch, token);
            }, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (watch.Abandoned && !abort.IsCancellationRequested)
        {
            // If abort was requested, the filter lets the OperationCanceledException pass, so the
            // caller sees a cancellation and not a time-out.
            throw new PackageException($"No data from {url} for {timeoutSeconds} s.");
        }
        catch (IOException e) when (!abort.IsCancellationRequested)
        {
            throw new PackageException($"Transfer from {url} broke off: {e.Message}", e);
        }
        switch (answer.Failure)
        {
            case WebFailure.NoAnswer:
                throw new PackageException($"Cannot fetch {url}: {answer.Error}");
            case WebFailure.BrokeOff:
                throw new PackageException($"Transfer from {url} broke off: {answer.Error}");
            case WebFailure.TooLarge:
                throw new PackageException(tooLarge);
        }
        if (!answer.IsSuccessStatus)
        {
            throw new PackageException($"HTTP {answer.Status} ({answer.Reason}) from {url}");
        }
    }
}
