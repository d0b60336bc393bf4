using Corvel.Core.Storage;
using Corvel.Vantor;
using Corvel.Vantor.Services;

namespace Game.Tests.Backend.Services;

/// <summary>
/// A backend test world whose store starts empty, signed in to the loopback backend with a new
/// anonymous account. <see cref="Restart"/> closes the store and loads the scene again, as a new
/// start of the game on the same device would.
/// </summary>
internal sealed class SignedInWorld : IDisposable
{
    private readonly ServiceVersion[]? m_services;

    /// <summary><paramref name="services"/> replaces the default service table when given.</summary>
    public SignedInWorld(bool signIn = true, ServiceVersion[]? services = null)
    {
        KeyValueStorage.Existing?.Dispose();
        m_services = services;
        World = new BackendTestWorld();
        World.BootReady(Configure);
        if (signIn)
        {
            SignIn();
        }
    }

    public BackendTestWorld World { get; }

    public VantorManager Manager => World.Manager;

    public BackendLoopback.LoopbackServer Server => World.Server;

    public User User => Service<UserService>().CurrentUser!;

    public M Service<M>() where M : OnlineService => Manager.GetService<M>() ?? throw new InvalidOperationException(typeof(M).Name + " is not in the service table");

    public void SignIn()
    {
        var users = Service<UserService>();
        var created = users.CreateAnonymousUser(null);
        Assert.True(World.PumpUntil(() => created.IsComplete), "the account was not created");
        var login = users.Login(null, AuthType.Guid, created.Data!.User!.PrimaryAuthService!.Token!);
        Assert.True(World.PumpUntil(() => login.IsComplete && users.IsCurrentUserAuthenticated), "the login did not complete");
    }

    /// <summary>Pumps until the operation completes and returns it.</summary>
    public AsyncVantorOperation<T> Wait<T>(AsyncVantorOperation<T>? operation)
    {
        Assert.NotNull(operation);
        Assert.True(World.PumpUntil(() => operation.IsComplete), "the operation did not complete");
        return operation;
    }

    /// <summary>A new start: the store is closed and reopened and every service starts afresh.</summary>
    public void Restart(bool signIn = true)
    {
        KeyValueStorage.Existing?.Dispose();
        World.BootReady(Configure);
        if (signIn)
        {
            SignIn();
        }
    }

    private void Configure(VantorManager manager)
    {
        if (m_services != null)
        {
            manager.ServicesUsed = new ServiceVersionConfig { SelectedServices = m_services };
        }
    }

    public void Dispose()
    {
        World.Dispose();
    }
}
