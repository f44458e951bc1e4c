/*
 * Emits a small component assembly with reflection and IL, and returns it as dll bytes without
 * loading it. The type is defined first, then its fields, constructor and creation hook, and it
 * must be completed before the assembly is saved to memory.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Kesto.Modules.Tests;

/// <summary>
/// Builds real code modules as dll bytes: a component type "{name}.Spinner" (or "{typeNamespace}.Spinner") with a
/// public int field "speed" set from scene files and a static "Created" count raised by its creation hook.
/// </summary>
public static class ModuleEmitter
{
    public static byte[] SpinnerModule(string name, string? typeNamespace = null)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule(name);
        var type = module.DefineType($"{typeNamespace ?? name}.Spinner", TypeAttributes.Public | TypeAttributes.Class, typeof(Component));
        type.DefineField("speed", typeof(int), FieldAttributes.Public);
        var created = type.DefineField("Created", typeof(int), FieldAttributes.Public | FieldAttributes.Static);

        // NonPublic is included so that a protected base constructor is found too; the emitted
        // constructor does nothing but call it.
        var baseConstructor = typeof(Component).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!;
        var constructor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        var il = constructor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, baseConstructor);
        il.Emit(OpCodes.Ret);

        var hook = typeof(Component).GetMethod("OnCreate", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var onCreate = type.DefineMethod("OnCreate", MethodAttributes.Family | MethodAttributes.Virtual | MethodAttributes.HideBySig, typeof(void), Type.EmptyTypes);
        il = onCreate.GetILGenerator();
        // Loads Created, adds 1 and stores it back, so the count goes from 0 to 1 on the first
        // creation.
        il.Emit(OpCodes.Ldsfld, created);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stsfld, created);
        il.Emit(OpCodes.Ret);
        // Ties the emitted method explicitly to Component's hook, so a virtual call to OnCreate
        // reaches it.
        type.DefineMethodOverride(onCreate, hook);
        // Completes the type; saving the assembly depends on this having been done.
        type.CreateType();

        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }
}
