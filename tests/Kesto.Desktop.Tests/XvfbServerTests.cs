/*
 * Starts Xvfb through XvfbServer to check the error a bad screen gives and what remains in /tmp
 * after Dispose.
 */
using Kesto.TestSupport;

namespace Kesto.Desktop.Tests;

public sealed class XvfbServerTests
{
    [Fact]
    public void AServerThatFailsForAnotherReasonThanATakenDisplayGivesXvfbsOwnMessage()
    {
        var failure = Assert.Throws<InvalidOperationException>(() => new XvfbServer("no-such-screen"));

        Assert.Contains("Invalid screen configuration no-such-screen for -screen 0", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoppedServerLeavesNeitherItsLockFileNorItsSocketBehind()
    {
        var server = new XvfbServer("64x64x24");
        // The file names carry the display number without its colon: ":5" gives X5 and .X5-lock.
        var number = server.Name.TrimStart(':');
        // Proves the socket existed first; otherwise its absence after Dispose would show nothing.
        Assert.True(File.Exists($"/tmp/.X11-unix/X{number}"));

        server.Dispose();

        Assert.False(File.Exists($"/tmp/.X{number}-lock"));
        Assert.False(File.Exists($"/tmp/.X11-unix/X{number}"));
    }
}
