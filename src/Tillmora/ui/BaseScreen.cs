using System.Collections;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Input;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Services;

namespace Tillmora.Ui;

/// <summary>
/// The screen of a scene and its popup manager: opens popups by resource path one at a time behind a
/// dimming panel, queues later requests behind the popup on top, and tidies up when one closes.
/// </summary>
public class BaseScreen : Node
{
    /// <summary>The dimming panel's alpha once it has faded in.</summary>
    public const float PanelAlpha = 0.76171875f;

    public const float PanelFade = 0.2f;

    /// <summary>How long the dimming panel takes to go: as long as a popup's closing animation, so the two end together.</summary>
    public const float PanelFadeOut = Tillmora.Engine.Animation.Animator.CloseSeconds;

    // the dimming starts all but clear rather than clear, so that it is there to draw from its first frame
    private const float PanelStartAlpha = 1f / 255f;

    public const string WelcomePopupPath = "Popups/WelcomePopup";

    private readonly List<Popup> currentPopups = new();
    private readonly List<ImageNode> currentPanels = new();
    private readonly List<ImageNode> leavingPanels = new();
    private int loading;

    public BaseScreen(string? name = null, UINode? uiRoot = null)
        : base(name)
    {
        UIRoot = uiRoot ?? AddChild(new CanvasNode("Canvas"));
    }

    /// <summary>The screen of the open scene, if it has one.</summary>
    public static BaseScreen? Current =>
        EngineHost.HasCurrent ? EngineHost.Current.SceneRoot?.FindDescendant<BaseScreen>(includeInactive: false) : null;

    /// <summary>The interface root popups and panels are placed under.</summary>
    public UINode UIRoot { get; }

    /// <summary>Open popups, the top one last.</summary>
    public IReadOnlyList<Popup> CurrentPopups => currentPopups;

    /// <summary>Dimming panels, one per open popup, in the same order.</summary>
    public IReadOnlyList<ImageNode> CurrentPanels => currentPanels;

    public Popup? TopPopup => currentPopups.Count > 0 ? currentPopups[^1] : null;

    /// <summary>Popups asked to open now whose template is still loading.</summary>
    public int LoadingPopups => loading;

    /// <summary>
    /// Whether nothing holds the screen: no popup open, loading or closing (its panel still fading), no
    /// advertisement or checkout card, the pointer not held. What opens by itself waits for this.
    /// </summary>
    public bool IsCalm => IsClear && Host is { } host && !host.Input.HasModalLayer && !host.Input.Held && AcceptsAttention;

    /// <summary>Whether no popup is open, loading or closing (its panel still fading and taking presses).</summary>
    public bool IsClear
    {
        get
        {
            if (currentPopups.Count > 0 || loading > 0)
            {
                return false;
            }

            leavingPanels.RemoveAll(static p => p.IsDestroyed || p.Host is null);
            return leavingPanels.Count == 0;
        }
    }

    /// <summary>Whether what opens by itself may take its turn now (a screen busy with a sequence says no).</summary>
    protected virtual bool AcceptsAttention => true;

    /// <summary>The game's attention queue, whose turns this screen gives while it is the open scene's.</summary>
    public ScreenAttention Attention => ScreenAttention.Of(Host ?? EngineHost.Current);

    /// <summary>Whether a popup of a type is open or closing on this screen.</summary>
    public bool HasPopup<T>()
        where T : Popup => UIRoot.FindDescendant<T>() is { IsClosing: false };

    /// <summary>
    /// Opens the popup at a resource path. With nothing open (or <paramref name="over"/> set) it starts
    /// loading now, behind a dimming panel that already takes the presses; otherwise it waits until the
    /// popup on top closes. <paramref name="onOpened"/> gets the new popup right after it is made, before
    /// its own start.
    /// </summary>
    public void OpenPopup(string popupName, Action<Popup>? onOpened = null, bool over = false)
    {
        var host = Host ?? EngineHost.Current;
        if (!host.Resources.Exists(popupName))
        {
            throw new KeyNotFoundException($"No popup template is registered at resource path \"{popupName}\".");
        }

        OnPopupOpening();
        GameContext.Of(host)?.Events.Publish(new PopupOpening(this, popupName));
        if (currentPopups.Count == 0 || over)
        {
            StartRoutine(OpenPopupAsync(popupName, onOpened));
            return;
        }

        var below = currentPopups[^1];
        below.OnClose += () =>
        {
            if (!IsDestroyed && Host is not null && ActiveInHierarchy)
            {
                StartRoutine(OpenPopupAsync(popupName, onOpened));
            }
        };
    }

    /// <summary>Typed form of <see cref="OpenPopup(string, Action{Popup}, bool)"/>.</summary>
    public void OpenPopup<T>(string popupName, Action<T>? onOpened, bool over = false)
        where T : Popup =>
        OpenPopup(popupName, onOpened is null ? null : p => onOpened((T)p), over);

