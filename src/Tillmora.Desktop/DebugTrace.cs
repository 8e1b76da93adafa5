using System.Globalization;
using Tillmora.Core;
using Tillmora.Features.Lucky;
using Tillmora.Features.Shop;
using Tillmora.Scene;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Desktop;

/// <summary>
/// A development aid for the window tests: with TILLMORA_TRACE=1 in the environment, the game prints a
/// line whenever the coin balance, the diamonds, the player's level, the popup on top, the truck's
/// harvest button, the state of writing the save ("save=fine", "save=DiskFull", ...), the lucky wheel's
/// prize ("lucky=3" drawn, "lucky=3/shown" once the wheel shows it), the store's checkout card or the
/// shop's message changes, each stamped with the UTC clock in milliseconds
/// ("trace coins=12 at=1767225600123"). A test can then wait for what the game does instead of guessing
/// how long it takes, and compare the coins the game held with what reached the save.
/// </summary>
internal sealed class DebugTrace
{
    public const string Variable = "TILLMORA_TRACE";

    private readonly Action<string> log;
    private double? coins;
    private double? diamonds;
    private int? level;
    private string? popup;
    private bool? harvestButton;
    private string? saving;
    private (int Segment, bool Shown)? lucky;
    private bool? checkout;
    private string? message;

    private DebugTrace(Action<string> log)
    {
        this.log = log;
    }

    /// <summary>The trace when the environment asks for it, else null.</summary>
    public static DebugTrace? FromEnvironment(Func<string, string?> environment, Action<string> log) =>
        environment(Variable) is "1" or "true" ? new DebugTrace(log) : null;

    /// <summary>Looks at the game after a frame and prints what changed.</summary>
    public void AfterFrame()
    {
        if (GameBase.instance is not { IsLive: true } game)
        {
            return;
        }

        var c = game.GetCurrentSC();
        if (coins != c)
        {
            coins = c;
            Line("coins=" + c.ToString("R", CultureInfo.InvariantCulture));
        }

        var d = game.GetCurrentHC();
        if (diamonds != d)
        {
            diamonds = d;
            Line("diamonds=" + d.ToString("R", CultureInfo.InvariantCulture));
        }

        var l = game.GetDBGameData().PlayerLevel;
        if (level != l)
        {
            level = l;
            Line("level=" + l.ToString(CultureInfo.InvariantCulture));
        }

        var top = BaseScreen.Current?.TopPopup is { } p ? p.Name : "none";
        if (popup != top)
        {
            popup = top;
            Line("popup=" + top);
        }

        if (BaseScreen.Current?.TopPopup is LuckyPopup { luckyIndex: > 0 } wheel)
        {
            var prize = (wheel.luckyIndex, wheel.luckyEarned.ActiveSelf);
            if (lucky != prize)
            {
                lucky = prize;
                Line("lucky=" + prize.luckyIndex.ToString(CultureInfo.InvariantCulture) + (prize.Item2 ? "/shown" : ""));
            }
        }

        var button = GameScene.instance is { IsDestroyed: false, truck: { } truck } && truck.ActiveInHierarchy && truck.canvas.ActiveSelf;
        if (harvestButton != button)
        {
            harvestButton = button;
            Line("harvest-button=" + (button ? "shown" : "hidden"));
        }

        var save = game.gameDB.WriteStatus.Problem?.ToString() ?? "fine";
        if (saving != save)
        {
            saving = save;
            Line("save=" + save);
        }

        var open = game.Host?.Services.Purchases is LocalStore { Card: not null };
        if (checkout != open)
        {
            checkout = open;
            Line("checkout=" + (open ? "open" : "closed"));
        }

        var shown = BaseScreen.Current?.UIRoot.FindDescendant<ShopMessage>(includeInactive: false)?.Text.Text ?? "none";
        if (message != shown)
        {
            message = shown;
            Line("message=" + shown.Replace('\n', ' '));
        }
    }

    private void Line(string what) =>
        log("trace " + what + " at=" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
}
