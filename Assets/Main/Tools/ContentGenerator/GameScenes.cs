/*
 * Builds the JSON of the game scenes and symbol box templates in memory and writes it under the
 * main folder's "Scenes" and "Templates". WriteAll drives it: each game's method builds a board
 * and a controller and passes both to Screen, which adds the top bar, buttons, panels and audio.
 * Parts are tied together by string ids: one builder gives an id and another names it in a Ref, so
 * both must change together. Component, field and button method names repeat the runtime classes'
 * own as plain text, so the compiler does not catch a rename.
 */
using System.Text.Json.Nodes;
using static MainScripts.ContentGenerator.SceneJson;

namespace MainScripts.ContentGenerator;

/// <summary>
/// The six game scenes, laid out on a 1920x1080 canvas: games 1, 3 and 5 (Type 1) and their variant layouts
/// 2, 4 and 6 (Type 2, the controls under "BG"), plus the symbol box templates.
/// </summary>
internal static class GameScenes
{
    private const string Art = "Sprites/LocalGames/";
    private const string Gold = "#FFD54F";
    private const string Dark = "#0A0A1EC8";

    public static void WriteAll(string mainFolder)
    {
        var scenes = Path.Combine(mainFolder, "Scenes");
        var templates = Path.Combine(mainFolder, "Templates");
        // The file names, less ".json", are repeated as asset paths in the game methods, so a
        // template renamed here must be renamed there too.
        Write(Path.Combine(templates, "Game1Box.json"), Box("Box", 180, 180, pivotY: 0.5f, anchorY: 0.5f, inset: 0, background: false));
        Write(Path.Combine(templates, "Game3Box.json"), Box("Box", 126, 132, pivotY: 0, anchorY: 0, inset: 3, background: false));
        Write(Path.Combine(templates, "Game3TopBox.json"), Box("Box", 120, 120, pivotY: 0.5f, anchorY: 0.5f, inset: 0, background: false));
        Write(Path.Combine(templates, "Game5Box.json"), Box("Box", 184, 184, pivotY: 0, anchorY: 0, inset: 8, background: true));
        // Type 1 gives the odd files and type 2 the even ones: for type 2 the names are Game2,
        // Game4 and Game6.
        for (var type = 1; type <= 2; type++)
        {
            Write(Path.Combine(scenes, $"Game{type}.json"), Game1Scene(type));
            Write(Path.Combine(scenes, $"Game{2 + type}.json"), Game3Scene(type));
            Write(Path.Combine(scenes, $"Game{4 + type}.json"), Game5Scene(type));
        }
    }

    /// <summary>A symbol box: the child "Icon" (over "BG" when asked) fills the box less an inset.</summary>
    private static JsonObject Box(string name, float width, float height, float pivotY, float anchorY, float inset, bool background)
    {
        // SymbolStrip finds the child by the name "Icon" and sets the sprite of its Image, so
        // neither the name nor the component may go.
        JsonObject[] children = background
            ? [Obj("BG", Stretch(), [Image(Art + "Game5BoxBG.png", hits: false)]), Obj("Icon", Stretch(inset), [Image(hits: false)])]
            : [Obj("Icon", Stretch(inset), [Image(hits: false)])];
        return Obj(name, At(0, 0, width, height, anchorY: anchorY, pivotY: pivotY), children: children);
    }

    private static JsonObject Game1Scene(int type)
    {
        // Type 1 stacks horizontal reels, type 2 stands them side by side. SymbolStrip makes the
        // same choice from its own Type, so layout and motion must agree on the value.
        var vertical = type != 1;
        int[] boxCounts = [3, 4, 3];
        var reels = new JsonObject[3];
        for (var i = 0; i < 3; i++)
        {
            // A cell is as long as one scroll step, so the window shows whole boxes: 3 * 201 =
            // 603, and 4 * 201 = 804 for the middle reel.
            var length = boxCounts[i] * 201f;
            var strip = Component("MainScripts.Col", new JsonObject { ["boxCount"] = boxCounts[i], ["scrollDistance"] = 201 });
            // The strip starts half a cell (100.5) inside the window, as box positions are
            // centres. Horizontally slot 0 lies at -201, so slot 1 fills the first cell and slot 0
            // waits outside; vertically slot 0 fills the bottom cell and the last slot waits above
            // the top.
            reels[i] = vertical
                ? Obj($"Reel{i}", At((i - 1) * 201f, 0, 201, length), [Image(color: Dark), Mask()],
                    [Obj("Strip", At(0, 100.5f, 0, 0, anchorY: 0), [strip], id: $"col{i}")])
                : Obj($"Reel{i}", At(0, (1 - i) * 201f, length, 201), [Image(color: Dark), Mask()],
                    [Obj("Strip", At(100.5f, 0, 0, 0, anchorX: 0), [strip], id: $"col{i}")]);
        }
        // The type 2 board is moved 150 to the left to leave room for the button column on the
        // right.
        var board = vertical
            ? Obj("Board", At(-150, 20, 700, 840), [Image(Art + "Frame.png")], reels)
            : Obj("Board", At(0, 40, 900, 700), [Image(Art + "Frame.png")], reels);
        var controller = Component("MainScripts.Game", Controller(type, "Assets/Main/Templates/Game1Box", ["col0", "col1", "col2"]));
        return Screen(type, "Backdrop1.png", controller, board, TopBar("REEL 1"), "三條轉軸停在伺服器決定的符號上。\n同一符號出現在每條轉軸上即得分。\n按 SPIN 開始，＋／－ 調整押注。");
    }

