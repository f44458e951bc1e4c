namespace Kesto;

/// <summary>How a web call ended without a whole answer.</summary>
public enum WebFailure
{
    /// <summary>The answer came whole (its status may still be an error status).</summary>
    None,

    /// <summary>No answer came: no connection, name not resolved, refused, aborted, a protocol failure.</summary>
    NoAnswer,

    /// <summary>The answer's body broke off.</summary>
    BrokeOff,

    /// <summary>The call's time-out passed before the answer was whole.</summary>
    TimedOut,

    /// <summary>The answer is longer than the call's size bound; the rest of it was not read.</summary>
    TooLarge,

    /// <summary>The answer came whole but names a character set that cannot decode it.</summary>
    Undecodable,
}
