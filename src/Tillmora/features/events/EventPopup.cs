using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Features.Events;

/// <summary>
/// A country's event: its seven goals with their progress and claim buttons, and the final goal paid in
/// crop cards once all seven are claimed. Opened on the farm of the country being played (claims allowed),
/// or from the world map as a preview of a country before travelling there (no claims; the final button
/// plays the event). The rows show the goals as they were when the popup opened.
/// </summary>
public class EventPopup : Popup, IEventPopup
{
    public const string Path = NotificationWidget.EventPopupPath;

    /// <summary>The preview of a country from the world map.</summary>
    public const int PreviewMode = 1;

    /// <summary>The event of the country being played.</summary>
    public const int PlayMode = 3;

    public static readonly Vector2 PanelSize = new(980, 1600);

    /// <summary>Where the final button sits, from the panel's (and the screen's) centre.</summary>
    public static readonly Vector2 FinalButtonCentre = new(270, 560);

    public const string ClaimText = "Claim reward";
    public const string PlayText = "Play the event";

    public readonly PopupFrame frame;
    public readonly ScrollView scrollView;
    public readonly TextNode finalValue;
    public readonly TextNode finalText;
    public readonly AnimatedButton finalButton;
    public readonly ImageNode checkFinal;

    /// <summary>What the popup says instead of goals when the country has no event to show.</summary>
    public readonly TextNode notice;

    /// <summary>Makes one goal row.</summary>
    public Func<EventItem> itemTemplate = static () => new EventItem();

    /// <summary>The final button's pictures: reachable, and not yet.</summary>
    public string activeFinalButton = UiPictures.ButtonGreen;
    public string disabledFinalButton = UiPictures.ButtonGrey;

    public int mode;
    public string country = "";

    private readonly List<EventItem> rows = new();

    public EventPopup()
        : base("EventPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Event");
        var panel = frame.Panel;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;

        var final = AddTo(panel, new ImageNode("Final", "panel_card") { RaycastTarget = false }, new Vector2(0, 560), new Vector2(880, 200));
        AddTo(final, new ImageNode("FinalIcon", EventPictures.Reward(RewardType.CardReward)) { PreserveAspect = true, RaycastTarget = false }, new Vector2(-350, 0), new Vector2(130, 130));
        finalText = AddTo(final, new TextNode("FinalText", "", 40f) { Align = TextAlign.Left, Color = PopupFrame.InkColour, Outline = null }, new Vector2(-110, 34), new Vector2(330, 60));
        finalValue = AddTo(final, new TextNode("FinalValue", "", 54f) { Align = TextAlign.Left }, new Vector2(-110, -36), new Vector2(330, 70));
        finalButton = PopupFrame.AddButton(panel, "FinalButton", disabledFinalButton, ClaimText, FinalButtonCentre, new Vector2(320, 120));
        finalButton.onClick += SelectFinalButton;
        checkFinal = AddTo(panel, new ImageNode("CheckFinal", EventPictures.Claimed) { PreserveAspect = true, RaycastTarget = false }, FinalButtonCentre, new Vector2(110, 110));
        checkFinal.SetActive(false);

