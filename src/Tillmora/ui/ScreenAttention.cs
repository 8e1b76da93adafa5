using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Scene;

namespace Tillmora.Ui;

/// <summary>
/// The order in which what opens by itself takes its turn on the screen: lower goes first. What the
/// player must know before anything else (the clock, the save) leads; the rate prompt comes last.
/// </summary>
public static class AttentionOrder
{
    public const int ClockMessage = 0;
    public const int SaveProblem = 10;
    public const int EventQuestion = 20;
    public const int WelcomeBack = 30;
    public const int NewSeason = 40;
    public const int LevelUp = 50;
    public const int Achievement = 60;
    public const int GiftBox = 70;
    public const int RatePrompt = 90;
}

/// <summary>
/// One thing that wants the screen by itself: a popup to open at its turn, with its order, the kind of
/// screen it may show on, and whether it is still wanted (asked again when its turn comes).
/// </summary>
public sealed class AttentionRequest
{
    internal AttentionRequest(string key, int priority, string path, Action<Popup>? onOpened, Func<BaseScreen, bool>? where, Func<bool>? ready, long order)
    {
        Key = key;
        Priority = priority;
        Path = path;
        OnOpened = onOpened;
        Where = where;
        Ready = ready;
        Order = order;
    }

    /// <summary>Names the request: a second request under a key that waits or shows is not added.</summary>
    public string Key { get; }

    public int Priority { get; }

    /// <summary>The popup's resource path.</summary>
    public string Path { get; }

    internal Action<Popup>? OnOpened { get; }

    internal Func<BaseScreen, bool>? Where { get; }

    internal Func<bool>? Ready { get; }

    internal long Order { get; }

    /// <summary>The popup once its turn came, or null.</summary>
    public Popup? Shown { get; internal set; }

    /// <summary>Its popup opened and has closed (or went with its screen).</summary>
    public bool Done { get; internal set; }
}

/// <summary>
/// The screen's attention queue: everything that opens by itself (welcome back, the gift box, a level-up,
/// an achievement, the new season, the rate prompt, the clock message, an event's question) asks here
/// for its turn instead of opening at once. One shows at a time, in <see cref="AttentionOrder"/>, and
/// only on a calm screen: no popup open, opening or closing, no ad or checkout card, the pointer up.
/// So none opens under another, and none opens under a press on its way to something else. One queue
/// lives per game host; the farm screen gives the turns while it is there, else the open scene's screen
/// (a request made while no screen is there waits for the next one).
/// </summary>
public sealed class ScreenAttention
{
    /// <summary>How long the screen must have been calm before the next request gets its turn.</summary>
    public const float CalmSeconds = 0.25f;

    private readonly List<AttentionRequest> waiting = new();
    private AttentionRequest? showing;
    private BaseScreen? showingOn;
    private BaseScreen? calmOn;
    private float calmFor;
    private long counter;

    /// <summary>The queue of a host, made on first use.</summary>
    public static ScreenAttention Of(EngineHost host) => host.Context.GetOrAdd(static () => new ScreenAttention());

    /// <summary>Requests waiting for their turn, first to show first.</summary>
    public IReadOnlyList<AttentionRequest> Waiting => waiting;

    /// <summary>The request whose popup is on screen (or loading), or null.</summary>
    public AttentionRequest? Showing => showing;

    /// <summary>
    /// Asks for a turn to open the popup at <paramref name="path"/>. <paramref name="where"/> limits the
    /// screens it may show on (none: any); <paramref name="ready"/> is asked when its turn could come, and
    /// while it says no the request waits without holding up the others. A request under a key that is
    /// already waiting returns that one (one that shows already does not count: what comes after it is
    /// new).
    /// </summary>
    public AttentionRequest Request(string key, int priority, string path, Action<Popup>? onOpened = null, Func<BaseScreen, bool>? where = null, Func<bool>? ready = null)
    {
        foreach (var w in waiting)
        {
            if (w.Key == key)
            {
                return w;
            }
        }

        var request = new AttentionRequest(key, priority, path, onOpened, where, ready, counter++);
        var at = waiting.Count;
        while (at > 0 && waiting[at - 1].Priority > priority)
        {
            at--;
        }

        waiting.Insert(at, request);
        return request;
    }

    /// <summary>Whether a request under the key waits for its turn or shows.</summary>
    public bool Has(string key) => IsWaiting(key) || IsShowing(key);

    /// <summary>Whether a request under the key waits for its turn.</summary>
    public bool IsWaiting(string key) => waiting.Exists(w => w.Key == key);

    /// <summary>Whether the popup of a request under the key is on screen (or loading).</summary>
    public bool IsShowing(string key) => showing is { Done: false } s && s.Key == key;

    /// <summary>
    /// Whether something would take its turn on the screen as soon as it is calm: a request shows, or one
    /// waits that may show there now (a request whose time has not come, such as the rate prompt before
    /// real progress, does not count).
    /// </summary>
    public bool HasDue(BaseScreen screen)
    {
        if (showing is { Done: false })
        {
            return true;
        }

        foreach (var request in waiting)
        {
            if (Fits(request, screen))
            {
                return true;
            }
        }

        return false;
    }

    // whether a request may take its turn on the screen now: its kind of screen, and its time come
    private static bool Fits(AttentionRequest request, BaseScreen screen) =>
        (request.Where is null || request.Where(screen)) && (request.Ready is null || request.Ready());

    /// <summary>The screen that gives the turns on a host: the farm while it is there, else the open scene's screen.</summary>
    public static BaseScreen? TurnsGivenBy(EngineHost host) =>
        GameContext.Of(host)?.Farm is { IsDestroyed: false, IsDestroying: false } farm ? farm : BaseScreen.Current;

    /// <summary>Withdraws a waiting request (one already showing stays).</summary>
    public void Withdraw(string key)
    {
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            if (waiting[i].Key == key)
            {
                waiting.RemoveAt(i);
            }
        }
    }

    /// <summary>Called by the open scene's screen once a frame: ends what has closed and gives the next turn when the screen is calm.</summary>
    public void Tick(BaseScreen screen, float deltaTime)
    {
        // the farm gives the turns while it is there, else the open scene's screen
        if (!ReferenceEquals(screen, TurnsGivenBy(screen.Host!)))
        {
            return;
        }

        if (showing is { } current)
        {
            var gone = current.Shown is { } p ? p.IsClosing || p.IsDestroyed || p.IsDestroying : showingOn is null || showingOn.IsDestroyed || showingOn.IsDestroying;
            if (!gone)
            {
                return;
            }

            current.Done = true;
            showing = null;
            showingOn = null;
        }

        if (waiting.Count == 0)
        {
            return;
        }

        if (!ReferenceEquals(calmOn, screen) || !screen.IsCalm)
        {
            calmOn = screen;
            calmFor = 0;
            return;
        }

        calmFor += deltaTime;
        if (calmFor < CalmSeconds)
        {
            return;
        }

        var resources = screen.Host!.Resources;
        for (var i = 0; i < waiting.Count; i++)
        {
            var request = waiting[i];
            if (!resources.Exists(request.Path))
            {
                // a popup this game has no template for is never shown
                waiting.RemoveAt(i--);
                continue;
            }

            if (!Fits(request, screen))
            {
                continue;
            }

            waiting.RemoveAt(i);
            showing = request;
            showingOn = screen;
            calmFor = 0;
            screen.OpenPopup(request.Path, popup =>
            {
                request.Shown = popup;
                request.OnOpened?.Invoke(popup);
            });
            return;
        }
    }
}
