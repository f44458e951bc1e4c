namespace NQ.UI.SnapScrollerPlugin;

/// <summary>One item shown by a snap scroller; the carousel never looks inside it.</summary>
public interface ISnapScrollerData
{
}
