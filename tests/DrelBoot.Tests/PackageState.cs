using System.Reflection;
using Kesto.Assets;

namespace DrelBoot.Tests;

/// <summary>Forgets the package manager's packages and the launcher's package handle and key, as a new process would.</summary>
public static class PackageState
{
    public static void Reset()
    {
        PackageManager.Reset();
        PatchService.ManifestPublicKey = null;
        typeof(PatchService).GetField("_package", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
    }
}
