using System.Text.Json;
using System.Text.Json.Serialization;
using Kesto.Servers.Faults;

namespace Kesto.Servers;

/// <summary>Settings of the stand-in servers. The settings file is the JSON form of this record.</summary>
public sealed record StandInOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Folder served under /res/ (the package builder writes &lt;root&gt;/Android/... there); none serves nothing.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>What every configuration endpoint answers.</summary>
    public ServerConfig ServerConfig { get; init; } = new();

    /// <summary>What the standby endpoint answers, in order.</summary>
    public IReadOnlyList<string> StandbyUrls { get; init; } = ["{base}/config/a", "{base}/config/b", "{base}/config/c"];

    /// <summary>Accepted values of the "x-vx-token" header; each token has its own balance.</summary>
    public IReadOnlyList<string> Tokens { get; init; } = [];

    /// <summary>Balance of a token on its first request, in units of 1/10000.</summary>
    public long StartBalance { get; init; } = 10_000_000;

    /// <summary>The stakes a spin may carry, in units of 1/10000.</summary>
    public IReadOnlyList<long> BetGrade { get; init; } = [100, 200, 500, 1000, 5000];

    /// <summary>Sizes of the games' sprite sets: game 1 symbols are 1..n, games 3 and 5 symbols 0..n-1.</summary>
    public int Game1Symbols { get; init; } = 8;

    public int Game3Symbols { get; init; } = 10;

    public int Game5Symbols { get; init; } = 10;

    /// <summary>Seed of the round generator; none seeds it from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Fault switches set at start: endpoint key to mode text (see <see cref="FaultMode"/>).</summary>
    public IReadOnlyDictionary<string, string> Faults { get; init; } = new Dictionary<string, string>();

    /// <summary>Receives one line per request when set.</summary>
    [JsonIgnore]
    public Action<string>? RequestLogger { get; init; }

    private static readonly JsonSerializerOptions FileFormat = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static StandInOptions Load(string path)
    {
        var text = File.ReadAllText(path);
        try
        {
            return JsonSerializer.Deserialize<StandInOptions>(text, FileFormat)
                ?? throw new InvalidDataException($"Settings file {path} holds null.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file {path} is not valid: {e.Message}", e);
        }
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that cannot work.</summary>
    public void Validate()
    {
        if (Port is < 0 or > 65535)
            throw new ArgumentException($"Port {Port} is outside 0..65535.");
        if (BetGrade.Count == 0 || BetGrade.Any(b => b <= 0))
            throw new ArgumentException("BetGrade must hold at least one stake, every stake above 0.");
        if (StartBalance < 0)
            throw new ArgumentException("StartBalance must not be negative.");
        if (Game1Symbols < 1 || Game3Symbols < 1)
            throw new ArgumentException("Game1Symbols and Game3Symbols must be at least 1.");
        if (Game5Symbols < 2)
            throw new ArgumentException("Game5Symbols must be at least 2 (symbol 0 is the scatter).");
        if (Tokens.Any(string.IsNullOrEmpty))
            throw new ArgumentException("Tokens must not hold an empty token.");
        foreach (var (key, mode) in Faults)
        {
            if (!FaultMode.TryParse(mode, out _))
                throw new ArgumentException($"Fault mode \"{mode}\" of \"{key}\" is not one of {FaultMode.Forms}.");
        }
    }
}
