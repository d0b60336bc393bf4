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
            if (!BackendAddressPolicy.IsAllowed(args[i + 1], args[i + 1], Array.Empty<string>(), out string url, out string refusal))
            {
                throw new ArgumentException("--backend: the address '" + args[i + 1] + "' is refused (" + refusal + "). Use https, or http on 127.0.0.1.");
            }
            ConnectionConfig.ServerUrlOverride = url;
            i++;
        }
        return rest.ToArray();
    }
}
