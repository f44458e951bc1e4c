namespace Kesto;

/// <summary>
/// At most one component of this type, derived types included, stands on an object: adding another is refused with
/// an error entry in the log, and the one already there stays.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class OnePerObjectAttribute : Attribute;
