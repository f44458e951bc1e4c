using System.Runtime.InteropServices;

namespace Kesto.Demo;

/// <summary>Sends a POSIX signal to a process: the framework's own process API can only kill.</summary>
public static class ProcessSignals
{
    public const int Hangup = 1;
    public const int Interrupt = 2;
    public const int Terminate = 15;

    /// <summary>False when no such process is left (it may have ended just now).</summary>
    public static bool Send(int processId, int signal) => kill(processId, signal) == 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
