namespace Kesto.Assets;

/// <summary>Names of the files a resource host serves for a package.</summary>
public static class PackageFileNames
{
    public static string Version(string package) => $"{package}.version";

    public static string Manifest(string package, string version) => $"{package}_{version}.json";

    public static string Hash(string package, string version) => $"{package}_{version}.hash";

    public static string Signature(string package, string version) => $"{package}_{version}.sig";
}
