namespace Kesto;

/// <summary>Somewhere scene and template files are found by address.</summary>
public interface ISceneSource
{
    bool TryGetText(string address, out string text);
}
