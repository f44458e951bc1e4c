namespace Kesto;

/// <summary>The device the app runs on.</summary>
public static class Device
{
    public static IDeviceInfo Current { get; set; } = new ProfileDevice(new DeviceProfile());
}
