using BackendLoopback;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Game.Tests.Backend.Services;

namespace Game.Tests.Backend;

public sealed class HostileAnswerFuzzTests
{
    private const int Seed = 20261228;
    private const int Answers = 2800;
    private const int InFlight = 48;

    /// <summary>
    /// A seeded stream of hostile answers, to a bare path and to the paths whose answers the
    /// services read (time, consent, configuration, user state, inbox, polls): every call completes exactly once
    /// with a status, nothing leaves the poll and the log stays clean.
    /// </summary>
    [Fact]
    public void EveryRequestCompletesOnceWithAStatusWhateverTheServerAnswers()
    {
        using var world = new SignedInWorld();
        var manager = world.Manager;
        // Short time-outs so that silence costs little; the retry pauses stay as they are.
        manager.RequestTimeout = 0.25f;
        var answers = HostileAnswers.Fuzz(Seed, Answers);
        string[] paths = { "/fuzz", "/time", "/consent/v1/check", "/app_config/get", PrivateUserStateService.LoadURL, "/inbox/v1.2/get", "/poll/v1.2/all" };
        for (int i = 0; i < answers.Count; i++)
        {
            world.Server.Script(paths[i % paths.Length], answers[i]);
        }
        var time = world.Service<TimeService>();
        var consent = world.Service<ConsentService>();
        var config = world.Service<RemoteConfigService>();
        var state = world.Service<PrivateUserStateService>();
        var inbox = world.Service<MessagingService>();
        var polls = world.Service<PollService>();
        int timeAnswers = 0;
        time.Synchronised += (_, _) => timeAnswers++;

        var calls = new List<Func<int>>();
        var statuses = new List<Func<bool>>();
        int sent = 0;
        int timeCalls = 0;
        var limit = DateTime.UtcNow.AddSeconds(60);
        while ((sent < Answers || Pending()) && DateTime.UtcNow < limit)
        {
            // Only while ready: a dead-looking server makes the client hand-shake again (the
            // fallback), and calls in between would end at once without reaching the server.
            while (sent < Answers && manager.IsReady && !Pending(InFlight))
            {
                Start(sent++);
            }
            world.World.Host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(Answers, sent);
        Assert.False(Pending(), "requests were still open after the time limit");
        Assert.All(calls, count => Assert.Equal(1, count()));
        Assert.All(statuses, hasStatus => Assert.True(hasStatus()));
        // The service also synchronises by itself each time the connection comes back.
        Assert.True(timeAnswers >= timeCalls);
        Assert.True(world.World.PumpUntil(() => manager.Transport!.NoOfActiveRequests == 0), "a request stayed in the transport");
        HostileServerTests.AssertCleanLog(world.World.Log, maxLine: 8000);
        // The guards catch what a handler throws; none of the client's own handlers may need them.
        Assert.DoesNotContain(world.World.Log.Lines, l => l.Message.Contains("threw and was skipped") || l.Message.Contains("could not be read"));

        bool Pending(int atMost = 0) => calls.Count(c => c() == 0) > atMost;

        void Start(int index)
        {
            switch (index % paths.Length)
            {
                case 0:
                    {
                        int count = 0;
                        var request = new Request("/fuzz", _ => count++) { RequiresSession = false };
                        manager.SendRequest(request);
                        calls.Add(() => count);
                        statuses.Add(() => request.Status != null);
                        break;
                    }
                case 1:
                    {
                        int before = timeAnswers;
                        timeCalls++;
                        time.Synchronise(true);
                        calls.Add(() => Math.Min(1, timeAnswers - before));
                        break;
                    }
                case 2:
                    {
                        int count = 0;
                        var operation = consent.CheckConsentStatus(_ => count++);
                        calls.Add(() => count);
                        statuses.Add(() => operation.Request!.Status != null);
                        break;
                    }
                case 3:
                    {
                        int count = 0;
                        var operation = config.RequestLatestConfig(index % 2 == 0, _ => count++);
                        calls.Add(() => count);
                        statuses.Add(() => operation.Request!.Status != null);
                        break;
                    }
                case 5:
                    {
                        int count = 0;
                        var operation = inbox.RefreshMessages(_ => count++, null);
                        calls.Add(() => count);
                        statuses.Add(() => operation.Request!.Status != null);
                        break;
                    }
                case 6:
                    {
                        int count = 0;
                        var operation = polls.GetAll(_ => count++);
                        calls.Add(() => count);
                        statuses.Add(() => operation.Request!.Status != null);
                        break;
                    }
                default:
                    {
                        int count = 0;
                        var operation = state.Synchronise((_, _, _, _) => count++, true);
                        calls.Add(() => count);
                        statuses.Add(() => operation.Request!.Status != null);
                        break;
                    }
            }
        }
    }
}
