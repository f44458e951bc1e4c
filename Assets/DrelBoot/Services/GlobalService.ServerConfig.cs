using Kesto;
using Newtonsoft.Json;

namespace DrelBoot;

public partial class GlobalService
{
    private const string ServerConfigKey = "ServerConfig";
    private const int RetryMilliseconds = 1000;

    /// <summary>Repeats <see cref="GetServerConfigOnce"/> every 1000 ms until it yields a configuration.</summary>
    public static async Task<ServerConfig> GetServerConfig(string? defaultServer, string? standbyServer)
    {
        Log("获取服务器配置开始");
        var watch = new BootStopwatch();
        var config = await GetServerConfigOnce(defaultServer, standbyServer);
        while (config is null)
        {
            await FrameTasks.Delay(RetryMilliseconds);
            config = await GetServerConfigOnce(defaultServer, standbyServer);
        }
        Log(string.Format("获取服务器配置结束,耗时:{0}毫秒", watch.ElapsedMilliseconds));
        return config;
    }

    /// <summary>
    /// One attempt: the default endpoint, then each endpoint of the standby list in order, then the cached copy
    /// with its maintenance text emptied. Null when all of them gave nothing.
    /// </summary>
    public static async Task<ServerConfig?> GetServerConfigOnce(string? defaultServer, string? standbyServer)
    {
        var config = await GetServerConfigFromServer(defaultServer);
        if (config is null)
        {
            var (standby, error) = await AskAsync<List<string>>(standbyServer, "GET");
            if (standby is not null && error is null)
            {
                foreach (var url in standby)
                {
                    config = await GetServerConfigFromServer(url);
                    if (config is not null) break;
                }
            }
        }
        if (config is null)
        {
            var cached = Preferences.GetString(ServerConfigKey);
            if (cached.Length > 0)
            {
                config = JsonConvert.DeserializeObject<ServerConfig>(cached);
                if (config is not null)
                {
                    config.Maintenance = "";
                    Server = config;
                }
                Log("获取服务器配置-本地", config);
            }
        }
        return config;
    }

    private static async Task<ServerConfig?> GetServerConfigFromServer(string? url)
    {
        var body = new Dictionary<string, string?>
        {
            ["v"] = Native.Version,
            ["p"] = Native.PackageName,
            ["l"] = Native.SystemLanguage,
        };
        Log("获取服务器配置-网络-开始", url, body);
        var (config, error) = await AskAsync<ServerConfig>(url, "POST", body);
        if (config is not null && error is null)
        {
            Server = config;
            Preferences.SetString(ServerConfigKey, JsonConvert.SerializeObject(Server));
        }
        Log("获取服务器配置-网络-结束", url, body, config);
        return config;
    }

    /// <summary>
    /// One request of the discovery. The endpoints come from the packaged file and from the standby list, so a URL
    /// that the HTTP client refuses is an endpoint that gives nothing, like one that is not absolute: the next one is
    /// asked rather than the whole boot ended.
    /// </summary>
    private static async Task<(T? data, string? error)> AskAsync<T>(string? url, string method, object? data = null)
    {
        try
        {
            return await Helper.HttpAsync<T>(url, method, data);
        }
        catch (UriFormatException e)
        {
            return (default, e.Message);
        }
    }
}
