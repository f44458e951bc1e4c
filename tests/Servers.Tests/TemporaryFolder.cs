/*
 * Gives a test a folder of its own under the system's temporary path, created together with the
 * object.
 */
namespace Kesto.Servers.Tests;

/// <summary>A fresh folder, deleted with its content on dispose.</summary>
internal sealed class TemporaryFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("servers-tests-").FullName;

    public string Write(string relativePath, byte[] content)
    {
        // The Path property hides System.IO.Path here, hence the full name.
        var full = System.IO.Path.Combine(Path, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
        return full;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
