namespace Kesto;

/// <summary>Facts about the engine itself.</summary>
public static class EngineInfo
{
    public const string Version = "Kesto 1.0.0";
}
