/*
 * Grades log entries; the console sink prefixes warnings and errors by it.
 */
namespace Kesto;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
