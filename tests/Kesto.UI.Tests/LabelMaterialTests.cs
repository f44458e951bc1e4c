/*
 * Checks when a text label gets a material of its own, how its mesh padding tracks that material,
 * how it measures text, and how an active label is found among descendants. Each test builds a
 * UiFixture, hangs labels under its canvas with UiFixture.Rect and reads the results straight from
 * the label. The last test loads a scene from JSON instead and looks the labels up by path. No
 * test here steps a frame, so the asserted values must be current without one.
 */
namespace Kesto.UI.Tests;

public class LabelMaterialTests
{
    [Fact]
    public void TheMaterialIsCopiedOnFirstAccessSoOtherLabelsOfTheFontKeepTheirs()
    {
        using var ui = new UiFixture();
        var font = Font.Default;
        var a = UiFixture.Rect("A", ui.CanvasObject, new(200, 50)).SceneObject.AddComponent<TextMeshLabel>();
        var b = UiFixture.Rect("B", ui.CanvasObject, new(200, 50)).SceneObject.AddComponent<TextMeshLabel>();
        Assert.Same(font.SharedMaterial, a.FontSharedMaterial);
        // Reading FontMaterial is what makes the copy, so the check on the shared material has to
        // come before it. From here on FontSharedMaterial of this label returns the copy as well.
        var own = a.FontMaterial;
        Assert.NotSame(font.SharedMaterial, own);
        Assert.Same(own, a.FontMaterial);
        Assert.Same(own, a.FontSharedMaterial);
        own.SetColor(FontMaterial.OutlineColor, new Color(131 / 255f, 0, 114 / 255f));
        own.SetFloat(FontMaterial.OutlineWidth, 0.4f);
        own.SetFloat(FontMaterial.FaceDilate, 0.4f);
        // Label b never read FontMaterial, so it still uses the font's material, whose outline
        // width must stay 0 while a's is 0.4.
        Assert.Equal(0f, b.FontSharedMaterial.GetFloat(FontMaterial.OutlineWidth));
        Assert.Equal(Color.Black, font.SharedMaterial.GetColor(FontMaterial.OutlineColor));
        Assert.Equal(0.4f, a.FontMaterial.GetFloat(FontMaterial.OutlineWidth));
    }

    [Fact]
    public void MeshPaddingFollowsTheMaterialOnlyWhenUpdated()
    {
        using var ui = new UiFixture();
        var label = UiFixture.Rect("A", ui.CanvasObject, new(200, 50)).SceneObject.AddComponent<TextMeshLabel>();
        label.FontMaterial.SetFloat(FontMaterial.OutlineWidth, 0.4f);
        // The outline width is already 0.4, yet the padding stays 0 until UpdateMeshPadding reads
        // the material again.
        Assert.Equal(0f, label.MeshPadding);
        label.UpdateMeshPadding();
        var outlined = label.MeshPadding;
        Assert.True(outlined > 0);
        label.FontMaterial.SetFloat(FontMaterial.FaceDilate, 0.4f);
        label.UpdateMeshPadding();
        Assert.True(label.MeshPadding > outlined);
    }

    [Fact]
    public void TheFirstLabelAmongActiveDescendantsIsFound()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Rect("Panel", ui.CanvasObject, new(400, 200)).SceneObject;
        var hidden = UiFixture.Rect("Hidden", panel, new(10, 10)).SceneObject;
        // The hidden label is created first, so a search that ignored the active state would
        // return it instead of the shown one.
        hidden.AddComponent<TextMeshLabel>();
        hidden.SetActive(false);
        var shown = UiFixture.Rect("Shown", panel, new(10, 10)).SceneObject.AddComponent<TextMeshLabel>();
        Assert.Same(shown, panel.GetComponentInChildren<TextMeshLabel>());
    }

    [Fact]
    public void PreferredSizeComesFromTheMeasuredText()
    {
        using var ui = new UiFixture();
        var label = UiFixture.Rect("A", ui.CanvasObject, new(10, 10)).SceneObject.AddComponent<TextMeshLabel>();
        label.FontSize = 20;
        label.Text = "ab中文";
        // At size 20 each Latin letter takes half the size and each Chinese character the full
        // size: 10 * 2 + 20 * 2 = 60. The rectangle is only 10 wide, so it does not limit the
        // result.
        Assert.Equal(20 * 0.5f * 2 + 20 * 2, label.PreferredWidth);
        Assert.Equal(20 * TextRuns.LineHeight, label.PreferredHeight);
        label.Text = "a\nb";
        Assert.Equal(2 * 20 * TextRuns.LineHeight, label.PreferredHeight);
    }

    [Fact]
    public void SceneMaterialPropertiesGiveOnlyThatLabelItsOwnMaterial()
    {
        using var ui = new UiFixture();
        Scenes.LoadText("labels", """
            { "objects": [ { "name": "C", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Outlined", "rect": {}, "components": [ { "type": "TextMeshLabel", "fields": { "text": "連結", "materialProperties": [
                { "name": "_OutlineColor", "color": "#830072" }, { "name": "_OutlineWidth", "value": 0.4 } ] } } ] },
              { "name": "Plain", "rect": {}, "components": [ { "type": "TextMeshLabel", "fields": { "text": "plain" } } ] } ] } ] }
            """);
        var outlined = Engine.Find("C/Outlined")!.GetComponent<TextMeshLabel>()!;
        var plain = Engine.Find("C/Plain")!.GetComponent<TextMeshLabel>()!;
        Assert.True(outlined.HasOwnMaterial);
        // Hex 83, 00 and 72 are 131, 0 and 114.
        Assert.Equal(new Color(131 / 255f, 0, 114 / 255f), outlined.FontSharedMaterial.GetColor(FontMaterial.OutlineColor));
        Assert.Equal(0.4f, outlined.FontSharedMaterial.GetFloat(FontMaterial.OutlineWidth));
        // UpdateMeshPadding is not called here, so loading the scene must already have brought the
        // padding up to date.
        Assert.True(outlined.MeshPadding > 0);
        Assert.False(plain.HasOwnMaterial);
        Assert.Equal(0f, plain.FontSharedMaterial.GetFloat(FontMaterial.OutlineWidth));
    }
}
