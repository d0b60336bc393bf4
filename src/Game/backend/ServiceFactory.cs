/*
 * Decides which online services exist and builds them on request from a name and a version. A
 * configuration lists the wanted pairs in order, and a factory shared by the whole process maps
 * each pair to a delegate that makes the service. VantorManager walks the list once, when it first
 * initialises, asks the factory for each pair, keeps what is not null and starts those services
 * afterwards. A replacement constructor therefore has to be registered before that first
 * initialisation to affect the manager's own set.
 */
using System.Globalization;
using Corvel.Vantor.Services;
using Engine;

namespace Corvel.Vantor;

/// <summary>A (service name, version) key of the service table; both compared exactly.</summary>
public readonly record struct ServiceVersion(string Service, string Version)
{
    /// <summary>
    /// Must stay in step with Equals: pairs that compare equal have to give the same hash.
    /// Different pairs may share one, as ("A_B", "C") and ("A", "B_C") both hash "A_B_C", and
    /// Equals then tells them apart.
    /// </summary>
    public override int GetHashCode() => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", Service, Version).GetHashCode(StringComparison.Ordinal);

    public bool Equals(ServiceVersion other) => string.Equals(Service, other.Service, StringComparison.Ordinal) && string.Equals(Version, other.Version, StringComparison.Ordinal);
}

/// <summary>Which services the connection manager creates, in order.</summary>
public sealed class ServiceVersionConfig : DataAsset
{
    /// <summary>
    /// Order matters beyond start-up: VantorManager.GetService returns the first service that
    /// matches the type. A pair listed twice is built twice.
    /// </summary>
    public ServiceVersion[] SelectedServices = Array.Empty<ServiceVersion>();

    /// <summary>A fresh table with the default selection; pairs without a constructor are skipped when services are made.</summary>
    public static ServiceVersionConfig DefaultConfig => new()
    {
        SelectedServices = new ServiceVersion[]
        {
            new("User", "1.0"), new("Auth", "1.0"), new("Time", "1.0"), new("Leaderboard", "1.0"), new("Leaderboard", "1.1"),
            new("ScoreSubmission", "1.0"), new("Reward", "1.0"), new("RemoteConfig", "1.0"), new("PublicUserState", "1.0"),
            new("PrivateUserState", "1.0"), new("Device", "1.0"), new("Blob", "1.0"), new("AWSServices", "1.0"),
            new("Messaging", "1.1"), new("Messaging", "1.2"), new("Poll", "1.2"), new("Consent", "1.0"),
        },
    };
}

/// <summary>Creates services by (name, version). Services join the table as they are built.</summary>
public sealed class ServiceFactory
{
    private static ServiceFactory? s_instance;

    /// <summary>
    /// Holds delegates, not services, so registering a pair builds nothing.
    /// </summary>
    private readonly Dictionary<ServiceVersion, Func<OnlineService>> m_constructors = new();

    private ServiceFactory()
    {
        RegisterServiceConstructor(new("User", "1.0"), () => new UserService());
        RegisterServiceConstructor(new("RemoteConfig", "1.0"), () => new RemoteConfigService());
        RegisterServiceConstructor(new("Auth", "1.0"), () => new Services.Auth.AuthService());
        RegisterServiceConstructor(new("Device", "1.0"), () => new DeviceService());
        RegisterServiceConstructor(new("AWSServices", "1.0"), () => new AWSServicesService());
        RegisterServiceConstructor(new("Time", "1.0"), () => new TimeService());
        RegisterServiceConstructor(new("Reward", "1.0"), () => new RewardService());
        RegisterServiceConstructor(new("PublicUserState", "1.0"), () => new PublicUserStateService());
        RegisterServiceConstructor(new("PrivateUserState", "1.0"), () => new PrivateUserStateService());
        RegisterServiceConstructor(new("Blob", "1.0"), () => new BlobService());
        RegisterServiceConstructor(new("Consent", "1.0"), () => new ConsentService());
        RegisterServiceConstructor(new("Leaderboard", "1.0"), () => new Services.Deprecated.V1.LeaderboardService());
        RegisterServiceConstructor(new("Leaderboard", "1.1"), () => new Services.Leaderboard.LeaderboardService());
        // This pair is not in DefaultConfig, so only a configuration that lists it, or a direct
        // call, creates the service.
        RegisterServiceConstructor(new("Messaging", "1.0"), () => new Services.Deprecated.V1.MessagingService());
        RegisterServiceConstructor(new("Messaging", "1.1"), () => new Services.Deprecated.V1_1.MessagingService());
        RegisterServiceConstructor(new("Messaging", "1.2"), () => new MessagingService());
        RegisterServiceConstructor(new("LimitedTimeEvent", "1.0"), () => new LimitedTimeEventService());
        RegisterServiceConstructor(new("Poll", "1.2"), () => new PollService());
    }

    public static ServiceFactory Instance => s_instance ??= new ServiceFactory();

    public OnlineService? ConstructService(string serviceName, string version) => ConstructService(new ServiceVersion(serviceName, version));

    /// <summary>
    /// There is no fallback to a nearby version: ("Poll", "1.2") is found, while ("Poll", "1.0")
    /// gives null. Each hit runs the delegate again, and the caller has to start the result.
    /// </summary>
    public OnlineService? ConstructService(ServiceVersion key) => m_constructors.TryGetValue(key, out var make) ? make() : null;

    /// <summary>Registers or replaces the constructor of a pair.</summary>
    public void RegisterServiceConstructor(ServiceVersion key, Func<OnlineService> constructor)
    {
        ArgumentNullException.ThrowIfNull(constructor);
        // The indexer overwrites an existing entry, where Add would throw on a duplicate key;
        // services already built are unaffected.
        m_constructors[key] = constructor;
    }
}
