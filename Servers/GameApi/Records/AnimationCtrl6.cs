/*
 * Nested in GameData6; Game5 leaves it at false and empty.
 */
namespace Kesto.Servers.GameApi.Records;

public sealed class AnimationCtrl6
{
    public bool Axis13EqualPlayAnim { get; set; }
    public List<int> AxisTitleInfo { get; set; } = [];
}
