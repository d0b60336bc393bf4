using System.Globalization;
using BackendLoopback;

// dotnet run --project tools/BackendLoopback -- --port N
int port = 0;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535)
    {
        port = p;
        i++;
    }
    else
    {
        Console.Error.WriteLine("Usage: BackendLoopback [--port N]");
        return 64;
    }
}

var keys = ServerKeys.FromSettingsFile(Path.Combine(AppContext.BaseDirectory, "ConnectionConfig.json"));
using var server = new LoopbackServer(keys, port);
server.Logged += line => Console.WriteLine(line);
server.Start();
// A configuration resource, so that a game run against this server has something to fetch and keep.
server.SetConfigResource("colony", "1", new Dictionary<string, string> { ["source"] = "loopback" }, System.Text.Encoding.UTF8.GetBytes("loopback payload"));
Console.WriteLine("Backend loopback server on " + server.BaseUrl + " (start the game with --backend " + server.BaseUrl + "). Ctrl+C stops it.");
var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
stop.Wait();
return 0;
