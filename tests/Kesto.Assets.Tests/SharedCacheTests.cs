/*
 * Checks that two players can share a cache folder: the first is held part-way through a transfer
 * while a second process runs to its end, and must then still complete.
 */
namespace Kesto.Assets.Tests;

public sealed class SharedCacheTests : PackageTest
{
    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["Assets/Data/Held.bytes"] = TestPackages.Bytes(100_000, 1),
        ["Assets/Data/Other.bytes"] = TestPackages.Bytes(50_000, 2),
    };

    [Fact]
    public void ASecondPlayerOpeningTheCacheLeavesTheTransferInFlightOfTheFirstAloneAndItCompletes()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content, release: 100);
        var held = build.Manifest.FindAsset("Assets/Data/Held")!.File;
        // Only the first request is held; the second player's own request for this file has to go
        // through, or it would never end.
        Server.Faults[$"/Android/{held}"] = new Fault(FaultKind.Held, Times: 1);
        var downloader = Prepare(InitializeHost(), retries: 0);
        downloader.BeginDownload();
        string[] InFlight() => [.. TemporaryFiles().Where(f => Path.GetFileName(f).StartsWith(held + ".", StringComparison.Ordinal))];
        // Waiting for the temporary file makes sure that the first player has used up the one held
        // request.
        Frames.RunOnWaits(() => InFlight().Length > 0);
        var transfer = Assert.Single(InFlight());

        Assert.Contains("done Succeeded", RunSecondPlayer(), StringComparison.Ordinal);

        Assert.True(File.Exists(transfer), "the second player deleted the first one's transfer");
        Server.ReleaseHeld();
        Frames.Await(downloader);
        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(Content["Assets/Data/Held.bytes"], File.ReadAllBytes(CachedFile(held)));
        Assert.Empty(TemporaryFiles());
    }
}
