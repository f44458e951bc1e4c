using MainScripts.ArtGenerator;

// Draws the local games' pictures and synthesizes their sounds into Assets/Main/Art.
// Run under a display (Xvfb is enough): dotnet run --project Assets/Main/Tools/ArtGenerator -- Assets/Main/Art
var output = Path.GetFullPath(args.Length > 0 ? args[0] : "Assets/Main/Art");
Pictures.DrawAll(Path.Combine(output, "Sprites"));
Sounds.WriteAll(Path.Combine(output, "Sounds"));
Console.WriteLine($"Art written to {output}");
