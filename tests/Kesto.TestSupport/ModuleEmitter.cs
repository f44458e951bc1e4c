using System.Reflection;
using System.Reflection.Emit;

namespace Kesto.TestSupport;

/// <summary>Builds real code modules as dll bytes, to be loaded as a downloaded package's modules are.</summary>
public static class ModuleEmitter
{
    /// <summary>A module named <paramref name="name"/> holding the one public type "{name}.Marker".</summary>
    public static byte[] MarkerModule(string name)
    {
        var (assembly, module) = Start(name);
        module.DefineType(name + ".Marker", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        return Save(assembly);
    }

    /// <summary>
    /// A module with the component type "{name}.Spinner" (or "{typeNamespace}.Spinner"): a public int field "speed"
    /// set from scene files and a static "Created" count raised by its creation hook.
    /// </summary>
    public static byte[] SpinnerModule(string name, string? typeNamespace = null)
    {
        var (assembly, module) = Start(name);
        var type = module.DefineType($"{typeNamespace ?? name}.Spinner", TypeAttributes.Public | TypeAttributes.Class, typeof(Component));
        type.DefineField("speed", typeof(int), FieldAttributes.Public);
        var created = type.DefineField("Created", typeof(int), FieldAttributes.Public | FieldAttributes.Static);

        var baseConstructor = typeof(Component).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!;
        var constructor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        var il = constructor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, baseConstructor);
        il.Emit(OpCodes.Ret);

        var hook = typeof(Component).GetMethod("OnCreate", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var onCreate = type.DefineMethod("OnCreate", MethodAttributes.Family | MethodAttributes.Virtual | MethodAttributes.HideBySig, typeof(void), Type.EmptyTypes);
        il = onCreate.GetILGenerator();
        il.Emit(OpCodes.Ldsfld, created);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stsfld, created);
        il.Emit(OpCodes.Ret);
        type.DefineMethodOverride(onCreate, hook);
        type.CreateType();
        return Save(assembly);
    }

    /// <summary>A name no module of this process has.</summary>
    public static string FreshName(string stem) => stem + "_" + Guid.NewGuid().ToString("N")[..12];

    private static (PersistedAssemblyBuilder Assembly, ModuleBuilder Module) Start(string name)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        return (assembly, assembly.DefineDynamicModule(name));
    }

    private static byte[] Save(PersistedAssemblyBuilder assembly)
    {
        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }
}
