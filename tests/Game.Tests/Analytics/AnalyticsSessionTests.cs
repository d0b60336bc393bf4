/*
 * Checks how an analytics session counts play time, sessions and active days, and what it keeps
 * across pauses, quits and restarts. Tests that need counting start it with BootFlowComplete, move
 * the scripted clock, send pause, resume or quit through the host, and read the counters back. A
 * resume or boot compares the clock with the last stop to choose between continuing and renewing.
 * Restart swaps the hub but keeps the data folder, so only what was stored reaches the next
 * session.
 */
using Corvel.Analytics;
using Corvel.Core;

namespace Game.Tests.Services;

public sealed class AnalyticsSessionTests
{
    /// <summary>
    /// Looked up through the hub on each call because Restart builds a new hub; a session held from
    /// before belongs to the ended process.
    /// </summary>
    private static AnalyticsSession Session(AnalyticsWorld world) => world.Hub.Session;

    private static Dictionary<string, object> Segmented(AnalyticsWorld world)
    {
        new AnalyticEvent("Seg", true).Send();
        return world.Events.Events[^1].Attributes;
    }

    [Fact]
    public void UntilBootedTheSessionIgnoresFocusWritesNothingAddsNothingAndCountsNoSeconds()
    {
        using var world = new AnalyticsWorld();
        // BootFlowComplete is not called, so neither these 200 seconds nor the pause halfway may
        // leave a count or a stored record.
        world.Advance(100);
        world.Host.Pause(true);
        world.Advance(100);
        world.Host.Pause(false);

        Assert.Equal(0, Session(world).SecondsThisSession);
        Assert.Null(world.Hub.Storage!.GetString(AnalyticsSession.StorageKey, null));
        Assert.DoesNotContain("ov:Sessions", Segmented(world).Keys);
    }

    /// <summary>
    /// The limit is exclusive: 60,000 ms away still continues the session, and one millisecond more
    /// renews it.
    /// </summary>
    [Theory]
    [InlineData(60_000, false)]
    [InlineData(60_001, true)]
    [InlineData(30_000, false)]
    public void AResumeMoreThanSixtySecondsAfterThePauseStartsANewSession(int awayMs, bool renewed)
    {
        using var world = new AnalyticsWorld();
        world.Hub.BootFlowComplete(null);
        var session = Session(world);
        string? firstId = session.SessionId;
        world.Advance(20);
        world.Host.Pause(true);
        world.Now = world.Now.AddMilliseconds(awayMs);
        world.Host.Pause(false);

        Assert.Equal(renewed, session.SessionId != firstId);
        Assert.Equal(renewed ? 2 : 1, session.TotalSessions);
        // OverallPlayTime includes the running session, so the difference is the time of earlier
        // ones: 20 once renewed, 0 while the first session goes on.
        Assert.Equal(renewed ? 20 : 0, session.OverallPlayTime - session.SecondsThisSession);
        Assert.Equal(renewed ? 0 : 20, session.SecondsThisSession);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", session.SessionId);
    }

    [Fact]
    public void PlayingAcrossMidnightCountsTheNewDayAtTheNextResumeOrNewSession()
    {
        using var world = new AnalyticsWorld();
        world.Now = new DateTime(2026, 3, 10, 23, 59, 30, DateTimeKind.Utc);
        world.Hub.BootFlowComplete(null);
        world.Advance(60);
        // The clock now reads 00:00:30 on 11 March, yet the day count stays at 1 because passing
        // midnight alone does not update it; the resume below does.
        Assert.Equal(1, Session(world).ActiveDays);
        world.Host.Pause(true);
        world.Advance(10);
        world.Host.Pause(false);
        Assert.Equal(2, Session(world).ActiveDays);
        world.Host.Pause(true);
        world.Advance(3600);
        world.Host.Pause(false);
        Assert.Equal(2, Session(world).ActiveDays);
        Assert.Equal(2, Session(world).TotalSessions);
    }

