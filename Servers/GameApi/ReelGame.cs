using Kesto.Servers.GameApi.Records;

namespace Kesto.Servers.GameApi;

/// <summary>The bookkeeping every game shares: a spin takes the stake, draws a round and adds its win.</summary>
internal abstract class ReelGame<TRound>(StandInOptions options) : IReelGame
    where TRound : class, IRoundRecord
{
    public abstract string Id { get; }

    protected StandInOptions Options => options;

    public object GameInfo(Account account)
    {
        if (!account.LastRounds.TryGetValue(Id, out var last))
            account.LastRounds[Id] = last = Opening();
        var round = (TRound)last;
        round.Balance = account.Balance;
        return Answer(account.Balance, round);
    }

    public virtual object? TrySpin(Account account, long bet)
    {
        if (account.Balance < bet)
            return null;
        account.Balance -= bet;
        return Settle(account, Draw(bet));
    }

    /// <summary>Adds the round's win and makes it the game's last round.</summary>
    protected object Settle(Account account, TRound round)
    {
        account.Balance += round.AllScore;
        round.Balance = account.Balance;
        account.LastRounds[Id] = round;
        return Answer(account.Balance, round);
    }

    /// <summary>The board shown before the first spin: a round without a stake, so without a win.</summary>
    protected virtual TRound Opening() => Draw(bet: 0);

    protected abstract TRound Draw(long bet);

    protected abstract object Answer(long balance, TRound round);
}
