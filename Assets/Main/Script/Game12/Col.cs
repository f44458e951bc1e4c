namespace MainScripts;

/// <summary>One reel strip of game 1; its values count from 1 (0 and 1 both show the first sprite).</summary>
public class Col : SymbolStrip
{
    public Col() : base(scrollDistance: 201, boxCount: 3)
    {
    }

    public void Init(List<int> iconIndexList) => InitStrip(iconIndexList);

    public void StartScroll(float totalDuration, List<int> iconList) => BeginScroll(totalDuration, iconList);

    protected override int SpriteNumber(int value) => value == 0 ? 0 : value - 1;
}
