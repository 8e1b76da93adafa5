using Tillmora.Core;

namespace Tillmora.Ui;

/// <summary>
/// Tells the player, through the clock popup, that the device clock is behind the farm's time: it asks
/// for its turn ahead of everything else that opens by itself, asks again at the next check after the
/// player closes it while the clock is still behind, and goes once the clock has caught up.
/// </summary>
public sealed class ClockMessage
{
    /// <summary>The clock popup's key in the attention queue.</summary>
    public const string AttentionKey = "clock";

    private readonly GameContext context;
    private long farmTime;

    private ClockMessage(GameContext context)
    {
        this.context = context;
    }

    /// <summary>Listens to a game's clock checks for the rest of its life.</summary>
    public static void Listen(GameContext context)
    {
        var message = new ClockMessage(context);
        context.Events.Subscribe<ClockBehind>(message.OnBehind);
        context.Events.Subscribe<ClockCaughtUp>(_ => message.OnCaughtUp());
    }

    private ScreenAttention Attention => ScreenAttention.Of(context.Host);

    private void OnBehind(ClockBehind fact)
    {
        // the time shown is the farm's when the popup opens (it is held while the clock is behind)
        farmTime = fact.FarmTime;
        if (!Attention.Has(AttentionKey))
        {
            Attention.Request(AttentionKey, AttentionOrder.ClockMessage, CheckTimePopup.Path, popup => ((CheckTimePopup)popup).SetTitle(farmTime));
        }
    }

    private void OnCaughtUp()
    {
        Attention.Withdraw(AttentionKey);
        if (Attention.Showing is { Key: AttentionKey, Shown: { IsClosing: false, IsDestroyed: false } popup })
        {
            popup.Close();
        }
    }
}
