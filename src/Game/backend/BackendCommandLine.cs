namespace Corvel.Vantor;

/// <summary>The executable's "--backend URL" option: the server the game connects to instead of the configured one.</summary>
public static class BackendCommandLine
{
    public const string Option = "--backend";

    /// <summary>Takes "--backend URL" out of the arguments and applies it; the other arguments are returned in order.</summary>
    public static string[] Take(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != Option)
            {
                rest.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Length)
            {
                throw new ArgumentException("--backend needs a server address.");
            }
            if (!TryApply(args[i + 1], out string error))
            {
                throw new ArgumentException(error);
            }
            i++;
        }
        return rest.ToArray();
    }

    /// <summary>Checks the address and makes it the server the game connects to; false with the reason when it is refused.</summary>
    public static bool TryApply(string address, out string error)
    {
        if (!BackendAddressPolicy.IsAllowed(address, address, Array.Empty<string>(), out string url, out string refusal))
        {
            error = "--backend: the address '" + address + "' is refused (" + refusal + "). Use https, or http on 127.0.0.1.";
            return false;
        }
        ConnectionConfig.ServerUrlOverride = url;
        error = string.Empty;
        return true;
    }
}
