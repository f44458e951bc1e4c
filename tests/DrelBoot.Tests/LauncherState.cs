namespace DrelBoot.Tests;

/// <summary>Puts the launcher's process-wide state back to how a fresh process starts.</summary>
public static class LauncherState
{
    public static void Reset()
    {
        GlobalService.IsDebug = true;
        GlobalService.Server = new ServerConfig();
        var native = GlobalService.Native;
        native.DefaultServer = native.StandbyServer = native.Version = native.DeviceId = null;
        native.SystemLanguage = native.PackageName = native.InviteCode = native.OS = native.FirebaseToken = null;
    }
}
