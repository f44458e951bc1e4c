using Kesto;

namespace MainScripts.Bench;

/// <summary>
/// The game 3 scene with its controller switched off (no request is sent) and its six columns and top strip
/// started directly, then started again whenever they land.
/// </summary>
internal sealed class SpinningGame3
{
    private static readonly List<int> Column = [3, 1, 4, 1, 5];

    private readonly Col3[] _cols;
    private readonly Top _top;
    private readonly List<Dictionary<int, Game3.CrossSymbolData>> _tables;

    public SpinningGame3(HeadlessHost host)
    {
        Log.RemoveSink(host.Log);
        Scenes.AddSource(new FolderSceneSource(AppContext.BaseDirectory));
        Scenes.Load("Assets/Main/Scenes/Game3");
        var game = Engine.FindAll<Game3>().Single();
        game.Enabled = false;
        host.Step();
        var icons = Kesto.UI.SpriteSets.Load(game.IconName);
        _cols = game.Cols!;
        _top = game.Top!;
        _tables = Game3.ProcessCrossSymbolsForRollers(new Dictionary<string, CrossSymbol>
        {
            ["1"] = new() { PosFirst = 7, PosLast = 9, Color = 6 },
            ["2"] = new() { PosFirst = 20, PosLast = 21, Color = 2 },
        });
        for (var i = 0; i < _cols.Length; i++)
        {
            _cols[i].BoxPrefab = game.BoxPrefab;
            _cols[i].Icons = icons;
            _cols[i].Init(i, _tables[i + 1], Column);
        }
        _top.Icons = icons;
        _top.Init([1, 2, 3, 4]);
    }

    /// <summary>Starts a spin of every column and the top strip when the last one has landed.</summary>
    public void KeepSpinning()
    {
        if (_cols[0].IsScrolling) return;
        _top.StartScroll([4, 3, 2, 1]);
        for (var i = 0; i < _cols.Length; i++) _cols[i].StartScroll(i, _tables[i + 1], Column);
    }
}
