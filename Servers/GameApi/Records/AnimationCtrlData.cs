/*
 * Nested in GameData; Game1 leaves it at false and empty.
 */
namespace Kesto.Servers.GameApi.Records;

public sealed class AnimationCtrlData
{
    public bool Axis13EqualPlayAnim { get; set; }
    public List<int> AxisTitleInfo { get; set; } = [];
}
