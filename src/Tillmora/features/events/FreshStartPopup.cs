using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Events;

/// <summary>
/// Asked before a country's farm is cleared for its next event: the player is told plainly what goes
/// and chooses to start afresh now or not.
/// </summary>
public class FreshStartPopup : Popup, IGuardedConfirm
{
    public const string Path = "Popups/FreshStartPopup";

    public readonly PopupFrame frame;
    public readonly TextNode message;
    public readonly AnimatedButton startButton;
    public readonly AnimatedButton laterButton;

    private readonly ConfirmGuard guard = new();
    private Action? onAgreed;

    public FreshStartPopup()
        : base("FreshStartPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(900, 980), "A new event");
        message = PopupFrame.AddText(frame.Panel, "Message", "", 44f, new Vector2(0, 120), new Vector2(780, 520), PopupFrame.InkColour);
        message.Wrap = true;
        startButton = PopupFrame.AddButton(frame.Panel, "StartButton", UiPictures.ButtonGreen, "Start afresh", new Vector2(0, -250), new Vector2(560, 150));
        startButton.onClick += () =>
        {
            if (guard.Armed(AnimatedButton.ActionDelay))
            {
                OnStartPressed();
            }
        };
        laterButton = PopupFrame.AddButton(frame.Panel, "LaterButton", UiPictures.ButtonBlue, "Not now", new Vector2(0, -400), new Vector2(420, 120));
        laterButton.onClick += Close;
        closeButton = frame.CloseButton;
        closeButton!.onClick += Close;
    }

    /// <summary>Whether the start button takes presses yet (it waits a moment, away from the press that asked).</summary>
    public bool ConfirmArmed => guard.Armed();

    protected override void Start()
    {
        guard.Begin(Host!, startButton, laterButton);
        base.Start();
    }

    /// <summary>The country asked about.</summary>
    public string Country { get; private set; } = "";

    /// <summary>What the player is told before the farm of a country is cleared.</summary>
    public static string MessageFor(string country) =>
        $"Your farm in {CountryEvents.InSentence(country)} has not been played for more than {CountryEvents.RestDays:0} days, so its event is over. "
        + $"The next event starts there with a new farm: its coins, seeds, plants and upgrades will be gone. Your other farms keep everything.";

    /// <summary>Asks about a country; <paramref name="agreed"/> runs if the player starts afresh.</summary>
    public void Ask(string country, Action agreed)
    {
        Country = country;
        onAgreed = agreed;
        message.Text = MessageFor(country);
    }

    public void OnStartPressed()
    {
        if (IsClosing)
        {
            return;
        }

        var agreed = onAgreed;
        onAgreed = null;
        Close();
        agreed?.Invoke();
    }
}
