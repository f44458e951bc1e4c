namespace Kesto;

/// <summary>Screen sleep time-out values: seconds, or one of these.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