    [Fact]
    public void TheRecordWrittenAtAPauseRestoresTheSessionInTheNextProcess()
    {
        using var world = new AnalyticsWorld();
        DateTime start = world.Now;
        world.Hub.BootFlowComplete(null);
        string? id = Session(world).SessionId;
        world.Advance(20);
        world.Host.Pause(true);
        world.Advance(5);
        world.Host.Pause(false);
        world.Advance(30);
        world.Host.Pause(true);

        string record = world.Hub.Storage!.GetString(AnalyticsSession.StorageKey, null)!;
        long ticks = start.ToFileTimeUtc();
        long stop = world.Now.ToFileTimeUtc();
        // PreStartTime moves to the latest resume, 20 seconds played plus 5 away after the start,
        // while StartTime stays put.
        long preStart = start.AddSeconds(25).ToFileTimeUtc();
        long day = start.Date.ToFileTimeUtc();
        // The whole text is compared, so renaming or reordering a key breaks this test.
        // SessionPlayDuration is 20 + 30 = 50 without the 5 seconds away, and LifetimePlayDuration
        // stays 0 while the first session is still the current one.
        Assert.Equal(
            "{\"StartTime\":{\"value\":" + ticks + "},\"StopTime\":{\"value\":" + stop + "},\"PreStartTime\":{\"value\":" + preStart
            + "},\"LastActiveDay\":{\"value\":" + day + "},\"CohortDate\":{\"value\":" + ticks + "},\"SessionId\":\"" + id
            + "\",\"SessionPlayDuration\":50,\"TotalSession\":1,\"ActiveDays\":1,\"LifetimePlayDuration\":0}",
            record);

        // A quick restart resumes the same session; a late one starts the next, carrying the play time.
        world.Advance(10);
        world.Restart();
        var restored = Session(world);
        Assert.Equal(id, restored.SessionId);
        world.Hub.BootFlowComplete(null);
        Assert.Equal(id, restored.SessionId);
        Assert.Equal(50, restored.SecondsThisSession);
        world.Advance(4);
        world.Host.Pause(true);
        world.Advance(61);
        world.Restart();
        world.Hub.BootFlowComplete(null);
        Assert.NotEqual(id, Session(world).SessionId);
        Assert.Equal(2, Session(world).TotalSessions);
        // The 50 restored seconds plus 4 more make 54; the 61 seconds away renew the session and
        // are not counted.
        Assert.Equal(54, Session(world).OverallPlayTime);
        Assert.Equal(start, Session(world).CohortDate);
    }

    [Fact]
    public void TheCohortIsTheFirstSessionsStartOrTheBootOverrideAndSegmentationCarriesIt()
    {
        using var world = new AnalyticsWorld();
        var cohort = new DateTime(2025, 12, 24, 8, 30, 15, 250, DateTimeKind.Utc);
        world.Hub.BootFlowComplete(cohort);
        world.Advance(12.6);
        var attributes = Segmented(world);

        Assert.Equal("2025-12-24 08:30:15.250", attributes["ov:Cohort"]);
        Assert.Equal(13L, attributes["ov:PlayTime"]);
        Assert.Equal(1, attributes["ov:Sessions"]);
        Assert.Equal(1, attributes["ov:ActiveDays"]);
        world.Host.Pause(true);
        world.Advance(120);
        world.Host.Pause(false);
        Assert.Equal(cohort, Session(world).CohortDate);

        using var plain = new AnalyticsWorld();
        plain.Hub.BootFlowComplete(null);
        Assert.Equal(plain.Now, Session(plain).CohortDate);
    }

