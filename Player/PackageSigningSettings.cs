using Kesto.Assets;

namespace Kesto.Player;

/// <summary>
/// How the app trusts remote resource packages: the manifest key, or a developer's explicit opt-out, handed to the
/// package manager. Without a key every remote package is refused, so every start without one says so, or warns
/// that the opt-out is on. A key that the signature check could not use stops the player at start.
/// </summary>
internal static class PackageSigningSettings
{
    private const string KeySetting = "manifestPublicKey";
    private const string OptOutSetting = "acceptUnsignedPackages";

    public static void Apply(PlayerSettings settings)
    {
        var key = settings.GetString(KeySetting);
        if (key is not null && ManifestSignature.PublicKeyProblem(key) is { } problem)
        {
            throw settings.Invalid(KeySetting, $"must be an ECDSA P-256 public key in PEM form: {problem}");
        }
        var acceptUnsigned = settings.GetBool(OptOutSetting);
        PackageManager.Trust = new ManifestTrust(key, acceptUnsigned);
        var warning = (key is not null, acceptUnsigned) switch
        {
            (true, false) => null,
            (true, true) => $"\"{OptOutSetting}\" is ignored: \"{KeySetting}\" is set, so remote resource packages must be signed with it.",
            (false, true) => $"\"{OptOutSetting}\" is set and \"{KeySetting}\" is not: unsigned remote resource packages are accepted, and the code they carry runs unchecked. For development only.",
            (false, false) => $"No manifest key is set (\"{KeySetting}\" in the player's settings): remote resource packages will be refused.",
        };
        if (warning is not null) Log.Warning(warning);
    }
}
