using Kesto.Servers.Hosting;
using Microsoft.AspNetCore.StaticFiles;

namespace Kesto.Servers.Resources;

/// <summary>The resource host: GET or HEAD /res/{path} serves the file at that path under the resource root.
/// The query is ignored, so the version file's "?ticks" request is served like any other.</summary>
internal static class ResourceEndpoints
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public static void MapResources(this IEndpointRouteBuilder app)
    {
        app.MapMethods("/res/{**path}", [HttpMethods.Get, HttpMethods.Head], (string? path, StandInOptions options) =>
        {
            var file = Locate(options.ResourceRoot, path);
            if (file is null)
                return StandInJson.Error(StatusCodes.Status404NotFound, $"no file \"{path}\"");
            if (!ContentTypes.TryGetContentType(file, out var contentType))
                contentType = "application/octet-stream";
            return Results.File(file, contentType, enableRangeProcessing: true);
        });
    }

    /// <summary>The full path of an existing file inside <paramref name="root"/>, or none; nothing outside the root is reached.</summary>
    internal static string? Locate(string? root, string? path)
    {
        if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(path) || path.Contains('\0'))
            return null;
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(fullRoot, path));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }
}
