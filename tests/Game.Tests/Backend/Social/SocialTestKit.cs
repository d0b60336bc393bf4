using System.Text.Json.Nodes;
using Corvel.Core;
using Game.Tests.Backend.Services;

namespace Game.Tests.Backend.Social;

/// <summary>Small helpers for the leaderboard, event, inbox and poll tests.</summary>
internal static class SocialTestKit
{
    /// <summary>A player id beyond 32 bits, so that every path must carry 64-bit ids.</summary>
    public const long WideAccountStart = 3_000_000_000;

    /// <summary>Signed in to the loopback backend with an account id beyond 32 bits.</summary>
    public static SignedInWorld WideWorld(Corvel.Vantor.ServiceVersion[]? services = null)
    {
        var world = new SignedInWorld(signIn: false, services);
        world.Server.StartAccountIdsAt(WideAccountStart);
        world.SignIn();
        return world;
    }

    /// <summary>The message of the last request the server received on a path.</summary>
    public static JsonObject LastMsg(this SignedInWorld world, string path)
        => (JsonObject)JsonNode.Parse(world.Server.Received.Last(r => r.Path == path).RawMsg ?? world.Server.Received.Last(r => r.Path == path).BodyText)!;

    /// <summary>A request that completed with the given answer, without any network.</summary>
    public static Corvel.Vantor.Request Answered(string json, Corvel.Vantor.RequestStatus? status = null)
    {
        var request = new Corvel.Vantor.Request("/test");
        request.Complete(status, (Dictionary<string, object?>?)JSON.Deserialise(json));
        return request;
    }

    /// <summary>Runs <paramref name="body"/> on a device whose culture writes the day before the month.</summary>
    public static void InDayFirstCulture(Action body)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            body();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    public static Dictionary<string, object?> Tree(string json) => (Dictionary<string, object?>)JSON.Deserialise(json)!;
}
