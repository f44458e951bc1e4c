namespace Kesto.Core.Tests;

public class EngineInfoTests
{
    [Fact]
    public void VersionIsSet() => Assert.False(string.IsNullOrEmpty(EngineInfo.Version));
}