    private static JsonObject Game3Scene(int type)
    {
        // Subtracting 2.5 centres six columns: their x runs from -330 to 330 in steps of 132,
        // filling the 792 wide "Reels" window exactly.
        var columns = Enumerable.Range(0, 6)
            .Select(c => Obj($"Column{c}", At((c - 2.5f) * 132, 0, 132, 0, anchorY: 0, pivotY: 0), [Component("MainScripts.Col3")], id: $"col{c}"))
            .ToArray();
        var top = Component("MainScripts.Top", new JsonObject { ["BoxPrefab"] = Asset("Assets/Main/Templates/Game3TopBox") });
        // The windows stack without touching: "Reels" spans y -395 to 265 and "TopReel" 270 to
        // 400, within the board's half height of 410.
        var board = Obj("Board", At(type == 1 ? 0 : -150, 30, 840, 820), [Image(Art + "Frame.png")],
        [
            Obj("TopReel", At(0, 335, 520, 130), [Image(color: Dark), Mask()], [Obj("Strip", At(65, 0, 0, 0, anchorX: 0), [top], id: "top")]),
            Obj("Reels", At(0, -65, 792, 660), [Image(color: Dark), Mask()], columns),
            Obj("WinText2", At(-340, 335, 150, 80), [Label("0", 44, Gold)], id: "winText2"),
            Obj("WinMultiPlierText", At(340, 335, 150, 80), [Label("x1", 52, Gold)], id: "multiplier"),
        ]);
        // The shared fields come first, then the three this game adds. The BoxPrefab set here is
        // separate from the top strip's, which has its own template.
        var fields = Controller(type, "Assets/Main/Templates/Game3Box", [.. Enumerable.Range(0, 6).Select(c => $"col{c}")]);
        fields["Top"] = Ref("top");
        fields["WinText2"] = Ref("winText2");
        fields["WinMultiPlierText"] = Ref("multiplier");
        return Screen(type, "Backdrop3.png", Component("MainScripts.Game3", fields), board, TopBar("REEL 3"),
            "六列轉軸，大符號可佔同一列的多格。\n同一符號自左起連續出現三列以上即得分，\n贏分可再乘以倍數。");
    }

    private static JsonObject Game5Scene(int type)
    {
        // Five columns of 196 centred on index 2 run from -392 to 392 and fill the 980 wide
        // window.
        var columns = Enumerable.Range(0, 5)
            .Select(c => Obj($"Column{c}", At((c - 2) * 196f, 0, 196, 0, anchorY: 0, pivotY: 0), [Component("MainScripts.Col5")], id: $"col{c}"))
            .ToArray();
        // The scale shrinks the 1010 board to about 788, so its top edge, 434 above the middle,
        // stays below the top bar, whose lower edge is at 446.
        var board = Obj("Board", At(type == 1 ? 0 : -150, 40, 1010, 1010, scale: 0.78f), [Image(Art + "Frame.png")],
            [Obj("Reels", At(0, 0, 980, 980), [Image(color: Dark), Mask()], columns)]);
        var controller = Component("MainScripts.Game5", Controller(type, "Assets/Main/Templates/Game5Box", [.. Enumerable.Range(0, 5).Select(c => $"col{c}")]));
        return Screen(type, "Backdrop5.png", controller, board, TopBar("REEL 5"), "五列轉軸，每列五格。\n發光的底框標示特別的格子。\n按 SPIN 開始，＋／－ 調整押注。");
    }

