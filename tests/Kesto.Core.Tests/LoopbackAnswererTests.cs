/*
 * Checks that LoopbackAnswerer limits how much of a request it reads and survives a peer that
 * exceeds the limit. The test floods it over a raw TCP connection, expects the connection to close
 * without an answer, then makes an ordinary WebCall to show that it still serves.
 */
using System.Net.Sockets;
using System.Text;

namespace Kesto.Core.Tests;

/// <summary>The warm-up's own listener, which any local process can reach while it lives.</summary>
public sealed class LoopbackAnswererTests
{
    /// <summary>
    /// The number is the Content-Length to announce; 0 selects a request line that is never
    /// finished.
    /// </summary>
    public static TheoryData<string, int> OversizedRequests => new()
    {
        { "a head that never ends", 0 },
        { "a body larger than the bound", LoopbackAnswerer.MaxRequestBytes },
    };

    [Theory]
    [MemberData(nameof(OversizedRequests))]
    public async Task An_oversized_request_is_cut_off_unanswered_and_the_next_one_is_answered(string what, int announcedBody)
    {
        await using var answerer = new LoopbackAnswerer();
        var port = new Uri(answerer.Url).Port;

        using (var peer = new TcpClient())
        {
            await peer.ConnectAsync("127.0.0.1", port);
            var stream = peer.GetStream();
            var head = announcedBody > 0 ? $"POST / HTTP/1.1\r\nContent-Length: {announcedBody}\r\n\r\n" : "GET /";
            // The filler alone exceeds MaxRequestBytes by 16 KiB, so both requests pass the bound
            // whatever the length of their head.
            var flood = Encoding.ASCII.GetBytes(head + new string('a', LoopbackAnswerer.MaxRequestBytes + 16 * 1024));
            await Sent(stream, flood);
            Assert.True(await EndsWithin(stream, TimeSpan.FromSeconds(10)), $"{what}: the connection stayed open");
        }

        using var call = new WebCall("GET", answerer.Url) { Timeout = TimeSpan.FromSeconds(10) };
        Assert.Equal("{}", (await call.SendAsync()).Text);
    }

    // The answerer may close while the flood is still being written.
    private static async Task Sent(NetworkStream stream, byte[] bytes)
    {
        try
        {
            await stream.WriteAsync(bytes);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>True when the answerer closes the connection without a byte of answer before the time is up.</summary>
    private static async Task<bool> EndsWithin(NetworkStream stream, TimeSpan time)
    {
        using var limit = new CancellationTokenSource(time);
        var buffer = new byte[256];
        try
        {
            // A read of 0 bytes means an orderly close. A positive count means that an answer
            // arrived, which makes the result false.
            return await stream.ReadAsync(buffer, limit.Token) == 0;
        }
        catch (IOException)
        {
            // Closing a socket with unread data can reset the connection, which shows up here as
            // an exception and still counts as closed.
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
