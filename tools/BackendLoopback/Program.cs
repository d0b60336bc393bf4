/*
 * Runs the loopback backend as a console program until a signal stops it. Arguments are checked
 * first, so a bad command line returns before any key is read or port opened. The signing keys
 * then come from ConnectionConfig.json beside the executable, and the server starts with them. The
 * main thread blocks on an event that the signal handler sets; returning from there disposes the
 * signal registrations and then the server.
 */
using System.CommandLine;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using BackendLoopback;

// dotnet run --project tools/BackendLoopback -- --port N
const int UsageError = 64;
const int PortUnavailable = 69; // the usual "service unavailable"

var portOption = new Option<int>("--port")
{
    Description = "Listen on this port of 127.0.0.1; 0 (the default) takes a free one, which the first line names.",
    HelpName = "N",
    DefaultValueFactory = static _ => 0,
};
portOption.Validators.Add(static result =>
{
    // An omitted option has no tokens and passes with its default. "80a" fails the parse; "70000"
    // and "-1" parse but fail the range.
    if (result.Tokens.Count > 0 && (!int.TryParse(result.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) || p is < 0 or > 65535))
    {
        result.AddError($"--port needs a port number from 0 to 65535, not '{result.Tokens[0].Value}'.");
    }
});
var root = new RootCommand("A local backend for trying the game's online features: it speaks the backend protocol on 127.0.0.1 and refuses badly signed requests.")
{
    portOption,
};
var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }
    Console.Error.WriteLine("Try --help.");
    return UsageError;
}
// The root command sets no action of its own, so a plain run leaves this null and goes on to the
// server.
if (parsed.Action != null)
{
    return parsed.Invoke(); // --help, --version
}

int port = parsed.GetValue(portOption);
var keys = ServerKeys.FromSettingsFile(Path.Combine(AppContext.BaseDirectory, "ConnectionConfig.json"));
using var server = new LoopbackServer(keys, port);
// Subscribed before Start so that lines logged while starting are printed too.
server.Logged += line => Console.WriteLine(line);
try
{
    server.Start();
}
catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied)
{
    Console.Error.WriteLine(e.SocketErrorCode == SocketError.AddressAlreadyInUse
        ? $"Port {port} of 127.0.0.1 is in use by another program: stop it or pick another port (--port 0 takes a free one)."
        : $"Port {port} of 127.0.0.1 may not be used by this user: pick a port above 1023 (--port 0 takes a free one).");
    return PortUnavailable;
}
// A configuration resource, so that a game run against this server has something to fetch and keep.
server.SetConfigResource("colony", "1", new Dictionary<string, string> { ["source"] = "loopback" }, System.Text.Encoding.UTF8.GetBytes("loopback payload"));
Console.WriteLine("Backend loopback server on " + server.BaseUrl + " (start the game with --backend " + server.BaseUrl + "). Ctrl+C or SIGTERM stops it.");
var stop = new ManualResetEventSlim();
// Ctrl+C (SIGINT) and SIGTERM end the server normally.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
stop.Wait();
return 0;

void Stop(PosixSignalContext context)
{
    // Cancels the signal's default handling, which would end the process before the main thread
    // could return 0 and dispose the server.
    context.Cancel = true;
    stop.Set();
}
