using System.Globalization;

namespace Corvel.Vantor;

/// <summary>A backend account: its id, names, session and sign-in methods.</summary>
public sealed class User
{
    public List<UserAuthService> AllAuthServices { get; private set; } = new();

    public long VantorID { get; private set; }

    public User()
    {
    }

    /// <summary>A user whose only sign-in method, the primary one, has these values.</summary>
    public User(string type, string id, string token)
    {
        var method = new UserAuthService(type, id, token);
        AllAuthServices.Add(method);
        PrimaryAuthService = method;
    }

    public string Alias { get; internal set; } = string.Empty;

    public string Name { get; private set; } = string.Empty;

    /// <summary>The session id of the last login; empty until then.</summary>
    public string SessionID { get; internal set; } = string.Empty;

    public bool HasApp { get; private set; }

    public UserAuthService? PrimaryAuthService { get; private set; }

    public bool IsAuthenticated => !string.IsNullOrEmpty(SessionID);

    /// <summary>The primary sign-in method is the anonymous device kind.</summary>
    public bool IsAnonymous => PrimaryAuthService != null && PrimaryAuthService.Type == AuthType.Guid;

    public bool HasAuthService(string type) => AllAuthServices.Exists(s => s.Type == type);

    /// <summary>
    /// Reads a user record ("id", "name", "alias", optional "hasapp" and "services"). A missing required
    /// key leaves the user unchanged and gives false; a record without a primary sign-in method updates
    /// the user but still gives false.
    /// </summary>
    public bool Load(Dictionary<string, object?> record)
    {
        if (!Helpers.TryGetNumericValue(record, "id", 0L, out long id)
            || !record.TryGetValue("name", out object? name) || name is not string nameText
            || !record.TryGetValue("alias", out object? alias) || alias is not string aliasText)
        {
            return false;
        }
        bool hasApp = record.TryGetValue("hasapp", out object? hasAppValue) && hasAppValue is true;

        var services = new List<UserAuthService>();
        UserAuthService? primary = null;
        if (record.TryGetValue("services", out object? list) && list is List<object?> entries)
        {
            foreach (object? entry in entries)
            {
                if (entry is not Dictionary<string, object?> service)
                {
                    continue;
                }
                if (!service.TryGetValue("type", out object? type) || !service.TryGetValue("id", out object? serviceId))
                {
                    return false;
                }
                service.TryGetValue("token", out object? token);
                var method = new UserAuthService(type as string, serviceId as string, token as string);
                services.Add(method);
                if (service.ContainsKey("primary"))
                {
                    primary = method;
                }
            }
        }

        Name = nameText;
        Alias = aliasText;
        AllAuthServices = services;
        VantorID = id;
        PrimaryAuthService = primary;
        HasApp = hasApp;
        return primary != null;
    }

    public override string ToString() => $"[User: VantorID={VantorID.ToString(CultureInfo.InvariantCulture)}, Alias={Alias}]";
}
