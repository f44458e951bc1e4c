/*
 * Checks what SceneObject.Copy carries over from a template: component fields, references,
 * placement and active state. References to things within the template must lead to their
 * counterparts in the copy, while references to things outside it stay as they are.
 */
using System.Numerics;

namespace Kesto.Core.Tests;

public class CopyTests
{
    [Fact]
    public void CopyRemapsInnerReferencesAndSharesOuterOnes()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = new SceneObject("box");
        var icon = new SceneObject("Icon", template);
        var top = template.AddComponent<Probe>();
        var inner = icon.AddComponent<Probe>();
        top.Other = inner;
        top.Target = outside;
        top.Tag = "box";
        inner.Other = top;

        // The object called outside serves twice: as the target of an outer reference and as the
        // parent of the copy.
        var copy = SceneObject.Copy(template, outside);

        var copyTop = copy.GetComponent<Probe>()!;
        var copyInner = copy.Find("Icon")!.GetComponent<Probe>()!;
        Assert.NotSame(top, copyTop);
        // The two probes point at each other, so remapping is checked from parent to child and
        // from child to parent.
        Assert.Same(copyInner, copyTop.Other);
        Assert.Same(copyTop, copyInner.Other);
        Assert.Same(outside, copyTop.Target);
        Assert.Equal("box", copyTop.Tag);
        Assert.Same(outside, copy.Parent);
    }

    [Fact]
    public void CopyUnderAParentKeepsLocalPlacementAndActiveState()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var templateRoot = new SceneObject("templates");
        // With the root inactive, the probe added below gets no create or enable, and the call
        // list stays empty.
        templateRoot.SetActive(false);
        var template = new SceneObject("cell", templateRoot);
        template.AddComponent<RectangleTransform>();
        template.RectangleTransform!.AnchoredPosition = new Vector2(10, -20);
        template.RectangleTransform.SizeDelta = new Vector2(120, 80);
        template.SetActive(false);
        template.AddComponent<Probe>().Tag = "cell";

        var parent = new SceneObject("content");
        parent.AddComponent<RectangleTransform>().SizeDelta = new Vector2(500, 500);
        var copy = SceneObject.Copy(template, parent);

        Assert.Equal(new Vector2(10, -20), copy.RectangleTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(120, 80), copy.RectangleTransform.Size);
        // The new parent is active, so this flag comes from the template's own SetActive(false).
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Probe.Calls);
        copy.SetActive(true);
        // The tag in both entries shows that the fields were copied before the first hook ran.
        Assert.Equal(["cell:create", "cell:enable"], Probe.Calls);
    }
}
