/*
 * Ties one result to a list of requests: AddRequest extends the list, the inherited Complete
 * stores the data, and success is recomputed from both.
 */
namespace Corvel.Vantor;

/// <summary>An operation over several requests: successful when complete and every request succeeded.</summary>
public class MultiPartAsyncVantorOperation<T> : AsyncVantorOperation<T>
{
    private readonly List<Request> m_requests = new();

    public MultiPartAsyncVantorOperation(Request firstRequest)
        : base(null)
    {
        ArgumentNullException.ThrowIfNull(firstRequest);
        m_requests.Add(firstRequest);
    }

    public override Request? Request => m_requests.Count > 0 ? m_requests[0] : null;

    /// <summary>
    /// Computed on each read, so a request added after Complete that has not succeeded turns a true
    /// answer back to false.
    /// </summary>
    public override bool IsSuccessful
    {
        get
        {
            foreach (var request in m_requests)
            {
                if (!request.IsSuccessful)
                {
                    return false;
                }
            }
            return IsComplete;
        }
    }

    public void AddRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        m_requests.Add(request);
    }
}
