using Kesto;
using Newtonsoft.Json;

namespace DrelBoot.Tests;

public sealed class HttpAsyncTests : IDisposable
{
    private const string StatusText = "Request Exception Response status code does not indicate success: ";

    private readonly HeadlessHost _host = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    private (T? data, string? error) Call<T>(string path, string method = "POST", object? data = null,
        Dictionary<string, string>? headers = null) =>
        _host.Await(Helper.HttpAsync<T>(_server.Url(path), method, data, headers));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_url_completes_at_once_without_a_request(string? url)
    {
        var task = Helper.HttpAsync<ServerConfig>(url, "POST", new { a = 1 });
        Assert.True(task.IsCompleted);
        Assert.Equal((null, "URL cannot be empty."), _host.Await(task));
    }

    [Fact]
    public void A_record_answer_is_parsed_ignoring_unknown_keys_and_leaving_missing_fields_none()
    {
        _server.Answer("/config", 200, """{"UpdateServer":"http://u/","Maintenance":"m","Extra":5}""");
        var (data, error) = Call<ServerConfig>("/config");
        Assert.Null(error);
        Assert.Equal("http://u/", data!.UpdateServer);
        Assert.Equal("m", data.Maintenance);
        Assert.Null(data.HttpServer);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \r\n\t ")]
    [InlineData("null")]
    public void An_empty_blank_or_null_answer_gives_neither_data_nor_error(string body)
    {
        _server.Answer("/config", 200, body);
        Assert.Equal((null, null), Call<ServerConfig>("/config"));
    }

    [Fact]
    public void A_404_with_a_page_gives_the_status_text_a_line_feed_and_the_whole_page()
    {
        const string page = "<html>\n<body>Not here</body>\n</html>";
        _server.Answer("/gone", 404, page, "text/html");
        Assert.Equal((null, StatusText + "404 (Not Found).\n" + page), Call<ServerConfig>("/gone"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \n ")]
    public void A_500_with_an_empty_or_blank_body_gives_the_status_text_alone(string body)
    {
        _server.Answer("/broken", 500, body);
        Assert.Equal((null, StatusText + "500 (Internal Server Error)."), Call<ServerConfig>("/broken"));
    }

    [Fact]
    public void A_server_that_never_answers_gives_the_time_out_after_ten_seconds()
    {
        _server.Hang("/slow");
        var started = DateTime.UtcNow;
        var (data, error) = Call<ServerConfig>("/slow");
        Assert.Null(data);
        Assert.Equal("Request Exception The request was canceled due to the configured HttpClient.Timeout of 10 seconds elapsing.", error);
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromSeconds(9.5), TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void A_refused_connection_gives_the_client_error_text()
    {
        var url = _server.Url("/config");
        _server.Dispose();
        var (data, error) = _host.Await(Helper.HttpAsync<ServerConfig>(url, "POST"));
        Assert.Null(data);
        Assert.StartsWith("Request Exception ", error);
        Assert.Contains("refused", error);
    }

    [Theory]
    [InlineData("""{"UpdateServer":"x"}""", "List")]
    [InlineData("not json", "Unexpected character")]
    public void An_answer_of_another_shape_gives_the_deserialize_failure(string body, string fragment)
    {
        _server.Answer("/list", 200, body);
        var (data, error) = Call<List<string>>("/list", "GET");
        Assert.Null(data);
        Assert.StartsWith("Failed to deserialize response: ", error);
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void The_body_is_compact_utf8_json_with_keys_in_insertion_order()
    {
        _server.Answer("/config", 200, "{}");
        var body = new Dictionary<string, string?> { ["v"] = "1.0.0", ["p"] = "com.zuvo.reels", ["l"] = null, ["t"] = "中文" };
        Call<ServerConfig>("/config", data: body);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/json", seen.ContentType);
        Assert.Equal("""{"v":"1.0.0","p":"com.zuvo.reels","l":null,"t":"中文"}""", seen.Body);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("GET")]
    public void Without_data_the_content_type_is_sent_with_an_empty_body(string method)
    {
        _server.Answer("/list", 200, "[]");
        Call<List<string>>("/list", method);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal((method, "application/json", ""), (seen.Method, seen.ContentType, seen.Body));
    }

    [Fact]
    public void A_given_header_replaces_the_content_type_and_others_are_added()
    {
        string? token = null;
        _server.Map("/config", context =>
        {
            token = context.Request.Headers["x-vx-token"];
            return Task.CompletedTask;
        });
        var headers = new Dictionary<string, string> { ["content-type"] = "text/plain", ["x-vx-token"] = "abc" };
        Call<ServerConfig>("/config", data: new { a = 1 }, headers: headers);
        Assert.Equal("text/plain", Assert.Single(_server.Requests).ContentType);
        Assert.Equal("abc", token);
    }

    [Fact]
    public void A_request_that_cannot_be_made_fails_the_task()
    {
        var loop = new Dictionary<string, object>();
        loop["self"] = loop;
        Assert.IsType<FormatException>(AwaitFailure(Helper.HttpAsync<ServerConfig>(_server.Url("/x"), "GE T")));
        Assert.IsType<UriFormatException>(AwaitFailure(Helper.HttpAsync<ServerConfig>("http://[bad", "GET")));
        Assert.IsType<FormatException>(AwaitFailure(Helper.HttpAsync<ServerConfig>(_server.Url("/x"), "GET", null,
            new Dictionary<string, string> { ["x-bad"] = "line\nbreak" })));
        Assert.IsAssignableFrom<JsonException>(AwaitFailure(Helper.HttpAsync<ServerConfig>(_server.Url("/x"), "POST", loop)));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_url_that_is_not_absolute_gives_an_error_pair()
    {
        var (data, error) = _host.Await(Helper.HttpAsync<ServerConfig>("从PendrakeSDK获取", "POST"));
        Assert.Null(data);
        Assert.StartsWith("Request Exception ", error);
    }

    [Fact]
    public void The_call_resumes_on_the_main_thread_in_a_later_frame()
    {
        _server.Answer("/config", 200, "{}");
        var frameAtStart = Time.FrameCount;
        var task = ResumedOn();
        Assert.False(task.IsCompleted);
        var (thread, frame) = _host.Await(task);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(frame > frameAtStart);
    }

    private async Task<(int Thread, int Frame)> ResumedOn()
    {
        await Helper.HttpAsync<ServerConfig>(_server.Url("/config"), "POST");
        return (Environment.CurrentManagedThreadId, Time.FrameCount);
    }

    private Exception AwaitFailure(Task task)
    {
        _host.RunUntil(() => task.IsCompleted);
        return task.Exception!.InnerException!;
    }
}
