namespace Kesto.Assets;

/// <summary>Where an operation of the package manager stands.</summary>
public enum OperationStatus
{
    None,
    Processing,
    Succeeded,
    Failed,
}
