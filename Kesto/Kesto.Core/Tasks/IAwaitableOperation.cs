namespace Kesto;

/// <summary>An engine operation that ends; awaiting it resumes in the update step of the frame it ended in.</summary>
public interface IAwaitableOperation
{
    bool IsDone { get; }
}