        scrollView = AddTo(panel, new ScrollView("ScrollView"), new Vector2(0, -150), new Vector2(900, 1160));
        scrollView.ClipChildren = true;
        notice = PopupFrame.AddText(panel, "Notice", "", 46f, new Vector2(0, -100), new Vector2(820, 400), PopupFrame.InkColour);
        notice.Wrap = true;
        notice.SetActive(false);
    }

    /// <summary>The goal rows shown, in event order.</summary>
    public IReadOnlyList<EventItem> Rows => rows;

    public void SetCountry(string c) => country = c;

    public void SetMode(int m) => mode = m;

    public int GetMode() => mode;

    public void SetMode(int mode, string country)
    {
        SetMode(mode);
        SetCountry(country);
    }

    private GameBase? Game => GameContext.Of(this)?.Game;

    protected override void Start()
    {
        Build();
        base.Start();
    }

    private void Build()
    {
        if (Game is not { } game || string.IsNullOrEmpty(country))
        {
            return;
        }

        frame.Title.Text = country + " event";
        var records = CountryEvents.Prepare(game, country);
        var data = CountryEvents.Catalogue(game, country);
        if (data is not null && data.Data.Count > 0)
        {
            finalText.Text = data.Data[^1].Title;
        }

        if (CountryEvents.FinalReward(game, country) is { } reward)
        {
            finalValue.Text = "+" + reward.RewardValue.ToString(CultureInfo.InvariantCulture);
        }

        if (records.Count == 0 || (mode == PreviewMode && CountryEvents.NeedsFreshStart(game, country)))
        {
            ShowNotice(game);
        }
        else
        {
            // the stored goals in their order; the last row is the final goal, shown above the list
            for (var i = 0; i < records.Count - 1; i++)
            {
                var row = scrollView.Content.AddChild(itemTemplate());
                row.SetEventPopup(this);
                row.AnchorMin = new Vector2(0.5f, 1);
                row.AnchorMax = new Vector2(0.5f, 1);
                row.Pivot = new Vector2(0.5f, 1);
                row.AnchoredPosition = new Vector2(0, -i * (EventItem.RowSize.Y + 10));
                row.ConfigItem(records[i]);
                rows.Add(row);
            }

            scrollView.SetContentLength(rows.Count * (EventItem.RowSize.Y + 10));
            StartRoutine(ScrollToFirstOpen(records));
        }

        UpdateLastEvent();
    }

    private void ShowNotice(GameBase game)
    {
        notice.SetActive(true);
        var now = SaveTime.FromSave(game.CurrentTime());
        if (EventWindow.Of(country) is { } days && !EventWindow.IsOpenDay(days, now.DayOfWeek))
        {
            var opens = EventWindow.NextBoundary(days, now, open: false) - now;
            notice.Text = $"The next event in {CountryEvents.InSentence(country)} opens in {EventWindow.CountdownText(opens)}.";
        }
        else
        {
            notice.Text = $"The last event in {CountryEvents.InSentence(country)} is over. Play the next one to start that farm afresh.";
        }
    }

    /// <summary>Scrolls the list to the first goal not yet claimed, a frame after the rows are laid out.</summary>
    private IEnumerator ScrollToFirstOpen(List<DBEventData> records)
    {
        var first = -1;
        for (var i = 0; i < records.Count - 1; i++)
        {
            if (records[i].State != (int)GoalState.Waiting)
            {
                first = i;
                break;
            }
        }

        if (first < 0)
        {
            yield break;
        }

        yield return null;
        var span = records.Count - 4;
        var value = span > 0 ? Math.Clamp(1f - ((float)first / span), 0f, 1f) : 1f;
        scrollView.Offset = (1f - value) * scrollView.MaxOffset;
    }

    /// <summary>The final button as the final goal stands: claimable, not yet, taken (the mark), or the preview's way there.</summary>
    public void UpdateLastEvent()
    {
        if (Game is not { } game)
        {
            return;
        }

        var label = finalButton.Find("Text") as TextNode;
        if (mode == PreviewMode)
        {
            var open = CountryEvents.CanEnter(game, country);
            finalButton.SetActive(true);
            checkFinal.SetActive(false);
            finalButton.Interactable = open;
            finalButton.SetPicture(open ? activeFinalButton : disabledFinalButton);
            SetLabel(label, PlayText);
            return;
        }

        if (mode != PlayMode)
        {
            return;
        }

        var final = CountryEvents.Final(game, country);
        switch ((GoalState?)final?.State)
        {
            case GoalState.Completed:
                finalButton.SetActive(true);
                checkFinal.SetActive(false);
                finalButton.Interactable = true;
                finalButton.SetPicture(activeFinalButton);
                SetLabel(label, ClaimText);
                break;
            case GoalState.Waiting:
                finalButton.SetActive(false);
                checkFinal.SetActive(true);
                break;
            default:
                finalButton.SetActive(true);
                checkFinal.SetActive(false);
                finalButton.Interactable = false;
                finalButton.SetPicture(disabledFinalButton);
                SetLabel(label, ClaimText);
                break;
        }
    }

    private static void SetLabel(TextNode? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>The final button: takes the final reward on the farm being played, or, in the preview, goes there.</summary>
    public void SelectFinalButton()
    {
        if (Game is not { } game || IsClosing)
        {
            return;
        }

        if (mode == PreviewMode)
        {
            SelectArea();
            return;
        }

        if (mode != PlayMode || CountryEvents.ClaimFinal(game, country, out var plantID) is not { } reward)
        {
            return;
        }

        UpdateLastEvent();
        game.OpenEventItemPopup(reward, plantID);
    }

    /// <summary>Goes to the popup's country (its farm starts afresh first if its event is over, after the player agrees).</summary>
    public void SelectArea()
    {
        if (Game is not { } game)
        {
            return;
        }

        // the preview makes way for the trip, or for the question asked before a farm starts afresh
        var screen = ParentScreen;
        Close();
        CountryTrip.Enter(game, screen, country);
    }

    public void OnCloseButtonPressed() => Close();
}
