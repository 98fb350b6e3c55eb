namespace Brakmora.Engine;

/// <summary>
/// Work that completes later (a scene load, a download). A routine that yields it resumes on
/// the first frame after it is done. Completed on the main thread.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? m_Completed;

    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress { get; set; }

    /// <summary>Why it failed, or null when it succeeded (or is not done).</summary>
    public Exception? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    /// <summary>Called when the operation completes, or at once if it already has.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    /// <summary>An operation that is already done.</summary>
    public static AsyncOperation Done(Exception? error = null)
    {
        var operation = new AsyncOperation();
        operation.Complete(error);
        return operation;
    }

    public void Complete(Exception? error = null)
    {
        if (IsDone)
            return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        var completed = m_Completed;
        m_Completed = null;
        completed?.Invoke(this);
    }
}

/// <summary>An <see cref="AsyncOperation"/> with a result.</summary>
public sealed class AsyncOperation<T> : AsyncOperation
{
    public T? Result { get; private set; }

    public void Complete(T result)
    {
        Result = result;
        Complete();
    }
}
