using System.Reflection;
using Kesto.Assets;

namespace DrelBoot.Tests;

/// <summary>
/// Forgets the package manager's packages and the launcher's package handle, as a new process would, and sets the
/// test key as the player's settings would.
/// </summary>
public static class PackageState
{
    public static void Reset()
    {
        PackageManager.Reset();
        PackageManager.Trust = new ManifestTrust(TestSigningKey.PublicPem, AcceptUnsigned: false);
        typeof(PatchService).GetField("_package", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
    }
}
