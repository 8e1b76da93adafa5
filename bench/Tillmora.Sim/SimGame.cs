using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Farm;
using Tillmora.Scene;

namespace Tillmora.Sim;

/// <summary>
/// One player's copy of the real game, run headless: a save folder of its own, a manual clock and the
/// preferences, all kept between sessions. <see cref="Open"/> starts the game as the desktop does (the
/// loading scene, then the farm); <see cref="Close"/> ends it as closing the window does; the clock
/// moved on in between is time away, and the game's own away rules pay for it at the next start.
/// </summary>
public sealed class SimGame : IDisposable
{
    /// <summary>The frame the game is run in while something on screen moves (popups, the truck).</summary>
    public const float ShortFrame = 1f / 3f;

    /// <summary>Played seconds after which a start that has not reached the farm is given up.</summary>
    public const double StartLimitSeconds = 120;

    private readonly string contentFolder;
    private readonly int seed;
    private readonly bool ownsFolder;
    private int sessions;

    public SimGame(string contentFolder, DateTime startUtc, int seed = HeadlessHost.DefaultRandomSeed, string? dataFolder = null)
    {
        this.contentFolder = contentFolder;
        this.seed = seed;
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(ScratchFolder(), "tillmora-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Clock = new ManualClock(startUtc);
        Start = Clock.UtcNow;
    }

    public string DataFolder { get; }

    /// <summary>
    /// Where a save of its own goes: a memory-backed folder where the system has one (the save writes a
    /// transaction every 1.1 seconds of play, and a disk's sync on each would be most of the run), else
    /// the temporary folder.
    /// </summary>
    public static string ScratchFolder()
    {
        const string shm = "/dev/shm";
        try
        {
            if (OperatingSystem.IsLinux() && Directory.Exists(shm))
            {
                var probe = Path.Combine(shm, "tillmora-sim-probe-" + Environment.ProcessId);
                File.WriteAllText(probe, "");
                File.Delete(probe);
                return shm;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return Path.GetTempPath();
    }

    public ManualClock Clock { get; }

    /// <summary>The moment the player first started the game.</summary>
    public DateTime Start { get; }

    /// <summary>Seconds since the first start, on the device clock.</summary>
    public double Now => (Clock.UtcNow - Start).TotalSeconds;

    /// <summary>The preference store, kept between sessions as the preference file is.</summary>
    public MemoryPreferences Preferences { get; } = new();

    /// <summary>What the game wrote to its log.</summary>
    public List<string> Log { get; } = new();

    public HeadlessHost? Host { get; private set; }

    /// <summary>Frames run in every session so far.</summary>
    public long Frames => framesBefore + (Host?.Time.Frame ?? 0);

    private long framesBefore;

    public bool IsOpen => Host is not null;

    public GameContext Context => GameContext.For(Host ?? throw new InvalidOperationException("The game is not running."));

    public GameBase Game => Context.Game ?? throw new InvalidOperationException("The game service is not running.");

    /// <summary>The farm screen, once it has started and every plot has read its save row.</summary>
    public GameScene? Farm =>
        Host is not null && Context.Farm is { IsStarted: true, IsDestroying: false } farm && farm.Plots.Count == 9 && farm.Plots.All(static p => p.plotState is not null)
            ? farm
            : null;

    /// <summary>Raised when a session's game has been made, before its first frame: listeners subscribe to its facts here.</summary>
    public event Action<SimGame>? Opening;

    /// <summary>Starts the game over the save folder and runs it until the farm is up.</summary>
    public void Open()
    {
        if (Host is not null)
        {
            throw new InvalidOperationException("The game is running already.");
        }

        sessions++;
        var services = HeadlessHost.CreateServices(
            dataFolder: DataFolder,
            contentFolder: contentFolder,
            clock: Clock,
            preferences: Preferences,
            log: Log.Add,
            random: new Random(seed + sessions));
        Host = new HeadlessHost(services);
        GameSetup.Configure(Host);
        Opening?.Invoke(this);
        Host.Scenes.LoadImmediately(GameSetup.FirstScene);
        WaitForFarm();
    }

    /// <summary>Runs short frames until the farm screen is up (after a start or a harvest's reload).</summary>
    public void WaitForFarm()
    {
        var host = Host ?? throw new InvalidOperationException("The game is not running.");
        var limit = Now + StartLimitSeconds;
        while (Farm is null)
        {
            if (Now > limit)
            {
                throw new InvalidOperationException("The farm did not open: " + string.Join(" | ", Log.TakeLast(5)));
            }

            host.Frames(1, ShortFrame);
        }

        // the frame at whose end the welcome-back offer looks at what the plots earned away, and the
        // moment of calm after which the screen's waiting messages (the offer first) take their turn
        host.Frames(1, ShortFrame);
        host.Seconds(Tillmora.Ui.ScreenAttention.CalmSeconds + (2 * ShortFrame), ShortFrame);
    }

    /// <summary>One frame in which the clock moves on by <paramref name="seconds"/> (the engine cuts its frame time as for a stalled window).</summary>
    public Dictionary<string, int> StepReasons { get; } = new();

    public void Step(double seconds, string reason = "")
    {
        StepReasons[reason] = StepReasons.GetValueOrDefault(reason) + 1;
        var host = Host ?? throw new InvalidOperationException("The game is not running.");
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Frames(1, (float)Math.Max(seconds, 1e-3));
        StepTicks[reason] = StepTicks.GetValueOrDefault(reason) + System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    public Dictionary<string, long> StepTicks { get; } = new();

    /// <summary>Short frames for that many seconds (popups opening and closing, buttons acting).</summary>
    public void Run(double seconds, string reason = "run")
    {
        StepReasons[reason] = StepReasons.GetValueOrDefault(reason) + 1;
        var host = Host ?? throw new InvalidOperationException("The game is not running.");
        var frames = Math.Max(1, (int)Math.Ceiling(seconds / ShortFrame));
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Frames(frames, ShortFrame);
        StepTicks[reason] = StepTicks.GetValueOrDefault(reason) + System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Closes the game as the window's close button does: it writes what it holds and stops.</summary>
    public void Close()
    {
        if (Host is not { } host)
        {
            return;
        }

        host.NotifyQuitting();
        if (GameContext.For(host).Game is { } game)
        {
            Node.Destroy(game);
            host.Frames(1, ShortFrame);
        }

        framesBefore += host.Time.Frame;
        Host = null;
    }

    /// <summary>Time away while the game is closed.</summary>
    public void Away(double seconds)
    {
        if (Host is not null)
        {
            throw new InvalidOperationException("Time away passes while the game is closed.");
        }

        Clock.AdvanceSeconds(seconds);
    }

    public void Dispose()
    {
        Close();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
