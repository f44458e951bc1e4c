namespace DrelBoot;

/// <summary>The device and installation facts; its JSON keys are the property names, in this order.</summary>
public class NativeParameters
{
    /// <summary>URL of the configuration endpoint.</summary>
    public string? DefaultServer { get; set; }

    /// <summary>URL of the standby endpoint, which answers a list of configuration endpoints.</summary>
    public string? StandbyServer { get; set; }

    public string? Version { get; set; }

    public string? DeviceId { get; set; }

    /// <summary>The language code sent to the configuration endpoint.</summary>
    public string? SystemLanguage { get; set; }

    public string? PackageName { get; set; }

    public string? InviteCode { get; set; }

    public string? OS { get; set; }

    public string? FirebaseToken { get; set; }
}
