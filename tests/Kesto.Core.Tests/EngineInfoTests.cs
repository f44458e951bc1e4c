/*
 * Checks that the version text starts with the engine's name and a space.
 */
namespace Kesto.Core.Tests;

public class EngineInfoTests
{
    [Fact]
    public void VersionIsSet() => Assert.StartsWith("Kesto ", EngineInfo.Version);
}
