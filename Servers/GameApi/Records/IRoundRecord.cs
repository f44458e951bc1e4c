namespace Kesto.Servers.GameApi.Records;

/// <summary>What the bookkeeping needs of every game's round record.</summary>
public interface IRoundRecord
{
    long AllScore { get; }

    long Balance { get; set; }
}
