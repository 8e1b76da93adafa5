using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Features.Events;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Features.World;

/// <summary>
/// One country's tile on the world map: a picture of its farm, whether its weekly event is on and how long
/// until it ends, or how long until the next one opens, the way to its farm and a look at its event. The
/// home tile has no window and is always open. The window is worked out from the UTC clock when the tile
/// starts and every ten seconds after.
/// </summary>
public class Area : UINode
{
    /// <summary>Seconds between two looks at the clock.</summary>
    public const float StepSeconds = 10f;

    public static readonly Color OpenTint = Color.White;
    public static readonly Color LockedTint = new(0.62f, 0.62f, 0.66f, 1f);

    public readonly string country;

    public readonly ImageNode background;
    public readonly ImageNode flag;
    public readonly TextNode nameText;

    /// <summary>A picture of the country's farm: in colour while the event is on, greyed while it is not.</summary>
    public readonly ImageNode countryImg;

    public readonly UINode lockedStateObj;
    public readonly UINode openStateObj;
    public readonly TextNode lockedCountdownText;
    public readonly TextNode openCountdownText;

    /// <summary>The glow behind the flag while the event is on.</summary>
    public readonly ImageNode countryAnim;

    public readonly AnimatedButton playButton;
    public readonly AnimatedButton? eventButton;

    /// <summary>The event window is open (the home tile: always).</summary>
    public bool state;

    public DateTime currentTime;
    public DateTime startTime;
    public DateTime endTime;

    /// <summary>Time until the next opening (closed) or closing (open).</summary>
    public TimeSpan countdown;

    /// <summary>Seconds since the last look at the clock.</summary>
    public float second;

