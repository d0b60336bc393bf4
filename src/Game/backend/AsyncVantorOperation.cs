namespace Corvel.Vantor;

/// <summary>What a backend operation returns: its request, whether it completed, and its result.</summary>
public class AsyncVantorOperation<T>
{
    private readonly Request? m_request;

    public AsyncVantorOperation(Request? baseRequest)
    {
        m_request = baseRequest;
    }

    public bool IsComplete { get; private set; }

    public T? Data { get; private set; }

    public virtual bool IsSuccessful => IsComplete && (m_request == null || m_request.IsSuccessful);

    public virtual Request? Request => m_request;

    /// <summary>Stores the result and marks the operation complete; a later call replaces the result.</summary>
    public void Complete(T data)
    {
        Data = data;
        IsComplete = true;
    }

    /// <summary>A frame-stepped wait that ends once the operation is complete.</summary>
    public System.Collections.IEnumerator Wait()
    {
        while (!IsComplete)
        {
            yield return null;
        }
    }
}
