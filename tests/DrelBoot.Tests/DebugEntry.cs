namespace DrelBoot.Tests;

/// <summary>The text of a debug log entry with these already-written values.</summary>
public static class DebugEntry
{
    public static string Of(params string[] values) => "DrelDebug::" + string.Concat(values.Select(v => "\n\r" + v));
}
