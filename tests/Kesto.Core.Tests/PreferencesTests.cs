/*
 * Checks how Preferences keeps strings and integers in a file under the host's data folder.
 * Setting DataPaths.Root again, even to the same folder, plays the part of a restart: the asserts
 * after it expect values that come from the file. The tests cover unset keys, a round trip, a
 * half-finished write and a store that can't be parsed.
 */
namespace Kesto.Core.Tests;

public class PreferencesTests
{
    [Fact]
    public void UnsetKeysReadAsEmptyAndZero()
    {
        using var host = new HeadlessHost();
        Assert.Equal("", Preferences.GetString("DeviceId"));
        Assert.Equal(0, Preferences.GetInt("LoadAssembliesTimeConsuming"));
        Assert.False(Preferences.HasKey("DeviceId"));
    }

    [Fact]
    public void ValuesSurviveAReopen()
    {
        using var host = new HeadlessHost();
        Preferences.SetString("ServerConfig", "{\"UpdateServer\":\"http://x/\"}");
        Preferences.SetInt("LoadAssembliesTimeConsuming", 850);
        Preferences.SetString("名字", "值");
        DataPaths.Root = host.DataRoot;
        Assert.Equal("{\"UpdateServer\":\"http://x/\"}", Preferences.GetString("ServerConfig"));
        Assert.Equal(850, Preferences.GetInt("LoadAssembliesTimeConsuming"));
        Assert.Equal("值", Preferences.GetString("名字"));
    }

    [Fact]
    public void TornWriteLeavesThePreviousStore()
    {
        using var host = new HeadlessHost();
        Preferences.SetString("a", "1");
        // JSON cut off in the middle, left in the side file, imitates a write that was
        // interrupted. Reading it as the store would fail or give 2 instead of 1.
        File.WriteAllText(DataPaths.PreferencesFile + ".tmp", "{\"strings\":{\"a\":\"2");
        DataPaths.Root = host.DataRoot;
        Assert.Equal("1", Preferences.GetString("a"));
        // Saving must still work with the stale side file in place, and must keep the older key.
        Preferences.SetString("b", "2");
        DataPaths.Root = host.DataRoot;
        Assert.Equal("1", Preferences.GetString("a"));
        Assert.Equal("2", Preferences.GetString("b"));
    }

    [Fact]
    public void UnreadableStoreIsReportedOnceAndTakenAsEmpty()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(DataPaths.PreferencesFile, "garbage");
        DataPaths.Root = host.DataRoot;
        Assert.Equal("", Preferences.GetString("a"));
        Assert.Equal(0, Preferences.GetInt("b"));
        // Two reads came before this, yet only one warning may exist.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be read"));
        Preferences.SetInt("b", 3);
        DataPaths.Root = host.DataRoot;
        Assert.Equal(3, Preferences.GetInt("b"));
    }
}
