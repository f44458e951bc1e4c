/*
 * Cuts written characters into lines and queues them in a channel, so a test can await output as
 * it is written.
 */
using System.Text;
using System.Threading.Channels;

namespace Kesto.Servers.Tests;

/// <summary>A writer whose lines can be awaited, as a script reads the program's output.</summary>
internal sealed class LineWriter : TextWriter
{
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>();
    private readonly StringBuilder _line = new();
    private readonly Lock _gate = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (_gate)
        {
            if (value == '\n')
            {
                // Dropping '\r' makes both newline styles read alike; an unfinished line stays in
                // the buffer.
                _lines.Writer.TryWrite(_line.ToString().TrimEnd('\r'));
                _line.Clear();
            }
            else
            {
                _line.Append(value);
            }
        }
    }

    /// <summary>
    /// Throws TimeoutException after 20 seconds, so missing output can't hang a test.
    /// </summary>
    public async Task<string> ReadLineAsync() =>
        await _lines.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(20));
}
