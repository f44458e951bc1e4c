/*
 * Loads small scenes from text and checks how an outline component changes the material of the
 * label beside it. The values are read back from the label's material by property name, which
 * shows what was applied and not just what the fields hold. Each test needs its own host, created
 * before the scene is loaded.
 */
using Kesto;
using Kesto.UI;

namespace DrelBoot.Components.Tests;

public class TextMeshOutlineTests
{
    [Fact]
    public void Defaults_outline_the_label_through_its_own_material_only()
    {
        using var host = new HeadlessHost();
        SceneFixture.Load("""
            { "name": "Root", "rect": {}, "children": [
              { "name": "Outlined", "rect": {}, "components": [ { "type": "Kesto.UI.TextMeshLabel" }, { "type": "DrelBoot.TextMeshOutline" } ] },
              { "name": "Plain", "rect": {}, "components": [ { "type": "Kesto.UI.TextMeshLabel" } ] } ] }
            """);
        var outlined = SceneFixture.Get<TextMeshLabel>("Root/Outlined");
        var plain = SceneFixture.Get<TextMeshLabel>("Root/Plain");

        var material = outlined.FontMaterial;
        // None of these values is in the scene text, so they are the component's defaults.
        Assert.Equal(new Color(131 / 255f, 0, 114 / 255f, 1), material.GetColor("_OutlineColor"));
        Assert.Equal(0.4f, material.GetFloat("_OutlineWidth"));
        Assert.Equal(0.4f, material.GetFloat("_FaceDilate"));
        Assert.True(outlined.MeshPadding > 0);

        // The plain label still uses the font's shared material, with no outline width, so the
        // outline was written to a separate one.
        Assert.Same(plain.Font.SharedMaterial, plain.FontSharedMaterial);
        Assert.Equal(0f, plain.FontSharedMaterial.GetFloat("_OutlineWidth"));
        Assert.Equal(0f, plain.MeshPadding);
    }

    [Fact]
    public void Set_applies_fields_changed_later()
    {
        using var host = new HeadlessHost();
        SceneFixture.Load("""{ "name": "Label", "rect": {}, "components": [ { "type": "Kesto.UI.TextMeshLabel" }, { "type": "DrelBoot.TextMeshOutline", "fields": { "outlineWidth": 0.1 } } ] }""");
        var outline = SceneFixture.Get<TextMeshOutline>("Label");
        // Fetched once and kept: the checks after Set read the same object, so Set must change
        // this material in place.
        var material = SceneFixture.Get<TextMeshLabel>("Label").FontMaterial;
        Assert.Equal(0.1f, material.GetFloat("_OutlineWidth"));

        outline.faceDilate = -0.5f;
        outline.outlineColor = Color.White;
        // Assigning a field does not touch the material; the default 0.4 stays until Set is
        // called.
        Assert.Equal(0.4f, material.GetFloat("_FaceDilate"));
        outline.Set();

        Assert.Equal(-0.5f, material.GetFloat("_FaceDilate"));
        Assert.Equal(Color.White, material.GetColor("_OutlineColor"));
    }

    [Fact]
    public void A_second_outline_is_refused_with_an_error_and_the_first_keeps_the_label_as_it_set_it()
    {
        using var host = new HeadlessHost();
        SceneFixture.Load("""
            { "name": "Label", "rect": {}, "components": [ { "type": "Kesto.UI.TextMeshLabel" },
              { "type": "DrelBoot.TextMeshOutline", "fields": { "outlineWidth": 0.1 } },
              { "type": "DrelBoot.TextMeshOutline", "fields": { "outlineWidth": 0.3 } } ] }
            """);
        var label = SceneFixture.Object("Label");
        var first = SceneFixture.Get<TextMeshOutline>("Label");

        // Adding a duplicate does not throw or return null: it hands back the outline that is
        // already there.
        var added = label.AddComponent<TextMeshOutline>();

        Assert.Same(first, added);
        Assert.Same(first, Assert.Single(label.GetComponents<TextMeshOutline>()));
        // 0.1 is the first outline's width; the refused one in the scene text had 0.3.
        Assert.Equal(0.1f, label.GetComponent<TextMeshLabel>()!.FontMaterial.GetFloat("_OutlineWidth"));
        const string Refusal = "Cannot add TextMeshOutline to \"Label\": it already has a TextMeshOutline, and only one may stand on an object.";
        // There are two refusals, one for the second outline in the scene text and one for the
        // AddComponent call, and no other log entry.
        Assert.Equal([(LogLevel.Error, Refusal), (LogLevel.Error, Refusal)], host.Log.Entries.Select(e => (e.Level, e.Text)));
    }
}