    /// <summary>
    /// The keys are field names of the controller. The ids are given by TopBar, BetBox and the
    /// three panels, so every screen must contain those parts; the columns keep the order of the
    /// array.
    /// </summary>
    private static JsonObject Controller(int type, string boxTemplate, string[] columns) => new()
    {
        ["Tip"] = Ref("tip"),
        ["Type"] = type,
        ["BoxPrefab"] = Asset(boxTemplate),
        ["Cols"] = Refs(columns),
        ["BetText"] = Ref("betText"),
        ["WinText"] = Ref("winText"),
        ["BalanceText"] = Ref("balanceText"),
        ["Rule"] = Ref("rule"),
        ["Win"] = Ref("win"),
        ["SettlementWinText"] = Ref("settlement"),
    };

    /// <summary>The canvas with the controller's object, the audio, and the layout of <paramref name="type"/>.</summary>
    private static JsonObject Screen(int type, string backdrop, JsonObject controller, JsonObject board, JsonObject topBar, string rules)
    {
        JsonObject[] panels = [RulePanel(rules), WinPanel(), TipPanel()];
        // MusicBtn looks for its two icons under "BG/BottomBtn/" when Type is 2 and under
        // "BottomBtn/" otherwise, so this nesting and the controller's Type must stay in step.
        JsonObject[] content = type == 2
            ? [Obj("BG", Stretch(), [Image(Art + backdrop)], [board, topBar, SideButtons()]), .. panels]
            : [Obj("Backdrop", Stretch(), [Image(Art + backdrop)]), board, topBar, BottomButtons(), .. panels];
        var canvas = Obj("Canvas", new JsonObject(), [Component("Kesto.UI.Canvas", new JsonObject { ["referenceResolution"] = Numbers(1920, 1080) })],
            [Obj("Game", Stretch(), [controller], content, id: "game")]);
        return Scene(canvas, Audio());
    }

    /// <summary>
    /// The ids here name the AudioSource components, not their object, because both sources sit on
    /// the same one and the manager must tell them apart.
    /// </summary>
    private static JsonObject Audio() => Obj("Audio", new JsonObject(),
    [
        Component("Kesto.UI.AudioSource", new JsonObject { ["clip"] = Asset("Sounds/LocalGames/Music.wav"), ["volume"] = 0.6f }, id: "bgm"),
        Component("Kesto.UI.AudioSource", id: "sfx"),
        Component("MainScripts.AudioManager", new JsonObject
        {
            ["bgmSource"] = Ref("bgm"),
            ["sfxSource"] = Ref("sfx"),
            ["clickClip"] = Asset("Sounds/LocalGames/Click.wav"),
        }),
    ]);

    /// <summary>
    /// The ids "balanceText" and "winText" go to the value labels inside the boxes, whose "0"
    /// stands until the controller's ShowScore replaces it.
    /// </summary>
    private static JsonObject TopBar(string title) => Obj("TopBar", At(0, -8, 1880, 86, anchorY: 1, pivotY: 1), children:
    [
        Obj("Title", At(0, 0, 400, 80), [Label(title, 54, Gold)]),
        MoneyBox("BalanceBox", "餘額", "balanceText", -600, 0),
        MoneyBox("WinBox", "贏分", "winText", 600, 0),
    ]);

    /// <summary>A framed amount with its title on the left.</summary>
    private static JsonObject MoneyBox(string name, string title, string id, float x, float y) =>
        Obj(name, At(x, y, 460, 80), [Image(Art + "Frame.png")],
        [
            Obj("Title", At(20, 0, 120, 70, anchorX: 0, pivotX: 0), [Label(title, 36, Gold, "MiddleLeft")]),
            Obj("Value", At(-20, 0, 300, 70, anchorX: 1, pivotX: 1), [Label("0", 42, "#FFFFFF", "MiddleRight")], id: id),
        ]);

    /// <summary>
    /// The order is a contract with the position lists of BottomButtons and SideButtons. Each call
    /// makes new nodes, since a JsonNode can have just one parent and adding it to a second throws.
    /// </summary>
    private static JsonObject[] Buttons() =>
    [
        RoundButton("Hall", "HallButton.png", "HallBtn", 110),
        RoundButton("RuleButton", "RuleButton.png", "RuleBtn", 110),
        RoundButton("音乐开", "MusicOn.png", "MusicBtn", 110),
        RoundButton("音乐关", "MusicOff.png", "MusicBtn", 110, active: false),
        RoundButton("WinButton", "WinButton.png", "WinBtn", 110),
        RoundButton("BetDown", "MinusButton.png", "SetBetBtn", 100, argument: 1),
        BetBox(),
        RoundButton("BetUp", "PlusButton.png", "SetBetBtn", 100, argument: 2),
        RoundButton("Spin", "SpinButton.png", "StartBtn", 180),
    ];

