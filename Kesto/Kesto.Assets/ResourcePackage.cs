namespace Kesto.Assets;

/// <summary>
/// A resource package: initialised once in a play mode, brought to a version, downloaded, and read by address.
/// Every member is called on the main thread.
/// </summary>
public sealed class ResourcePackage
{
    private readonly Dictionary<string, LoadedAsset> _loaded = new(StringComparer.Ordinal);
    private readonly List<(int Priority, long Order, Func<Task> Start)> _pending = [];
    private readonly List<ResourceDownloader> _downloaders = [];
    private readonly ManifestFailureNotes _manifestFailures;
    private long _requests;
    private PackageStore? _store;
    private InitializeOperation? _initialization;

    internal ResourcePackage(string name)
    {
        Name = name;
        _manifestFailures = new ManifestFailureNotes(name);
    }

    public string Name { get; }

    /// <summary>The status of the package's initialisation; none before it was asked for.</summary>
    public OperationStatus InitializeStatus => _initialization?.Status ?? OperationStatus.None;

    /// <summary>The manifest the package reads from; none until one is active.</summary>
    public PackageManifest? Manifest { get; private set; }

    /// <summary>Starts the initialisation of the package with the parameters of one play mode. A package is initialised once.</summary>
    /// <exception cref="InvalidOperationException">The package was initialised before.</exception>
    public InitializeOperation Initialize(InitializeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (_initialization is not null)
        {
            throw new InvalidOperationException($"Package {Name} is initialised already.");
        }
        var operation = new InitializeOperation();
        _initialization = operation;
        _store = PackageStore.Create(Name, parameters);
        operation.Run(async () => Manifest = await _store.InitializeAsync());
        return operation;
    }

    /// <summary>Asks for the package's current version, with the time stamp against caches unless told otherwise.</summary>
    /// <exception cref="InvalidOperationException">The package was never initialised.</exception>
    public PackageVersionOperation RequestPackageVersion(bool appendTimeTicks = true, int timeout = 60)
    {
        var started = RequireStore();
        var operation = new PackageVersionOperation();
        operation.Run(async () =>
        {
            await AfterInitializationAsync();
            operation.PackageVersion = await started.RequestVersionAsync(appendTimeTicks, timeout, CancellationToken.None);
        });
        return operation;
    }

    /// <summary>
    /// Makes the manifest of a version the active one, once it loads, matches its hash file, is signed with the
    /// manifest key and rolls nothing back. Why an update failed goes to the engine log, once per reason.
    /// </summary>
    /// <exception cref="InvalidOperationException">The package was never initialised.</exception>
    public ManifestUpdateOperation UpdatePackageManifest(string packageVersion, int timeout = 60)
    {
        var started = RequireStore();
        var operation = new ManifestUpdateOperation();
        operation.Run(async () =>
        {
            await AfterInitializationAsync();
            try
            {
                Manifest = await started.UpdateManifestAsync(packageVersion, timeout, CancellationToken.None);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _manifestFailures.Failed(packageVersion, PackageException.Describe(e));
                throw;
            }
            _manifestFailures.Succeeded();
        });
        return operation;
    }

    /// <summary>The version of the active manifest.</summary>
    /// <exception cref="InvalidOperationException">The package has no active manifest.</exception>
    public string GetPackageVersion() =>
        Manifest?.Version ?? throw new InvalidOperationException($"Package {Name} has no active manifest.");

