using Kesto;
using Newtonsoft.Json;

namespace DrelBoot;

/// <summary>
/// The launcher's process-wide state and its debug log. A plain class of static members whose state is held in
/// fields: downloaded business code is compiled against exactly that shape and binds to it.
/// </summary>
public partial class GlobalService
{
    private const string LogPrefix = "DrelDebug::";
    private const string LogFailure = "打印的时候序列化出错了-";

    /// <summary>While false, <see cref="Log"/> writes nothing.</summary>
    public static bool IsDebug = true;

    /// <summary>The current server configuration; an empty record until one is found.</summary>
    public static ServerConfig Server = new();

    /// <summary>The one device record of the process, filled in place at start-up.</summary>
    public static readonly NativeParameters Native = new();

    static GlobalService() => Engine.AddReset(Reset);

    /// <summary>Back to how a process starts: debug on, the empty configuration, the device record emptied in place.</summary>
    internal static void Reset()
    {
        IsDebug = true;
        Server = new ServerConfig();
        // A fresh record's JSON form names every field, each null, so reading it over the record empties them all.
        JsonConvert.PopulateObject(JsonConvert.SerializeObject(new NativeParameters()), Native);
    }

    /// <summary>
    /// Writes one information entry: the prefix, then per value a line feed, a carriage return and the value,
    /// texts as they are and everything else as JSON. Never fails towards the caller.
    /// </summary>
    public static void Log(params object?[] values)
    {
        if (!IsDebug) return;
        string entry;
        try
        {
            entry = Compose(values);
        }
        catch (Exception e)
        {
            entry = LogFailure + e.Message;
        }
        Kesto.Log.Info(entry);
    }

    private static string Compose(object?[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var entry = LogPrefix;
        foreach (var value in values)
        {
            var text = value as string ?? JsonConvert.SerializeObject(value);
            entry = string.Format("{0}\n\r{1}", entry, text);
        }
        return entry;
    }
}
