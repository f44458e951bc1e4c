using System.Runtime.CompilerServices;

namespace Kesto.Assets;

/// <summary>
/// An operation of the package manager. It is advanced and ended on the main thread; awaiting it
/// resumes on the frame loop whatever its status, so callers look at <see cref="Status"/> and <see cref="Error"/>.
/// </summary>
public abstract class AssetOperation : IAwaitableOperation
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public OperationStatus Status { get; private set; }

    /// <summary>Why the operation failed; empty otherwise.</summary>
    public string Error { get; private set; } = "";

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>Completes when the operation has ended, successfully or not; it never faults.</summary>
    public Task Task => _completion.Task;

    public TaskAwaiter GetAwaiter() => _completion.Task.GetAwaiter();

    internal void MarkProcessing() => Status = OperationStatus.Processing;

    internal void Succeed()
    {
        if (IsDone) return;
        Status = OperationStatus.Succeeded;
        _completion.TrySetResult();
    }

    internal void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        Status = OperationStatus.Failed;
        _completion.TrySetResult();
    }

    /// <summary>Runs the body on the main thread; its failures end the operation as failed with their text.</summary>
    internal void Run(Func<Task> body)
    {
        MarkProcessing();
        MainThreadWork.Run(async () =>
        {
            try
            {
                await body();
                Succeed();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(PackageException.Describe(e));
            }
        });
    }
}
