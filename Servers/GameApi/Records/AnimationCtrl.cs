/*
 * Nested in Data; Game3 leaves it at false and empty.
 */
namespace Kesto.Servers.GameApi.Records;

public sealed class AnimationCtrl
{
    public bool Axis13EqualPlayAnim { get; set; }
    public long[] AxisTitleInfo { get; set; } = [];
}
