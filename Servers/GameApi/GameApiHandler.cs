/*
 * Checks a request in a fixed order, token, game, action, body, ladder and balance, and the first
 * check to fail decides the status. What passes goes to the IReelGame registered under the game
 * id, which works on the token's Account. The account's gate is held around each game call,
 * because the games change the account without locking.
 */
using System.Text.Json;
using Kesto.Servers.Hosting;

namespace Kesto.Servers.GameApi;

/// <summary>POST /gameapi/{game}/{action}: "gameinfo" and "spin" of the three games, for holders of a valid token.</summary>
/// <remarks>Refusals carry {"error": text}: 401 without a valid "x-vx-token", 404 for an unknown game or action,
/// 400 for a spin body without an integer "Bet" or with a stake off the ladder, 402 when the balance does not cover the stake.</remarks>
internal sealed class GameApiHandler
{
    public const string TokenHeader = "x-vx-token";
    private const string BetKey = "Bet";

    private readonly HashSet<string> _tokens;
    private readonly HashSet<long> _ladder;
    private readonly Accounts _accounts;
    private readonly Dictionary<string, IReelGame> _games;

    public GameApiHandler(StandInOptions options, Accounts accounts, RoundRandom random)
    {
        // Copied once at construction, and compared by exact letter case.
        _tokens = new HashSet<string>(options.Tokens, StringComparer.Ordinal);
        _ladder = [.. options.BetGrade];
        _accounts = accounts;
        IReelGame[] games = [new Game1(options, random), new Game3(options, random), new Game5(options, random)];
        _games = games.ToDictionary(g => g.Id, StringComparer.Ordinal);
    }

    public async Task<IResult> HandleAsync(HttpRequest request, string game, string action)
    {
        // An absent header turns into an empty string, which the length test refuses.
        var token = request.Headers[TokenHeader].ToString();
        if (token.Length == 0 || !_tokens.Contains(token))
            return StandInJson.Error(StatusCodes.Status401Unauthorized, $"missing or invalid \"{TokenHeader}\"");
        if (!_games.TryGetValue(game, out var reelGame))
            return StandInJson.Error(StatusCodes.Status404NotFound, $"no game \"{game}\"");
        // Get creates an account for a token it has not seen, so it runs only after the token is
        // accepted.
        var account = _accounts.Get(token);
        switch (action)
        {
            case "gameinfo":
                // A read needs the gate too: GameInfo may store an opening round and rewrites the
                // Balance of the stored one.
                lock (account.Gate)
                    return StandInJson.Answer(reelGame.GameInfo(account));
            case "spin":
                // Read before the gate is taken, since C# forbids await inside a lock; a slow body
                // thus holds up no other request of the token.
                var bet = await ReadBetAsync(request);
                if (bet is null)
                    return StandInJson.Error(StatusCodes.Status400BadRequest, $"the body must be a JSON object with an integer \"{BetKey}\"");
                // Applies during game 5's free spins as well, although those play at the stake
                // stored with the paid spin.
                if (!_ladder.Contains(bet.Value))
                    return StandInJson.Error(StatusCodes.Status400BadRequest, $"the stake {bet} is not on the bet ladder");
                lock (account.Gate)
                {
                    // Null means nothing was taken. The balance in the message is read under the
                    // same lock, so it is the one that was compared.
                    return reelGame.TrySpin(account, bet.Value) is { } answer
                        ? StandInJson.Answer(answer)
                        : StandInJson.Error(StatusCodes.Status402PaymentRequired, $"the balance {account.Balance} does not cover the stake {bet}");
                }
            default:
                return StandInJson.Error(StatusCodes.Status404NotFound, $"no action \"{action}\"");
        }
    }

    private static async Task<long?> ReadBetAsync(HttpRequest request)
    {
        try
        {
            using var document = await JsonDocument.ParseAsync(request.Body, cancellationToken: request.HttpContext.RequestAborted);
            var root = document.RootElement;
            // The kind tests come first because TryGetProperty and TryGetInt64 throw on other
            // kinds. 1.5 or a number beyond long yields null.
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty(BetKey, out var bet)
                && bet.ValueKind == JsonValueKind.Number
                && bet.TryGetInt64(out var stake)
                    ? stake
                    : null;
        }
        catch (JsonException)
        {
            // Malformed or empty JSON ends here and becomes a 400; a cancelled request still
            // throws.
            return null;
        }
    }
}