    /// <summary>
    /// A downloader of every file of the active manifest that is neither built in nor cached, not yet begun;
    /// none while the package has no active manifest.
    /// </summary>
    public ResourceDownloader? CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout)
    {
        if (_store is null || Manifest is null || InitializeStatus != OperationStatus.Succeeded) return null;
        _downloaders.RemoveAll(d => d.IsDone);
        var downloader = new ResourceDownloader(Name, _store.MissingFiles(Manifest), _store.Downloads, downloadingMaxNumber, failedTryAgain, timeout);
        _downloaders.Add(downloader);
        return downloader;
    }

    /// <summary>Loads the text asset at an address; higher priorities start first.</summary>
    /// <exception cref="InvalidOperationException">The address holds a scene.</exception>
    public AssetHandle LoadTextAsset(string address, int priority = 0)
    {
        var asset = Manifest?.FindAsset(address);
        if (asset?.Kind == AssetKind.Scene)
        {
            throw new InvalidOperationException($"\"{address}\" of {Name} is a scene, not a text asset.");
        }
        if (!_loaded.TryGetValue(address, out var shared))
        {
            if (asset is null)
            {
                var missing = new AssetHandle(address, new LoadedAsset(address, priority) { Error = NotFound(address) });
                missing.Complete();
                return missing;
            }
            shared = new LoadedAsset(address, priority);
            _loaded[address] = shared;
            var file = Manifest!.FindFile(asset.File)!;
            var reader = _store!;
            Queue(priority, async () =>
            {
                try
                {
                    shared.Asset = new TextAsset(address, await Task.Run(() => reader.ReadFileAsync(file)));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    shared.Error = PackageException.Describe(e);
                    _loaded.Remove(address);
                }
                foreach (var waiting in shared.Waiting) waiting.Complete();
                shared.Waiting.Clear();
            });
        }
        shared.Hold();
        var handle = new AssetHandle(address, shared);
        handle.MarkProcessing();
        if (shared.IsDone)
        {
            handle.Complete();
        }
        else
        {
            shared.Waiting.Add(handle);
        }
        return handle;
    }

    /// <summary>Loads the scene at an address in single mode, replacing every loaded scene, activated as soon as it has loaded.</summary>
    /// <exception cref="InvalidOperationException">The address holds a text asset.</exception>
    public SceneHandle LoadScene(string address, int priority = 100)
    {
        var asset = Manifest?.FindAsset(address);
        if (asset is { Kind: not AssetKind.Scene })
        {
            throw new InvalidOperationException($"\"{address}\" of {Name} is a text asset, not a scene.");
        }
        var handle = new SceneHandle(address);
        handle.MarkProcessing();
        if (asset is null)
        {
            handle.Fail(NotFound(address));
            return handle;
        }
        var file = Manifest!.FindFile(asset.File)!;
        var reader = _store!;
        Queue(priority, async () =>
        {
            try
            {
                var bytes = await Task.Run(() => reader.ReadFileAsync(file));
                Scenes.LoadText(address, System.Text.Encoding.UTF8.GetString(bytes));
                handle.Succeed();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                handle.Fail(PackageException.Describe(e));
            }
        });
        return handle;
    }

    /// <summary>Unloads the asset at an address once no handle holds it.</summary>
    public void UnloadUnusedAssets(string address)
    {
        if (_loaded.TryGetValue(address, out var shared) && shared.Holders == 0 && shared.IsDone)
        {
            _loaded.Remove(address);
        }
    }

    /// <summary>Whether the asset at an address is loaded and kept by the package.</summary>
    public bool IsAssetLoaded(string address) => _loaded.ContainsKey(address);

    internal void Shutdown()
    {
        foreach (var downloader in _downloaders) downloader.CancelDownload();
        _downloaders.Clear();
        _loaded.Clear();
        _pending.Clear();
    }

    private string NotFound(string address) =>
        Manifest is null ? $"Package {Name} has no active manifest." : $"Package {Name} has no asset at \"{address}\".";

    private PackageStore RequireStore() =>
        _store ?? throw new InvalidOperationException($"Package {Name} has not been initialised.");

    private async Task AfterInitializationAsync()
    {
        await _initialization!;
        if (_initialization!.Status != OperationStatus.Succeeded)
        {
            throw new PackageException($"Package {Name} failed to initialise: {_initialization.Error}");
        }
    }

    // Loads start in the next frame, highest priority first, then in the order asked.
    private void Queue(int priority, Func<Task> start)
    {
        _pending.Add((priority, _requests++, start));
        if (_pending.Count == 1)
        {
            FrameTasks.EveryFrame(StartPending);
            MainThread.RequestFrame();
        }
    }

    private bool StartPending()
    {
        var starting = _pending.OrderByDescending(p => p.Priority).ThenBy(p => p.Order).ToArray();
        _pending.Clear();
        foreach (var load in starting) MainThreadWork.Run(load.Start);
        return false;
    }
}
