/*
 * Shows the save's statistics as labelled values and an hourly bar chart. The constructor builds
 * every text and bar empty, Start then calls Refresh, and Refresh reads one snapshot through
 * PlayStats.Read and writes it into those nodes. Two pure static helpers do the arithmetic:
 * ChartShares turns the hourly history into bar heights between 0 and 1, and Duration words the
 * time played. The row titles in Rows double as the keys under which Refresh finds the value
 * texts, so the two must change together.
 */
using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Settings;

/// <summary>
/// The farm's statistics, from the save: time played, farms and seasons, lifetime coins, harvests,
/// plants bought, the best production reached, achievements, and a chart of the coins earned in each
/// hour of the last three days.
/// </summary>
public sealed class StatsPopup : Popup
{
    public const string Path = "Popups/StatsPopup";

    public static readonly Vector2 PanelSize = new(960, 1600);
    /// <summary>
    /// The chart is centred on ChartY, so it spans -570 to -190 on the panel; the labels around it
    /// are placed from these two values and move with them.
    /// </summary>
    public static readonly Vector2 ChartSize = new(840, 380);
    public const float ChartY = -380;

    public static readonly Color BarColour = Color.FromHex("#F7C531");
    public static readonly Color ChartBack = Color.FromHex("#EAD3A0");

    public readonly PopupFrame frame;
    public readonly ImageNode chart;
    public readonly TextNode chartMax;

    /// <summary>One bar per hour of the chart, oldest first.</summary>
    public readonly ImageNode[] bars = new ImageNode[PlayStats.ChartHours];

    /// <summary>
    /// Keyed by the exact titles in Rows, compared ordinally. Refresh repeats those titles as
    /// literals, so renaming one in a single place makes its lookup throw.
    /// </summary>
    private readonly Dictionary<string, TextNode> values = new(StringComparer.Ordinal);

    /// <summary>The rows, in the order they show.</summary>
    public static readonly IReadOnlyList<string> Rows =
        ["Time played", "Farms played", "Season", "Harvests", "Lifetime coins", "Plants bought", "Best coins a second", "Achievements"];

    public StatsPopup()
        : base("StatsPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Statistics");
        var panel = frame.Panel;
        for (var i = 0; i < Rows.Count; i++)
        {
            // Eight rows run from 580 down to 34. A ninth would sit at -44 and overlap the chart
            // title, whose box reaches up to -65.
            var y = 580 - (i * 78);
            var label = PopupFrame.AddText(panel, "Label" + i.ToString(CultureInfo.InvariantCulture), Rows[i], 42, new Vector2(-200, y), new Vector2(440, 70), PopupFrame.InkColour);
            label.Align = TextAlign.Left;
            var value = PopupFrame.AddText(panel, "Value" + i.ToString(CultureInfo.InvariantCulture), "", 42, new Vector2(220, y), new Vector2(400, 70), PopupFrame.InkColour);
            value.Align = TextAlign.Right;
            values[Rows[i]] = value;
        }

