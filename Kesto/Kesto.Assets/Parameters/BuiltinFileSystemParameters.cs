namespace Kesto.Assets;

/// <summary>The package files built into the app: a copy of one platform folder of the resource host.</summary>
public sealed class BuiltinFileSystemParameters
{
    /// <summary>The default root: "BuiltinFiles" beside the app.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "BuiltinFiles");

    public string Root { get; init; } = DefaultRoot;
}
