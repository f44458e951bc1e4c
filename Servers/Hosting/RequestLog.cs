namespace Kesto.Servers.Hosting;

/// <summary>The requests received since start or the last <see cref="Clear"/>, in arrival order.</summary>
public sealed class RequestLog
{
    private readonly Lock _gate = new();
    private readonly List<RecordedRequest> _requests = [];

    public IReadOnlyList<RecordedRequest> All
    {
        get
        {
            lock (_gate)
                return [.. _requests];
        }
    }

    /// <summary>"METHOD /path" of every request, the query left out.</summary>
    public IReadOnlyList<string> Lines => [.. All.Select(r => $"{r.Method} {r.Path}")];

    public void Clear()
    {
        lock (_gate)
            _requests.Clear();
    }

    internal void Add(RecordedRequest request)
    {
        lock (_gate)
            _requests.Add(request);
    }
}
