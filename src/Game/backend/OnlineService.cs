namespace Corvel.Vantor;

/// <summary>Base of every backend service: it sends its requests through the manager that started it.</summary>
public abstract class OnlineService
{
    protected IRequestManager? m_requestManager;

    public virtual string? ServiceURLName => null;

    public virtual string? ServiceVersionString => null;

    public virtual void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        m_requestManager = requestManager;
    }

    /// <summary>Hands the request to the request manager; without one (not started) it fails at once.</summary>
    protected void Send(Request request)
    {
        if (m_requestManager == null)
        {
            request.Complete(new RequestStatus(-1, Error.ServiceUnavailable, "SERVER NOT READY!"), null);
            return;
        }
        m_requestManager.SendRequest(request);
    }
}
