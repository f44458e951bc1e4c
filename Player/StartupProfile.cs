using System.Runtime;

namespace Kesto.Player;

/// <summary>
/// The runtime's record of the code that a start compiles, kept under the data root: a start that finds the record
/// of the one before compiles that code ahead on a background thread instead of when it first runs. Headless and
/// windowed starts keep records of their own, since they run different code.
/// </summary>
internal static class StartupProfile
{
    public static void Start(bool headless)
    {
        ProfileOptimization.SetProfileRoot(Directory.CreateDirectory(Path.Combine(DataPaths.Root, "startup")).FullName);
        ProfileOptimization.StartProfile(headless ? "headless.jitprofile" : "window.jitprofile");
    }
}
