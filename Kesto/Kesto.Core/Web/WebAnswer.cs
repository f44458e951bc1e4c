namespace Kesto;

/// <summary>The outcome of one web call: the status line of the answer, if one came, its text, or the failure.</summary>
public sealed record WebAnswer(int Status, string? Reason, Version? HttpVersion, string? Text, WebFailure Failure, string? Error)
{
    /// <summary>True when a status line came; a failure may still have followed it.</summary>
    public bool Answered => Status != 0;

    public bool IsSuccessStatus => Status is >= 200 and <= 299;

    internal static WebAnswer Failed(WebFailure failure, string error, WebAnswer? status = null) =>
        new(status?.Status ?? 0, status?.Reason, status?.HttpVersion, null, failure, error);
}
