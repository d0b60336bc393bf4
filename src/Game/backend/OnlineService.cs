using System.Globalization;

namespace Corvel.Vantor;

/// <summary>
/// Base of every backend service. The connection manager creates it from the service table, then
/// calls <see cref="Start"/> once; a service sends nothing before that. Requests go through the
/// request manager given to <see cref="Start"/>.
/// </summary>
public abstract class OnlineService
{
    protected IRequestManager? m_requestManager;

    /// <summary>The first part of a versioned path; null for services with absolute paths.</summary>
    public virtual string? ServiceURLName => null;

    public virtual string? ServiceVersionString => null;

    public virtual void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        m_requestManager = requestManager;
    }

    /// <summary>"/{name}/{version}/{subPart}" for a versioned service; the sub-part unchanged otherwise.</summary>
    public string GetServiceURL(string subPart)
        => ServiceURLName == null ? subPart : string.Format(CultureInfo.InvariantCulture, "/{0}/{1}/{2}", ServiceURLName, ServiceVersionString, subPart);

    /// <summary>Hands the request to the request manager; without one (not started) it fails at once.</summary>
    protected void Send(Request request)
    {
        if (m_requestManager == null)
        {
            request.Complete(new RequestStatus(Error.ServiceUnavailable, "SERVER NOT READY!", -1), null);
            return;
        }
        m_requestManager.SendRequest(request);
    }
}
