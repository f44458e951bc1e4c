/*
 * Checks how the server hands out files from its resource root, and that requests can't reach
 * files beside it. Most tests write files into a temporary folder, start a server on the
 * "packages" folder inside it and fetch by URL; one calls ResourceEndpoints.Locate directly. The
 * temporary folder is disposed with the test instance.
 */
using System.Net;
using Kesto.Servers.Resources;

namespace Kesto.Servers.Tests;

public sealed class ResourceHostTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The root is one level below the temporary folder, which leaves room to place files outside
    /// the root that a path with ".." would really hit.
    /// </summary>
    private string Root => Path.Combine(_folder.Path, "packages");

    private Task<StandInServer> StartAsync() => Loopback.StartAsync(Loopback.Options with { ResourceRoot = Root });

    /// <summary>
    /// The sizes include an empty file, which must answer 200 with length 0, and one of 300,001
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData("Android/DefaultPackage_1.0.bundle", 0)]
    [InlineData("Android/DefaultPackage_1.0.bundle", 1)]
    [InlineData("Android/assets/module_game.bytes", 300_001)]
    [InlineData("StandaloneWindows64/x.hash", 64)]
    public async Task ServesEveryFileWithItsLength(string path, int size)
    {
        var content = new byte[size];
        // Seeding with the size gives the same bytes on each run.
        new Random(size).NextBytes(content);
        _folder.Write(Path.Combine("packages", path), content);
        await using var server = await StartAsync();

        using var response = await Loopback.Client.GetAsync(server.ResourceUrl + "/" + path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(size, response.Content.Headers.ContentLength);
        Assert.Equal(content, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task VersionFileIsServedWhateverItsTimeStampQuery()
    {
        _folder.Write("packages/Android/DefaultPackage.version", "2026-05-01-1"u8.ToArray());
        await using var server = await StartAsync();

        var url = $"{server.ResourceUrl}/Android/DefaultPackage.version?{DateTime.UtcNow.Ticks}";
        Assert.Equal("2026-05-01-1", await Loopback.Client.GetStringAsync(url));
        // The recorded query keeps its leading question mark, so it is put back after the split.
        Assert.Equal("?" + url.Split('?')[1], server.Requests.All.Single().Query);
    }

    [Fact]
    public async Task HeadGivesTheLengthWithoutTheBody()
    {
        _folder.Write("packages/Android/a.bin", new byte[1234]);
        await using var server = await StartAsync();

        // A HEAD answer has no body, yet its Content-Length must be that of the file, 1234.
        using var response = await Loopback.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.ResourceUrl + "/Android/a.bin"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(1234, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task FilesWrittenAfterTheStartAreServed()
    {
        // Nothing has been written under the root when the server starts. The 404 before and the
        // bytes after show that files are looked up per request, and that an earlier miss isn't
        // remembered.
        await using var server = await StartAsync();
        using (var before = await Loopback.Client.GetAsync(server.ResourceUrl + "/Android/late.bin"))
            Assert.Equal(HttpStatusCode.NotFound, before.StatusCode);

        _folder.Write("packages/Android/late.bin", [1, 2, 3]);

        Assert.Equal([1, 2, 3], await Loopback.Client.GetByteArrayAsync(server.ResourceUrl + "/Android/late.bin"));
    }

    /// <summary>
    /// The first three cases are a missing file, a folder and the root itself. The others climb out
    /// with "..", where %2e, %2f and %5c are the escaped dot, slash and backslash.
    /// </summary>
    [Theory]
    [InlineData("/Android/missing.bin")]
    [InlineData("/Android")]
    [InlineData("/")]
    [InlineData("/%2e%2e/outside.txt")]
    [InlineData("/Android/%2e%2e%2f%2e%2e%2foutside.txt")]
    [InlineData("/..%5coutside.txt")]
    public async Task AnswersNotFoundForWhatIsNoFileUnderTheRoot(string path)
    {
        // This file exists just above the root, so a 404 for it means that the path was refused
        // and not that nothing was there.
        _folder.Write("outside.txt", "secret"u8.ToArray());
        _folder.Write("packages/Android/a.bin", [1]);
        await using var server = await StartAsync();

        using var response = await Loopback.Client.GetAsync(server.ResourceUrl + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public void LocateReachesNothingOutsideTheRoot()
    {
        var outside = _folder.Write("outside.txt", "secret"u8.ToArray());
        // The name "packages-old" begins with "packages", so a check that compares path prefixes
        // without a closing separator would let it through.
        _folder.Write("packages-old/a.bin", [1]);
        var inside = _folder.Write("packages/Android/a.bin", [1]);

        Assert.Null(ResourceEndpoints.Locate(Root, "../outside.txt"));
        Assert.Null(ResourceEndpoints.Locate(Root, "Android/../../outside.txt"));
        Assert.Null(ResourceEndpoints.Locate(Root, "../packages-old/a.bin"));
        // An absolute path needs its own case, because Path.Combine drops the root when its second
        // argument is rooted.
        Assert.Null(ResourceEndpoints.Locate(Root, outside));
        // Dots alone are no reason to refuse: this path ends inside the root and must resolve to
        // the plain full path.
        Assert.Equal(inside, ResourceEndpoints.Locate(Root, "Android/../Android/a.bin"));
    }

    [Fact]
    public async Task WithoutARootNothingIsServed()
    {
        // The default options name no resource root; the server must still start and answer 404.
        await using var server = await Loopback.StartAsync();
        using var response = await Loopback.Client.GetAsync(server.ResourceUrl + "/Android/a.bin");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
