using System.Reflection;
using System.Reflection.Emit;

namespace DrelBoot.Tests;

/// <summary>Real code modules made at run time: an assembly with one public type, as bytes.</summary>
public static class ModuleBytes
{
    /// <summary>A module named <paramref name="name"/> holding the type "{name}.Marker".</summary>
    public static byte[] Make(string name)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        module.DefineType(name + ".Marker", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    /// <summary>A name no module of this process has.</summary>
    public static string FreshName(string stem) => stem + "_" + Guid.NewGuid().ToString("N")[..12];
}
