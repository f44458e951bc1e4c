using MainScripts.ContentGenerator;

// Writes the local games' content: "art FOLDER" draws the pictures and synthesizes the sounds (needs a display,
// Xvfb is enough); "scenes FOLDER" writes the game scenes and box templates under FOLDER/Scenes and FOLDER/Templates.
//   dotnet run --project Assets/Main/Tools/ContentGenerator -- art Assets/Main/Art
//   dotnet run --project Assets/Main/Tools/ContentGenerator -- scenes Assets/Main
if (args.Length != 2 || args[0] is not ("art" or "scenes"))
{
    Console.Error.WriteLine("usage: ContentGenerator art|scenes FOLDER");
    return 2;
}
var output = Path.GetFullPath(args[1]);
if (args[0] == "art")
{
    Pictures.DrawAll(Path.Combine(output, "Sprites"));
    Sounds.WriteAll(Path.Combine(output, "Sounds", "LocalGames"));
}
else
{
    GameScenes.WriteAll(output);
}
Console.WriteLine($"Written to {output}");
return 0;