    /// <summary>Fades in a dimming panel, loads the template, makes the popup above the panel and stacks both.</summary>
    public IEnumerator OpenPopupAsync(string popupName, Action<Popup>? onOpened)
    {
        // the panel is there from the request on, so a press in the frames the popup loads lands on it
        var panel = new ImageNode("Panel") { Color = new Color(0, 0, 0, PanelStartAlpha) };
        UIRoot.AddChild(panel);
        panel.Stretch();
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.FadeTo(PanelAlpha, PanelFade).SetEase(Ease.Linear);
        loading++;
        var made = false;
        try
        {
            var request = (Host ?? EngineHost.Current).Resources.LoadAsync(popupName);
            while (!request.IsDone)
            {
                yield return null;
            }

            var node = request.Template!.Instantiate();
            if (node is not Popup popup)
            {
                throw new InvalidOperationException($"The template at \"{popupName}\" is not a popup.");
            }

            // whatever opened meanwhile stays above: the panel and its popup go on top now
            panel.SetSiblingIndex(UIRoot.ChildCount - 1);
            popup.ParentScreen = this;
            UIRoot.AddChild(popup);
            currentPanels.Add(panel);
            currentPopups.Add(popup);
            made = true;
            onOpened?.Invoke(popup);
        }
        finally
        {
            loading--;
            if (!made && !panel.IsDestroyed)
            {
                Destroy(panel);
            }
        }
    }

    /// <summary>Closes the popup on top; nothing when none is open.</summary>
    public void CloseCurrentPopup()
    {
        if (currentPopups.Count > 0)
        {
            currentPopups[^1].Close();
        }
    }

    /// <summary>
    /// Called by a closing popup: takes that popup and its own panel off the stacks, wherever they stand.
    /// The panel keeps taking presses while it fades out with the popup's closing, so a press meant for
    /// the popup never lands on what lies beneath.
    /// </summary>
    public void ClosePopup(Popup popup)
    {
        var index = -1;
        for (var i = currentPopups.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(currentPopups[i], popup))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return;
        }

        currentPopups.RemoveAt(index);
        var panel = currentPanels[index];
        currentPanels.RemoveAt(index);

        panel.KillTweens();
        panel.FadeTo(0f, PanelFadeOut).SetEase(Ease.Linear);
        leavingPanels.Add(panel);
        Destroy(panel, PanelFadeOut);
        OnPopupClosed(popup);
        GameContext.Of(this)?.Events.Publish(new PopupClosed(this, popup));
    }

    /// <summary>
    /// Asks for the welcome-back offer's turn at the end of the frame: only in a country played before,
    /// when the farm collected idle profit at its start, and when no welcome popup is open or waiting yet.
    /// It opens when the screen is calm, before the other messages that wait.
    /// </summary>
    public IEnumerator OpenWelcomePopup()
    {
        yield return Wait.EndOfFrame;
        var game = GameContext.Of(this)?.Game;
        if (game is null || !game.IsLive || IsDestroyed || Host is null)
        {
            yield break;
        }

        var played = game.GetDBAreaGameData().GameTimeUTC != 0;
        var idle = GameContext.Of(this)?.Farm is { IsDestroyed: false } farm ? farm.totalProfitIdle : 0;
        var alreadyOpen = UIRoot.FindDescendants<Popup>().Any(static p => p is IWelcomePopup && !p.IsClosing) || Attention.Has(WelcomePopupPath);
        if (!played || idle <= 0 || alreadyOpen || !Host.Resources.Exists(WelcomePopupPath))
        {
            yield break;
        }

        Attention.Request(WelcomePopupPath, AttentionOrder.WelcomeBack, WelcomePopupPath, static p => (p as IWelcomePopup)?.UpdateDeltaTime(), where: s => ReferenceEquals(s, this));
    }

    /// <summary>When the screen starts it points the sound player at this scene's sounds. Subclasses call this first.</summary>
    protected override void Start() => SoundPlayer.Initialize();

    /// <summary>Before a popup opens.</summary>
    protected virtual void OnPopupOpening()
    {
    }

    /// <summary>After a popup has left the stacks.</summary>
    protected virtual void OnPopupClosed(Popup popup)
    {
    }

    protected override void Update(float deltaTime)
    {
        // Escape goes to the top layer only: an ad or checkout card above the popups takes it for itself
        var keys = Host!.Input.KeysFor(this);
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Keys.Escape)
            {
                if (TopPopup is { IsClosing: false } top)
                {
                    top.OnBackPressed();
                }

                break;
            }
        }

        Attention.Tick(this, deltaTime);
    }
}
