using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kesto;

/// <summary>
/// A listener on a free loopback port that answers every request with "200 OK", a small JSON body and the end of
/// the connection, until it is disposed. It gives the process's HTTP client real exchanges to start up on without
/// asking any server.
/// </summary>
internal sealed class LoopbackAnswerer : IAsyncDisposable
{
    /// <summary>The most of one request that is read, its head and the body it announces together.</summary>
    internal const int MaxRequestBytes = 64 * 1024;

    private static readonly byte[] Answer = Encoding.ASCII.GetBytes(
        "HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}");

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;

    public LoopbackAnswerer()
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _serving = ServeAsync();
    }

    public string Url { get; }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        _listener.Stop();
        await _serving.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        _stop.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            using var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            var stream = client.GetStream();
            if (await ReadRequestAsync(stream, _stop.Token).ConfigureAwait(false))
                await stream.WriteAsync(Answer, _stop.Token).ConfigureAwait(false);
        }
    }

    // The head up to its blank line, then as many body bytes as it announces, so that closing loses nothing unread.
    // False when the peer stops first, or when the request would pass MaxRequestBytes: any local process may connect.
    private static async Task<bool> ReadRequestAsync(NetworkStream stream, CancellationToken cancellation)
    {
        var received = new List<byte>();
        var buffer = new byte[4096];
        int headEnd;
        while ((headEnd = HeadEnd(received)) < 0)
        {
            if (received.Count >= MaxRequestBytes) return false;
            var read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false);
            if (read == 0) return false;
            received.AddRange(buffer.AsSpan(0, read));
        }
        var bodyLength = BodyLength(Encoding.ASCII.GetString([.. received[..headEnd]]));
        if ((long)headEnd + bodyLength > MaxRequestBytes) return false;
        var body = received.Count - headEnd;
        while (body < bodyLength)
        {
            var read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false);
            if (read == 0) return false;
            body += read;
        }
        return true;
    }

    private static int HeadEnd(List<byte> received)
    {
        for (var i = 3; i < received.Count; i++)
        {
            if (received[i - 3] == '\r' && received[i - 2] == '\n' && received[i - 1] == '\r' && received[i] == '\n') return i + 1;
        }
        return -1;
    }

    private static int BodyLength(string head)
    {
        foreach (var line in head.Split("\r\n"))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                          && int.TryParse(line[(colon + 1)..].Trim(), out var length))
            {
                return length;
            }
        }
        return 0;
    }
}
