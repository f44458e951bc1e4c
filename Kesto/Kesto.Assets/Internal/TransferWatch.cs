namespace Kesto.Assets;

/// <summary>
/// Watches one transfer for data and abandons it when none has come for its time-out of unscaled frame time.
/// The transfer's thread notes the data; an engine ticker looks once a frame, so the time-out follows the frame loop.
/// </summary>
internal sealed class TransferWatch : IDisposable
{
    private static int _watching;
    private readonly double _timeoutSeconds;
    private readonly CancellationTokenSource _abandon;
    private double _lastData = Time.UnscaledNow;
    private int _dataArrived;
    private int _ended;

    public TransferWatch(double timeoutSeconds, CancellationTokenSource abandon)
    {
        _timeoutSeconds = timeoutSeconds;
        _abandon = abandon;
        Interlocked.Increment(ref _watching);
        FrameTasks.EveryFrame(Look);
    }

    /// <summary>How many transfers are watched now.</summary>
    public static int Watching => Volatile.Read(ref _watching);

    public bool Abandoned { get; private set; }

    /// <summary>Called from the transfer's thread whenever bytes arrive.</summary>
    public void NoteData() => Volatile.Write(ref _dataArrived, 1);

    public void Dispose() => End();

    private bool Look()
    {
        if (Volatile.Read(ref _ended) == 1) return false;
        if (Interlocked.Exchange(ref _dataArrived, 0) == 1)
        {
            _lastData = Time.UnscaledNow;
        }
        else if (Time.UnscaledNow - _lastData >= _timeoutSeconds)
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
            _abandon.Cancel();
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
        if (Interlocked.Exchange(ref _ended, 1) == 0) Interlocked.Decrement(ref _watching);
    }
}
