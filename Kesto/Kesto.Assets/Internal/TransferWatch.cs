namespace Kesto.Assets;

/// <summary>Watches one transfer for data; abandons it when none has come for its time-out.</summary>
internal sealed class TransferWatch(double timeoutSeconds, CancellationTokenSource abandon) : IDisposable
{
    private int dataArrived;

    public double TimeoutSeconds { get; } = timeoutSeconds;

    public double LastData { get; set; }

    public bool Abandoned { get; private set; }

    /// <summary>Called from the transfer's thread whenever bytes arrive.</summary>
    public void NoteData() => Volatile.Write(ref dataArrived, 1);

    public bool TakeData() => Interlocked.Exchange(ref dataArrived, 0) == 1;

    public void Abandon()
    {
        if (Abandoned)
        {
            return;
        }
        Abandoned = true;
        FrameClock.Unwatch(this);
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

    public void Dispose() => FrameClock.Unwatch(this);
}
