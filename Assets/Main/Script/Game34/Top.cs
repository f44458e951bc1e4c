using Kesto;

namespace MainScripts;

/// <summary>Game 3's strip above the reels: values count from 0, and a filler always goes in front of the list.</summary>
public class Top : SymbolStrip
{
    private const float SpinSeconds = 2f;

    public Top() : base(scrollDistance: 130, boxCount: 4)
    {
    }

    /// <summary>Puts a filler in front of the caller's list, then shows it.</summary>
    public void Init(List<int> iconIndexList)
    {
        iconIndexList.Insert(0, -1);
        InitStrip(iconIndexList);
    }

    /// <summary>Puts a filler in front of the caller's list, then spins 41 steps onto it.</summary>
    public void StartScroll(List<int> iconList)
    {
        iconList.Insert(0, -1);
        BeginScroll(SpinSeconds, iconList);
    }

    protected override int SpriteNumber(int value) => value;

    protected override void OnInitBox(int index, int icon) =>
        Log.Info("InitBox = index[" + Decimal(index) + "] icon[" + Decimal(icon) + "]");
}
