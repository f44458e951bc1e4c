namespace Kesto.Assets;

/// <summary>
/// Downloads the files of a package that the device lacks. Transfers run on other threads; the
/// notifications and the end of the operation come on the main thread. A file enters the cache only
/// after its size, CRC-32 and SHA-256 match the manifest.
/// </summary>
public sealed class ResourceDownloader : AssetOperation
{
    private readonly IReadOnlyList<PackageFile> _files;
    private readonly DownloadTarget? _target;
    private readonly int _parallel;
    private readonly int _retries;
    private readonly int _timeoutSeconds;
    private readonly CancellationTokenSource _abort = new();
    private int _currentCount;
    private long _currentBytes;
    private (int Count, long Bytes) _reported = (-1, -1);

    internal ResourceDownloader(string packageName, IReadOnlyList<PackageFile> files, DownloadTarget? target, int parallel, int retries, int timeoutSeconds)
    {
        PackageName = packageName;
        _files = files;
        _target = target;
        _parallel = Math.Max(1, parallel);
        _retries = Math.Max(0, retries);
        _timeoutSeconds = Math.Max(1, timeoutSeconds);
        TotalDownloadCount = files.Count;
        TotalDownloadBytes = files.Sum(f => f.Size);
    }

    public string PackageName { get; }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount => Volatile.Read(ref _currentCount);

    public long CurrentDownloadBytes => Interlocked.Read(ref _currentBytes);

    /// <summary>The downloaded share of the bytes, from 0 to 1.</summary>
    public float Progress => TotalDownloadBytes == 0
        ? (IsDone || TotalDownloadCount == 0 ? 1f : 0f)
        : Math.Clamp((float)((double)CurrentDownloadBytes / TotalDownloadBytes), 0f, 1f);

    /// <summary>Raised on the main thread, at most once a frame, while the downloaded bytes change.</summary>
    public Action<DownloadUpdateData>? DownloadUpdateCallback { get; set; }

    /// <summary>Raised once, on the main thread, after every transfer has ended, naming the first file that failed.</summary>
    public Action<DownloadErrorData>? DownloadErrorCallback { get; set; }

    /// <summary>Raised on the main thread when the download has ended, after any error notification.</summary>
    public Action<DownloaderFinishData>? DownloadFinishCallback { get; set; }

    /// <summary>Starts the download; later calls do nothing.</summary>
    public void BeginDownload()
    {
        if (Status != OperationStatus.None) return;
        MarkProcessing();
        MainThreadWork.Run(RunAsync);
    }

    /// <summary>Stops every transfer; the download ends as failed.</summary>
    public void CancelDownload() => _abort.Cancel();

    private async Task RunAsync()
    {
        FrameTasks.EveryFrame(ReportProgress);
        var failures = new DownloadFailures();
        if (_files.Count > 0)
        {
            var queue = new Queue<PackageFile>(_files);
            var workers = Enumerable.Range(0, Math.Min(_parallel, _files.Count))
                .Select(_ => Task.Run(() => WorkAsync(queue, failures)))
                .ToArray();
            await Task.WhenAll(workers);
        }
        ReportProgress();
        var first = _abort.IsCancellationRequested ? ("", "The download was cancelled.") : failures.First;
        if (first is { } failed)
        {
            MainThreadWork.Notify(DownloadErrorCallback, new DownloadErrorData(PackageName, failed.FileName, failed.Error), "download error notification");
        }
        MainThreadWork.Notify(DownloadFinishCallback, new DownloaderFinishData(PackageName, first is null), "download finish notification");
        if (first is { } failure)
        {
            Fail(failure.FileName.Length > 0 ? $"{failure.FileName}: {failure.Error}" : failure.Error);
        }
        else
        {
            Succeed();
        }
    }

    private async Task WorkAsync(Queue<PackageFile> queue, DownloadFailures failures)
    {
        while (!_abort.IsCancellationRequested)
        {
            PackageFile file;
            lock (queue)
            {
                if (!queue.TryDequeue(out file!)) return;
            }
            var error = await DownloadFileAsync(file).ConfigureAwait(false);
            if (error is not null) failures.Add(file.Name, error);
        }
    }

    // At most 1 + retries attempts, alternating main and fallback URL, a pause of 1 s of unscaled frame time between them.
    private async Task<string?> DownloadFileAsync(PackageFile file)
    {
        string? error = null;
        for (var attempt = 0; attempt <= _retries && !_abort.IsCancellationRequested; attempt++)
        {
            if (attempt > 0)
            {
                try
                {
                    await FrameTasks.UnscaledDelay(1000, _abort.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
            var url = attempt % 2 == 0 ? _target!.Remote.GetRemoteMainURL(file.Name) : _target!.Remote.GetRemoteFallbackURL(file.Name);
            error = await TryOnceAsync(file, url).ConfigureAwait(false);
            if (error is null) return null;
        }
        return error ?? "The download was cancelled.";
    }

    private async Task<string?> TryOnceAsync(PackageFile file, string url)
    {
        var path = _target!.Cache.TemporaryPath(file);
        long received = 0;
        var admitted = false;
        try
        {
            var digest = await Http.DownloadAsync(url, path, file.Size, _timeoutSeconds, read =>
            {
                received += read;
                Interlocked.Add(ref _currentBytes, read);
            }, _abort.Token).ConfigureAwait(false);
            if (digest.Mismatch(file) is { } mismatch) return mismatch;
            _target.Cache.Admit(file, path);
            admitted = true;
            Interlocked.Increment(ref _currentCount);
            return null;
        }
        catch (PackageException e)
        {
            return e.Message;
        }
        catch (OperationCanceledException)
        {
            return "The download was cancelled.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot write {file.Name} to the cache: {e.Message}";
        }
        finally
        {
            if (!admitted)
            {
                Interlocked.Add(ref _currentBytes, -received);
                TryDelete(path);
            }
        }
    }

    private bool ReportProgress()
    {
        var now = (CurrentDownloadCount, CurrentDownloadBytes);
        if (now != _reported)
        {
            _reported = now;
            MainThreadWork.Notify(
                DownloadUpdateCallback,
                new DownloadUpdateData(PackageName, Progress, TotalDownloadCount, now.Item1, TotalDownloadBytes, now.Item2),
                "download progress notification");
        }
        return !IsDone;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // An undeletable leftover is dropped when the cache is next opened.
        }
    }
}
