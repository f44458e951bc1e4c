/*
 * Answers configuration, standby and customer-service requests from StandInOptions and a fixed
 * page. The stored addresses may hold the "{base}" placeholder, so the JSON handlers fill in the
 * bound address on each request. Only the configuration handler reads a body: CheckRequestAsync
 * returns null for a good one, or the text that goes out with status 400.
 */
using System.Text.Json;
using Kesto.Servers.Hosting;

namespace Kesto.Servers.Configuration;

/// <summary>Configuration endpoints (POST /config/{name}, any name), the standby endpoint (GET /standby)
/// and the customer-service page that the default configuration points at (GET /customer).</summary>
internal static class ConfigurationEndpoints
{
    /// <summary>
    /// The order decides which problem is reported, since the check stops at the first: {"p": 1} is
    /// answered with "v" missing, not with "p" being no text.
    /// </summary>
    private static readonly string[] RequestKeys = ["v", "p", "l"];

    public static void MapConfiguration(this IEndpointRouteBuilder app)
    {
        app.MapPost("/config/{name}", async (HttpRequest request, BoundAddress address, StandInOptions options) =>
        {
            var problem = await CheckRequestAsync(request);
            return problem is null
                ? StandInJson.Answer(options.ServerConfig.WithBase(address.BaseUrl))
                : StandInJson.Error(StatusCodes.Status400BadRequest, problem);
        });
        app.MapGet("/standby", (BoundAddress address, StandInOptions options) =>
            StandInJson.Answer(options.StandbyUrls.Select(url => BaseUrlText.Expand(url, address.BaseUrl)).ToArray()));
        app.MapGet("/customer", () => Results.Content(
            "<!DOCTYPE html>\n<html><head><title>Customer service</title></head><body><h1>Customer service</h1></body></html>\n",
            "text/html; charset=utf-8"));
    }

    /// <summary>The body must be a JSON object whose "v", "p" and "l" are texts (none is sent as null).</summary>
    private static async Task<string?> CheckRequestAsync(HttpRequest request)
    {
        const string Expected = "the body must be a JSON object with the texts \"v\", \"p\" and \"l\"";
        JsonDocument document;
        try
        {
            // An empty body also ends in the JsonException below. A client that leaves cancels the
            // read, and that exception is not caught here.
            document = await JsonDocument.ParseAsync(request.Body, cancellationToken: request.HttpContext.RequestAborted);
        }
        catch (JsonException)
        {
            return Expected + "; it is not JSON";
        }
        // The root element is valid only until the document is disposed, so the checks stay
        // inside; the returned messages are plain strings and outlive it.
        using (document)
        {
            var root = document.RootElement;
            // Must come before the key look-up, because TryGetProperty throws on anything but an
            // object. The body [1] gives "it is a JSON array".
            if (root.ValueKind != JsonValueKind.Object)
                return Expected + "; it is a JSON " + root.ValueKind.ToString().ToLowerInvariant();
            foreach (var key in RequestKeys)
            {
                if (!root.TryGetProperty(key, out var value))
                    return $"{Expected}; \"{key}\" is missing";
                if (value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    return $"{Expected}; \"{key}\" is not a text";
            }
            return null;
        }
    }
}
