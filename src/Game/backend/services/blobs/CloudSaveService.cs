using Corvel.Core;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services;

/// <summary>
/// Base of a platform cloud save of the private user state: packs the state's version and data
/// and the user's sign-in methods into one record for the platform's cloud storage under
/// "__PROFILE", and takes in a record the platform reports as conflicting. Variants override
/// the two hooks. The record names each sign-in method by type and id only: tokens stay in the
/// device's protected credential store and never reach cloud storage.
/// </summary>
public class CloudSaveService : OnlineService
{
    public const string ProfileKey = "__PROFILE";
    public const string UserStateKey = "key";
    public const string UserData = "data";
    public const string UserVersion = "version";
    public const string UserAuth = "auth";
    public const string UserAuthType = "type";
    public const string UserAuthID = "id";
    public const string UserAuthToken = "token";

    public enum ResolveChoice
    {
        Client = 0,
        Server = 1,
        Cloud = 2,
    }

    public sealed class Profile
    {
        public string Key { get; init; } = string.Empty;

        public int Version { get; init; }

        public Dictionary<string, object?> Data { get; init; } = new(StringComparer.Ordinal);
    }

    private PrivateUserStateService? m_privateUserStateService;
    private UserService? m_userService;

    /// <summary>The version written into records; 0 unless a variant sets it.</summary>
    public int Version { get; set; }

    public Profile? ConflictedProfile { get; private set; }

    public bool HasConflict => ConflictedProfile != null;

    public Action<Profile>? OnConflict { get; set; }

    public static CloudSaveService CreateService() => new();

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_privateUserStateService = serviceManager.GetService<PrivateUserStateService>();
        m_userService = serviceManager.GetService<UserService>();
    }

    /// <summary>Writes the private user state's local version and data.</summary>
    public void WriteToCloud()
        => WriteToCloud(m_privateUserStateService?.LocalDataKey ?? string.Empty, m_privateUserStateService?.LocalData ?? new Dictionary<string, object?>(StringComparer.Ordinal));

    public void WriteToCloud(string userStateKey, Dictionary<string, object?> data) => WriteToCloud(JSON.Serialise(BuildRecord(userStateKey, data)));

    /// <summary>A record reported by the platform as conflicting; anything but a well-formed "__PROFILE" record is ignored.</summary>
    public void OnCloudDataConflicted(string key, string? data)
    {
        if (key != ProfileKey
            || JSON.Deserialise(data) is not Dictionary<string, object?> record
            || !Helpers.TryGetTypedValue(record, UserStateKey, (string?)null, out string? stateKey)
            || !record.TryGetValue(UserVersion, out object? versionValue) || versionValue is not (long or double)
            || !Helpers.TryGetTypedValue(record, UserData, (Dictionary<string, object?>?)null, out var stateData))
        {
            return;
        }
        int version = versionValue is long whole ? unchecked((int)whole) : unchecked((int)(long)(double)versionValue);
        var profile = new Profile { Key = stateKey!, Version = version, Data = stateData! };
        ConflictedProfile = profile;
        OnCloudDataConflicted(profile);
        OnConflict?.Invoke(profile);
    }

    /// <summary>Writes the conflicting record back to the cloud and forgets it.</summary>
    public void ResolveWithCloud()
    {
        if (ConflictedProfile == null)
        {
            Log.Warning(LogID.VANTOR, "No conflicted profile");
            return;
        }
        WriteToCloud(ConflictedProfile.Key, ConflictedProfile.Data);
        ConflictedProfile = null;
    }

    /// <summary>Hook: hands the record text to the platform's cloud storage under <see cref="ProfileKey"/>.</summary>
    protected virtual void WriteToCloud(string jsonData)
    {
    }

    /// <summary>Hook: told of a conflicting cloud record.</summary>
    protected virtual void OnCloudDataConflicted(Profile profile)
    {
    }

    private Dictionary<string, object?> BuildRecord(string userStateKey, Dictionary<string, object?> data)
    {
        var methods = new List<object?>();
        if (m_userService?.CurrentUser is { } user)
        {
            foreach (var method in user.AllAuthServices)
            {
                methods.Add(new Dictionary<string, object?>(StringComparer.Ordinal)
                {
                    [UserAuthType] = method.Type,
                    [UserAuthID] = method.ID,
                });
            }
        }
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [UserStateKey] = userStateKey,
            [UserVersion] = (long)Version,
            [UserData] = data,
            [UserAuth] = methods,
        };
    }
}
