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

    /// <summary>Whether a popup of a type is open or closing on this screen.</summary>
    public bool HasPopup<T>()
        where T : Popup => UIRoot.FindDescendant<T>() is { IsClosing: false };

    /// <summary>
    /// Opens the popup at a resource path. With nothing open (or <paramref name="over"/> set) it starts
    /// loading now; otherwise it waits until the popup on top closes. <paramref name="onOpened"/> gets
    /// the new popup right after it is made, before its own start.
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

        currentPopups[^1].OnClose += () =>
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

    /// <summary>Loads the template, fades in a dimming panel, makes the popup above it and stacks both.</summary>
    public IEnumerator OpenPopupAsync(string popupName, Action<Popup>? onOpened)
    {
        var request = (Host ?? EngineHost.Current).Resources.LoadAsync(popupName);
        while (!request.IsDone)
        {
            yield return null;
        }

        var panel = new ImageNode("Panel") { Color = new Color(0, 0, 0, PanelStartAlpha) };
        UIRoot.AddChild(panel);
        panel.Stretch();
        panel.Pivot = new Vector2(0.5f, 0.5f);
        currentPanels.Add(panel);
        panel.FadeTo(PanelAlpha, PanelFade).SetEase(Ease.Linear);

        var node = request.Template!.Instantiate();
        if (node is not Popup popup)
        {
            throw new InvalidOperationException($"The template at \"{popupName}\" is not a popup.");
        }

        popup.ParentScreen = this;
        UIRoot.AddChild(popup);
        onOpened?.Invoke(popup);
        currentPopups.Add(popup);
    }

    /// <summary>Closes the popup on top; nothing when none is open.</summary>
    public void CloseCurrentPopup()
    {
        if (currentPopups.Count > 0)
        {
            currentPopups[^1].Close();
        }
    }

    /// <summary>Called by a closing popup: takes the top popup and panel off the stacks.</summary>
    public void ClosePopup()
    {
        if (currentPopups.Count == 0 || currentPanels.Count == 0)
        {
            return;
        }

        var popup = currentPopups[^1];
        currentPopups.RemoveAt(currentPopups.Count - 1);
        var panel = currentPanels[^1];
        currentPanels.RemoveAt(currentPanels.Count - 1);

        // the dimming fades out with the popup's own closing; taps go through it at once
        panel.RaycastTarget = false;
        panel.KillTweens();
        panel.FadeTo(0f, PanelFadeOut).SetEase(Ease.Linear);
        Destroy(panel, PanelFadeOut);
        OnPopupClosed(popup);
        GameContext.Of(this)?.Events.Publish(new PopupClosed(this, popup));
    }

    /// <summary>
    /// Offers the welcome-back earnings at the end of the frame: only in a country played before, when the
    /// farm collected idle profit at its start, and when no welcome popup is open yet.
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
        var alreadyOpen = UIRoot.FindDescendants<Popup>().Any(static p => p is IWelcomePopup && !p.IsClosing);
        if (!played || idle <= 0 || alreadyOpen || !Host.Resources.Exists(WelcomePopupPath))
        {
            yield break;
        }

        OpenPopup(WelcomePopupPath, static p => (p as IWelcomePopup)?.UpdateDeltaTime());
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
        var keys = Host!.Input.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Keys.Escape && TopPopup is { IsClosing: false } top)
            {
                top.OnBackPressed();
            }
        }
    }
}
