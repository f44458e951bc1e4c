namespace Kesto;

/// <summary>A non-public field that scene files set and copies carry over, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
