namespace Corvel.Core.Async;

/// <summary>A completion flag with a result; <see cref="Data"/> is the default value until completion.</summary>
public class AsyncOperation<T> : AsyncOperation
{
    private T m_data = default!;

    public T Data => m_data;

    /// <summary>Stores the result, then completes (the barrier makes the result visible first).</summary>
    public virtual AsyncOperation<T> CompleteWithData(T data)
    {
        m_data = data;
        Complete();
        return this;
    }
}
