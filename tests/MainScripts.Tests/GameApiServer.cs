using Kesto.TestSupport;
using Microsoft.AspNetCore.Http;

namespace MainScripts.Tests;

/// <summary>
/// The game API as a test scripts it, on a loopback server: a path's answers in turn, the last one from then on,
/// else <see cref="Answer"/>; a path's status, else <see cref="Status"/>; every answer held back while
/// <see cref="Hold"/> is pending.
/// </summary>
internal sealed class GameApiServer : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Queue<string>> _answers = [];
    private readonly Dictionary<string, int> _statuses = [];

    public GameApiServer() => _server.Otherwise = HandleAsync;

    /// <summary>The base URL of the three games' paths, "…/gameapi/".</summary>
    public string GameApiUrl => _server.Url("/gameapi/");

    public IReadOnlyList<SeenRequest> Requests => _server.Requests;

    public int Status { get; set; } = 200;

    public string Answer { get; set; } = "{}";

    /// <summary>The answers' "Content-Type", when set.</summary>
    public string? ContentType { get; set; }

    /// <summary>While set and not completed, answers wait for it.</summary>
    public TaskCompletionSource? Hold { get; set; }

    public string Url(string path) => _server.Url(path);

    /// <summary>Answers a path with these texts in turn, the last one from then on.</summary>
    public void AnswerWith(string path, params string[] answers)
    {
        lock (_gate) _answers[path] = new Queue<string>(answers);
    }

    /// <summary>Answers a path with this status from now on.</summary>
    public void StatusFor(string path, int status)
    {
        lock (_gate) _statuses[path] = status;
    }

    private async Task HandleAsync(HttpContext context)
    {
        if (Hold is { } hold) await hold.Task;
        var path = context.Request.Path.Value ?? "";
        string answer;
        lock (_gate)
        {
            context.Response.StatusCode = _statuses.GetValueOrDefault(path, Status);
            answer = _answers.TryGetValue(path, out var queue) && queue.Count > 0
                ? (queue.Count > 1 ? queue.Dequeue() : queue.Peek())
                : Answer;
        }
        if (ContentType is { } contentType) context.Response.ContentType = contentType;
        await context.Response.WriteAsync(answer);
    }

    public void Dispose()
    {
        Hold?.TrySetResult();
        _server.Dispose();
    }
}
