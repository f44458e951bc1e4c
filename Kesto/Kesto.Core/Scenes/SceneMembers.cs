using System.Collections.Concurrent;
using System.Reflection;

namespace Kesto;

/// <summary>
/// The members a scene file sets and a copy carries over: public instance fields and fields marked
/// <see cref="SceneFieldAttribute"/>, base classes included. Scene files may also set public properties.
/// </summary>
internal static class SceneMembers
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static FieldInfo[] Fields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(object) && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(Instance))
            {
                if (!f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))))
                    list.Add(f);
            }
        }

        return [.. list];
    });

    /// <summary>A settable member by name: exact match first, then ignoring letter case.</summary>
    public static (Type Type, Action<object, object?> Set)? Find(Type type, string name)
    {
        var fields = Fields(type);
        var field = fields.FirstOrDefault(f => f.Name == name)
                    ?? fields.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));
        if (field is not null) return (field.FieldType, field.SetValue);
        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public)
                       ?? type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
        if (property is { CanWrite: true } && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0)
            return (property.PropertyType, property.SetValue);
        return null;
    }
}
