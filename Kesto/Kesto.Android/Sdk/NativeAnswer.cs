namespace Kesto.Android;

/// <summary>How one method of the in-house SDK stand-in answers; what is not set keeps the stand-in's default.</summary>
public sealed record NativeAnswer
{
    /// <summary>Result code of an answered request, or the integer that ShareText and ShareImage give.</summary>
    public int? Code { get; init; }

    /// <summary>Whether <see cref="Text"/> was given (null included).</summary>
    public bool HasText { get; init; }

    /// <summary>Result text of an answered request, or the text that a text method gives (null gives Java null).</summary>
    public string? Text { get; init; }

    /// <summary>Seconds of real frame time before the result message of an answered request arrives.</summary>
    public double? Delay { get; init; }

    /// <summary>When set, the method throws a java.lang.RuntimeException with this message instead.</summary>
    public string? Failure { get; init; }
}
