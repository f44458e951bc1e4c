using System.Security.Cryptography;

namespace Kesto.PackageBuilding;

/// <summary>The manifest signing key pair: the private key stays with whoever builds packages, never in a repository.</summary>
public static class SigningKeys
{
    /// <summary>Where keygen puts the private key and build looks for it unless told otherwise.</summary>
    public static string DefaultPrivateKeyPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".kesto", "package-signing-key.pem");

    /// <summary>Makes a P-256 key pair; writes the private key (owner-only) and the public key as PEM. Gives the public key PEM.</summary>
    /// <exception cref="PackageBuildException">The private key would land in a repository, or a key file exists already.</exception>
    public static string Generate(string privateKeyPath, string publicKeyPath)
    {
        var privateFull = Path.GetFullPath(privateKeyPath);
        var repository = FindRepository(Path.GetDirectoryName(privateFull)!);
        if (repository is not null)
        {
            throw new PackageBuildException($"The private key must stay outside the repository \"{repository}\"; choose another --private-key path.");
        }
        if (File.Exists(privateFull))
        {
            throw new PackageBuildException($"\"{privateFull}\" exists already; keygen does not overwrite a key.");
        }
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var publicPem = key.ExportSubjectPublicKeyInfoPem();
        Directory.CreateDirectory(Path.GetDirectoryName(privateFull)!);
        var owner = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            owner.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var writer = new StreamWriter(privateFull, owner))
        {
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        }
        var publicFull = Path.GetFullPath(publicKeyPath);
        Directory.CreateDirectory(Path.GetDirectoryName(publicFull)!);
        File.WriteAllText(publicFull, publicPem);
        return publicPem;
    }

    /// <exception cref="PackageBuildException">No key at the path, or not a P-256 private key.</exception>
    public static ECDsa LoadPrivateKey(string path)
    {
        if (!File.Exists(path))
        {
            throw new PackageBuildException($"No signing key at \"{path}\". Make one with \"keygen\" or give its path with --key.");
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize != 256)
            {
                throw new PackageBuildException($"\"{path}\" is not a P-256 key.");
            }
            key.ExportParameters(includePrivateParameters: true);
            return key;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new PackageBuildException($"\"{path}\" is not an ECDSA private key in PEM form.", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    private static string? FindRepository(string folder)
    {
        for (var current = new DirectoryInfo(folder); current is not null; current = current.Parent)
        {
            if (Directory.Exists(Path.Combine(current.FullName, ".git")) || File.Exists(Path.Combine(current.FullName, ".git")))
            {
                return current.FullName;
            }
        }
        return null;
    }
}
