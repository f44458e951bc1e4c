/*
 * Nested in GameResponse3; Game3 leaves both members null.
 */
namespace Kesto.Servers.GameApi.Records;

public sealed class Frb
{
    public object? Finished { get; set; }
    public object? Ongoing { get; set; }
}