    private static JsonObject BottomButtons()
    {
        // One x per button, in order. The repeated -600 puts both music icons on the same spot,
        // where MusicBtn shows one and hides the other.
        float[] xs = [-860, -730, -600, -600, -470, 130, 310, 490, 760];
        return Obj("BottomBtn", At(0, 8, 1880, 180, anchorY: 0, pivotY: 0), children: Place(Buttons(), xs.Select(x => (x, 0f))));
    }

    /// <summary>
    /// Keeps the name "BottomBtn" although it stands at the right edge, because MusicBtn searches
    /// by that name in both layouts.
    /// </summary>
    private static JsonObject SideButtons()
    {
        (float, float)[] places = [(-60, 400), (60, 400), (-60, 270), (-60, 270), (60, 270), (0, -110), (0, 10), (0, 130), (0, -320)];
        return Obj("BottomBtn", At(-20, -40, 260, 960, anchorX: 1, pivotX: 1), children: Place(Buttons(), places));
    }

    /// <summary>
    /// Changes the given buttons in place and returns the same array. Zip stops at the shorter
    /// sequence, so a button without a place stays at 0, 0 with no error.
    /// </summary>
    private static JsonObject[] Place(JsonObject[] buttons, IEnumerable<(float X, float Y)> places)
    {
        foreach (var (button, (x, y)) in buttons.Zip(places))
        {
            var rect = (JsonObject)button["rect"]!;
            rect["position"] = Numbers(x, y);
        }
        return buttons;
    }

    /// <summary>
    /// The method name is called on the controller; the argument matters for SetBetBtn, where 1
    /// goes a rung down and 2 a rung up.
    /// </summary>
    private static JsonObject RoundButton(string name, string sprite, string method, float size, int? argument = null, bool active = true) =>
        Obj(name, At(0, 0, size, size), [Image(Art + sprite), Button(method, argument)], active: active);

    /// <summary>
    /// The starting text matches the first rung of the controller's built-in ladder: 100 / 10000 =
    /// 0.01.
    /// </summary>
    private static JsonObject BetBox() => Obj("Bet", At(0, 0, 240, 90), [Image(Art + "Frame.png")],
    [
        Obj("Title", At(14, 0, 70, 70, anchorX: 0, pivotX: 0), [Label("押注", 30, Gold, "MiddleLeft")]),
        Obj("Value", At(-14, 0, 150, 70, anchorX: 1, pivotX: 1), [Label("0.01", 40, "#FFFFFF", "MiddleRight")], id: "betText"),
    ]);

    /// <summary>
    /// RuleBtn toggles the panel, so the close button and the button that opens it can share the
    /// method.
    /// </summary>
    private static JsonObject RulePanel(string rules) => Obj("Rule", At(0, 0, 1200, 700), [Image(Art + "Panel.png")],
    [
        Obj("Title", At(0, -40, 1000, 90, anchorY: 1, pivotY: 1), [Label("遊戲規則", 60, Gold)]),
        Obj("Text", At(0, -20, 1050, 400), [Label(rules, 40)]),
        Obj("Close", At(0, 40, 110, 110, anchorY: 0, pivotY: 0), [Image(Art + "RuleButton.png"), Button("RuleBtn")]),
    ], id: "rule", active: false);

    /// <summary>
    /// The whole panel is a button: WinBtn hides the panel when it is already showing, so a click
    /// anywhere on it closes it.
    /// </summary>
    private static JsonObject WinPanel() => Obj("Win", At(0, 40, 820, 360), [Image(Art + "Panel.png"), Button("WinBtn")],
    [
        Obj("Text", Stretch(20), [Label("Win:0", 96, Gold)], id: "settlement"),
    ], id: "win", active: false);

    /// <summary>
    /// Must start inactive: the Tip component counts its 2 seconds from being enabled, which
    /// happens when a spin finds the balance below the bet.
    /// </summary>
    private static JsonObject TipPanel() => Obj("Tip", At(0, 0, 760, 140), [Image(Art + "Panel.png"), Component("MainScripts.Tip")],
    [
        Obj("Text", Stretch(10), [Label("餘額不足，請降低押注。", 46)]),
    ], id: "tip", active: false);

    /// <summary>
    /// Used beside an Image on the reel windows, to clip the extra box that SymbolStrip keeps
    /// outside the visible cells.
    /// </summary>
    private static JsonObject Mask() => Component("Kesto.UI.Mask");
}
