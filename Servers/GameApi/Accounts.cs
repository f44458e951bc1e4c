using System.Collections.Concurrent;

namespace Kesto.Servers.GameApi;

/// <summary>The balance of each token while the server runs; a token starts with the start balance.</summary>
public sealed class Accounts(long startBalance)
{
    private readonly ConcurrentDictionary<string, Account> _accounts = new(StringComparer.Ordinal);

    public long GetBalance(string token)
    {
        var account = Get(token);
        lock (account.Gate)
            return account.Balance;
    }

    public void SetBalance(string token, long balance)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(balance);
        var account = Get(token);
        lock (account.Gate)
            account.Balance = balance;
    }

    internal Account Get(string token) => _accounts.GetOrAdd(token, _ => new Account(startBalance));
}
