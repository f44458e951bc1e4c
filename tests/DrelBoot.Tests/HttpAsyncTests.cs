using Kesto;
using Kesto.Servers.Faults;
using Kesto.TestSupport;
using Newtonsoft.Json;

namespace DrelBoot.Tests;

public sealed class HttpAsyncTests : IDisposable
{
    /// <summary>
    /// Ends in a space because the status number follows directly, as in "404 (Not Found)."; a
    /// body, if there is one, comes after a line feed.
    /// </summary>
    private const string StatusText = "Request Exception Response status code does not indicate success: ";
    /// <summary>
    /// The exact text that Request serializes to, so the order of the keys in Request has to match
    /// it.
    /// </summary>
    private const string Body = """{"v":"1.0.0","p":"com.zuvo.reels","l":"zh-HK"}""";

    private static readonly Dictionary<string, string?> Request = new() { ["v"] = "1.0.0", ["p"] = "com.zuvo.reels", ["l"] = "zh-HK" };

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so request logs and faults
    /// start empty and Assert.Single counts one test's requests.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly StandIn _standIn = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        // The refused-connection test has already disposed this server, so a second Dispose must
        // stay harmless.
        _server.Dispose();
        _standIn.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The "a" in this address is the one in the fault key "config/a"; change both together.
    /// </summary>
    private string ConfigUrl => _standIn.Server.ConfigUrl("a");

    private (T? data, string? error) Call<T>(string url, string method = "POST", object? data = null,
        Dictionary<string, string>? headers = null) =>
        _host.Await(Helper.HttpAsync<T>(url, method, data, headers));

    private void Fault(string key, FaultMode mode) => _standIn.Server.Faults.Set(key, mode);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_url_completes_at_once_without_a_request(string? url)
    {
        // Held as a task instead of going through Call, so that completion can be checked before
        // any frame runs.
        var task = Helper.HttpAsync<ServerConfig>(url, "POST", Request);
        Assert.True(task.IsCompleted);
        Assert.Equal((null, "URL cannot be empty."), _host.Await(task));
    }

