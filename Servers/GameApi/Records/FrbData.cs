/*
 * Nested in GameResponse; Game1 leaves both members null.
 */
namespace Kesto.Servers.GameApi.Records;

public sealed class FrbData
{
    public object? Finished { get; set; }
    public object? Ongoing { get; set; }
}
