/*
 * Uses reflection to hold the service classes and the GlobalService state to a fixed shape. One
 * theory checks each class's kind, its only instance member and that constructing it leaves the
 * shared state alone; the other checks that the state is in fields of given types. Ordinary calls
 * would still compile after many such changes, so reflection is needed to notice them.
 */
using System.Reflection;

namespace DrelBoot.Tests;

/// <summary>
/// The shape that downloaded business code is compiled against: plain classes of static members that can be
/// constructed, and state held in fields, not properties.
/// </summary>
public sealed class LauncherSurfaceTests
{
    public static TheoryData<Type> ServiceClasses => [typeof(GlobalService), typeof(GameEventCenter), typeof(Helper), typeof(PatchService)];

    [Theory]
    [MemberData(nameof(ServiceClasses))]
    public void A_service_class_is_a_plain_class_of_static_members_with_a_public_constructor_that_does_nothing(Type type)
    {
        Assert.True(type.IsClass);
        // A static class is both abstract and sealed in metadata, so this check and the next rule
        // that form out.
        Assert.False(type.IsAbstract);
        Assert.False(type.IsSealed);
        var constructor = type.GetConstructor(Type.EmptyTypes);
        Assert.NotNull(constructor);
        Assert.True(constructor.IsPublic);
        // DeclaredOnly leaves out what comes from object. Nested types, such as the ExitLocalGame
        // delegate, are returned by GetMembers as well and are filtered out, so the constructor
        // must be the only thing left.
        var instanceMembers = type.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(m => m is not Type);
        Assert.Equal([constructor], instanceMembers);

        // Taken before the constructor runs, to show that it neither flips the flag nor replaces
        // either object.
        var (debug, server, native) = (GlobalService.IsDebug, GlobalService.Server, GlobalService.Native);
        Assert.IsType(type, constructor.Invoke(null));
        Assert.Equal(debug, GlobalService.IsDebug);
        Assert.Same(server, GlobalService.Server);
        Assert.Same(native, GlobalService.Native);
    }

    /// <summary>
    /// The last value says whether the field is readonly: Server may be replaced as a whole,
    /// whereas Native may only be changed in place.
    /// </summary>
    [Theory]
    [InlineData(nameof(GlobalService.IsDebug), typeof(bool), false)]
    [InlineData(nameof(GlobalService.Server), typeof(ServerConfig), false)]
    [InlineData(nameof(GlobalService.Native), typeof(NativeParameters), true)]
    public void The_launcher_state_is_held_in_public_static_fields(string name, Type fieldType, bool readOnly)
    {
        var field = typeof(GlobalService).GetField(name, BindingFlags.Public | BindingFlags.Static);

        Assert.NotNull(field);
        Assert.Equal(fieldType, field.FieldType);
        Assert.Equal(readOnly, field.IsInitOnly);
        // Compiled code refers to a field and to a property getter differently, so turning one
        // into the other breaks callers that are not rebuilt.
        Assert.Null(typeof(GlobalService).GetProperty(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static));
    }
}
