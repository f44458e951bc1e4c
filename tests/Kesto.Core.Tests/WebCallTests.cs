/*
 * Checks `WebCall` against servers on loopback: the bound on an answer's size, bodies that break
 * off, exceptions from the caller's reader, and the warm-up. Most tests set a handler for one path
 * on a shared `LoopbackServer`, while the size test uses `CountingAnswerServer`, because it has to
 * know how many bytes the server's socket took. Failures of the transfer are expected as fields of
 * the answer, and failures of the reader as exceptions.
 */
using Kesto.TestSupport;
using Microsoft.AspNetCore.Http;

namespace Kesto.Core.Tests;

public sealed class WebCallTests : IDisposable
{
    // What the server's socket takes beyond what the client reads: its own send buffer (4 MiB at most here) and the
    // client's receive buffer. With this client, on a loaded machine, that came to 6 MiB at most.
    private const long SocketBufferBytes = 12L << 20;

    private readonly LoopbackServer _server = new();

    private string Url => _server.Url("/answer");

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Handlers are mapped to the path that `Url` names, so this has to be called before the call
    /// is sent.
    /// </summary>
    private void Answer(Func<HttpContext, Task> handler) => _server.Map("/answer", handler);

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task A_100_MB_answer_fails_as_too_large_after_reading_no_more_than_the_bound(bool streamed, bool announced)
    {
        // The body is 100 × 1,048,576 = 104,857,600 bytes. With a bound of 4,194,304 and the
        // 12,582,912 allowed for buffers, the server may send at most 16,777,216, so a client that
        // read on to the end would be far outside the range.
        using var server = new CountingAnswerServer(100, announced);
        using var call = new WebCall("GET", server.Url);
        long read = 0;

        var answer = streamed
            ? await call.SendAsync(async (body, cancel) =>
            {
                var buffer = new byte[64 * 1024];
                int n;
                while ((n = await body.ReadAsync(buffer, cancel)) > 0) read += n;
            })
            : await call.SendAsync();

        // The status stays 200 because the headers had arrived before the body proved too large;
        // no partial text is handed out.
        Assert.Equal((200, WebFailure.TooLarge, null), (answer.Status, answer.Failure, answer.Text));
        Assert.Equal("The answer is larger than the 4194304 bytes that this request may read.", answer.Error);
        // Without a reader of its own the test never changes `read`, so the check would say
        // nothing there.
        if (streamed) Assert.InRange(read, 0, WebCall.MaxAnswerBytes);
        // A buffered read is seen only by what the server could send before the call left, which also fills the
        // loopback sockets' buffers on both ends.
        Assert.InRange(await server.Sent.WaitAsync(TimeSpan.FromSeconds(30)), 0, WebCall.MaxAnswerBytes + SocketBufferBytes);
    }

    [Fact]
    public async Task A_body_that_breaks_off_is_an_answer_while_a_failure_of_the_reader_passes_as_it_is()
    {
        // Holds the server back until the client has read some bytes, so that the connection
        // breaks in the middle of the body and not before the answer has begun.
        var firstBytesRead = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Answer(async context =>
        {
            // Announces 1000 bytes but sends 10, so the client can tell that the body is
            // incomplete.
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[10]);
            await context.Response.Body.FlushAsync();
            await firstBytesRead.Task;
            context.Abort();
        });
        using (var call = new WebCall("GET", Url))
        {
            var answer = await call.SendAsync(async (body, cancel) =>
            {
                var buffer = new byte[100];
                while (await body.ReadAsync(buffer, cancel) > 0) firstBytesRead.TrySetResult();
            });
            Assert.Equal((200, WebFailure.BrokeOff), (answer.Status, answer.Failure));
            Assert.False(string.IsNullOrEmpty(answer.Error));
        }

        Answer(context => context.Response.WriteAsync("fine"));
        using (var call = new WebCall("GET", Url))
        {
            // The reader throws at once on a healthy answer. Its exception must reach the caller
            // unchanged, not be turned into an answer with a failure.
            await Assert.ThrowsAsync<InvalidDataException>(() => call.SendAsync((_, _) => throw new InvalidDataException("the reader's own")));
        }
    }

    [Fact]
    public async Task The_warm_up_exchanges_with_a_listener_of_its_own_and_later_calls_reach_their_server()
    {
        _server.Answer("/answer", 200, "real");

        await WebCall.WarmUpAsync();
        using var call = new WebCall("GET", Url);
        var answer = await call.SendAsync();

        Assert.Equal((200, "real"), (answer.Status, answer.Text));
        // Two exchanges took place but this server saw one, so the warm-up did not reach it.
        Assert.Single(_server.Requests);
    }
}
