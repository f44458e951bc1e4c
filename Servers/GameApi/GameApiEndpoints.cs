namespace Kesto.Servers.GameApi;

internal static class GameApiEndpoints
{
    /// <summary>The game API base URL is "{base}/gameapi/"; the client appends the game id, "/" and the action.</summary>
    public static void MapGameApi(this IEndpointRouteBuilder app) =>
        app.MapPost("/gameapi/{game}/{action}", (HttpRequest request, string game, string action, GameApiHandler handler) =>
            handler.HandleAsync(request, game, action));
}
