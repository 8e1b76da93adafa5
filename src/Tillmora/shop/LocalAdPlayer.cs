using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;

namespace Tillmora.Shop;

/// <summary>
/// The desktop's advertisement service. No ad network is reachable from here, so it plays ads of its
/// own: it initialises and loads after a short delay, and showing a loaded placement covers the window
/// with a full-screen card that promotes the game's features and counts down. The card reports the
/// show completed when the countdown ends and skipped when the player closes it early.
/// <para>
/// In offline mode (a setting) it behaves like a service without a network: initialisation fails, loads
/// fail as not initialised, shows before initialisation has finished fail as not initialised and later
/// ones as having no connection.
/// </para>
/// Every report is delivered from the frame loop on the game's thread, never inside the call that asked
/// for it. The card is part of the node tree (a canvas above everything under the host's persistent
/// root), so it draws in the window and runs the same on the headless host.
/// </summary>
public sealed class LocalAdPlayer : IAdvertisements
{
    public const float InitializeDelay = 0.6f;
    public const float LoadDelay = 0.4f;

    private readonly AdSettings? fixedSettings;
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private AdPlayerClock? clock;
    private bool initializing;
    private bool initializeFailed;
    private int shows;

    /// <param name="settings">Fixed settings; null reads them from the host's preferences when the game initialises the service.</param>
    public LocalAdPlayer(AdSettings? settings = null)
    {
        fixedSettings = settings;
        Settings = settings ?? new AdSettings();
    }

    public bool IsInitialized { get; private set; }

    public AdSettings Settings { get; private set; }

    /// <summary>The card on screen, or null when no ad is showing.</summary>
    public AdCard? Card { get; private set; }

    /// <summary>Whether the placement has an ad ready to show.</summary>
    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    public void Initialize(string gameId, bool testMode, IAdListener listener)
    {
        var host = EngineHost.Current;
        Settings = fixedSettings ?? AdSettings.Read(host.Services.Preferences);
        if (IsInitialized)
        {
            Post(0f, listener.OnInitializationComplete);
            return;
        }

        initializing = true;
        Post(InitializeDelay, () =>
        {
            initializing = false;
            if (Settings.Offline)
            {
                initializeFailed = true;
                listener.OnInitializationFailed(AdInitError.Internal, "no network connection: the advertisement service cannot be reached");
                return;
            }

            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IAdListener listener)
    {
        Post(LoadDelay, () =>
        {
            if (!IsInitialized)
            {
                listener.OnAdFailedToLoad(placementId, AdLoadError.Initialize, "the advertisement service is not initialised");
                return;
            }

            loaded.Add(placementId);
            listener.OnAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IAdListener listener)
    {
        if (Card is not null)
        {
            Post(0f, () => listener.OnShowFailure(placementId, AdShowError.AlreadyShowing, "another advertisement is showing"));
            return;
        }

        if (!IsInitialized)
        {
            var error = initializeFailed && Settings.Offline && !initializing ? AdShowError.NoConnection : AdShowError.NotInitialized;
            var message = error == AdShowError.NoConnection ? "no network connection" : "the advertisement service is not initialised";
            Post(0f, () => listener.OnShowFailure(placementId, error, message));
            return;
        }

        if (!loaded.Remove(placementId))
        {
            Post(0f, () => listener.OnShowFailure(placementId, AdShowError.NotReady, "no advertisement is loaded for " + placementId));
            return;
        }

        var card = new AdCard(Settings.CountdownSeconds, shows++);
        Card = card;
        card.Finished += watched =>
        {
            if (ReferenceEquals(Card, card))
            {
                Card = null;
            }

            Post(0f, () => listener.OnShowComplete(placementId, watched ? AdShowResult.Completed : AdShowResult.Skipped));
        };
        EngineHost.Current.PersistentRoot.AddChild(card);
        Post(0f, () => listener.OnShowStart(placementId));
    }

    /// <summary>Runs an action on the frame loop after a delay of frame time (at the earliest, the next update of the clock).</summary>
    private void Post(float delay, Action action)
    {
        var host = EngineHost.Current;
        if (clock is null || clock.IsDestroyed || clock.IsDestroying || !ReferenceEquals(clock.Host, host))
        {
            clock = host.PersistentRoot.AddChild(new AdPlayerClock());
        }

        clock.Post(delay, action);
    }
}

/// <summary>The ad player's timer on the frame loop: runs posted actions when their time has come.</summary>
internal sealed class AdPlayerClock : Node
{
    private readonly List<(float Due, Action Action)> pending = new();
    private readonly List<Action> due = new();
    private float now;

    public AdPlayerClock()
        : base("AdPlayer")
    {
    }

    public void Post(float delay, Action action) => pending.Add((now + Math.Max(0f, delay), action));

    protected override void Update(float deltaTime)
    {
        now += deltaTime;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now)
            {
                due.Add(pending[i].Action);
                pending.RemoveAt(i--);
            }
        }

        // actions may post more; those wait for a later frame
        foreach (var action in due)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Host?.Services.Log($"ad player: a report failed: {ex}");
            }
        }

        due.Clear();
    }
}
