using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kesto.Core.Tests;

/// <summary>
/// Answers one HTTP request on loopback with megabytes of 'x', with or without the length up front, written straight
/// to the socket until the client leaves, and counts what the socket took. ASP.NET Core's server cannot count it: its
/// writes go on, dropped, for a while after the client has gone.
/// </summary>
internal sealed class CountingAnswerServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public CountingAnswerServer(int megabytes, bool announced)
    {
        _listener.Start();
        Sent = ServeOneAsync(megabytes, announced);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/answer";

    /// <summary>The bytes of the body that the server's socket took, once the client has left.</summary>
    public Task<long> Sent { get; }

    public void Dispose() => _listener.Stop();

    private async Task<long> ServeOneAsync(int megabytes, bool announced)
    {
        using var socket = await _listener.AcceptSocketAsync();
        await ReadRequestHeadAsync(socket);
        var chunk = new byte[1 << 20];
        Array.Fill(chunk, (byte)'x');
        var length = announced ? $"Content-Length: {(long)megabytes * chunk.Length}\r\n" : "";
        await socket.SendAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{length}Connection: close\r\n\r\n"));
        long sent = 0;
        try
        {
            for (var i = 0; i < megabytes; i++) sent += await socket.SendAsync(chunk);
        }
        catch (SocketException)
        {
        }
        return sent;
    }

    private static async Task ReadRequestHeadAsync(Socket socket)
    {
        var head = new byte[16 * 1024];
        var length = 0;
        while (!head.AsSpan(0, length).EndsWith("\r\n\r\n"u8))
        {
            var n = await socket.ReceiveAsync(head.AsMemory(length));
            if (n == 0) throw new IOException("The client left before the end of its request.");
            length += n;
        }
    }
}
