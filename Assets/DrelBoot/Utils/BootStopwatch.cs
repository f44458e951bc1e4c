using System.Diagnostics;
using Kesto;

namespace DrelBoot;

/// <summary>
/// Times a launcher step in whole milliseconds: the longer of the wall clock and the frame loop's real-time
/// clock, so that frame-timed waits count even when frames are stepped faster than real time.
/// </summary>
internal sealed class BootStopwatch
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly double _frameStart = Time.UnscaledNow;

    public long ElapsedMilliseconds =>
        Math.Max(_wall.ElapsedMilliseconds, (long)((Time.UnscaledNow - _frameStart) * 1000.0));
}
