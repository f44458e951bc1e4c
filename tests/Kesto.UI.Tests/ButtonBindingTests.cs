/*
 * Tests how UI events reach their listeners, both those bound in scene or template text and those
 * added in code. Scene text names a target by id, a method and perhaps a fixed argument; the tests
 * then click through the fixture's display or invoke the event, and read what recording components
 * collected. Logged errors are read from the host's log.
 */
using System.Numerics;

namespace Kesto.UI.Tests;

public sealed class BetPanel : Component
{
    /// <summary>
    /// Records calls in the order they arrive, so tests can check order as well as arguments.
    /// </summary>
    public List<string> Calls = [];

    public void SetBetBtn(int type) => Calls.Add("bet " + type);

    public void StartBtn() => Calls.Add("start");

    /// <summary>
    /// Throws on purpose, to show that one failing listener does not stop those after it.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("boom");
}

public class ButtonBindingTests
{
    /// <summary>
    /// With anchors and pivots at zero, positions count from the bottom-left corner: "Up" covers x
    /// 100 to 200 and "Broken" x 300 to 400, both y 100 to 150. The tests click their centres,
    /// (150, 125) and (350, 125). The second call of "Up" also names the component type, while the
    /// others leave the method to be found on the target.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Canvas", "rect": {}, "components": [ { "type": "Kesto.UI.Canvas" } ], "children": [
            { "name": "Panel", "id": "panel", "components": [ { "type": "Kesto.UI.Tests.BetPanel" } ] },
            { "name": "Up", "rect": { "anchor": [0, 0], "pivot": [0, 0], "position": [100, 100], "size": [100, 50] },
              "components": [ { "type": "Image", "fields": { "color": "#FF0000" } },
                              { "type": "Button", "fields": { "onClick": { "calls": [
                                  { "target": { "ref": "panel" }, "method": "SetBetBtn", "argument": 2 },
                                  { "target": { "ref": "panel" }, "type": "BetPanel", "method": "StartBtn" } ] } } } ] },
            { "name": "Broken", "rect": { "anchor": [0, 0], "pivot": [0, 0], "position": [300, 100], "size": [100, 50] },
              "components": [ { "type": "Image" },
                              { "type": "Button", "fields": { "onClick": { "calls": [
                                  { "target": { "ref": "panel" }, "method": "Fail" },
                                  { "target": { "ref": "panel" }, "method": "Missing" },
                                  { "target": { "ref": "panel" }, "method": "SetBetBtn", "argument": 1 } ] } } } ] }
          ] } ] }
        """;

    [Fact]
    public void ASceneBoundClickCallsTheMethodsWithTheirArgumentsInOrder()
    {
        using var ui = new UiFixture();
        Scenes.LoadText("bet", Scene);
        ui.Click(new Vector2(150, 125));
        var panel = Engine.Find("Canvas/Panel")!.GetComponent<BetPanel>()!;
        Assert.Equal(["bet 2", "start"], panel.Calls);
    }

    [Fact]
    public void AFailingOrMissingListenerIsLoggedAndTheOthersStillRun()
    {
        using var ui = new UiFixture();
        Scenes.LoadText("bet", Scene);
        ui.Click(new Vector2(350, 125));
        var panel = Engine.Find("Canvas/Panel")!.GetComponent<BetPanel>()!;
        // The throwing and the missing method come first in the list, so "bet 1" proves that the
        // calls after them still ran.
        Assert.Equal(["bet 1"], panel.Calls);
        Assert.Contains(ui.Host.Log.Texts, t => t.Contains("boom"));
        Assert.Contains(ui.Host.Log.Texts, t => t.Contains("no method Missing"));
    }

    [Fact]
    public void ACopiedButtonCallsTheCopyOfItsTarget()
    {
        using var ui = new UiFixture();
        var template = Templates.Read("t", """
            { "name": "Row", "rect": { "size": [1280, 720], "anchor": [0, 0], "pivot": [0, 0] }, "components": [ { "type": "Kesto.UI.Tests.BetPanel" } ], "children": [
              { "name": "Up", "rect": { "anchor": [0, 0], "pivot": [0, 0], "size": [100, 50] },
                "components": [ { "type": "Image" }, { "type": "Button", "fields": { "onClick": { "calls": [
                  { "target": { "ref": "row" }, "method": "SetBetBtn", "argument": 7 } ] } } } ] } ],
              "id": "row" }
            """);
        // The button's target is the template's own root, so the copy must point its reference at
        // the copied root instead.
        var copy = SceneObject.Copy(template, ui.CanvasObject);
        var runtimeClicks = 0;
        copy.Find("Up")!.GetComponent<Button>()!.OnClick.AddListener(() => runtimeClicks++);
        // The button sits in the bottom-left corner at 100 by 50, so (10, 10) hits it.
        ui.Click(new Vector2(10, 10));
        Assert.Equal(["bet 7"], copy.GetComponent<BetPanel>()!.Calls);
        Assert.Empty(template.GetComponent<BetPanel>()!.Calls);
        Assert.Equal(1, runtimeClicks);
        // The template keeps just its one scene-bound call, 1 - 1 = 0; the listener added to the
        // copy must not appear here.
        Assert.Equal(0, template.Find("Up")!.GetComponent<Button>()!.OnClick.ListenerCount - 1);
    }

    [Fact]
    public void PressReleaseAndClickFollowThePointerAndANonInteractableButtonIgnoresIt()
    {
        using var ui = new UiFixture();
        var rect = UiFixture.Rect("B", ui.CanvasObject, new Vector2(100, 100));
        var image = rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        var log = new List<string>();
        button.Pressed += () => log.Add("press");
        button.Released += () => log.Add("release");
        button.OnClick.AddListener(() => log.Add("click"));
        // This point lies on the button, while (900, 360) used below lies outside it.
        ui.Display.Press(new Vector2(640, 360));
        ui.Step();
        Assert.Equal(button.PressedColor, image.Tint);
        // Leaving before letting go must give a release but no click.
        ui.Display.MoveTo(new Vector2(900, 360));
        ui.Step();
        ui.Display.Release();
        ui.Step();
        Assert.Equal(["press", "release"], log);
        ui.Click(new Vector2(640, 360));
        // Pressed and released on the button, the click comes last, after the release.
        Assert.Equal(["press", "release", "press", "release", "click"], log);
        button.Interactable = false;
        ui.Click(new Vector2(640, 360));
        // Still the five entries from before: a button that is not interactable raises none of the
        // three events.
        Assert.Equal(5, log.Count);
        Assert.Equal(button.DisabledColor, image.Tint);
    }
}

/// <summary>
/// The helper components are nested types, so scene text names them with a plus sign, as in
/// "IntEventTests+Receiver".
/// </summary>
public class IntEventTests
{
    public sealed class Receiver : Component
    {
        public List<int> Got = [];

        public void OnIndex(int index) => Got.Add(index);

        /// <summary>
        /// Takes no argument and records -100, a mark that cannot be confused with the values the
        /// test sends.
        /// </summary>
        public void Ping() => Got.Add(-100);
    }

    public sealed class Sender : Component
    {
        /// <summary>
        /// The field name must match the key in the scene text, which fills in the bound calls.
        /// </summary>
        public IntEvent onValueChanged = new();
    }

    [Fact]
    public void SceneAndCodeListenersGetTheArgumentUnlessTheCallFixesItsOwn()
    {
        using var ui = new UiFixture();
        Scenes.LoadText("e", """
            { "objects": [ { "name": "R", "id": "r", "components": [ { "type": "Kesto.UI.Tests.IntEventTests+Receiver" } ] },
              { "name": "S", "components": [ { "type": "Kesto.UI.Tests.IntEventTests+Sender", "fields": { "onValueChanged": { "calls": [
                { "target": { "ref": "r" }, "method": "OnIndex" },
                { "target": { "ref": "r" }, "method": "OnIndex", "argument": 9 },
                { "target": { "ref": "r" }, "method": "Ping" } ] } } } ] } ] }
            """);
        var sender = Engine.Find("S")!.GetComponent<Sender>()!;
        var fromCode = new List<int>();
        sender.onValueChanged.AddListener(fromCode.Add);
        sender.onValueChanged.Invoke(3);
        // Invoking with 3 passes it to the first call, the second keeps its fixed 9, and Ping
        // ignores the value; the order is that of the scene text.
        Assert.Equal([3, 9, -100], Engine.Find("R")!.GetComponent<Receiver>()!.Got);
        Assert.Equal([3], fromCode);
        // Removes only listeners added in code: the next invoke leaves fromCode unchanged, while
        // the three scene-bound calls are still counted.
        sender.onValueChanged.RemoveAllListeners();
        sender.onValueChanged.Invoke(4);
        Assert.Equal([3], fromCode);
        Assert.Equal(3, sender.onValueChanged.ListenerCount);
    }
}
