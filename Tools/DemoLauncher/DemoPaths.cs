namespace Kesto.Demo;

/// <summary>Where the demo's pieces are in a built checkout of the repository.</summary>
public sealed record DemoPaths(string RepositoryRoot, string Configuration = "Release")
{
    private string Output(string project) => Path.Combine(RepositoryRoot, project, "bin", Configuration, "net10.0");

    /// <summary>The player that the demo starts: in Release the build's ahead-of-time compiled layout, which starts faster.</summary>
    public string PlayerFolder => Configuration == "Release" ? Path.Combine(Output("Player"), "ReadyToRun") : Output("Player");

    public string PlayerAssembly => Path.Combine(PlayerFolder, "Player.dll");

    /// <summary>The demo business content: scenes and the module manifest, laid out by address.</summary>
    public string BusinessContent => Path.Combine(RepositoryRoot, "Demo", "Business", "Content");

    /// <summary>
    /// The modules the package carries: the business code, and as metadata module the engine assembly that the
    /// app already runs compiled, whose generic code the business code instantiates.
    /// </summary>
    public IReadOnlyList<string> BusinessModules =>
    [
        Path.Combine(Output(Path.Combine("Demo", "Business")), "DemoBusiness.dll"),
        Path.Combine(Output("Player"), "Kesto.Core.dll"),
    ];

    /// <summary>Generated files of demo runs (package folders, staging); never committed.</summary>
    public string WorkFolder => Path.Combine(RepositoryRoot, ".out", "demo");

    public static DemoPaths FindFrom(string folder)
    {
        for (var dir = new DirectoryInfo(folder); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kesto.slnx"))) return new DemoPaths(dir.FullName);
        throw new DirectoryNotFoundException($"No repository (Kesto.slnx) above {folder}.");
    }
}
