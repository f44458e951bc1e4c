/*
 * Checks that a component type marked `OnePerObject` can stand on an object once, with types
 * derived from it counted as the same kind. A refused add logs an error and leaves the first
 * component in place; what the caller gets back depends on which form of `AddComponent` was used.
 * The same rule is checked for scenes loaded from text, and unmarked or destroyed components are
 * shown not to be held back.
 */
namespace Kesto.Core.Tests;

public class OnePerObjectTests
{
    /// <summary>
    /// {0} is the refused type's name and {1} that of the component already there. The object's
    /// name is fixed in the text, so tests comparing with it must call their object "Label".
    /// </summary>
    private const string Refusal =
        "Cannot add {0} to \"Label\": it already has a {1}, and only one may stand on an object.";

    /// <summary>
    /// The three pairs cover the same type twice, a derived type after its base, and a base after
    /// its derived type.
    /// </summary>
    [Theory]
    [InlineData(typeof(Outline), typeof(Outline))]
    [InlineData(typeof(Outline), typeof(ThickOutline))]
    [InlineData(typeof(ThickOutline), typeof(Outline))]
    public void A_second_one_is_refused_with_an_error_and_the_first_stays(Type first, Type second)
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("Label");
        var kept = label.AddComponent(first);

        // This form gives back the component already there even when it is not of the requested
        // type, as with an `Outline` when a `ThickOutline` was asked for.
        var given = label.AddComponent(second);

        Assert.Same(kept, given);
        Assert.Same(kept, Assert.Single(label.GetComponents<Outline>()));
        var entry = Assert.Single(host.Log.Entries);
        Assert.Equal((LogLevel.Error, string.Format(Refusal, second.Name, first.Name)), (entry.Level, entry.Text));
    }

    [Fact]
    public void The_generic_form_refuses_alike_and_gives_the_one_here_only_when_it_is_of_the_asked_type()
    {
        using var host = new HeadlessHost();
        var plain = new SceneObject("Label");
        var outline = plain.AddComponent<Outline>();
        var thick = new SceneObject("Label");
        var thickOutline = thick.AddComponent<ThickOutline>();

        // The generic form has to return the requested type: a plain `Outline` is no
        // `ThickOutline`, so the result is null. The other way round the existing `ThickOutline`
        // is an `Outline` and is returned. Both attempts are logged.
        Assert.Null(plain.AddComponent<ThickOutline>());
        Assert.Same(thickOutline, thick.AddComponent<Outline>());

        Assert.Same(outline, Assert.Single(plain.GetComponents<Outline>()));
        Assert.Same(thickOutline, Assert.Single(thick.GetComponents<Outline>()));
        Assert.Equal(
            [(LogLevel.Error, string.Format(Refusal, "ThickOutline", "Outline")), (LogLevel.Error, string.Format(Refusal, "Outline", "ThickOutline"))],
            host.Log.Entries.Select(e => (e.Level, e.Text)));
    }

    [Fact]
    public void Other_components_and_a_new_one_after_the_first_is_destroyed_are_added()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("Label");
        var first = label.AddComponent<Outline>();
        label.AddComponent<Plain>();
        // `Plain` lacks the attribute, so a second one is accepted without a log entry.
        label.AddComponent<Plain>();
        Assert.Equal(2, label.GetComponents<Plain>().Count);

        Engine.Destroy(first);
        // Destruction is deferred, so the frame must pass before the object has room for another
        // outline.
        host.Step();
        var next = label.AddComponent<Outline>();

        Assert.NotSame(first, next);
        Assert.Same(next, Assert.Single(label.GetComponents<Outline>()));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_scene_with_two_keeps_the_first_with_its_fields_and_logs_the_second()
    {
        using var host = new HeadlessHost();
        // The "+" in the type names is how .NET writes a nested type's full name, so renaming or
        // moving `Outline` means changing this text.
        Scenes.LoadText("Two", """
            { "objects": [ { "name": "Label", "components": [
              { "type": "Kesto.Core.Tests.OnePerObjectTests+Outline", "fields": { "Width": 1 } },
              { "type": "Kesto.Core.Tests.OnePerObjectTests+Outline", "fields": { "Width": 2 } } ] } ] }
            """);

        var outline = Assert.Single(Engine.Find("Label")!.GetComponents<Outline>());
        // Width 1 shows that the second entry's fields were not written onto the kept component,
        // and one creation that its create hook was not run again.
        Assert.Equal(1, outline.Width);
        Assert.Equal(1, outline.Created);
        Assert.Equal(string.Format(Refusal, "Outline", "Outline"), Assert.Single(host.Log.Entries).Text);
    }

    [OnePerObject]
    public class Outline : Component
    {
        public float Width;

        public int Created { get; private set; }

        protected internal override void OnCreate() => Created++;
    }

    /// <summary>
    /// Carries no attribute of its own; the tests rely on the one on `Outline` holding for it as
    /// well.
    /// </summary>
    public sealed class ThickOutline : Outline;

    private sealed class Plain : Component;
}
