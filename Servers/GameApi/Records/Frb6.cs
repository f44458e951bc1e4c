/*
 * Nested in GameResponse5; Game5 leaves both members null.
 */
namespace Kesto.Servers.GameApi.Records;

public sealed class Frb6
{
    public object? Finished { get; set; }
    public object? Ongoing { get; set; }
}
