using Kesto;
using Kesto.UI;

namespace MainScripts.Tests;

/// <summary>Box templates and sprite sets for column tests, and what a column shows.</summary>
internal static class Boxes
{
    /// <summary>A box with the child "Icon" (and "BG" when asked), standing on its lower edge.</summary>
    public static SceneObject Template(float height, bool background = false) => Templates.Read("box", $$"""
        {
          "name": "Box",
          "rect": { "anchor": [0.5, 0], "pivot": [0.5, 0], "size": [100, {{height}}] },
          "children": [
            { "name": "Icon", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] }, "components": [{ "type": "Kesto.UI.Image" }] }
            {{(background ? """, { "name": "BG", "rect": {}, "components": [{ "type": "Kesto.UI.Image" }] }""" : "")}}
          ]
        }
        """);

    public static Sprite[] Sprites(int count) =>
        [.. Enumerable.Range(0, count).Select(i => Sprite.FromPixels("s" + i, new ImagePixels(1, 1, new byte[4])))];

    /// <summary>The sprite number each live box shows, with its local position, in child order.</summary>
    public static List<(float X, float Y, int Sprite)> Shown(SceneObject column, Sprite[] icons) =>
        [.. column.Children.Where(Live.Is).Select(b => (b.Transform.LocalPosition.X, b.Transform.LocalPosition.Y, SpriteOf(b, icons)))];

    public static int SpriteOf(SceneObject box, Sprite[] icons) => Array.IndexOf(icons, box.Find("Icon")!.GetComponent<Image>()!.Sprite);

    public static float BoxHeight(SceneObject box) => box.RectangleTransform!.Rect.Height;

    public static bool ShowsBackground(SceneObject box) => box.Find("BG")!.ActiveSelf;
}
