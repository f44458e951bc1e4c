/*
 * Pins the exact text that GlobalService.Log writes and when it writes at all. Each test calls Log
 * and then reads the host's captured log, mostly through Only, which also requires that the call
 * made a single entry. The tests cover the layout of values, the IsDebug switch, and the one
 * failure entry that replaces the whole message when the values cannot be written.
 */
using Kesto;
using Newtonsoft.Json;

namespace DrelBoot.Tests;

public sealed class GlobalServiceLogTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Loop
    {
        public Loop? Self { get; set; }
    }

    private string Only()
    {
        var entry = Assert.Single(_host.Log.Entries);
        Assert.Equal(LogLevel.Information, entry.Level);
        return entry.Text;
    }

    /// <summary>
    /// The separator goes before each value, not between values, so an empty list gives the bare
    /// prefix. Strings are written as they are, without quotes; other values are written as JSON,
    /// so true stays lower case and null properties are kept.
    /// </summary>
    public static TheoryData<object?[], string> Entries => new()
    {
        { ["热更开始"], "DrelDebug::\n\r热更开始" },
        { [], "DrelDebug::" },
        { ["a", ""], "DrelDebug::\n\ra\n\r" },
        { ["服务器配置", null, null], "DrelDebug::\n\r服务器配置\n\rnull\n\rnull" },
        { ["n", 42, 1.5, true], "DrelDebug::\n\rn\n\r42\n\r1.5\n\rtrue" },
        {
            [new ServerConfig()],
            "DrelDebug::\n\r{\"UpdateServer\":null,\"HttpServer\":null,\"FileServer\":null,\"Channel\":null," +
            "\"GameList\":null,\"Maintenance\":null,\"CustomerURL\":null}"
        },
        { [new Dictionary<string, string?> { ["v"] = "1", ["p"] = null }], "DrelDebug::\n\r{\"v\":\"1\",\"p\":null}" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Writes_prefix_then_line_feed_carriage_return_and_each_value(object?[] values, string expected)
    {
        GlobalService.Log(values);
        Assert.Equal(expected, Only());
    }

    [Fact]
    public void Writes_nothing_while_debug_is_off_and_again_once_it_is_back_on()
    {
        GlobalService.IsDebug = false;
        GlobalService.Log("hidden");
        Assert.Empty(_host.Log.Entries);

        GlobalService.IsDebug = true;
        GlobalService.Log("shown");
        Assert.Equal("DrelDebug::\n\rshown", Only());
    }

    [Fact]
    public void A_value_that_cannot_be_written_as_json_leaves_only_the_failure_and_its_message()
    {
        var loop = new Loop();
        loop.Self = loop;
        // Taken from the serializer itself, so the expected text follows the library's own
        // wording.
        var message = Assert.ThrowsAny<JsonException>(() => JsonConvert.SerializeObject(loop)).Message;

        GlobalService.Log("fine", 1, loop, "never looked at");

        Assert.Equal("打印的时候序列化出错了-" + message, Only());
    }

    [Fact]
    public void A_list_that_is_none_is_written_as_the_failure()
    {
        // Passes the array itself as null, which differs from a list holding one null value.
        GlobalService.Log(null!);
        Assert.StartsWith("打印的时候序列化出错了-", Only());
    }
}