    // Closing the game's window quits without a focus loss first; the session must still be kept.
    [Theory]
    [InlineData(false, 30, true, 1, 70)]
    [InlineData(false, 61, false, 2, 70)]
    [InlineData(true, 61, false, 2, 40)]
    public void QuittingKeepsTheSessionForTheNextStart(bool pausedBeforeQuit, double awaySeconds, bool sameSession, int sessions, long playTime)
    {
        using var world = new AnalyticsWorld();
        world.Hub.BootFlowComplete(null);
        string id = Session(world).SessionId!;
        var cohort = Session(world).CohortDate;
        world.Advance(40);
        if (pausedBeforeQuit)
        {
            world.Host.Pause(true);
        }
        // These 30 seconds count only if the game was not paused: 40 + 30 = 70 without a pause, 40
        // with one. Quit itself must therefore close the open stretch and store the record.
        world.Advance(30);
        world.Host.Quit();

        world.Advance(awaySeconds);
        world.Restart();
        world.Hub.BootFlowComplete(null);

        Assert.Equal(sameSession, Session(world).SessionId == id);
        Assert.Equal(sessions, Session(world).TotalSessions);
        Assert.Equal(playTime, Session(world).OverallPlayTime);
        Assert.Equal(cohort, Session(world).CohortDate);
    }

    [Fact]
    public void AClockThatWentBackLeavesThePausedSessionAsItWas()
    {
        using var world = new AnalyticsWorld();
        world.Hub.BootFlowComplete(null);
        world.Advance(10);
        world.Host.Pause(true);
        var stoppedAt = Session(world).StopTime;
        // Puts the clock 20 seconds before the session's start. The handler is added after the
        // pause, so the list would show only a state change caused by the resume.
        world.Advance(-30);
        var states = new List<AnalyticsSession.State>();
        Analytics.SessionStateChanged += states.Add;
        world.Host.Pause(false);

        Assert.Empty(states);
        Assert.Equal(stoppedAt, Session(world).StopTime);
        Assert.Equal(10, Session(world).SecondsThisSession);
    }

    [Fact]
    public void ASecondPauseCountsNothingTwice()
    {
        using var world = new AnalyticsWorld();
        world.Hub.BootFlowComplete(null);
        world.Advance(10);
        world.Host.Pause(true);
        world.Advance(10);
        world.Host.Pause(true);
        // The first pause closed the stretch at 10 seconds; the second finds none open, so the 10
        // seconds between them add nothing.
        Assert.Equal(10, Session(world).SecondsThisSession);
        world.Host.Pause(false);
        world.Advance(5);
        Assert.Equal(15, Session(world).SecondsThisSession);
    }

    [Fact]
    public void AStretchMadeNegativeByTheClockIsLoggedAndStillCounted()
    {
        using var world = new AnalyticsWorld();
        world.Hub.BootFlowComplete(null);
        world.Advance(-20);
        Assert.Equal(-20, Session(world).SecondsThisSession);
        Assert.Equal(1, world.ErrorsWith("Session elapsed time is: -20"));
    }

    /// <summary>
    /// Text that does not parse, an object with an empty SessionId and a JSON array all count as no
    /// session. In the second case the stored total of 4 must be dropped, so the count is 1.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"SessionId\":\"\",\"TotalSession\":4}")]
    [InlineData("[1,2]")]
    public void AStoredRecordThatIsNotASessionStartsAfresh(string stored)
    {
        using var world = new AnalyticsWorld();
        world.Hub.Storage!.SetString(AnalyticsSession.StorageKey, stored);
        // SetString fills only the cache; without the flush the next process would find no record
        // and the test would pass without trying the bad text.
        world.Hub.Storage.Flush();
        world.Restart();
        world.Hub.BootFlowComplete(null);
        Assert.Equal(1, Session(world).TotalSessions);
    }

    [Fact]
    public void MissingKeysOfTheRecordKeepTheirDefaults()
    {
        var record = AnalyticsSession.SessionStorage.FromJson("{\"SessionId\":\"abc\",\"TotalSession\":3,\"Other\":1}")!;
        Assert.Equal(3, record.TotalSession);
        Assert.Equal(DateTimeSerializable.None, record.StopTime.value);
        Assert.Equal(0, record.LifetimePlayDuration);
        Assert.Equal("abc", ((Dictionary<string, object>)JSON.Deserialise(record.ToJson())!)["SessionId"]);
    }
}
