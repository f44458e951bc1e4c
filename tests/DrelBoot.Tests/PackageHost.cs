using System.Security.Cryptography;
using System.Text;
using Kesto.PackageBuilding;
using Kesto.TestSupport;

namespace DrelBoot.Tests;

/// <summary>A content folder, the package builder's output for it, and a real resource host serving that output.</summary>
public sealed class PackageHost : IDisposable
{
    public PackageHost(string work)
    {
        Content = Path.Combine(work, "content");
        Served = Path.Combine(work, "served");
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Served);
        Server = new LoopbackServer { Root = Served };
    }

    public string Content { get; }

    public string Served { get; }

    public LoopbackServer Server { get; }

    /// <summary>The update server of the configuration, with a trailing slash as servers often give it.</summary>
    public string UpdateServer => Server.BaseUrl + "/";

    public IEnumerable<SeenRequest> Requests => Server.Requests;

    public void Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Builds the content as this version, signed with the test key unless told otherwise, and lets the host serve it.</summary>
    public void Publish(string version, string platform = "Android", ECDsa? signingKey = null, long? release = null, bool signed = true) =>
        PackageBuilder.Build(new PackageBuildOptions(Content, Served, platform, version, signed ? signingKey ?? TestSigningKey.Private : null, Release: release));

    public void Dispose() => Server.Dispose();
}
