namespace Kesto.Assets;

/// <summary>
/// Watches one transfer for data and abandons it when none has come for its time-out of unscaled frame time.
/// The transfer's thread notes the data; an engine ticker looks once a frame, so the time-out follows the frame loop.
/// </summary>
internal sealed class TransferWatch : IDisposable
{
    private static int watching;
    private readonly double timeoutSeconds;
    private readonly CancellationTokenSource abandon;
    private double lastData = Time.UnscaledNow;
    private int dataArrived;
    private int ended;

    public TransferWatch(double timeoutSeconds, CancellationTokenSource abandon)
    {
        this.timeoutSeconds = timeoutSeconds;
        this.abandon = abandon;
        Interlocked.Increment(ref watching);
        FrameTasks.EveryFrame(Look);
    }

    /// <summary>How many transfers are watched now.</summary>
    public static int Watching => Volatile.Read(ref watching);

    public bool Abandoned { get; private set; }

    /// <summary>Called from the transfer's thread whenever bytes arrive.</summary>
    public void NoteData() => Volatile.Write(ref dataArrived, 1);

    public void Dispose() => End();

    private bool Look()
    {
        if (Volatile.Read(ref ended) == 1)
        {
            return false;
        }
        if (Interlocked.Exchange(ref dataArrived, 0) == 1)
        {
            lastData = Time.UnscaledNow;
        }
        else if (Time.UnscaledNow - lastData >= timeoutSeconds)
        {
            Abandon();
            return false;
        }
        return true;
    }

    private void Abandon()
    {
        Abandoned = true;
        End();
        try
        {
            abandon.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer ended meanwhile.
        }
        catch (AggregateException e)
        {
            Log.Exception(e, "abandoning a transfer");
        }
    }

    private void End()
    {
        if (Interlocked.Exchange(ref ended, 1) == 0)
        {
            Interlocked.Decrement(ref watching);
        }
    }
}
