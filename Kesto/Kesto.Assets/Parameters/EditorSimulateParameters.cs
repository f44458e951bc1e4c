namespace Kesto.Assets;

/// <summary>Editor simulation: the package is the content folder itself, read in place.</summary>
public sealed class EditorSimulateParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.EditorSimulate;

    /// <summary>The content folder the package builder would build from.</summary>
    public required string ContentRoot { get; init; }
}
