using System.Buffers;
using System.IO.Hashing;
using System.Net;
using System.Security.Cryptography;

namespace Kesto.Assets;

/// <summary>Transfers from the resource host; every one is abandoned when no data arrives for its time-out.</summary>
internal static class Http
{
    private const int BufferSize = 64 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        MaxConnectionsPerServer = 64,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The whole body of a small file (version, hash, manifest, signature).</summary>
    public static async Task<byte[]> GetBytesAsync(string url, double timeoutSeconds, long maxLength, CancellationToken abort)
    {
        return await TransferAsync(url, timeoutSeconds, abort, async (body, watch, cancel) =>
        {
            using var memory = new MemoryStream();
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                int read;
                while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
                {
                    watch.NoteData();
                    if (memory.Length + read > maxLength)
                    {
                        throw new PackageException($"{url} is larger than {maxLength} bytes.");
                    }
                    memory.Write(buffer, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            return memory.ToArray();
        }).ConfigureAwait(false);
    }

    /// <summary>Streams a package file into <paramref name="path"/>, hashing it on the way; stops past <paramref name="maxLength"/>.</summary>
    public static async Task<FileDigest> DownloadAsync(
        string url, string path, long maxLength, double timeoutSeconds, Action<int> received, CancellationToken abort)
    {
        return await TransferAsync(url, timeoutSeconds, abort, async (body, watch, cancel) =>
        {
            var crc = new Crc32();
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            long size = 0;
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                int read;
                while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
                {
                    watch.NoteData();
                    size += read;
                    if (size > maxLength)
                    {
                        throw new PackageException($"{url} is larger than the {maxLength} bytes the manifest gives.");
                    }
                    var chunk = buffer.AsSpan(0, read);
                    crc.Append(chunk);
                    sha.AppendData(chunk);
                    file.Write(chunk);
                    received(read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            return new FileDigest(size, crc.GetCurrentHashAsUInt32(), Convert.ToHexStringLower(sha.GetHashAndReset()));
        }).ConfigureAwait(false);
    }

    private static async Task<T> TransferAsync<T>(
        string url, double timeoutSeconds, CancellationToken abort, Func<Stream, TransferWatch, CancellationToken, Task<T>> read)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new PackageException($"\"{url}\" is not an http or https URL.");
        }
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(abort);
        using var watch = FrameClock.Watch(timeoutSeconds, cancel);
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            watch.NoteData();
            if (!response.IsSuccessStatusCode)
            {
                throw new PackageException($"HTTP {(int)response.StatusCode} ({response.ReasonPhrase}) from {url}");
            }
            using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            return await read(body, watch, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (watch.Abandoned && !abort.IsCancellationRequested)
        {
            throw new PackageException($"No data from {url} for {timeoutSeconds} s.");
        }
        catch (HttpRequestException e)
        {
            throw new PackageException($"Cannot fetch {url}: {e.Message}", e);
        }
        catch (IOException e) when (!abort.IsCancellationRequested)
        {
            throw new PackageException($"Transfer from {url} broke off: {e.Message}", e);
        }
    }
}