    [Fact]
    public void An_outcome_there_before_the_caller_awaits_still_completes_in_a_later_frame()
    {
        // Called in a frame, as the boot calls it. The HTTP client refuses this scheme at once: the same road as an
        // answer that arrived before the caller awaits.
        Task<(ServerConfig? data, string? error)>? task = null;
        // Post queues the call for the first Step, so it starts inside a frame. That Step must
        // leave the task open and the second one must complete it.
        MainThread.Post(() => task = Helper.HttpAsync<ServerConfig>("ftp://127.0.0.1/config", "POST", Request));
        _host.Step();

        Assert.False(task!.IsCompleted);
        _host.Step();
        Assert.True(task.IsCompleted);
        Assert.StartsWith("Request Exception ", _host.Await(task).error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_configuration_answer_is_parsed_from_the_compact_body_sent_with_its_keys_in_order()
    {
        var (data, error) = Call<ServerConfig>(ConfigUrl, data: Request);

        Assert.Null(error);
        Assert.Equal(_standIn.Server.ServerConfig.UpdateServer, data!.UpdateServer);
        Assert.Equal("", data.Maintenance);
        var seen = Assert.Single(_standIn.Server.Requests.All);
        Assert.Equal(("POST", "application/json", Body), (seen.Method, seen.ContentType, seen.Body));
    }

    [Fact]
    public void A_404_with_an_html_page_gives_the_status_text_a_line_feed_and_the_whole_page()
    {
        Fault("config/a", FaultMode.NotFoundHtml);
        var (data, error) = Call<ServerConfig>(ConfigUrl, data: Request);
        Assert.Null(data);
        Assert.StartsWith(StatusText + "404 (Not Found).\n<!DOCTYPE html>", error);
        Assert.EndsWith("</body></html>\n", error);
    }

    [Fact]
    public void A_500_with_an_empty_body_gives_the_status_text_alone()
    {
        Fault("config/a", FaultMode.Error500);
        Assert.Equal((null, StatusText + "500 (Internal Server Error)."), Call<ServerConfig>(ConfigUrl, data: Request));
    }

    [Fact]
    public void A_refusal_carries_the_body_the_server_gave()
    {
        // Only "v" is sent; without "p" and "l" the server answers 400 and names what is missing.
        var (data, error) = Call<ServerConfig>(ConfigUrl, data: new { v = "1" });
        Assert.Null(data);
        Assert.StartsWith(StatusText + "400 (Bad Request).\n{", error);
        Assert.Contains("is missing", error);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_ten_seconds_gives_the_time_out()
    {
        // The 30 s delay lies beyond both the 10 s time-out and the 20 s upper limit below, so the
        // call can pass only by giving up, not by receiving the late answer.
        Fault("config/a", FaultMode.Slow(TimeSpan.FromSeconds(30)));
        var started = DateTime.UtcNow;
        var (data, error) = Call<ServerConfig>(ConfigUrl, data: Request);
        Assert.Null(data);
        Assert.Equal("Request Exception The request was canceled due to the configured HttpClient.Timeout of 10 seconds elapsing.", error);
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromSeconds(9.5), TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void A_dropped_connection_and_a_refused_one_give_the_client_error_text()
    {
        Fault("config/a", FaultMode.Down);
        var (data, error) = Call<ServerConfig>(ConfigUrl, data: Request);
        Assert.Null(data);
        Assert.StartsWith("Request Exception ", error);

        // The address is taken while the server still runs; after Dispose nothing listens on its
        // port, which gives a refusal instead of a dropped connection.
        var closed = _server.Url("/config");
        _server.Dispose();
        (data, error) = Call<ServerConfig>(closed);
        Assert.Null(data);
        Assert.StartsWith("Request Exception ", error);
        Assert.Contains("refused", error);
    }

    [Fact]
    public void A_record_where_a_list_was_expected_and_garbage_give_the_deserialize_failure()
    {
        // The server answers with a JSON object, which cannot fill a list, so a successful status
        // still ends in an error.
        var (list, error) = Call<List<string>>(ConfigUrl, data: Request);
        Assert.Null(list);
        Assert.StartsWith("Failed to deserialize response: Cannot deserialize the current JSON object", error);

        Fault("standby", FaultMode.Garbage);
        (list, error) = Call<List<string>>(_standIn.Server.StandbyUrl, "GET");
        Assert.Null(list);
        Assert.StartsWith("Failed to deserialize response: ", error);
    }

    [Fact]
    public void A_successful_answer_in_an_unknown_character_set_gives_the_deserialize_failure()
    {
        _server.Answer("/config", 200, "{}", "application/json; charset=no-such-set");
        var (data, error) = Call<ServerConfig>(_server.Url("/config"));
        Assert.Null(data);
        Assert.StartsWith("Failed to deserialize response: ", error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_longer_than_the_bound_is_a_failed_request_and_one_at_the_bound_is_read(bool announced)
    {
        // The expected message spells out 4194304, so a change to MaxAnswerBytes must change that
        // text too. One byte more than the bound fails, while exactly the bound is read.
        var bound = (int)WebCall.MaxAnswerBytes;
        _server.Map("/long", context => ConfigOfLength(context, bound + 1, announced));
        _server.Map("/bound", context => ConfigOfLength(context, bound, announced));

        Assert.Equal((null, "Request Exception The answer is larger than the 4194304 bytes that this request may read."),
            Call<ServerConfig>(_server.Url("/long")));
        Assert.Equal(bound - 18, Call<ServerConfig>(_server.Url("/bound")).data!.Maintenance!.Length);
    }

    /// <summary>A configuration record of exactly this many bytes, its length given or left for the end of the body.</summary>
    private static async Task ConfigOfLength(Microsoft.AspNetCore.Http.HttpContext context, int length, bool announced)
    {
        // The JSON around the value takes 18 bytes: 16 before the x's and 2 after. Each x is one
        // byte, so length 4194304 carries a value of 4194286, the bound - 18 that the test
        // expects.
        var body = System.Text.Encoding.UTF8.GetBytes("{\"Maintenance\":\"" + new string('x', length - 18) + "\"}");
        // Without a stated length the reader learns the size only while reading, so the bound must
        // hold there as well.
        if (announced) context.Response.ContentLength = body.Length;
        context.Response.ContentType = "application/json";
        await context.Response.Body.WriteAsync(body);
    }

    [Fact]
    public void A_given_header_replaces_the_content_type_by_name()
    {
        // The lower-case name shows that the match ignores case, and the single expected value
        // that the default is replaced rather than joined.
        Call<ServerConfig>(ConfigUrl, data: Request, headers: new Dictionary<string, string> { ["content-type"] = "text/plain" });
        Assert.Equal("text/plain", Assert.Single(_standIn.Server.Requests.All).ContentType);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("GET")]
    public void Without_data_the_content_type_is_sent_with_an_empty_body(string method)
    {
        _server.Answer("/list", 200, "[]");
        Assert.Equal([], Call<List<string>>(_server.Url("/list"), method).data);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal((method, "application/json", ""), (seen.Method, seen.ContentType, seen.Body));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \r\n\t ")]
    [InlineData("null")]
    public void An_empty_blank_or_null_answer_gives_neither_data_nor_error(string body)
    {
        // Callers must allow for this third outcome: a null error does not promise data.
        _server.Answer("/config", 200, body);
        Assert.Equal((null, null), Call<ServerConfig>(_server.Url("/config")));
    }

    [Fact]
    public void Other_headers_are_added_and_a_body_in_utf8_keeps_its_text()
    {
        string? token = null;
        // The handler writes no body, so the call itself gives neither data nor error; only what
        // the server saw matters here.
        _server.Map("/config", context =>
        {
            token = context.Request.Headers["x-vx-token"];
            return Task.CompletedTask;
        });
        // Covers two serializer choices: non-ASCII text goes out unescaped, and a null value is
        // written instead of left out.
        Call<ServerConfig>(_server.Url("/config"), data: new Dictionary<string, string?> { ["t"] = "中文", ["n"] = null },
            headers: new Dictionary<string, string> { ["x-vx-token"] = "abc" });
        Assert.Equal("abc", token);
        Assert.Equal("""{"t":"中文","n":null}""", Assert.Single(_server.Requests).Body);
    }

    [Fact]
    public void A_request_that_cannot_be_made_fails_the_task_without_sending()
    {
        // A dictionary that contains itself makes Json.NET throw while the body is being written,
        // before anything can be sent.
        var loop = new Dictionary<string, object>();
        loop["self"] = loop;
        // HttpAsync runs before AwaitFailure is entered, so an exception thrown directly would
        // escape the assertion; each of these errors has to arrive through the task.
        Assert.IsType<FormatException>(AwaitFailure(Helper.HttpAsync<ServerConfig>(_server.Url("/x"), "GE T")));
        Assert.IsType<UriFormatException>(AwaitFailure(Helper.HttpAsync<ServerConfig>("http://[bad", "GET")));
        Assert.IsType<FormatException>(AwaitFailure(Helper.HttpAsync<ServerConfig>(_server.Url("/x"), "GET", null,
            new Dictionary<string, string> { ["x-bad"] = "line\nbreak" })));
        Assert.IsType<JsonSerializationException>(AwaitFailure(Helper.HttpAsync<ServerConfig>(_server.Url("/x"), "POST", loop)));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_url_that_is_not_absolute_gives_an_error_pair()
    {
        var (data, error) = Call<ServerConfig>("从PendrakeSDK获取");
        Assert.Null(data);
        Assert.StartsWith("Request Exception ", error);
    }

    [Fact]
    public void The_call_resumes_on_the_main_thread_in_a_later_frame()
    {
        var frameAtStart = Time.FrameCount;
        var task = ResumedOn();
        Assert.False(task.IsCompleted);
        var (thread, frame) = _host.Await(task);
        // The test's thread is the one that steps the frames, so equal ids mean the continuation
        // ran in the frame loop and not on a pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(frame > frameAtStart);
    }

    private async Task<(int Thread, int Frame)> ResumedOn()
    {
        // Thread and frame are read straight after this await, so they show where and when the
        // continuation ran.
        await Helper.HttpAsync<ServerConfig>(ConfigUrl, "POST", Request);
        return (Environment.CurrentManagedThreadId, Time.FrameCount);
    }

    private Exception AwaitFailure(Task task)
    {
        // Waits for completion without awaiting, which would rethrow. Task.Exception wraps the
        // cause in an AggregateException, hence InnerException; a task that succeeded has no
        // Exception, and the test then fails on the null.
        _host.RunUntil(() => task.IsCompleted);
        return task.Exception!.InnerException!;
    }
}
