using Tillmora.Engine.Hosting;
using Tillmora.Ui;

namespace Tillmora.Desktop;

/// <summary>
/// A development aid for the window tests: with TILLMORA_POPUP_TOUR=1, once a screen with popups has
/// been open for a moment, every popup template the game registers ("Popups/...") is opened in turn
/// over it, shown for a while and closed again, the way a player would meet each of them once. The
/// trace names each popup as it comes on top, and the frame-time report then says whether any of them
/// made a frame wait (a picture baked in the frame, a long first opening).
/// </summary>
internal sealed class PopupTour
{
    public const string Variable = "TILLMORA_POPUP_TOUR";

    /// <summary>Seconds the screen is left alone first, each popup stays open, and between popups.</summary>
    public const double Settle = 2.0;
    public const double Shown = 1.5;
    public const double Gap = 0.6;

    private readonly Queue<string> left;
    private readonly Action<string> log;
    private double waitUntil = double.NaN;
    private string? open;

    private PopupTour(IEnumerable<string> paths, Action<string> log)
    {
        left = new Queue<string>(paths);
        this.log = log;
    }

    public static PopupTour? FromEnvironment(Func<string, string?> environment, EngineHost host, Action<string> log) =>
        environment(Variable) is "1" or "true"
            ? new PopupTour(host.Resources.Paths.Where(p => p.StartsWith("Popups/", StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal).ToList(), log)
            : null;

    public bool Done { get; private set; }

    /// <summary>After each frame: opens, waits and closes, one step at a time.</summary>
    public void AfterFrame(EngineHost host)
    {
        if (Done || BaseScreen.Current is not { IsDestroyed: false } screen || screen.Host is null)
        {
            return;
        }

        var now = host.Time.Elapsed;
        if (double.IsNaN(waitUntil))
        {
            waitUntil = now + Settle;
            return;
        }

        if (now < waitUntil)
        {
            return;
        }

        if (open is not null)
        {
            if (screen.TopPopup is { IsClosing: false })
            {
                screen.CloseCurrentPopup();
                waitUntil = now + Gap;
                return;
            }

            if (screen.TopPopup is null)
            {
                open = null;
            }

            return;
        }

        if (screen.TopPopup is not null)
        {
            // something the game opened itself: let it go first
            screen.CloseCurrentPopup();
            waitUntil = now + Gap;
            return;
        }

        if (left.Count == 0)
        {
            Done = true;
            log("popup tour: every popup opened once");
            return;
        }

        open = left.Dequeue();
        log($"popup tour: opening {open}");
        screen.OpenPopup(open);
        waitUntil = now + Shown;
    }
}
