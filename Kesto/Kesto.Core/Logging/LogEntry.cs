/*
 * Pairs a severity with its text, handed by value to sinks.
 */
namespace Kesto;

public readonly record struct LogEntry(LogLevel Level, string Text);
