using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Features.Weather;
using Tillmora.Ui;

namespace Tillmora.Features.Goals;

/// <summary>
/// The rainbow button of the home farm: its gauge fills with every reached daily goal; full (9) it
/// shows its badge and calls the rainbow, 8 hours of triple coins, whose countdown it then shows.
/// Before that it opens the goals. Refreshed once a second from the player row.
/// </summary>
public sealed class RainbowWidget : UINode
{
    public const string Picture = "icon_rainbow";

    public readonly AnimatedButton button;
    public readonly FillBar gauge;
    public readonly TextNode countText;
    public readonly ImageNode badge;
    public readonly UINode countdownPill;
    public readonly TextNode countdown;

    private float sinceRefresh = 1f;

    public RainbowWidget()
        : base("RainbowWidget")
    {
        var size = NotificationWidget.ButtonSize;
        Size = new Vector2(size, size);
        button = AddChild(new AnimatedButton("Rainbow", UiPictures.RoundButton));
        button.Stretch();
        button.AddChild(new NotiIcon("Icon", Picture)).Stretch(12, 22, 12, 10);
        gauge = button.AddChild(new FillBar("Gauge") { FillColor = Color.FromHex("#B678E8"), CornerRadius = 8f });
        gauge.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(84, 18));
        countText = button.AddChild(new TextNode("Count", "0/9", 26f) { RaycastTarget = false });
        countText.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(84, 30));
        badge = button.AddChild(new ImageNode("Ready", UiPictures.Badge) { RaycastTarget = false });
        badge.Place(new Vector2(1f, 1f), NotificationWidget.BadgeOffset, new Vector2(40, 40));
        badge.SetActive(false);
        countdownPill = button.AddChild(new ImageNode("Countdown", UiPictures.Pill) { RaycastTarget = false, Color = new Color(0.2f, 0.14f, 0.1f, 0.7f), CornerRadius = 20f });
        // under the button, where the HUD keeps the row below free of its neighbours
        countdownPill.Place(new Vector2(0.5f, 0f), new Vector2(0, -14), new Vector2(size, 36));
        countdown = countdownPill.AddChild(new TextNode("Text", "", 30f));
        countdown.Stretch();
        countdownPill.SetActive(false);
        button.onClick += OnPressed;
    }

    protected override void Start()
    {
        // the rainbow shines on the home farm only, where the goals are
        SetActive(GameContext.Of(this)?.Game is not { } game || game.CurrentCountry == GameBase.HomeCountry);
        Refresh();
    }

    protected override void Update(float deltaTime)
    {
        sinceRefresh += deltaTime;
        if (sinceRefresh > 1f)
        {
            sinceRefresh = 0;
            Refresh();
        }
    }

    /// <summary>The gauge, the badge and the rainbow's countdown, from the player row.</summary>
    public void Refresh()
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game || game.CachedGameData(GameBase.HomeCountry) is null)
        {
            return;
        }

        var player = game.GetDBGameData();
        var count = Math.Clamp(player.GoalsRainbowCount, 0, DailyGoals.RainbowGoals);
        gauge.FillAmount = count / (float)DailyGoals.RainbowGoals;
        countText.Text = count + "/" + DailyGoals.RainbowGoals;
        var ready = count >= DailyGoals.RainbowGoals;
        badge.SetActive(ready);
        if (button.ChildCount > 0 && button.GetChild(0) is NotiIcon icon)
        {
            icon.Noti = ready;
        }

        var left = WeatherBoosts.Remaining(player.GoalsRainbowTime, game.CurrentTime());
        countdownPill.SetActive(left > 0);
        countdown.Text = WeatherBoosts.Countdown(left);
    }

    /// <summary>A full gauge calls the rainbow; otherwise the goals open.</summary>
    public void OnPressed()
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        if (DailyGoals.StartRainbow(game))
        {
            Refresh();
            return;
        }

        HudPopups.Open(GoalsModule.Path);
    }
}
