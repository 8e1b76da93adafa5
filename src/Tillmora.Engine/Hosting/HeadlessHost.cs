using System.Numerics;
using Tillmora.Engine.Input;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;

namespace Tillmora.Engine.Hosting;

/// <summary>
/// Runs the same frame loop without a window: frames of a chosen length, a manual clock that moves
/// with them, and a pointer that can press, click and drag at nodes or points. Game tests drive this.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultFrame = 1f / 60f;

    /// <summary>The seed of a headless game's random source when a test gives none.</summary>
    public const int DefaultRandomSeed = 20261223;

    public HeadlessHost(PlatformServices services)
        : base(services)
    {
        Clock = services.Clock as ManualClock
            ?? throw new ArgumentException("A headless host needs a manual clock.", nameof(services));
    }

    public ManualClock Clock { get; }

    /// <summary>Services of fakes over a temporary data folder; pass pieces to replace any of them.</summary>
    public static PlatformServices CreateServices(
        string? dataFolder = null,
        string? contentFolder = null,
        ManualClock? clock = null,
        IPreferences? preferences = null,
        IDisplay? display = null,
        IAudioDevice? audio = null,
        IAdvertisements? ads = null,
        IAnalytics? analytics = null,
        INotifications? notifications = null,
        IShareSheet? share = null,
        Action<string>? log = null,
        Random? random = null,
        IPurchases? purchases = null,
        IClipboard? clipboard = null)
    {
        var data = dataFolder ?? Path.Combine(Path.GetTempPath(), "tillmora-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var cache = Path.Combine(data, "cache");
        Directory.CreateDirectory(cache);
        return new PlatformServices
        {
            Clock = clock ?? new ManualClock(),
            App = new AppInfo("1.0.0", data, cache, contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content")),
            Preferences = preferences ?? new MemoryPreferences(),
            Display = display ?? new FixedDisplay(),
            Audio = audio ?? new SilentAudioDevice(),
            Ads = ads ?? new ScriptedAds(),
            Analytics = analytics ?? new RecordingAnalytics(),
            Notifications = notifications ?? new RecordingNotifications(),
            Share = share ?? new RecordingShareSheet(),
            Pictures = new UniformPictureCatalog(),
            Purchases = purchases ?? new ScriptedPurchases(),
            Clipboard = clipboard ?? new MemoryClipboard(),
            Log = log ?? (_ => { }),

            // the same draws on every run unless a test asks for others
            Random = random ?? new Random(DefaultRandomSeed),
        };
    }

    public static HeadlessHost Create(Action<string>? log = null) => new(CreateServices(log: log));

    /// <summary>Steps frames of the given length, moving the manual clock by the same time.</summary>
    public void Frames(int count = 1, float frameSeconds = DefaultFrame)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.AdvanceSeconds(frameSeconds);
            Step(frameSeconds);
        }
    }

    /// <summary>Steps frames until the given seconds of frame time have passed.</summary>
    public void Seconds(double seconds, float frameSeconds = DefaultFrame)
    {
        var frames = (int)Math.Ceiling((seconds / frameSeconds) - 1e-6);
        Frames(Math.Max(1, frames), frameSeconds);
    }

    /// <summary>Steps frames until a condition holds; fails after a bound so a test never hangs.</summary>
    public void FramesUntil(Func<bool> condition, int maxFrames = 600, float frameSeconds = DefaultFrame)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Frames(1, frameSeconds);
        }

        if (!condition())
        {
            throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
        }
    }

    /// <summary>The screen pixel at the centre of an interface node.</summary>
    public Vector2 ScreenPointOf(UINode node) => CanvasToScreen(node.CanvasCenter);

    public void Press(Vector2 screen) => Input.Enqueue(InputEvent.Press(screen));

    public void Release(Vector2 screen) => Input.Enqueue(InputEvent.Release(screen));

    public void MoveTo(Vector2 screen) => Input.Enqueue(InputEvent.Move(screen));

    /// <summary>A click whose press and release both land before the next frame, then that frame.</summary>
    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
        Frames();
    }

    public void Click(UINode node) => Click(ScreenPointOf(node));

    /// <summary>A click on a world point (through the main camera).</summary>
    public void ClickWorld(Vector2 world) => Click(WorldToScreen(world));

    /// <summary>Presses, moves in steps (one frame each) and releases.</summary>
    public void Drag(Vector2 fromScreen, Vector2 toScreen, int steps = 8)
    {
        Press(fromScreen);
        Frames();
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(fromScreen, toScreen, i / (float)steps));
            Frames();
        }

        Release(toScreen);
        Frames();
    }

    public void Wheel(Vector2 screen, float notches)
    {
        Input.Enqueue(InputEvent.Scroll(screen, notches));
        Frames();
    }
}
