/*
 * Checks how the static Network.Config table gets its rows: from the shipped settings file, from
 * settings handed in by code, and from Engine.Reset, which puts the starting values back.
 * NetworkSettings.Load turns a file into settings and Network.Configure spreads them over three
 * parallel arrays, one row for each game. The tests write to that static state directly, so each
 * one sets or resets what it then asserts.
 */
using System.Text.RegularExpressions;
using Kesto;

namespace MainScripts.Tests;

public sealed class NetworkSettingsTests
{
    [Fact]
    public void ShippedSettingsFillTheTable()
    {
        var settings = NetworkSettings.Load(Path.Combine(AppContext.BaseDirectory, NetworkSettings.FileName));
        Network.Configure(settings);

        Assert.StartsWith("https://", settings.BaseUrl);
        Assert.EndsWith("/gameapi/", settings.BaseUrl);
        Assert.Equal(3, settings.Tokens.Length);
        Assert.All(settings.Tokens, token => Assert.Matches(new Regex("^[A-Za-z0-9_-]{68}\\.[A-Za-z0-9_-]{43}$"), token));
        Assert.Equal(["vx_10001", "vx_10003", "vx_10005"], Network.Config.GameIDs);
        Assert.Equal(["", "", ""], Network.Config.PartHosts);
        Assert.Equal(settings.Tokens, Network.Config.Tokens);
    }

    [Fact]
    public void AnEngineResetPutsTheFirstGamesRowAndANewProcesssTableBack()
    {
        using var host = new HeadlessHost();
        // Index and all four arrays are moved off their starting values, two of them even to
        // another length, so a reset that missed one of them would fail below.
        Network.Index = 2;
        Network.Config.BaseUrls = ["a", "b", "c"];
        Network.Config.PartHosts = ["p/", "p/", "p/"];
        Network.Config.GameIDs = ["x"];
        Network.Config.Tokens = [];

        Engine.Reset();

        Assert.Equal(0, Network.Index);
        Assert.Equal(["", "", ""], Network.Config.BaseUrls);
        Assert.Equal(["", "", ""], Network.Config.PartHosts);
        Assert.Equal(["vx_10001", "vx_10003", "vx_10005"], Network.Config.GameIDs);
        Assert.Equal(["", "", ""], Network.Config.Tokens);
    }

    [Fact]
    public void HandedSettingsGiveEveryRowTheBaseUrlAndEachGameItsTokenAndAMissingTokenIsEmpty()
    {
        // Two tokens for three games: the third row must come out as "" instead of failing or
        // keeping an older token.
        Network.Configure(new NetworkSettings { BaseUrl = "https://games.test/gameapi/", Tokens = ["game-1", "game-3"] });

        Assert.Equal(["https://games.test/gameapi/", "https://games.test/gameapi/", "https://games.test/gameapi/"], Network.Config.BaseUrls);
        Assert.Equal(["game-1", "game-3", ""], Network.Config.Tokens);
        Assert.Equal(["vx_10001", "vx_10003", "vx_10005"], Network.Config.GameIDs);
        Assert.Equal(["", "", ""], Network.Config.PartHosts);
    }

    [Fact]
    public void MissingFileGivesEmptySettingsAndMalformedOneFails()
    {
        using var host = new HeadlessHost();
        var missing = Path.Combine(host.DataRoot, "absent.json");
        Assert.Equal("", NetworkSettings.Load(missing).BaseUrl);

        var malformed = Path.Combine(host.DataRoot, "bad.json");
        // The JSON breaks off after the colon. Load must report that as InvalidDataException,
        // whereas a file that does not exist just gives an empty BaseUrl.
        File.WriteAllText(malformed, "{ \"BaseUrl\": ");
        Assert.Throws<InvalidDataException>(() => NetworkSettings.Load(malformed));
    }
}
