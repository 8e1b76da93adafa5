using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Features.Weather;
using Tillmora.Ui;

namespace Tillmora.Features.Goals;

/// <summary>
/// The daily goals: one row per goal slot, and the rainbow gauge above them that every reached goal
/// fills. A full gauge shows the button that calls the rainbow; while a rainbow shines its countdown
/// shows instead of the gauge's explanation.
/// </summary>
public sealed class GoalsPopup : Popup
{
    public const string Path = GoalsModule.Path;

    public static readonly Vector2 PanelSize = new(1000, 1560);

    /// <summary>Where the panel's centre sits from the screen's centre.</summary>
    public static readonly Vector2 PanelOffset = new(0, -40);

    /// <summary>Where the gauge (and the rainbow button in its place) and its line of text sit from the panel's centre.</summary>
    public static readonly Vector2 GaugeOffset = new(60, 545);

    public static readonly Vector2 InfoOffset = new(60, 455);

    /// <summary>Where the rows' window sits from the panel's centre, and the gap between rows.</summary>
    public static readonly Vector2 RowsOffset = new(0, -200);

    public static readonly Vector2 RowsSize = new(GoalItem.RowWidth, 1000);

    public const float RowGap = 25f;

    public readonly PopupFrame frame;
    public readonly ScrollView scrollView;

    /// <summary>Makes one row.</summary>
    public Func<GoalItem> itemTemplate = static () => new GoalItem();

    public readonly TextNode completedTxt;
    public readonly TextNode totalTxt;

    /// <summary>The gauge: its child "Bar" fills.</summary>
    public readonly UINode progressBar;

    public readonly FillBar progressFill;
    public readonly AnimatedButton activeButton;
    public readonly TextNode progressInfo;
    public readonly TextNode countDown;

    private long shownSecond = long.MinValue;

    public GoalsPopup()
        : base("GoalsPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Daily goals");
        frame.Panel.AnchoredPosition = PanelOffset;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
        var panel = frame.Panel;

        AddTo(panel, new ImageNode("RainbowIcon", RainbowWidget.Picture) { RaycastTarget = false, PreserveAspect = true }, new Vector2(-370, 500), new Vector2(170, 170));
        progressBar = AddTo(panel, new UINode("progressBar"), GaugeOffset, new Vector2(560, 60));
        progressFill = progressBar.AddChild(new FillBar("Bar") { FillColor = Color.FromHex("#B678E8"), CornerRadius = 20f });
        progressFill.Stretch();
        completedTxt = progressBar.AddChild(new TextNode("completedTxt", "0 / ", 44f) { Align = TextAlign.Right });
        completedTxt.Place(new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(200, 56));
        totalTxt = progressBar.AddChild(new TextNode("Total", DailyGoals.RainbowGoals.ToString(CultureInfo.InvariantCulture), 44f) { Align = TextAlign.Left });
        totalTxt.Place(new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(100, 56));

        activeButton = PopupFrame.AddButton(panel, "activeButton", UiPictures.ButtonGreen, "Call the rainbow!", GaugeOffset, new Vector2(560, 120));
        activeButton.onClick += OnActiveRainbow;

        progressInfo = PopupFrame.AddText(panel, "progressInfo", "Reach 9 goals to call the rainbow: triple coins for 8 hours.", 34f, InfoOffset, new Vector2(640, 90), PopupFrame.InkColour);
        progressInfo.Wrap = true;
        countDown = PopupFrame.AddText(panel, "countDown", "00:00:00", 48f, InfoOffset, new Vector2(400, 80), Color.FromHex("#8E4FC9"));

        scrollView = AddTo(panel, new ScrollView("scrollView"), RowsOffset, RowsSize);
    }

    /// <summary>Where a row's claim button sits from the screen's centre (the rows scrolled to the top).</summary>
    public static Vector2 ClaimButtonCentre(int row) => RowCentre(row) + GoalItem.ClaimOffset;

    /// <summary>Where a row's swap button sits from the screen's centre.</summary>
    public static Vector2 RefreshButtonCentre(int row) => RowCentre(row) + GoalItem.RefreshOffset;

    /// <summary>Where the rainbow button sits from the screen's centre.</summary>
    public static Vector2 ActiveButtonCentre => PanelOffset + GaugeOffset;

    private static Vector2 RowCentre(int row) =>
        PanelOffset + RowsOffset + new Vector2(0, (RowsSize.Y / 2) - (GoalItem.RowHeight / 2) - (row * (GoalItem.RowHeight + RowGap)));

    /// <summary>The rows shown, in slot order.</summary>
    public IReadOnlyList<GoalItem> Rows => scrollView.Content.FindDescendants<GoalItem>();

    protected override void Start()
    {
        var context = GameContext.Of(this);
        if (context?.Game is { IsLive: true } game && context.Module<GoalsModule>() is { } module)
        {
            // the rows show the slots as the save holds them now: progress counted so far is written first
            module.Goals.WriteProgress(game);
            var slots = game.GetDBDailyGoals();
            for (var i = 0; i < slots.Count; i++)
            {
                var row = scrollView.Content.AddChild(itemTemplate());
                row.Place(new Vector2(0.5f, 1f), new Vector2(0, -(GoalItem.RowHeight / 2) - (i * (GoalItem.RowHeight + RowGap))), new Vector2(GoalItem.RowWidth, GoalItem.RowHeight));
                row.ConfigItem(slots[i]);
            }

            scrollView.SetContentLength((slots.Count * (GoalItem.RowHeight + RowGap)) - RowGap);
            ShowGauge(game.GetDBGameData().GoalsRainbowCount);
        }
        else
        {
            ShowGauge(0);
        }

        base.Start();
    }

    protected override void Update(float deltaTime)
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        var left = WeatherBoosts.Remaining(game.GetDBGameData().GoalsRainbowTime, game.CurrentTime());
        countDown.SetActive(left > 0);
        progressInfo.SetActive(!(left > 0));
        if (left > 0)
        {
            WeatherBoosts.ShowCountdown(countDown, left, ref shownSecond);
        }
    }

    /// <summary>The gauge at a count of reached goals; full, it gives way to the rainbow button.</summary>
    public void ShowGauge(int count)
    {
        completedTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0} / ", count);
        progressFill.FillAmount = Math.Clamp(count / (float)DailyGoals.RainbowGoals, 0f, 1f);
        var full = count > DailyGoals.RainbowGoals - 1;
        progressBar.SetActive(!full);
        activeButton.SetActive(full);
    }

    /// <summary>The rainbow button: the rainbow shines 8 hours from now and the gauge starts again.</summary>
    public void OnActiveRainbow()
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game || !DailyGoals.StartRainbow(game))
        {
            return;
        }

        ShowGauge(0);
        Close();
    }

    public void OnCloseButtonPressed() => Close();
}