    public Area(string country, string? farmPicture)
        : base("Area" + country)
    {
        this.country = country;
        Size = WorldLayout.TileSize;
        state = country == GameBase.HomeCountry;

        background = AddChild(new ImageNode("Background", WorldPictures.Tile) { RaycastTarget = false });
        background.Stretch();

        countryAnim = AddChild(new ImageNode("Glow", WorldPictures.Glow) { RaycastTarget = false });
        countryAnim.Place(new Vector2(0.5f, 1), new Vector2(-170, -62), new Vector2(150, 150));
        countryAnim.Animator.Define("Pulse", static n => n.Sequence()
            .Append(n.ScaleTo(1.15f, 0.8f).SetEase(Ease.InOutSine))
            .Append(n.ScaleTo(0.9f, 0.8f).SetEase(Ease.InOutSine))
            .SetLoops(-1));
        flag = AddChild(new ImageNode("Flag", WorldPictures.Flag(country)) { PreserveAspect = true, RaycastTarget = false });
        flag.Place(new Vector2(0.5f, 1), new Vector2(-170, -62), new Vector2(96, 96));
        nameText = AddChild(new TextNode("Name", country, 54f) { Color = PopupFrame.InkColour, Outline = null, Align = TextAlign.Left });
        nameText.Place(new Vector2(0.5f, 1), new Vector2(40, -62), new Vector2(300, 80));

        countryImg = AddChild(new ImageNode("CountryImg", farmPicture) { PreserveAspect = true, RaycastTarget = false, CornerRadius = 16 });
        countryImg.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 38), new Vector2(420, 200));

        openStateObj = AddChild(new UINode("Open"));
        openStateObj.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(440, 56));
        var openLabel = openStateObj.AddChild(new TextNode("Label", country == GameBase.HomeCountry ? "Your home farm" : "Event ends in", 34f) { Color = Color.FromHex("#2E7D32"), Outline = null, Align = country == GameBase.HomeCountry ? TextAlign.Center : TextAlign.Left });
        openLabel.Stretch(0, 0, country == GameBase.HomeCountry ? 0 : 150, 0);
        openCountdownText = openStateObj.AddChild(new TextNode("Countdown", "", 36f) { Color = PopupFrame.InkColour, Outline = null, Align = TextAlign.Right });
        openCountdownText.Stretch(290, 0, 0, 0);

        lockedStateObj = AddChild(new UINode("Locked"));
        lockedStateObj.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(440, 56));
        var lockIcon = lockedStateObj.AddChild(new ImageNode("Lock", WorldPictures.Lock) { PreserveAspect = true, RaycastTarget = false });
        lockIcon.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(48, 48));
        var lockedLabel = lockedStateObj.AddChild(new TextNode("Label", "Next event in", 34f) { Color = PopupFrame.InkColour, Outline = null, Align = TextAlign.Left });
        lockedLabel.Stretch(56, 0, 150, 0);
        lockedCountdownText = lockedStateObj.AddChild(new TextNode("Countdown", "", 36f) { Color = PopupFrame.InkColour, Outline = null, Align = TextAlign.Right });
        lockedCountdownText.Stretch(290, 0, 0, 0);

        var home = country == GameBase.HomeCountry;
        playButton = PopupFrame.AddButton(this, "PlayButton", UiPictures.ButtonGreen, "Play", home ? new Vector2(0, WorldLayout.PlayButtonInTile.Y) : WorldLayout.PlayButtonInTile, new Vector2(200, 90));
        playButton.onClick += OnPlayPressed;
        if (!home)
        {
            eventButton = PopupFrame.AddButton(this, "EventButton", UiPictures.ButtonBlue, "Event", WorldLayout.EventButtonInTile, new Vector2(200, 90));
            eventButton.onClick += () => OnOpenEventPopup(EventPopup.PreviewMode);
        }

        SetState(state);
    }

    public string GetAreaCountry() => country;

    private GameBase? Game => GameContext.Of(this)?.Game;

    protected override void Start()
    {
        CheckDay();
        countryAnim.Animator.Play("Pulse");
    }

    protected override void Update(float deltaTime)
    {
        second += deltaTime;
        if (second <= StepSeconds)
        {
            return;
        }

        second = 0;
        if (Game is not { } game || EventWindow.Of(country) is null)
        {
            return;
        }

        // the countdown follows the clock, not the frames: a minimised window slows the frames, not time
        currentTime = SaveTime.FromSave(game.CurrentTime());
        countdown = (state ? endTime : startTime) - currentTime;
        if (countdown <= TimeSpan.Zero)
        {
            CheckDay();
            return;
        }

        SetTextCountDown(countdown);
        RefreshPlay(game);
    }

    /// <summary>Works out from the clock whether the window is open and the time to its next boundary, and shows it.</summary>
    public void CheckDay()
    {
        if (Game is not { } game)
        {
            return;
        }

        currentTime = SaveTime.FromSave(game.CurrentTime());
        if (EventWindow.Of(country) is { } days)
        {
            // the tile shows the window as it is: it closes when its last day ends
            state = EventWindow.IsOpenDay(days, currentTime.DayOfWeek);
            SetCountDown(currentTime.DayOfWeek, days.Start, days.End);
            SetTextCountDown(countdown);
        }

        SetState(state);
        RefreshPlay(game);
    }

    /// <summary>The next boundary from today: the window's end while open, its next start while closed.</summary>
    public void SetCountDown(DayOfWeek today, DayOfWeek start, DayOfWeek end)
    {
        var days = new EventWindow.Days(start, end);
        if (state)
        {
            endTime = EventWindow.NextBoundary(days, currentTime, open: true);
            countdown = endTime - currentTime;
        }
        else
        {
            startTime = EventWindow.NextBoundary(days, currentTime, open: false);
            countdown = startTime - currentTime;
        }
    }

    /// <summary>Writes the countdown into the open or the closed look's text.</summary>
    public void SetTextCountDown(TimeSpan span) => (state ? openCountdownText : lockedCountdownText).Text = EventWindow.CountdownText(span);

    /// <summary>The open look (glow, colour) or the closed one (padlock, grey).</summary>
    public void SetState(bool open)
    {
        state = open;
        openStateObj.SetActive(open);
        lockedStateObj.SetActive(!open);
        countryAnim.SetActive(open);
        countryImg.Color = open ? OpenTint : LockedTint;
    }

    /// <summary>
    /// The play button goes while the country can be entered: its window is open or its event still runs
    /// (it then reads "Continue").
    /// </summary>
    private void RefreshPlay(GameBase game)
    {
        var canEnter = CountryEvents.CanEnter(game, country);
        playButton.Interactable = canEnter;
        playButton.SetPicture(canEnter ? UiPictures.ButtonGreen : UiPictures.ButtonGrey);
        if (playButton.Find("Text") is TextNode label)
        {
            label.Text = canEnter && !state ? "Continue" : "Play";
        }
    }

    public void OnPlayPressed() => WorldScene.Of(this)?.SelectArea(country);

    /// <summary>Opens the country's event popup in a mode, unless one is open already.</summary>
    public void OnOpenEventPopup(int mode)
    {
        var screen = WorldScene.Of(this) ?? BaseScreen.Current;
        HudPopups.Open(EventPopup.Path, onOpened: p =>
        {
            if (p is EventPopup popup)
            {
                popup.SetMode(mode, country);
            }
        }, screen: screen);
    }
}
