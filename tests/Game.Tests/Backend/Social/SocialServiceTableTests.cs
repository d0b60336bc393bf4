/*
 * Pins which class the service factory builds for a name and version, and how that service turns
 * an operation into a URL path. It also fixes what the default version table leaves out and the
 * order of its two Messaging entries. The factory can build versions that the default table does
 * not list, such as LimitedTimeEvent 1.0.
 */
using Corvel.Vantor;
using Corvel.Vantor.Services;

namespace Game.Tests.Backend.Social;

public sealed class SocialServiceTableTests
{
    /// <summary>
    /// Columns are name, version, expected class, operation and expected path. The 1.0 rows of
    /// Leaderboard and Messaging pass a full path that comes back unchanged; the other rows get a
    /// prefix, so set_read/user becomes /inbox/v1.1/set_read/user.
    /// </summary>
    public static TheoryData<string, string, Type, string, string> Services => new()
    {
        { "Leaderboard", "1.0", typeof(Corvel.Vantor.Services.Deprecated.V1.LeaderboardService), "/leaderboards/get", "/leaderboards/get" },
        { "Leaderboard", "1.1", typeof(Corvel.Vantor.Services.Leaderboard.LeaderboardService), "static/score/get", "/leaderboard/v1/static/score/get" },
        { "Messaging", "1.0", typeof(Corvel.Vantor.Services.Deprecated.V1.MessagingService), "/inbox/get", "/inbox/get" },
        { "Messaging", "1.1", typeof(Corvel.Vantor.Services.Deprecated.V1_1.MessagingService), "set_read/user", "/inbox/v1.1/set_read/user" },
        { "Messaging", "1.2", typeof(MessagingService), "get", "/inbox/v1.2/get" },
        { "LimitedTimeEvent", "1.0", typeof(LimitedTimeEventService), "ids/get", "/event/v1/ids/get" },
        { "Poll", "1.2", typeof(PollService), "user/vote", "/poll/v1.2/user/vote" },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void EachGenerationIsInTheTableWithItsPaths(string name, string version, Type type, string operation, string path)
    {
        var service = ServiceFactory.Instance.ConstructService(name, version)!;
        Assert.IsType(type, service);
        Assert.Equal(path, service.GetServiceURL(operation));
    }

    [Fact]
    public void TheDefaultTableListsNeitherTheFirstInboxNorTheEventService()
    {
        var selected = ServiceVersionConfig.DefaultConfig.SelectedServices;
        Assert.DoesNotContain(new ServiceVersion("Messaging", "1.0"), selected);
        Assert.DoesNotContain(new ServiceVersion("LimitedTimeEvent", "1.0"), selected);
        // Messaging 1.1 has to stand before 1.2 in the table; 1.2 marks and sends through it.
        Assert.True(Array.IndexOf(selected, new ServiceVersion("Messaging", "1.1")) < Array.IndexOf(selected, new ServiceVersion("Messaging", "1.2")));
    }
}
