/*
 * Pins the results of Helper's small conversions through tables of inputs and expected values:
 * byte sizes, query values, colours, random integers and language codes. The culture is set to
 * invariant for each test and put back afterwards, because formatted numbers such as 1.50MB depend
 * on the decimal separator.
 */
using System.Globalization;
using Kesto;

namespace DrelBoot.Tests;

public sealed class HelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public HelperTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    /// <summary>
    /// The unit is chosen before rounding, so 1048575 is still below the MB limit and shows as
    /// 1024KB. Halves go to the even number: 1536 / 1024 = 1.5 gives 2, and 2560 / 1024 = 2.5 also
    /// gives 2. Negative sizes stay in Bytes, whatever their magnitude.
    /// </summary>
    [Theory]
    [InlineData(0L, "0Bytes")]
    [InlineData(-5L, "-5Bytes")]
    [InlineData(1023L, "1023Bytes")]
    [InlineData(1024L, "1KB")]
    [InlineData(1536L, "2KB")]
    [InlineData(2560L, "2KB")]
    [InlineData(1048575L, "1024KB")]
    [InlineData(1048576L, "1.00MB")]
    [InlineData(1572864L, "1.50MB")]
    [InlineData(5368709120L, "5120.00MB")]
    [InlineData(long.MinValue, "-9223372036854775808Bytes")]
    public void FormatBytes(long bytes, string expected) => Assert.Equal(expected, Helper.FormatBytes(bytes));

    /// <summary>
    /// The first of two equal keys wins, keys are case-sensitive, and a pair with a second equals
    /// sign counts as absent. An empty value gives an empty string, not null, and escapes and
    /// fragments are returned untouched.
    /// </summary>
    [Theory]
    [InlineData("a?x=1&y=2", "y", "2")]
    [InlineData("a?x=1&x=3", "x", "1")]
    [InlineData("a?x=1=2", "x", null)]
    [InlineData("a?x", "x", null)]
    [InlineData("a?", "x", null)]
    [InlineData("a?x=", "x", "")]
    [InlineData("a?x=%20#f", "x", "%20#f")]
    [InlineData("a?X=1", "x", null)]
    [InlineData("a?&&x=1", "x", "1")]
    [InlineData("a?y=1?x=2", "x", null)]
    [InlineData("a", "x", null)]
    [InlineData("", "x", null)]
    [InlineData(null, "x", null)]
    public void GetQueryString(string? url, string key, string? expected) =>
        Assert.Equal(expected, Helper.GetQueryString(url, key));

    /// <summary>
    /// Pairs of hex digits become bytes over 255: 83 is 131, 72 is 114 and 80 is 128. A missing
    /// alpha means 1, and input that is not # with six or eight hex digits gives opaque white.
    /// </summary>
    [Theory]
    [InlineData("#830072", 131 / 255f, 0f, 114 / 255f, 1f)]
    [InlineData("#83007280", 131 / 255f, 0f, 114 / 255f, 128 / 255f)]
    [InlineData("830072", 1f, 1f, 1f, 1f)]
    [InlineData("#83007", 1f, 1f, 1f, 1f)]
    [InlineData("#GG0000", 1f, 1f, 1f, 1f)]
    [InlineData("red?", 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    public void HexToColor(string? hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Helper.HexToColor(hex));

    [Fact]
    public void RandomInt_includes_both_bounds()
    {
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(5, Helper.RandomInt(5, 5)));
        var seen = Enumerable.Range(0, 200).Select(_ => Helper.RandomInt(0, 1)).ToHashSet();
        Assert.Equal([0, 1], seen.Order());
        var wide = Enumerable.Range(0, 500).Select(_ => Helper.RandomInt(-3, 3)).ToHashSet();
        // The second argument of Range is a count, so this is -3 to 3, seven values.
        Assert.Equal(Enumerable.Range(-3, 7), wide.Order());
    }

    /// <summary>
    /// A language without its own code, ChineseTraditional included, falls back to zh-HK.
    /// </summary>
    [Theory]
    [InlineData("Chinese", "zh")]
    [InlineData("ChineseSimplified", "zh")]
    [InlineData("English", "en")]
    [InlineData("Thai", "th")]
    [InlineData("ChineseTraditional", "zh-HK")]
    [InlineData("French", "zh-HK")]
    [InlineData("Unknown", "zh-HK")]
    public void GetSystemLanguage(string language, string code)
    {
        Device.Current = new ProfileDevice(new DeviceProfile { SystemLanguage = language });
        Assert.Equal(code, Helper.GetSystemLanguage());
    }
}
