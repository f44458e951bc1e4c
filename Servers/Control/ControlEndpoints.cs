/*
 * Changes and reports the FaultSwitches that FaultMiddleware consults for paths outside /control,
 * and shows or empties the RequestLog. Requests that change switches are answered with the
 * resulting set, as GET /control is.
 */
using Kesto.Servers.Faults;
using Kesto.Servers.Hosting;

namespace Kesto.Servers.Control;

/// <summary>Run-time control, never faulted and never recorded:
/// GET /control (the switches), POST /control/{endpoint key}/{mode}, DELETE /control (all switches off),
/// GET /control/requests (the request log), DELETE /control/requests (empties it).</summary>
internal static class ControlEndpoints
{
    public static void MapControl(this IEndpointRouteBuilder app)
    {
        app.MapGet("/control", (FaultSwitches faults) => Switches(faults));
        app.MapDelete("/control", (FaultSwitches faults) =>
        {
            faults.ClearAll();
            return Switches(faults);
        });
        app.MapPost("/control/{**target}", (string? target, FaultSwitches faults) =>
        {
            // The last slash parts endpoint from mode, so the endpoint may contain slashes itself:
            // "config/main/x" and "config/main/x/" both cut at 11, giving "config/main" and "x".
            // No target or no slash gives -1 and a lone leading slash 0, all refused below.
            var cut = target?.TrimEnd('/').LastIndexOf('/') ?? -1;
            if (cut <= 0)
                return StandInJson.Error(StatusCodes.Status400BadRequest, "use POST /control/{endpoint}/{mode}");
            var endpoint = target![..cut];
            var modeText = target.TrimEnd('/')[(cut + 1)..];
            // Parsed before anything is set, so a refused mode leaves the switches as they were.
            if (!FaultMode.TryParse(modeText, out var mode))
                return StandInJson.Error(StatusCodes.Status400BadRequest, $"\"{modeText}\" is not one of {FaultMode.Forms}");
            faults.Set(endpoint, mode);
            return Switches(faults);
        });
        app.MapGet("/control/requests", (RequestLog log) => StandInJson.Answer(log.All));
        app.MapDelete("/control/requests", (RequestLog log) =>
        {
            log.Clear();
            return Results.NoContent();
        });
    }

    private static IResult Switches(FaultSwitches faults) =>
        StandInJson.Answer(faults.Snapshot().ToDictionary(s => s.Key, s => s.Value.ToString()));
}
