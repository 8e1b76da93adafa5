/*
 * Runs the loading scene in a headless host with a manual clock, checking when it moves on to the
 * game scene, which analytics it sends and how its layout follows the screen shape. Launch builds
 * a new host each time over the same folder and preferences, so a second Launch in one test acts
 * as a later start of the same installation. GameBase.instance is static and outlives a single
 * host, so QuitGame comes between two launches. Dispose destroys the game that is still live at
 * the end and removes the folder.
 */
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Tests.Services;
using Tillmora.Ui;

namespace Tillmora.Tests.Ui;

public sealed class LoadingSceneTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillmora-loading-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed to each Launch of the test, so a key stored by the first start is still there for the
    /// second.
    /// </summary>
    private readonly MemoryPreferences preferences = new();
    private readonly List<HeadlessHost> hosts = new();

    public void Dispose()
    {
        foreach (var host in hosts)
        {
            // Only the host that owns the live game matches; one whose game was already quit is
            // passed over.
            if (GameBase.instance is { } g && ReferenceEquals(g.Host, host))
            {
                // A test can hold two hosts, so the owner becomes the current one before its game
                // is destroyed and its frames run.
                host.MakeCurrent();
                Node.Destroy(g);
                host.Frames();
            }
        }

        try
        {
            // A missing folder raises DirectoryNotFoundException, which is an IOException, so a
            // test that wrote nothing to disk still ends normally.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the game as the executable does: the first scene, over this test's installation.</summary>
    private (HeadlessHost Host, DeferredAnalytics Analytics) Launch(FixedDisplay? display = null)
    {
        var analytics = new DeferredAnalytics();
        var host = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: folder, analytics: analytics, preferences: preferences, display: display, clock: new ManualClock()));
        hosts.Add(host);
        GameSetup.Configure(host);
        host.Scenes.LoadImmediately(GameSetup.FirstScene);
        host.Frames();
        return (host, analytics);
    }

    /// <summary>
    /// Destroys whichever game is live, then steps the given host, so pass the host that owns that
    /// game.
    /// </summary>
    private static void QuitGame(HeadlessHost host)
    {
        Node.Destroy(GameBase.instance);
        host.Frames();
    }

    [Fact]
    public void The_first_visit_waits_for_analytics_then_three_seconds_and_sends_the_splash_event_once_per_installation()
    {
        var (host, analytics) = Launch();
        Assert.Equal(SceneNames.Loading, host.Scenes.ActiveSceneName);
        // Ten seconds is well past the three-second wait, which shows that the countdown starts at
        // the answer and not at launch.
        host.Seconds(10);
        Assert.Equal(SceneNames.Loading, host.Scenes.ActiveSceneName);

        analytics.Answer(AnalyticsStartResult.Available);
        var answeredAt = host.Time.Elapsed;
        host.FramesUntil(() => host.Scenes.ActiveSceneName == SceneNames.Game, maxFrames: 400);
        Assert.InRange(host.Time.Elapsed - answeredAt, 3.0, 3.1);
        Assert.Equal(new[] { "SplashLoadingSuccess" }, analytics.Events);
        Assert.NotNull(GameScene.instance);
        Assert.NotNull(host.SceneRoot!.FindDescendant<SoundSystem>());

        // the splash goes straight in, without the fade
        Assert.Null(host.PersistentRoot.FindDescendant<TransitionCurtain>());
        Assert.False(LoadingInfo.Live!.firstOpen);
        QuitGame(host);

        // the next start of the same installation waits again but sends no splash and no OS property
        var (again, analytics2) = Launch();
        again.Seconds(5);
        Assert.Equal(SceneNames.Loading, again.Scenes.ActiveSceneName);
        analytics2.Answer(AnalyticsStartResult.Available);
        again.FramesUntil(() => again.Scenes.ActiveSceneName == SceneNames.Game, maxFrames: 400);
        Assert.Empty(analytics2.Events);
        Assert.Empty(analytics2.UserProperties);
    }

    [Fact]
    public void Without_analytics_the_splash_still_moves_on_and_keeps_its_one_event_for_a_later_start()
    {
        var (host, analytics) = Launch();
        analytics.Answer(AnalyticsStartResult.Unavailable, "offline");
        host.FramesUntil(() => host.Scenes.ActiveSceneName == SceneNames.Game, maxFrames: 400);
        Assert.Empty(analytics.Events);
        // The missing key is what leaves the event owed to the next start.
        Assert.False(preferences.HasKey(AnalyticsService.SplashScreenKey));
        QuitGame(host);

        var (again, analytics2) = Launch();
        analytics2.Answer(AnalyticsStartResult.Available);
        // Two frames are far less than the splash wait, so the event has to go out on the answer,
        // not on the scene change.
        again.Frames(2);
        Assert.Equal(new[] { "SplashLoadingSuccess" }, analytics2.Events);
    }

    [Fact]
    public void Going_back_through_loading_waits_two_seconds_and_fades_covering_the_scene_change()
    {
        var (host, analytics) = Launch();
        analytics.Answer(AnalyticsStartResult.Available);
        host.FramesUntil(() => host.Scenes.ActiveSceneName == SceneNames.Game, maxFrames: 400);
        var game = GameBase.instance;

        // the way the world map goes back to a farm
        var transition = host.SceneRoot!.AddChild(new ScreenTransition(SceneNames.Game));
        host.Frames();
        var started = host.Time.Elapsed;
        transition.PerformTransition();
        // No frame runs after PerformTransition, so the curtain must already exist when that call
        // returns.
        var curtain = host.PersistentRoot.FindDescendant<TransitionCurtain>()!;
        var seen = new List<(string Scene, float Alpha, double At)>();
        // Ends when the curtain is destroyed or after 300 frames; the IsDestroyed assertion below
        // tells the two apart.
        for (var i = 0; i < 60 * 5 && !curtain.IsDestroyed; i++)
        {
            host.Frames();
            seen.Add((host.Scenes.ActiveSceneName!, curtain.Cover.Color.A, host.Time.Elapsed - started));
        }

        // the loading scene came in under a full cover; after 2 s it faded on to the farm, again under cover
        var intoLoading = seen.FindIndex(s => s.Scene == SceneNames.Loading);
        // Rules out both -1 (never seen) and 0, so the index intoLoading - 1 used below is valid.
        Assert.True(intoLoading > 0);
        Assert.Equal(1f, seen[intoLoading].Alpha, 3);
        // The frame before was still partly transparent, so the scene changes on the first frame
        // with a full cover.
        Assert.True(seen[intoLoading - 1].Alpha < 1f);
        Assert.Equal(analytics.Events, new[] { "SplashLoadingSuccess" });
        Assert.True(curtain.IsDestroyed);

        var loadingAt = seen[intoLoading].At;
        host.FramesUntil(() => host.PersistentRoot.FindDescendant<TransitionCurtain>() is not null, maxFrames: 400);
        var second = host.PersistentRoot.FindDescendant<TransitionCurtain>()!;
        // Both times count from started, so subtracting loadingAt leaves the time spent in the
        // loading scene: about 2 s until the second curtain appears.
        Assert.InRange(host.Time.Elapsed - started - loadingAt, 1.95, 2.1);
        Assert.Equal(SceneNames.Loading, host.Scenes.ActiveSceneName);
        host.FramesUntil(() => host.Scenes.ActiveSceneName == SceneNames.Game, maxFrames: 400);
        Assert.Equal(1f, second.Cover.Color.A, 3);
        // Two seconds of waiting plus about half a second of fading in the cover gives roughly 2.5
        // s.
        Assert.InRange(host.Time.Elapsed - started - loadingAt, 2.45, 2.6);
        host.Seconds(1);
        Assert.True(second.IsDestroyed);
        // The same game object must survive the round trip, and passing through loading again must
        // not leave a second LoadingInfo.
        Assert.Same(game, GameBase.instance);
        Assert.Single(host.PersistentRoot.FindDescendants<LoadingInfo>());
    }

    [Theory]
    [InlineData(1080, 1920, DeviceRatio.Ratio_169, 9.5f, 2f)]
    [InlineData(1080, 2160, DeviceRatio.Ratio_189, 11.7f, 0f)]
    [InlineData(1080, 2340, DeviceRatio.Ratio_198, 11.7f, 0f)]
    [InlineData(1536, 2048, DeviceRatio.Ratio_43, 8f, 3f)]
    public void The_camera_fits_the_screen_shape_and_the_particles_move_down_on_shorter_screens(int width, int height, DeviceRatio ratio, float halfHeight, float drop)
    {
        var (host, _) = Launch(new FixedDisplay(width, height));
        Assert.Equal(ratio, GameHelperRatio(width, height));
        var loading = host.SceneRoot!.FindDescendant<LoadingScene>()!;
        Assert.Equal(halfHeight, loading.Camera.OrthographicSize, 3);
        Assert.Equal(drop, loading.ParticlesDrop, 3);
        var placed = new System.Numerics.Vector2(0, 40);
        // The canvas height spans twice the half height in world units. With a half height of 8, a
        // canvas 1600 high would give 100 per unit, so a drop of 3 moves the particles from 40 to
        // -260.
        var perUnit = host.CanvasSize.Y / (2 * halfHeight);
        Assert.Equal(placed.Y - (drop * perUnit), loading.Particles.AnchoredPosition.Y, 2);
    }

    private static DeviceRatio GameHelperRatio(int width, int height) => Tillmora.Save.GameHelper.RatioOf(width, height);
}