        PopupFrame.AddText(panel, "ChartTitle", "Coins earned each hour, last 3 days", 40, new Vector2(0, -100), new Vector2(840, 70), PopupFrame.InkColour);
        chart = AddTo(panel, new ImageNode("Chart") { Color = ChartBack, CornerRadius = 16, RaycastTarget = false }, new Vector2(0, ChartY), ChartSize);
        var barWidth = ChartSize.X / bars.Length;
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = chart.AddChild(new ImageNode("Bar" + i.ToString(CultureInfo.InvariantCulture)) { Color = BarColour, RaycastTarget = false });
            // Each bar is anchored to the chart's bottom left and pivots on its own bottom centre,
            // so changing only its height makes it grow upwards from the base line. A bar is 3
            // narrower than its slot to leave a gap, but at least 2 wide.
            bar.Place(new Vector2(0f, 0f), new Vector2((i + 0.5f) * barWidth, 0), new Vector2(Math.Max(2, barWidth - 3), 0), new Vector2(0.5f, 0f));
            bars[i] = bar;
        }

        chartMax = PopupFrame.AddText(panel, "ChartMax", "", 32, new Vector2(-240, ChartY + (ChartSize.Y / 2) - 30), new Vector2(320, 44), PopupFrame.InkColour);
        chartMax.Align = TextAlign.Left;
        var left = PopupFrame.AddText(panel, "ChartStart", "3 days ago", 32, new Vector2(-320, ChartY - (ChartSize.Y / 2) - 30), new Vector2(200, 44), PopupFrame.InkColour);
        left.Align = TextAlign.Left;
        var right = PopupFrame.AddText(panel, "ChartEnd", "now", 32, new Vector2(370, ChartY - (ChartSize.Y / 2) - 30), new Vector2(100, 44), PopupFrame.InkColour);
        right.Align = TextAlign.Right;

        closeButton = frame.CloseButton;
        closeButton!.onClick += Close;
    }

    /// <summary>The value text of a row, for tests and the layout check.</summary>
    public string ValueOf(string row) => values[row].Text;

    /// <summary>The heights of the bars as shares of the chart's height, oldest hour first.</summary>
    public IReadOnlyList<float> BarHeights => bars.Select(b => b.Size.Y / ChartSize.Y).ToList();

    /// <summary>
    /// The values are read once on opening; nothing in this class refreshes them while the popup
    /// stays open.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    public void Refresh()
    {
        // Without a live game the texts and bars keep what they had, which on first opening is
        // empty texts and flat bars.
        if (GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        var s = PlayStats.Read(game, game.FindDescendant<PlayStats>());
        values["Time played"].Text = Duration(s.PlaySeconds);
        values["Farms played"].Text = s.FarmsPlayed.ToString(CultureInfo.InvariantCulture);
        values["Season"].Text = s.Season.ToString(CultureInfo.InvariantCulture);
        values["Harvests"].Text = s.HarvestsDone.ToString(CultureInfo.InvariantCulture);
        values["Lifetime coins"].Text = GameBase.NumberFormatted(s.LifetimeCoins);
        values["Plants bought"].Text = s.PlantsBought.ToString(CultureInfo.InvariantCulture);
        values["Best coins a second"].Text = GameBase.NumberFormatted(s.BestCoinsPerSecond);
        values["Achievements"].Text = $"{s.AchievementsReached.ToString(CultureInfo.InvariantCulture)} of {s.AchievementsTotal.ToString(CultureInfo.InvariantCulture)}";

        // HourOf gives the current hour, which must count in the same unit as the history's hours.
        // Passing bars.Length yields exactly one share per bar.
        var heights = ChartShares(s.CoinsPerHour, PlayStats.HourOf(game.CurrentTime()), bars.Length, out var max);
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i].Size = new Vector2(bars[i].Size.X, heights[i] * ChartSize.Y);
        }

        chartMax.Text = max > 0 ? "up to " + GameBase.NumberFormatted(max) : "no coins yet";
    }

    /// <summary>
    /// Each hour's coins as a share of the best hour, for the <paramref name="count"/> hours ending with
    /// <paramref name="nowHour"/>, oldest first; hours without coins are 0.
    /// </summary>
    public static float[] ChartShares(IReadOnlyList<(long Hour, double Coins)> history, long nowHour, int count, out double max)
    {
        var shares = new float[count];
        var coins = new double[count];
        max = 0;
        foreach (var (hour, amount) in history)
        {
            // With count 3 and nowHour 10, hour 10 lands in slot 2 and hour 8 in slot 0. Hour 7
            // gives -1 and hour 11 gives 3, both rejected below. Clamping before the cast keeps a
            // very distant hour from overflowing int and landing in a valid slot.
            var i = count - 1 - (int)Math.Clamp(nowHour - hour, -1, count);
            if (i >= 0 && i < count && double.IsFinite(amount) && amount > 0)
            {
                // Entries for the same hour add up, and the history may come in any order. Only
                // positive amounts get here, so the running maximum ends as the largest hourly
                // total.
                coins[i] += amount;
                max = Math.Max(max, coins[i]);
            }
        }

        for (var i = 0; i < count; i++)
        {
            // With no coins at all max stays 0, and the test avoids dividing zero by zero, which
            // would give NaN heights.
            shares[i] = max > 0 ? (float)(coins[i] / max) : 0f;
        }

        return shares;
    }

    /// <summary>"45 min", "3 h 05 min", "2 d 4 h"; under a minute is "under a minute".</summary>
    public static string Duration(double seconds)
    {
        // NaN, infinite and negative times end here too.
        if (!double.IsFinite(seconds) || seconds < 60)
        {
            return "under a minute";
        }

        // TimeSpan.FromSeconds throws beyond its range, so huge values are capped just below it.
        var span = TimeSpan.FromSeconds(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds - 1));
        var culture = CultureInfo.InvariantCulture;
        if (span.TotalDays >= 1)
        {
            // Smaller units are cut off, not rounded: 187,200 seconds gives "2 d 4 h", and any
            // further minutes are dropped.
            return string.Format(culture, "{0} d {1} h", (long)span.TotalDays, span.Hours);
        }

        // The span is under a day here, so span.Hours is the whole hour count: 3,900 seconds gives
        // "1 h 05 min".
        return span.TotalHours >= 1
            ? string.Format(culture, "{0} h {1:00} min", span.Hours, span.Minutes)
            : string.Format(culture, "{0} min", span.Minutes);
    }
}
