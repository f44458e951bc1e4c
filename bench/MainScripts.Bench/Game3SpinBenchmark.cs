using BenchmarkDotNet.Attributes;
using Kesto;

namespace MainScripts.Bench;

/// <summary>
/// One frame of the game 3 scene while its six columns and the top strip spin: the scene's UI, the columns' step
/// routines, box copies made from the template and destroyed. The controller is switched off, so no request is sent;
/// the columns are started directly and started again whenever they land.
/// </summary>
[MemoryDiagnoser]
public class Game3SpinBenchmark
{
    private static readonly List<int> Column = [3, 1, 4, 1, 5];

    private HeadlessHost? _host;
    private Col3[] _cols = [];
    private Top? _top;
    private List<Dictionary<int, Game3.CrossSymbolData>> _tables = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Log.RemoveSink(_host.Log);
        Scenes.AddSource(new FolderSceneSource(AppContext.BaseDirectory));
        Scenes.Load("Assets/Main/Scenes/Game3");
        var game = Engine.FindAll<Game3>().Single();
        game.Enabled = false;
        _host.Step();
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
        _host.Step(60);
    }

    [Benchmark]
    public void SpinningFrame()
    {
        if (!_cols[0].IsScrolling)
        {
            _top!.StartScroll([4, 3, 2, 1]);
            for (var i = 0; i < _cols.Length; i++) _cols[i].StartScroll(i, _tables[i + 1], Column);
        }
        Engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
