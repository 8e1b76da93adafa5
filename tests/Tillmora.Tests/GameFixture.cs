using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Ui;

namespace Tillmora.Tests;

/// <summary>
/// A running game for tests: the headless host over a fresh temporary data folder, the real catalogue,
/// a manual clock, a scene with a screen, and the game service started. Dispose deletes the folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const string TestScene = "TestFarm";

    public GameFixture(DateTime? utcStart = null, TimeZoneInfo? zone = null, string? dataFolder = null, bool start = true, string? contentFolder = null, IAdvertisements? ads = null, IDisplay? display = null, IEnumerable<Tillmora.Features.GameModule>? modules = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tillmora-test-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder is null;
        Clock = new ManualClock(utcStart ?? new DateTime(2026, 3, 10, 8, 30, 15, 250, DateTimeKind.Utc), zone);
        Log = new List<string>();
        Host = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: DataFolder, contentFolder: contentFolder, clock: Clock, ads: ads, log: Log.Add, display: display));
        GameSetup.Configure(Host, modules);
        Host.Scenes.Register(TestScene, root => root.AddChild(new BaseScreen("Screen")));
        Host.Scenes.LoadImmediately(TestScene);
        if (start)
        {
            Start();
        }
    }

    public HeadlessHost Host { get; }

    public ManualClock Clock { get; }

    public string DataFolder { get; }

    public List<string> Log { get; }

    /// <summary>This host's game (tests may run in parallel, each on its own host).</summary>
    public GameContext Context => GameContext.For(Host);

    public GameBase Game => Context.Game ?? throw new InvalidOperationException("The game service is not running.");

    public BaseScreen Screen => Host.SceneRoot?.FindDescendant<BaseScreen>(includeInactive: false) ?? throw new InvalidOperationException("No screen is open.");

    private bool OwnsFolder { get; }

    /// <summary>Makes the game service and runs the frame in which it starts.</summary>
    public GameBase Start()
    {
        Host.SceneRoot!.AddChild(new GameBase());
        Host.Frames();
        return Game;
    }

    /// <summary>Steps frames of 1/60 s until the given seconds of game time have passed.</summary>
    public void Run(double seconds) => Host.Seconds(seconds);

    /// <summary>Number of rows the save has changed since it was opened.</summary>
    public int DatabaseChanges => Game.gameDB.Connection.ExecuteScalar<int>("select total_changes()");

    public void Dispose()
    {
        if (Context.Game is { } g)
        {
            Node.Destroy(g);
            Host.Frames();
        }

        if (OwnsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
