/*
 * Loads the gallery scene from the content folder beside the program and lays a grid of sprites
 * and labels over its canvas. It needs a running engine host, so callers create one first.
 */
using System.Numerics;

namespace Kesto.UI.Bench;

/// <summary>The gallery scene, optionally with a crowd of extra sprites and labels laid over it.</summary>
internal static class GalleryScene
{
    public static void Load(int extraSprites, int extraLabels)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        PackagedContent.Root = content;
        Scenes.AddSource(new FolderSceneSource(Path.Combine(content, "Scenes")));
        Scenes.Load("gallery");
        var canvas = Engine.Find("Gallery")!;
        var icons = SpriteSets.Load("GalleryIcons");
        for (var i = 0; i < extraSprites; i++)
        {
            // Rows of 50: sprite 499 lands at x = 24 + 49 * 25 = 1249, y = 20 + 9 * 70 = 650.
            var rect = Place(canvas, "Sprite" + i, new Vector2(24 + i % 50 * 25, 20 + i / 50 * 70), new Vector2(40, 40));
            rect.SceneObject.AddComponent<Image>().Sprite = icons[i % icons.Length];
        }
        for (var i = 0; i < extraLabels; i++)
        {
            // Rows of ten: label 99 lands at (1145, 675), so its 120 by 30 box still fits
            // 1280x720.
            var rect = Place(canvas, "Label" + i, new Vector2(20 + i % 10 * 125, 45 + i / 10 * 70), new Vector2(120, 30));
            var label = rect.SceneObject.AddComponent<TextMeshLabel>();
            label.FontSize = 20;
            label.Text = i % 2 == 0 ? "Label " + i : "標籤 " + i;
            if (i % 5 == 0)
            {
                label.FontMaterial.SetColor(FontMaterial.OutlineColor, new Color(0.5f, 0, 0.45f));
                label.FontMaterial.SetFloat(FontMaterial.OutlineWidth, 0.3f);
            }
        }
    }

    private static RectangleTransform Place(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectangleTransform>();
        // With anchors and pivot at zero, the position is the plain offset between the zero
        // corners of parent and child.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
