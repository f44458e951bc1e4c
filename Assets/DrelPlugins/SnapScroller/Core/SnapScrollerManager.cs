namespace NQ.UI.SnapScrollerPlugin;

/// <summary>The ordered items of a snap scroller; every index is wrapped into the list.</summary>
public class SnapScrollerManager
{
    private readonly List<ISnapScrollerData?> datas = [];

    public int DataCount => datas.Count;

    /// <summary>The item at the wrapped index, or none when the list is empty.</summary>
    public ISnapScrollerData? TryGetData(int cellIndex) => datas.Count == 0 ? null : datas[WrapIndex(cellIndex, datas.Count)];

    public void ClearData() => datas.Clear();

    public void AddData(ISnapScrollerData? data) => datas.Add(data);

    public void RemoveDataAt(int index)
    {
        if (datas.Count == 0) return;
        datas.RemoveAt(WrapIndex(index, datas.Count));
    }

    /// <summary>The mathematical modulo: -1 gives count - 1, count gives 0.</summary>
    internal static int WrapIndex(int index, int count)
    {
        var r = index % count;
        return r < 0 ? r + count : r;
    }
}
