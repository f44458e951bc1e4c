namespace Kesto.Servers.GameApi;

/// <summary>One game of the game API. Both calls run under the account's gate.</summary>
internal interface IReelGame
{
    /// <summary>The game id of the URL, such as "vx_10001".</summary>
    string Id { get; }

    /// <summary>The "gameinfo" answer: balance, ladder and the last round (an opening board before the first).</summary>
    object GameInfo(Account account);

    /// <summary>The "spin" answer with the stake taken and the win added, or none when the balance does not cover the stake.</summary>
    object? TrySpin(Account account, long bet);
}
