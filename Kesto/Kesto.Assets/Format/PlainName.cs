namespace Kesto.Assets;

/// <summary>
/// Names taken from a host (file names, versions, package names) end up in paths on the device;
/// only plain names may, so that no name can reach outside its folder.
/// </summary>
public static class PlainName
{
    private static readonly char[] Forbidden = ['/', '\\', ':', '\0', '*', '?', '"', '<', '>', '|'];

    public static bool IsValid(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.Length <= 200
        && name != "."
        && !name.Contains("..", StringComparison.Ordinal)
        && name.Trim() == name
        && name.IndexOfAny(Forbidden) < 0
        && !name.Any(char.IsControl)
        && !Path.IsPathRooted(name);

    /// <exception cref="InvalidDataException">The name is not plain.</exception>
    public static string Require(string? name, string what) =>
        IsValid(name) ? name! : throw new InvalidDataException($"{what} \"{name}\" is not a plain file name.");
}
