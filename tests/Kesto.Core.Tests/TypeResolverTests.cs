/*
 * Checks which type a scene file gets when two loaded assemblies define a component with the same
 * full name. Spinner emits such twins at run time, and the test first resolves the name to one,
 * then registers the other's assembly and loads a scene that names it.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Kesto.Core.Tests;

public sealed class TypeResolverTests
{
    private const string Name = "Kesto.Core.Tests.Twins.Spinner";

    [Fact]
    public void ARegisteredAssemblyIsWhereSceneFilesLookFirstEvenForANameFoundElsewhereBefore()
    {
        using var host = new HeadlessHost();
        var elsewhere = Spinner("Kesto.Core.Tests.Twins.Elsewhere");
        // Found without registration. This earlier answer must not stick once another assembly is
        // registered.
        Assert.Same(elsewhere, TypeResolver.Find(Name));

        var registered = Spinner("Kesto.Core.Tests.Twins.Registered");
        TypeResolver.Register(registered.Assembly);
        // The repeated call is deliberate: registering twice must do no harm.
        TypeResolver.Register(registered.Assembly);
        Scenes.LoadText("Twins", $$"""{ "objects": [ { "name": "Reel", "components": [ { "type": "{{Name}}" } ] } ] }""");

        Assert.Single(Engine.Find("Reel")!.GetComponents<Component>(), c => c.GetType() == registered);
        Assert.DoesNotContain(Engine.Find("Reel")!.GetComponents<Component>(), c => c.GetType() == elsewhere);
    }

    /// <summary>A component type of that full name in an assembly of its own.</summary>
    private static Type Spinner(string assemblyName)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(assemblyName), AssemblyBuilderAccess.Run);
        var type = assembly.DefineDynamicModule(assemblyName).DefineType(Name, TypeAttributes.Public | TypeAttributes.Class, typeof(Component));
        // No constructor is defined, so the type builder supplies a parameterless one.
        return type.CreateType();
    }
}
