using System.Globalization;
using Tillmora.Core;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Desktop;

/// <summary>
/// A development aid for the window tests and the measuring program: with TILLMORA_TRACE=1 in the
/// environment, the game prints a line whenever the coin balance, the player's level, the popup on top
/// or the truck's harvest button changes, when the frame loop goes to rest or wakes, for each press it
/// reads, and once a second the frames it ran and drew, each stamped with the UTC clock in milliseconds
/// and the frame number ("trace coins=12 at=1767225600123 frame=345"). A test can then wait for what the
/// game does instead of guessing how long it takes, and compare the coins the game held with what
/// reached the save. The game's log lines go to standard output too while the trace is on.
/// </summary>
internal sealed class DebugTrace
{
    public const string Variable = "TILLMORA_TRACE";

    private readonly Action<string> log;
    private double? coins;
    private int? level;
    private string? popup;
    private bool? harvestButton;

    private DebugTrace(Action<string> log)
    {
        this.log = log;
    }

    /// <summary>Whether the environment asks for the trace.</summary>
    public static bool Requested(Func<string, string?> environment) => environment(Variable) is "1" or "true";

    /// <summary>The trace when the environment asks for it, else null.</summary>
    public static DebugTrace? FromEnvironment(Func<string, string?> environment, Action<string> log) =>
        Requested(environment) ? new DebugTrace(log) : null;

    /// <summary>The frame the lines are stamped with.</summary>
    public long Frame { get; set; }

    /// <summary>Prints one line of something the frame loop saw.</summary>
    public void Note(string what) => Line(what);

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

        var button = GameScene.instance is { IsDestroyed: false, truck: { } truck } && truck.ActiveInHierarchy && truck.canvas.ActiveSelf;
        if (harvestButton != button)
        {
            harvestButton = button;
            Line("harvest-button=" + (button ? "shown" : "hidden"));
        }
    }

    private void Line(string what) =>
        log("trace " + what + " at=" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) +
            " frame=" + Frame.ToString(CultureInfo.InvariantCulture));
}
