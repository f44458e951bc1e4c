namespace Kesto.Assets.Tests;

public enum FaultKind
{
    /// <summary>Answers with <see cref="Fault.Status"/>.</summary>
    Status,

    /// <summary>Sends the first bytes, then nothing until the client gives up.</summary>
    Stall,

    /// <summary>Sends half of the body, then drops the connection.</summary>
    Truncate,

    /// <summary>Sends the body with one byte changed.</summary>
    Corrupt,

    /// <summary>Answers 200 with an empty body.</summary>
    Empty,

    /// <summary>Sends the body slowly, in small pieces.</summary>
    Slow,

    /// <summary>Sends the first bytes, then the rest once the test lets held transfers go.</summary>
    Held,
}

/// <summary>What the test server does to requests of one path; <see cref="Times"/> limits it to the first requests.</summary>
public sealed record Fault(FaultKind Kind, int Status = 500, int? Times = null);
