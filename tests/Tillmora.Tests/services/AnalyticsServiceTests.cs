/*
 * Checks the analytics wrapper against a fake backend that holds back its start-up answer until a
 * test gives it. Start builds a headless host with the wrapper in a scene and returns the live
 * instance, still waiting. A test then calls Answer with Available or Unavailable and compares the
 * events and user properties that reached the backend. The live instance is static, so a test that
 * needs a second fresh start has to destroy the first one.
 */
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Services;

namespace Tillmora.Tests.Services;

public class AnalyticsServiceTests
{
    /// <summary>
    /// Frames runs after the scene load so that the wrapper has started and asked the backend
    /// before the test goes on; Answer would throw otherwise. Passing the same preferences to two
    /// calls imitates two runs of one installation.
    /// </summary>
    private static (HeadlessHost Host, DeferredAnalytics Analytics, AnalyticsService Service, List<string> Log) Start(IPreferences? preferences = null)
    {
        var analytics = new DeferredAnalytics();
        var log = new List<string>();
        var host = new HeadlessHost(HeadlessHost.CreateServices(analytics: analytics, preferences: preferences, log: log.Add));
        host.Scenes.Register("S", root => root.AddChild(new AnalyticsService()));
        host.Scenes.LoadImmediately("S");
        host.Frames();
        return (host, analytics, AnalyticsService.Live!, log);
    }

    [Fact]
    public void Events_before_the_service_is_ready_are_dropped_not_queued()
    {
        var (_, analytics, service, _) = Start();
        Assert.True(analytics.Asked);
        service.LogBuyPet();
        service.LogHarvest(1);
        // The backend has been asked but has not replied, so Answered is still false while the two
        // events above are logged.
        Assert.False(service.Answered);

        analytics.Answer(AnalyticsStartResult.Available);
        Assert.True(service.Initialized);
        Assert.True(analytics.CollectionEnabled);
        // If the early BuyPet and harvest events had been queued, they would appear here once the
        // backend became available.
        Assert.Empty(analytics.Events);

        service.LogBuyPet();
        service.LogJoinCountry("USA");
        Assert.Equal(new[] { "BuyPet", "Join Country USA" }, analytics.Events);
    }

    /// <summary>
    /// Null means the number sends no event. Harvest and level report chosen milestones only, so
    /// harvest 3 gives HarvestNo3 but 2 and 5 give nothing. Event goals are passed counting from
    /// zero and named counting from one: 2 becomes Num 3 and 6 becomes Num 7, while 0 and 3 stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData("harvest", 1, "Harvest1st")]
    [InlineData("harvest", 2, null)]
    [InlineData("harvest", 3, "HarvestNo3")]
    [InlineData("harvest", 5, null)]
    [InlineData("harvest", 10, "HarvestNo10")]
    [InlineData("harvest", 15, "HarvestNo15")]
    [InlineData("harvest", 20, "HarvestNo20")]
    [InlineData("harvest", 21, null)]
    [InlineData("level", 4, null)]
    [InlineData("level", 5, "PlayerLevel5")]
    [InlineData("level", 20, "PlayerLevel20")]
    [InlineData("level", 40, "PlayerLevel40")]
    [InlineData("level", 41, null)]
    [InlineData("eventGoal", 0, null)]
    [InlineData("eventGoal", 2, "Complete Event Goal Num 3")]
    [InlineData("eventGoal", 3, null)]
    [InlineData("eventGoal", 6, "Complete Event Goal Num 7")]
    [InlineData("tutorial", 12, "CompletetTut12")]
    public void Numbered_events_are_named_by_their_rule(string kind, int number, string? expected)
    {
        var (_, analytics, service, _) = Start();
        analytics.Answer(AnalyticsStartResult.Available);
        switch (kind)
        {
            case "harvest":
                service.LogHarvest(number);
                break;
            case "level":
                service.LogPlayerLevel(number);
                break;
            case "eventGoal":
                service.LogCompleteEventGoal(number);
                break;
            default:
                service.LogCompleteTutorial(number);
                break;
        }

        // The whole event list is compared, so a silent number must leave it empty and a reported
        // one must send exactly one event.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, analytics.Events);
    }

    [Fact]
    public void The_operating_system_is_reported_once_per_installation_and_names_the_real_system()
    {
        // One preference store serves both starts, since that is where the mark that the system
        // was already reported can outlive the first host.
        var preferences = new MemoryPreferences();
        var (host, analytics, _, _) = Start(preferences);
        analytics.Answer(AnalyticsStartResult.Available);
        var os = Assert.Single(analytics.UserProperties);
        Assert.Equal("OS", os.Name);
        Assert.Equal(OperatingSystem.IsLinux() ? "Linux" : AnalyticsService.OperatingSystemName(), os.Value);
        Assert.NotEqual("Android", os.Value);
        // The first wrapper must be gone before the second start, or the new one would find a live
        // instance and destroy itself without asking its backend.
        Node.Destroy(AnalyticsService.Live);
        host.Frames();

        var (_, again, _, _) = Start(preferences);
        again.Answer(AnalyticsStartResult.Available);
        Assert.Empty(again.UserProperties);
    }

    [Fact]
    public void A_failed_start_is_logged_and_drops_every_event()
    {
        var (_, analytics, service, log) = Start();
        analytics.Answer(AnalyticsStartResult.Unavailable, "play services missing");
        Assert.True(service.Failed);
        // Answered covers both outcomes: it is true after a failure too, whereas Initialized is
        // true only after a successful start.
        Assert.True(service.Answered);
        Assert.False(service.Initialized);
        Assert.Contains(log, l => l.Contains("play services missing", StringComparison.Ordinal));
        service.LogBuyCard();
        Assert.Empty(analytics.Events);
        Assert.Empty(analytics.UserProperties);
        Assert.False(analytics.CollectionEnabled);
    }

    [Fact]
    public void A_second_wrapper_destroys_itself_and_the_first_stays_across_scene_changes()
    {
        var (host, _, first, _) = Start();
        host.Scenes.Load("S");
        host.Frames(2);
        Assert.Same(first, AnalyticsService.Live);
        Assert.False(first.IsDestroyed);
        // The scene's own copy has removed itself, and the survivor is not found either because it
        // lives outside the scene root, which is how it outlasts the scene change.
        Assert.Empty(host.SceneRoot!.FindDescendants<AnalyticsService>());
    }
}
