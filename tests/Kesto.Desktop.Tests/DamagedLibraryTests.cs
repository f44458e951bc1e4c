/*
 * Damages copies of the shipped raylib library in memory, writes them to a temporary folder and
 * checks that `LocalFunctions.Offsets` gives null for them. A control test runs the same lookup on
 * the undamaged library, and a last one starts the built player on a damaged copy and reads its
 * output. The static fields build on one another and are initialized from top to bottom, so their
 * order matters.
 */
namespace Kesto.Desktop.Tests;

/// <summary>
/// The window's lookup of GLFW's functions in copies of the shipped raylib library whose file says something
/// odd. The dynamic loader never reads the symbol table, so such a library loads and draws; the lookup must
/// then find nothing rather than throw or give an address that is not a function.
/// </summary>
public sealed class DamagedLibraryTests : IDisposable
{
    /// <summary>
    /// Compared with whole output lines, so it must match the player's warning character for
    /// character.
    /// </summary>
    private const string PerFrameInputLine =
        "[warn] GLFW's input callbacks were not found in the raylib library: the pointer is read once per frame, so presses and releases between two frames may be missed.";

    private static readonly string[] Wanted = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"];
    /// <summary>
    /// Leaves out the first entry, `InitWindow`, which is raylib's own; the rest are GLFW's. New
    /// names therefore belong after it.
    /// </summary>
    private static readonly string[] Glfw = Wanted[1..];

    /// <summary>
    /// In ELF, section index 0 marks a symbol as undefined: its name is listed but its code lives
    /// elsewhere. With the value at 0 too, a lookup by name alone would take offset 0 for a
    /// function.
    /// </summary>
    private static readonly Action<LibraryCopy> UndefinedGlfw = l =>
    {
        foreach (var name in Glfw)
        {
            l.Write16(l.Symbol(name) + LibraryCopy.SectionIndexField, 0);
            l.Write64(l.Symbol(name) + LibraryCopy.ValueField, 0);
        }
    };

    /// <summary>
    /// Maps a case's name to the edit that makes it. The numbers sit where careless arithmetic
    /// breaks: 1UL &lt;&lt; 63 is negative as a signed 64-bit value, and 1UL &lt;&lt; 31, or
    /// 2,147,483,648, is one more than an `int` holds. Sections count from 0, so a link equal to
    /// `SectionCount` is the first one past the end. `UndefinedGlfw` is read while this table is
    /// built and has to be declared above it.
    /// </summary>
    private static readonly Dictionary<string, Action<LibraryCopy>> Damages = new()
    {
        ["section headers past the file's end"] = l => l.Write64(LibraryCopy.SectionHeadersField, 1UL << 63),
        ["symbol table linked to a section past the last"] = l => l.Write32(l.SymbolTable + LibraryCopy.LinkField, (uint)l.SectionCount),
        ["symbol table of 2 GiB"] = l => l.Write64(l.SymbolTable + LibraryCopy.SizeField, 1UL << 31),
        ["symbol table past the file's end"] = l => l.Write64(l.SymbolTable + LibraryCopy.OffsetField, 1UL << 63),
        ["string table of 2 GiB"] = l => l.Write64(l.StringTable + LibraryCopy.SizeField, 1UL << 31),
        ["a wanted symbol's name past the string table"] = l => l.Write32(l.Symbol("glfwGetCurrentContext"), 0x8000_0000),
        ["GLFW's functions listed but undefined, as with a shared GLFW"] = UndefinedGlfw,
        ["cut off before its section headers"] = l => l.Bytes = l.Bytes[..(l.Bytes.Length / 2)],
        ["not an ELF file"] = l => l.Bytes = "not a library\n"u8.ToArray(),
    };

    private readonly string _folder = Directory.CreateTempSubdirectory("kesto-damaged-library-").FullName;

    /// <summary>
    /// Hands out the names alone, and the test looks up the edit by name, so a new entry in
    /// `Damages` becomes a case by itself.
    /// </summary>
    public static TheoryData<string> Cases => [.. Damages.Keys];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_library_whose_file_says_something_odd_holds_none_of_the_functions(string damage)
    {
        var library = new LibraryCopy();
        Damages[damage](library);
        var path = Path.Combine(_folder, "libraylib.so");
        File.WriteAllBytes(path, library.Bytes);

        // The lookup is all or nothing: with GLFW's functions undefined, `InitWindow` is
        // untouched, yet the result is still null.
        Assert.Null(LocalFunctions.Offsets(path, Wanted));
    }

    [Fact]
    public void The_shipped_library_holds_every_function_the_window_looks_up()
    {
        // The control for the damaged cases: the same names are found in the intact file, so a
        // null there comes from the damage.
        var offsets = LocalFunctions.Offsets(LibraryCopy.Shipped, Wanted);

        Assert.NotNull(offsets);
        Assert.Equal(Wanted.Order(), offsets.Keys.Order());
        Assert.All(offsets.Values, offset => Assert.True(offset > 0));
    }

    /// <summary>The player's build output copied without its ahead-of-time layout, with such a library in place.</summary>
    [Fact]
    public async Task The_player_opens_its_window_on_such_a_library_and_says_once_that_input_is_read_per_frame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (./test starts Xvfb).");
        var player = Path.Combine(_folder, "player");
        CopyWithout(BuiltPlayer.Folder, player, Path.Combine(BuiltPlayer.Folder, "ReadyToRun"));
        var library = new LibraryCopy();
        UndefinedGlfw(library);
        // Replaces the library at any depth of the copied tree, so that whichever copy the player
        // loads is a damaged one.
        foreach (var copy in Directory.EnumerateFiles(player, "libraylib.so", SearchOption.AllDirectories)) File.WriteAllBytes(copy, library.Bytes);

        var (code, lines) = await BuiltPlayer.RunAsync(Path.Combine(player, "Player.dll"), ["--scene", "gallery", "--frames", "30", "--data-root", Path.Combine(_folder, "data")]);

        Assert.True(code == 0, $"exit code {code}:\n{string.Join('\n', lines)}");
        // Exactly one matching line is accepted, so a warning repeated in each of the 30 frames
        // would fail.
        Assert.Single(lines, l => l == PerFrameInputLine);
    }

    private static void CopyWithout(string from, string to, string left)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // `left` is compared as text with the enumerated paths, so it has to be built from the
        // same `from` folder, as the caller does; a differently written path to the same place
        // would be copied.
        foreach (var folder in Directory.EnumerateDirectories(from))
            if (folder != left) CopyWithout(folder, Path.Combine(to, Path.GetFileName(folder)), left);
    }
}
