/*
 * Checks when component hooks run as scene objects are created, activated, stepped, disabled and
 * destroyed. Tests attach `Probe` components, which add "tag:hook" entries to the static list
 * `Probe.Calls`, advance frames with `HeadlessHost.Step`, then compare the list with an exact
 * sequence. Because that list is shared by the whole process, it is emptied before a test begins,
 * and some tests empty it again to leave out setup calls. Further tests cover deferred
 * destruction, required components, lookup by path and sibling order.
 */
using System.Collections;

namespace Kesto.Core.Tests;

public class ComponentLifecycleTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so this clears what an earlier test left in
    /// the static list; the exact comparisons would fail on leftovers.
    /// </summary>
    public ComponentLifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void HooksRunInFrameOrder()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        // Create and enable run inside `AddComponent`, before `Tag` is assigned, which is why they
        // are expected with an empty tag.
        obj.AddComponent<Probe>().Tag = "a";
        Assert.Equal([":create", ":enable"], Probe.Calls);
        Probe.Calls.Clear();
        // Two frames show that start belongs to the first alone, while update and end repeat.
        host.Step(2);
        Assert.Equal(["a:start", "a:update", "a:end", "a:update", "a:end"], Probe.Calls);
    }

    [Fact]
    public void ComponentOnInactiveObjectIsCreatedAtFirstActivation()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        // With the parent inactive, `AddComponent` runs no hook. The tag is therefore set before
        // creation, and the entry later reads "p:create" instead of ":create".
        var probe = child.AddComponent<Probe>();
        probe.Tag = "p";
        host.Step();
        Assert.Empty(Probe.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["p:create", "p:enable"], Probe.Calls);
        parent.SetActive(false);
        parent.SetActive(true);
        // Creation happens once: the second activation adds an enable but no second create.
        Assert.Equal(["p:create", "p:enable", "p:disable", "p:enable"], Probe.Calls);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>();
        probe.Tag = "a";
        // The object destroys itself in the middle of its update, yet its end hook still runs in
        // that frame; disable and destroy come after it.
        probe.OnUpdateAction = p => Engine.Destroy(p.SceneObject);
        host.Step();
        Assert.Equal([":create", ":enable", "a:start", "a:update", "a:end", "a:disable", "a:destroy"], Probe.Calls);
        Assert.False(obj.IsLive());
        Assert.False(probe.IsLive());
        Assert.Empty(Engine.Roots);
        // A further frame must leave the update count at 1, which shows that the destroyed probe
        // is no longer stepped.
        host.Step();
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void WhatAnUpdateDestroysIsGoneBeforeTheDrawAndWhatAnEndOfFrameRoutineDestroysBeforeTheFrameEnds()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Probe>();
        owner.Tag = "o";
        var inUpdate = new SceneObject("a").AddComponent<Probe>();
        inUpdate.Tag = "a";
        var inRoutine = new SceneObject("b").AddComponent<Probe>();
        inRoutine.Tag = "b";
        // Gets the start hooks over with, so that the list, once cleared, holds the watched frame
        // alone.
        host.Step();
        Probe.Calls.Clear();
        owner.OnUpdateAction = p =>
        {
            p.OnUpdateAction = null;
            Engine.Destroy(inUpdate.SceneObject);
            p.StartRoutine(DestroyAtEnd());
        };

        // The second argument runs as the draw, and records which roots still exist at that
        // moment. It reads "draw o,b": "a", destroyed in the update, is already gone, while "b"
        // goes after the draw, once the end-of-frame routine has destroyed it.
        Engine.Step(1f / 60f, () => Probe.Calls.Add("draw " + string.Join(",", Engine.Roots.Select(r => r.Name))));

        Assert.Equal(
            ["o:update", "a:update", "b:update", "o:end", "a:end", "b:end", "a:disable", "a:destroy", "draw o,b", "routine", "b:disable", "b:destroy"],
            Probe.Calls);
        Assert.Equal(["o"], Engine.Roots.Select(r => r.Name));

        IEnumerator DestroyAtEnd()
        {
            yield return Wait.EndOfFrame;
            Probe.Calls.Add("routine");
            Engine.Destroy(inRoutine.SceneObject);
        }
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>();
        Engine.Destroy(probe);
        // The component can still be found right after `Destroy`, since removal waits for the
        // frame to be stepped.
        Assert.NotNull(obj.GetComponent<Probe>());
        host.Step();
        Assert.Null(obj.GetComponent<Probe>());
        Assert.True(obj.IsLive());
    }

    [Fact]
    public void DisabledComponentGetsNoUpdates()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("a").AddComponent<Probe>();
        host.Step();
        probe.Enabled = false;
        // Three frames while disabled leave the count at 1; one frame after enabling brings it to
        // 2.
        host.Step(3);
        Assert.Equal(1, probe.Updates);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void RequiredComponentIsAddedFirst()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        obj.AddComponent<NeedsRect>();
        // `IsType` wants the exact type, so the attribute on `NeedsRect` must have made the
        // object's transform a `RectangleTransform`, though nothing here adds one.
        Assert.IsType<RectangleTransform>(obj.Transform);
    }

    [Fact]
    public void FindWalksNamesAndSkipsDestroyed()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Game");
        var bg = new SceneObject("BG", root);
        var bottom = new SceneObject("BottomBtn", bg);
        var on = new SceneObject("音乐开", bottom);
        // A path given to an object starts below it, so "Game" is left out; `Engine.Find` starts
        // at the roots and needs it.
        Assert.Same(on, root.Find("BG/BottomBtn/音乐开"));
        Assert.Same(on, Engine.Find("Game/BG/BottomBtn/音乐开"));
        Assert.Null(root.Find("BG/Missing"));
        // Destroying the middle object must take its child out of reach too, and the step is
        // needed because destruction is deferred.
        Engine.Destroy(bottom);
        host.Step();
        Assert.Null(root.Find("BG/BottomBtn/音乐开"));
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("r");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        // Moving "b" to index 0 pushes "a" to 1; `SetAsFirstSibling` then swaps them back.
        b.SiblingIndex = 0;
        Assert.Equal(["b", "a"], root.Children.Select(c => c.Name));
        a.SetAsFirstSibling();
        Assert.Equal(0, a.SiblingIndex);
    }

    [RequireComponent(typeof(RectangleTransform))]
    private sealed class NeedsRect : Component;
}
