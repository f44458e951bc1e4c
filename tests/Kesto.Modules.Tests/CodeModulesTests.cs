/*
 * Checks two ways of loading a code module from raw bytes: as a runnable assembly whose components
 * scene files can create, and as metadata only, which answers with an error code. The bytes come
 * from ModuleEmitter, or are cut or damaged copies of what it emits. Loaded modules collect in
 * static lists that outlive a test, so the tests give their modules distinct names and compare
 * counts with an earlier reading.
 */
using System.Runtime.Loader;
using Kesto.TestSupport;

namespace Kesto.Modules.Tests;

public sealed class CodeModulesTests
{
    [Fact]
    public void CodeModuleLoadedFromBytesGivesComponentsThatSceneFilesCreate()
    {
        var bytes = ModuleEmitter.SpinnerModule("Kesto.Sample.Modules1");
        var assembly = CodeModules.LoadAssembly(bytes);
        Assert.Contains(assembly, CodeModules.LoadedModules);
        // Passing the same bytes again must return the assembly already loaded, not throw as a
        // different module under that name does.
        Assert.Same(assembly, CodeModules.LoadAssembly(bytes));

        using var host = new HeadlessHost();
        Scenes.LoadText("Game", """
            { "objects": [ { "name": "Reel", "components": [ { "type": "Kesto.Sample.Modules1.Spinner", "fields": { "speed": 7 } } ] } ] }
            """);
        host.Step(1);
        // The emitted type is unknown at compile time, so the component is picked by its assembly
        // and its fields are read by reflection.
        var spinner = Engine.Find("Reel")!.GetComponents<Component>().Single(c => c.GetType().Assembly == assembly);
        Assert.Equal(7, spinner.GetType().GetField("speed")!.GetValue(spinner));
        // Created is static, hence the null target; 1 means the creation hook ran exactly once.
        Assert.Equal(1, spinner.GetType().GetField("Created")!.GetValue(null));
    }

    [Fact]
    public void ALoadedModulesComponentIsFoundByItsNameEvenWhereAnAssemblyLoadedBeforeHasThatName()
    {
        const string name = "Kesto.Sample.Shadowed.Spinner";
        var elsewhere = new AssemblyLoadContext("Kesto.Sample.Elsewhere")
            .LoadFromStream(new MemoryStream(ModuleEmitter.SpinnerModule("Kesto.Sample.Elsewhere", "Kesto.Sample.Shadowed")));
        // This first lookup matters: a resolver that kept its earlier answer for the name would
        // fail the last assert.
        Assert.Same(elsewhere.GetType(name), TypeResolver.Find(name));

        var module = CodeModules.LoadAssembly(ModuleEmitter.SpinnerModule("Kesto.Sample.Modules3", "Kesto.Sample.Shadowed"));

        Assert.Same(module.GetType(name), TypeResolver.Find(name));
    }

    [Fact]
    public void AnotherModuleUnderALoadedNameIsRefused()
    {
        CodeModules.LoadAssembly(ModuleEmitter.SpinnerModule("Kesto.Sample.Modules2"));
        // The name matches the loaded module, but the bytes come from a second emit.
        Assert.Throws<FileLoadException>(() => CodeModules.LoadAssembly(ModuleEmitter.SpinnerModule("Kesto.Sample.Modules2")));
    }

    [Fact]
    public void BytesThatAreNotAModuleAreRefused()
    {
        Assert.Throws<BadImageFormatException>(() => CodeModules.LoadAssembly([1, 2, 3, 4]));
    }

    public static TheoryData<string, byte[], MetadataLoadError> MetadataCases() => new()
    {
        { "valid module", ModuleEmitter.SpinnerModule("Kesto.Sample.Meta"), MetadataLoadError.Ok },
        { "empty", [], MetadataLoadError.Empty },
        { "text", "not a module at all"u8.ToArray(), MetadataLoadError.NotPortableExecutable },
        { "cut short", ModuleEmitter.SpinnerModule("Kesto.Sample.Cut")[..600], MetadataLoadError.NotPortableExecutable },
        { "metadata damaged", DamagedMetadata(), MetadataLoadError.InvalidMetadata },
    };

    [Theory]
    [MemberData(nameof(MetadataCases))]
    public void MetadataModulesGiveZeroOnlyForValidModules(string what, byte[] bytes, MetadataLoadError expected)
    {
        // Read before each case because the list is shared; only a valid module may raise it, by
        // one.
        var before = CodeModules.MetadataModules.Count;
        var result = CodeModules.LoadMetadata(bytes);
        Assert.True(expected == result, $"{what}: {result}");
        Assert.Equal(expected == MetadataLoadError.Ok ? before + 1 : before, CodeModules.MetadataModules.Count);
        Assert.Equal(expected == MetadataLoadError.Ok, (int)result == 0);
    }

    // A real module whose metadata signature ("BSJB") is overwritten.
    private static byte[] DamagedMetadata()
    {
        var bytes = ModuleEmitter.SpinnerModule("Kesto.Sample.Damaged");
        // The PE headers stay intact, so the failure is InvalidMetadata and not
        // NotPortableExecutable. If the signature were not found, the index of -1 would throw
        // here.
        var at = bytes.AsSpan().IndexOf("BSJB"u8);
        bytes[at] = (byte)'X';
        return bytes;
    }
}
