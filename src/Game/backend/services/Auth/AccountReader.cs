/*
 * Turns the loosely typed maps and lists of a decoded answer into Account and AuthMethod objects,
 * all or nothing: one bad part rejects the whole. ReadList runs Read on its elements, Read runs
 * ReadMethod on the entries of "services", and scalar fields go through the Try helpers. Bad data
 * is reported by a null or false return, so callers must test the result before using it.
 * AuthService also uses TryText for single fields of its answers. The class keeps no state, so
 * calls do not affect one another.
 */
using System.Globalization;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services.Auth;

/// <summary>
/// Reads account records strictly: every key must be present and convert (numbers, numeric text and
/// "true"/"false" text convert the usual way). Logged records are masked: tokens never reach the log.
/// </summary>
internal static class AccountReader
{
    public static Account? Read(object? value)
    {
        if (value is not Dictionary<string, object?> record)
        {
            Log.Error(LogID.VANTOR, "An account record is not an object.");
            return null;
        }
        // The tests run left to right and stop at the first failure. "services" must be a list but
        // may be empty, which gives an account without methods and with a null PrimaryAuthMethod.
        if (!TryLong(record, "id", out long id) || !TryText(record, "name", out string name) || !TryText(record, "alias", out string alias)
            || !TryBool(record, "hasapp", out bool hasApp) || !record.TryGetValue("services", out object? servicesValue) || servicesValue is not List<object?> services)
        {
            Log.Error(LogID.VANTOR, "An account record lacks a key or has one that does not convert. Data={0}", BodyMasker.ToLogText((object)record));
            return null;
        }
        var account = new Account { Id = id, Name = name, Alias = alias, HasApp = hasApp };
        foreach (object? element in services)
        {
            var method = ReadMethod(element);
            if (method == null)
            {
                Log.Error(LogID.VANTOR, "AuthMethod instantiation fails. Data={0}", BodyMasker.ToLogText(element));
                return null;
            }
            account.AuthMethods.Add(method);
            if (method.IsPrimaryMethod)
            {
                // This is the same instance that was just added to AuthMethods. If two entries are
                // marked primary, the later one wins.
                account.PrimaryAuthMethod = method;
            }
        }
        return account;
    }

    /// <summary>
    /// A value that is not a list gives null without a log line, while an empty list gives an empty
    /// result. If the third element is bad, the two accounts already read are dropped too.
    /// </summary>
    public static List<Account>? ReadList(object? value)
    {
        if (value is not List<object?> list)
        {
            return null;
        }
        var accounts = new List<Account>(list.Count);
        foreach (object? element in list)
        {
            var account = Read(element);
            if (account == null)
            {
                Log.Error(LogID.VANTOR, "Account intantiation fails. Data={0}", BodyMasker.ToLogText((object)list));
                return null;
            }
            accounts.Add(account);
        }
        return accounts;
    }

    private static AuthMethod? ReadMethod(object? value)
    {
        if (value is not Dictionary<string, object?> record
            || !TryText(record, "id", out string id) || !TryText(record, "type", out string type) || !TryText(record, "token", out string token))
        {
            return null;
        }
        // "primary" is the one optional key: when absent it means false, but a present value that
        // does not convert rejects the method, and with it the account.
        bool primary = false;
        if (record.ContainsKey("primary") && !TryBool(record, "primary", out primary))
        {
            return null;
        }
        return new AuthMethod { Id = id, AuthType = type, Token = token, IsPrimaryMethod = primary };
    }

    /// <summary>
    /// Accepts any scalar, including empty text; null, maps and lists fail. The invariant culture
    /// keeps 1.5 as "1.5" whatever the device's locale.
    /// </summary>
    internal static bool TryText(IReadOnlyDictionary<string, object?> map, string key, out string text)
    {
        text = string.Empty;
        if (!map.TryGetValue(key, out object? value) || value == null || value is Dictionary<string, object?> or List<object?>)
        {
            return false;
        }
        text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        if (value is bool b)
        {
            text = b ? "True" : "False";
        }
        return true;
    }

    /// <summary>
    /// Text is parsed here as a whole number, so "42" gives 42 and "4.2" fails; other values are
    /// left to the numeric helper.
    /// </summary>
    internal static bool TryLong(IReadOnlyDictionary<string, object?> map, string key, out long number)
    {
        number = 0;
        if (!map.TryGetValue(key, out object? value))
        {
            return false;
        }
        if (value is string text)
        {
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
        }
        return Helpers.TryGetNumericValue(map, key, 0L, out number);
    }

    /// <summary>
    /// Numbers count as true unless zero. Text must spell a boolean, so " TRUE " passes but "1"
    /// fails, and null or any type not listed in the switch fails too.
    /// </summary>
    internal static bool TryBool(IReadOnlyDictionary<string, object?> map, string key, out bool flag)
    {
        flag = false;
        if (!map.TryGetValue(key, out object? value))
        {
            return false;
        }
        switch (value)
        {
            case bool b:
                flag = b;
                return true;
            case long l:
                flag = l != 0;
                return true;
            case double d:
                flag = d != 0;
                return true;
            case string s:
                return bool.TryParse(s.Trim(), out flag);
            default:
                return false;
        }
    }
}
