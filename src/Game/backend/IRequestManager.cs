namespace Corvel.Vantor;

/// <summary>Where services send their requests.</summary>
public interface IRequestManager
{
    bool IsReady { get; }

    void SendRequest(Request request);
}

/// <summary>Where services are found.</summary>
public interface IOnlineServiceManager
{
    M? GetService<M>() where M : OnlineService;
}
