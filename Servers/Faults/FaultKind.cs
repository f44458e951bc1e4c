namespace Kesto.Servers.Faults;

public enum FaultKind
{
    /// <summary>Answers normally.</summary>
    None,

    /// <summary>Aborts the connection without an answer.</summary>
    Down,

    /// <summary>Waits, then answers normally.</summary>
    Slow,

    /// <summary>Status 500 with an empty body.</summary>
    Error500,

    /// <summary>Status 200 with a body that is not JSON.</summary>
    Garbage,

    /// <summary>Status 404 with an HTML body.</summary>
    NotFoundHtml,

    /// <summary>Status 200 with a JSON object of a given number of megabytes, sent without a length.</summary>
    Huge,
}
