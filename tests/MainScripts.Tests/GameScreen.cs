using Kesto;
using Kesto.UI;

namespace MainScripts.Tests;

/// <summary>One game scene loaded headless against a game API base URL, with the player's token set.</summary>
internal sealed class GameScreen : IDisposable
{
    public const string Token = "test-token";

    private GameScreen(HeadlessHost host, int scene)
    {
        Host = host;
        Scene = scene;
    }

    public HeadlessHost Host { get; }

    /// <summary>1 to 6: games 1, 3 and 5 are odd, their variant layouts the even numbers after them.</summary>
    public int Scene { get; }

    /// <summary>1, 3 or 5.</summary>
    public int Game => Scene - (Scene + 1) % 2;

    public string GameId => "vx_1000" + Game;

    public SceneObject Root => Engine.Find("Canvas/Game")!;

    public static GameScreen Open(int scene, string gameApiUrl)
    {
        var host = new HeadlessHost();
        Network.Config.BaseUrls = [gameApiUrl, gameApiUrl, gameApiUrl];
        Preferences.SetString("x-vx-token", Token);
        Scenes.AddSource(new FolderSceneSource(AppContext.BaseDirectory));
        Scenes.Load($"Assets/Main/Scenes/Game{scene}");
        return new GameScreen(host, scene);
    }

    public T Controller<T>() where T : Component => Root.GetComponent<T>()!;

    /// <summary>The first object of that name under the controller, depth first.</summary>
    public SceneObject Child(string name) => Search(Root, name) ?? throw new InvalidOperationException($"No \"{name}\" in scene {Scene}.");

    public void Press(string button) => Child(button).GetComponent<Button>()!.Click();

    public string Text(string labelObject) => Child(labelObject).GetComponent<TextMeshLabel>()!.Text;

    public string BalanceText => Child("BalanceBox").Find("Value")!.GetComponent<TextMeshLabel>()!.Text;

    public string WinText => Child("WinBox").Find("Value")!.GetComponent<TextMeshLabel>()!.Text;

    public string BetText => Child("Bet").Find("Value")!.GetComponent<TextMeshLabel>()!.Text;

    public AudioSource Effects => AudioManager.Instance!.sfxSource!;

    public AudioSource Music => AudioManager.Instance!.bgmSource!;

    /// <summary>Whether any reel column (not the top strip) still spins.</summary>
    public bool ColumnsSpin => Game switch
    {
        1 => Controller<Game>().Cols!.Any(c => c.IsScrolling),
        3 => Controller<Game3>().Cols!.Any(c => c.IsScrolling),
        _ => Controller<Game5>().Cols!.Any(c => c.IsScrolling),
    };

    public int SuccessfulAnswers => Host.Log.Texts.Count(t => t.StartsWith("⬆⬆⬆⬆ ", StringComparison.Ordinal));

    /// <summary>Runs until <paramref name="answers"/> answers (or failures) have come and no column spins, then two frames for the end of the spin.</summary>
    public void RunUntilSettled(int answers)
    {
        Host.RunUntil(() => SuccessfulAnswers >= answers);
        Host.RunUntil(() => !ColumnsSpin);
        Host.Step(2);
    }

    private static SceneObject? Search(SceneObject node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.Name == name) return child;
            var found = Search(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    public void Dispose() => Host.Dispose();
}
